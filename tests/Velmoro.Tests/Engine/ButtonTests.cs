/*
 * Drives an interface button through a whole headless runtime: a parsed input script supplies the
 * finger, the scene callback builds the button and counts its clicks, and the count is checked
 * after a few frames. The scene has to be registered before LoadSceneNow, and enough frames must
 * run to get past the last one the script names.
 */
using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Headless;
using Xunit;

namespace Velmoro.Tests.Engine;

/// <summary>Interface buttons under a scripted finger.</summary>
public class ButtonTests
{
    [Theory]
    // scenario: where the tap begins and ends, interactable / clicked
    [InlineData(540f, 960f, 540f, 960f, true, true)]
    [InlineData(540f, 960f, 900f, 300f, true, false)]  // dragged off before lifting
    [InlineData(900f, 300f, 540f, 960f, true, false)]  // began elsewhere
    [InlineData(540f, 960f, 540f, 960f, false, false)]
    public void A_button_clicks_when_a_touch_begins_and_ends_on_it(float x0, float y0, float x1, float y1, bool interactable, bool clicked)
    {
        var script = Velmoro.Engine.Input.InputScript.Parse($"1 touch 0 began {x0} {y0}\n3 touch 0 ended {x1} {y1}\n");
        using var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, Input = script, LogToStandardError = false });
        int clicks = 0;
        rt.Scenes.Add(0, "Test", r =>
        {
            var b = r.CreateObject("Play").AddComponent<Velmoro.Engine.Ui.Button>();
            b.Size = new Vector2(200, 100);
            b.Interactable = interactable;
            b.AddClickListener(() => clicks++);
        });
        rt.LoadSceneNow(0);
        // Frames 0 to 5 cover the touch beginning in frame 1 and ending in frame 3, with two to
        // spare in which a second click would show.
        for (int i = 0; i < 6; i++) rt.RunFrame(1 / 60.0);
        Assert.Equal(clicked ? 1 : 0, clicks);
    }

    [Fact]
    public void A_scripted_click_taps_the_centre_of_the_named_object()
    {
        var script = Velmoro.Engine.Input.InputScript.Parse("2 click Play\n");
        using var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, Input = script, LogToStandardError = false });
        int clicks = 0;
        rt.Scenes.Add(0, "Test", r =>
        {
            var b = r.CreateObject("Play").AddComponent<Velmoro.Engine.Ui.Button>();
            // An anchor off the centre makes the tap follow the object's own position rather than
            // a fixed middle point.
            b.Anchor = new Vector2(0.2f, 0.9f);
            b.AddClickListener(() => clicks++);
        });
        rt.LoadSceneNow(0);
        for (int i = 0; i < 5; i++) rt.RunFrame(1 / 60.0);
        Assert.Equal(1, clicks);
    }
}
