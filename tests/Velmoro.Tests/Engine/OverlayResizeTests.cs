using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Audio;
using Velmoro.Engine.Headless;
using Velmoro.Engine.Input;
using Velmoro.Engine.Rendering;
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
    /// <summary>A headless screen whose height the test changes, as dragging a window's edge does.</summary>
    sealed class ResizableScreen : IPlatformBackend, IInputFeeder
    {
        readonly HeadlessBackend inner = new();
        public int ScreenWidth => 1080;
        public int ScreenHeight { get; set; } = 1440;
        public Vector2? TapAt;
        public PointerState ReadPointer() => default;
        public void ReadKeys(List<string> pressed) { }
        public void Render(RenderList list) => inner.Render(list);
        public void PlaySound(AudioClip clip) { }
        public void SetMasterVolume(float volume) { }
        public void CaptureScreen(string path) => inner.CaptureScreen(path);
        public void ApplyFramePacing(int vSyncCount, int targetFrameRate) { }

        int tapFrame = -1;
        public void Feed(int frame, TouchInput input)
        {
            if (TapAt is not { } at) return;
            if (tapFrame < 0) tapFrame = frame;
            input.Feed(0, frame == tapFrame ? TouchPhase.Began : TouchPhase.Ended, at);
            if (frame > tapFrame) TapAt = null;
        }
    }

    [Theory]
    [InlineData("advert", "Interstitial", "Interstitial")]
    [InlineData("share sheet", ShareService.SheetName, ShareService.SheetName + "Dim")]
    public void After_the_window_grows_the_open_overlay_still_covers_it_and_takes_every_tap(string overlay, string root, string backdrop)
    {
        PlayHarness.ResetProcessState();
        var screen = new ResizableScreen();
        using var rt = new GameRuntime(screen, new GameRuntimeOptions { Headless = true, LogToStandardError = false });
        rt.AddFeeder(screen);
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
        screen.TapAt = button.Rect.Center;
        for (int i = 0; i < 3; i++) rt.RunFrame(1.0 / 60.0);

        Assert.Equal(0, topClicks);
        Assert.NotNull(rt.Find(root));
        var dim = rt.FindUi(backdrop)!;
        Assert.True(dim.Rect.Height >= 2400, $"the {overlay}'s backdrop covers {dim.Rect.Height} of the 2400 rows");
    }
}
