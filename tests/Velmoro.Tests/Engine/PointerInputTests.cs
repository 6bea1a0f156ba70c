using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Input;
using Velmoro.Engine.Ui;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Engine;

/// <summary>The mouse as touch 0, frame by frame, as a window reports it.</summary>
public sealed class PointerInputTests
{
    /// <summary>One letter a frame: '.' up, 'D' down, 'C' up after a press and release within the frame.</summary>
    static PointerState[] Mouse(string frames)
    {
        var states = new PointerState[frames.Length];
        for (int i = 0; i < frames.Length; i++)
            states[i] = new PointerState(frames[i] == 'D', 540, 960, Clicked: frames[i] == 'C');
        return states;
    }

    static GameRuntime Window(string frames, Action<GameRuntime>? scene = null)
    {
        var window = new FakeBackend();
        window.Script(Mouse(frames));
        var rt = new GameRuntime(window, new GameRuntimeOptions { Headless = false, LogToStandardError = false });
        rt.Scenes.Add(0, "Test", r => scene?.Invoke(r));
        rt.LoadSceneNow(0);
        return rt;
    }

    [Theory]
    // mouse per frame -> touch 0 per frame (B began, S stationary, E ended, - none)
    [InlineData(".DDD..", "-BSSE-")]
    [InlineData(".C...", "-BE--")]      // a click inside one frame still begins, then ends the next frame
    [InlineData("CC...", "BEBE-")]      // two quick clicks in a row: both, in order
    [InlineData("CDD..", "BEBE-")]      // a press right after a quick click begins once that click has ended
    [InlineData("DC...", "BEBE-")]      // a release, then a whole click, within one frame: the press ends first
    public void Touch_zero_follows_the_mouse_and_keeps_clicks_shorter_than_a_frame(string mouse, string touches)
    {
        using var rt = Window(mouse);
        var seen = new char[touches.Length];
        for (int i = 0; i < touches.Length; i++)
        {
            rt.RunFrame(1 / 60.0);
            seen[i] = rt.Input.TouchCount == 0 ? '-' : rt.Input.GetTouch(0).Phase switch
            {
                TouchPhase.Began => 'B',
                TouchPhase.Moved => 'M',
                TouchPhase.Stationary => 'S',
                TouchPhase.Ended => 'E',
                _ => 'X',
            };
        }
        Assert.Equal(touches, new string(seen));
    }

    [Fact]
    public void A_click_shorter_than_a_frame_presses_the_button_under_it()
    {
        int clicks = 0;
        using var rt = Window("..C...", r =>
        {
            var b = r.CreateObject("Play").AddComponent<Button>();
            b.Size = new Vector2(200, 100);
            b.AddClickListener(() => clicks++);
        });
        for (int i = 0; i < 6; i++) rt.RunFrame(1 / 60.0);
        Assert.Equal(1, clicks);
    }
}
