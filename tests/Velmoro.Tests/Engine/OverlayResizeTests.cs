using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Sharing;
using Velmoro.Engine.Ui;
using Velmoro.Game.Scenes;
using Velmoro.Game.Services;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Engine;

/// <summary>
/// An advert or the share sheet opened in a short window that is then made taller: the game's
/// button along the new top edge, outside the first window, must stay covered and dead.
/// </summary>
public class OverlayResizeTests
{
    [Theory]
    [InlineData("advert", "Interstitial", "Interstitial")]
    [InlineData("share sheet", ShareService.SheetName, ShareService.SheetName + "Dim")]
    public void After_the_window_grows_the_open_overlay_still_covers_it_and_takes_every_tap(string overlay, string root, string backdrop)
    {
        PlayHarness.ResetProcessState();
        // a window 1440 rows high that the player then drags taller
        var screen = new FakeBackend(screenHeight: 1440);
        using var rt = new GameRuntime(screen, new GameRuntimeOptions { Headless = false, LogToStandardError = false });
        int topClicks = 0;
        rt.Scenes.Add(0, "Court", r =>
        {
            AdvertisingSetup.AddAdmobManager(r);
            var top = r.CreateObject("TopButton").AddComponent<Button>();
            top.Anchor = new Vector2(0.5f, 1f);
            top.Offset = new Vector2(0, -60);
            top.Size = new Vector2(1000, 100);
            top.AddClickListener(() => topClicks++);
        });
        rt.LoadSceneNow(0);
        for (int i = 0; i < 40; i++) rt.RunFrame(1.0 / 60.0); // the adverts load

        if (overlay == "advert") AdmobManager.instance!.ShowInterstitialStillAd();
        else rt.Sharing.CreateRequest().SetProblem("no picture").Share();
        rt.RunFrame(1.0 / 60.0);
        Assert.NotNull(rt.Find(root));

        screen.ScreenHeight = 2400;
        rt.RunFrame(1.0 / 60.0);
        var button = rt.FindUi("TopButton")!;
        Assert.True(button.Rect.Center.Y > 1440, "the button is not in the strip the window gained");
        var at = button.Rect.Center;
        screen.Script(new PointerState(true, at.X, at.Y), new PointerState(false, at.X, at.Y));
        for (int i = 0; i < 3; i++) rt.RunFrame(1.0 / 60.0);

        Assert.Equal(0, topClicks);
        Assert.NotNull(rt.Find(root));
        var dim = rt.FindUi(backdrop)!;
        Assert.True(dim.Rect.Height >= 2400, $"the {overlay}'s backdrop covers {dim.Rect.Height} of the 2400 rows");
    }
}
