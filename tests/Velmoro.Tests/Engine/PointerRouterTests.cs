using System.Numerics;
using System.Runtime.CompilerServices;
using Velmoro.Engine;
using Velmoro.Engine.Audio;
using Velmoro.Engine.Headless;
using Velmoro.Engine.Input;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Engine;

/// <summary>The mouse on the interface's buttons when a button goes while the pointer is on it.</summary>
public class PointerRouterTests
{
    /// <summary>A scene with one button in the middle of the screen, under the mouse; its click does what the test says.</summary>
    static GameRuntime Scene(FakeBackend window, Action<GameRuntime> onClick)
    {
        var rt = new GameRuntime(window, new GameRuntimeOptions { Headless = false, LogToStandardError = false });
        rt.Scenes.Add(0, "First", r =>
        {
            var b = r.CreateObject("Play").AddComponent<Button>();
            b.Size = new Vector2(200, 100);
            b.AddClickListener(() => onClick(r));
        });
        rt.Scenes.Add(1, "Second", r => r.CreateObject("Empty"));
        rt.LoadSceneNow(0);
        return rt;
    }

    [Theory]
    [InlineData("destroys it")]
    [InlineData("loads a scene without a button there")]
    public void A_button_clicked_away_under_the_resting_mouse_gives_the_arrow_back(string click)
    {
        // scenario: the mouse rests on the button, clicks it, and the click takes the button away
        var window = new FakeBackend { MouseAt = new Vector2(540, 960) };
        using var rt = Scene(window, r =>
        {
            if (click == "destroys it") r.Destroy(r.Find("Play")!);
            else r.Scenes.LoadScene("Second");
        });
        rt.RunFrame(1 / 60.0);
        Assert.True(window.Hand);
        window.Script(new PointerState(false, 540, 960, Clicked: true));
        rt.RunFrame(1 / 60.0);
        for (int i = 0; i < 3; i++) rt.RunFrame(1 / 60.0);
        // expected: nothing under the mouse can be pressed any more
        Assert.Null(rt.FindUi("Play"));
        Assert.False(window.Hand);
    }

    [Fact]
    public void A_button_held_down_and_hovered_when_its_scene_goes_is_not_kept_by_the_pointer()
    {
        // scenario: the mouse is down on the button when the next scene loads; the old scene's
        // button must be free to go with its scene, not held for a release that will never reach it
        var window = new FakeBackend { MouseAt = new Vector2(540, 960) };
        using var rt = Scene(window, _ => { });
        var button = HoldThenLoad(rt, window);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(button.IsAlive);
        // the release after the load clicks nothing and leaves the arrow
        window.MouseDown = false;
        rt.RunFrame(1 / 60.0);
        Assert.False(window.Hand);
    }

    // its own frame, so no local of the test keeps the button alive
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference HoldThenLoad(GameRuntime rt, FakeBackend window)
    {
        window.MouseDown = true;
        rt.RunFrame(1 / 60.0);
        var button = (Button)rt.FindUi("Play")!;
        Assert.True(button.Pressed && button.Hovered);
        rt.Scenes.LoadScene("Second");
        rt.RunFrame(1 / 60.0);
        Assert.Null(rt.FindUi("Play"));
        return new WeakReference(button);
    }

    /// <summary>Touches at the middle of the screen, one a frame from frame 1, as "finger phase".</summary>
    sealed class Touches(string script) : IInputFeeder
    {
        readonly string[] events = script.Split(", ");
        public void Feed(int frame, TouchInput input)
        {
            if (frame < 1 || frame > events.Length) return;
            var parts = events[frame - 1].Split(' ');
            input.Feed(int.Parse(parts[0]), Enum.Parse<TouchPhase>(parts[1], ignoreCase: true), new Vector2(540, 960));
        }
    }

    [Theory]
    // scenario: the touches on the button, one a frame / clicked
    [InlineData("0 began, 0 ended", true)]
    [InlineData("0 began, 0 stationary, 0 moved, 0 ended", true)]
    [InlineData("1 began, 1 ended", false)]   // a second finger presses nothing
    [InlineData("0 began, 0 canceled", false)]
    public void Only_touch_zero_ending_on_the_button_it_began_on_clicks_it(string touches, bool clicked)
    {
        using var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, LogToStandardError = false });
        rt.AddFeeder(new Touches(touches));
        int clicks = 0;
        rt.Scenes.Add(0, "Test", r =>
        {
            var b = r.CreateObject("Play").AddComponent<Button>();
            b.Size = new Vector2(200, 100);
            b.AddClickListener(() => clicks++);
        });
        rt.LoadSceneNow(0);
        for (int i = 0; i < 8; i++) rt.RunFrame(1 / 60.0);
        Assert.Equal(clicked ? 1 : 0, clicks);
    }
}
