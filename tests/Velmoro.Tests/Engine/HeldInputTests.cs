/*
 * Checks what game code sees of keys, the gamepad and queued swipes, one frame at a time. Run
 * parses a script and loads an empty scene; each test then calls RunFrame and looks at the input
 * state after each call. The first call plays script frame 0. Swipes are not written in the
 * script: the test queues them between frames.
 */
using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Headless;
using Velmoro.Engine.Input;
using Xunit;

namespace Velmoro.Tests.Engine;

/// <summary>Keys held, the gamepad and swipes the game asks for, as a script feeds them frame by frame.</summary>
public sealed class HeldInputTests
{
    /// <summary>
    /// No frame has run when this returns, so a loop starting at 0 has the script's own frame
    /// numbers. The caller disposes the runtime.
    /// </summary>
    static GameRuntime Run(string script)
    {
        var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, LogToStandardError = false, Input = InputScript.Parse(script) });
        rt.Scenes.Add(0, "Test", _ => { });
        rt.LoadSceneNow(0);
        return rt;
    }

    [Fact]
    public void A_key_held_in_a_script_is_pressed_once_and_held_until_it_goes_up()
    {
        // Left goes down and left goes up: the case of a key name makes no difference.
        using var rt = Run("1 key Left down\n4 key left up\n");
        var seen = new List<string>();
        for (int f = 0; f < 6; f++)
        {
            rt.RunFrame(1 / 60.0);
            // P marks the press and H a key held. Down at 1 and up at 4 gives PH, H, H, and the
            // frame of the release already reads as not held.
            seen.Add((rt.Input.KeyPressed("Left") ? "P" : "") + (rt.Input.KeyHeld("Left") ? "H" : "-"));
        }
        Assert.Equal(["-", "PH", "H", "H", "-", "-"], seen);
    }

    [Fact]
    public void A_pad_button_presses_in_the_frame_it_goes_down_and_the_stick_stays_until_moved()
    {
        // Button and stick are independent: letting go of south in frame 3 leaves the stick at
        // -0.5 0.25 until its own line in frame 4.
        using var rt = Run("1 pad south down\n1 stick -0.5 0.25\n3 pad South up\n4 stick 0 0\n");
        var seen = new List<string>();
        for (int f = 0; f < 5; f++)
        {
            rt.RunFrame(1 / 60.0);
            var pad = rt.Input.Pad;
            // Connected turns true with the first pad lines and stays true when everything is back
            // at rest.
            seen.Add($"{(rt.Input.PadPressed(PadButtons.South) ? "P" : "")}{(rt.Input.PadHeld(PadButtons.South) ? "H" : "-")} {pad.Stick.X} {pad.Stick.Y} {pad.Connected}");
        }
        Assert.Equal(["- 0 0 False", "PH -0.5 0.25 True", "H -0.5 0.25 True", "- -0.5 0.25 True", "- 0 0 True"], seen);
    }

    [Theory]
    [InlineData("0 key Left sideways", "line 1: expected: FRAME key NAME, or FRAME key NAME down|up")]
    [InlineData("0 pad triangle down", "line 1: unknown pad button 'triangle' (south, east, west, north, up, down, left, right, start, select, lb, rb)")]
    [InlineData("0 pad south", "line 1: expected: FRAME pad BUTTON down|up")]
    [InlineData("0 stick 1.5 0", "line 1: stick must be a number from -1 to 1, got '1.5'")]
    [InlineData("0 stick NaN 0", "line 1: stick must be a number from -1 to 1, got 'NaN'")]
    [InlineData("0 stick 0", "line 1: expected: FRAME stick X Y")]
    public void Bad_key_pad_and_stick_lines_are_refused_with_their_line(string line, string message)
    {
        // Messages are compared whole, so their wording is part of the test. NaN can be parsed as
        // a number, so the limits have to turn it away too.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(line + "\n"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_queued_swipe_presses_in_the_next_frame_and_releases_in_the_one_after()
    {
        using var rt = Run("");
        rt.RunFrame(1 / 60.0);
        // The swipe takes two frames, its start point in the first and its end point in the
        // second, with nothing between.
        rt.Input.QueueSwipe(new Vector2(540, 300), new Vector2(600, 800));
        var seen = new List<string>();
        for (int f = 0; f < 3; f++)
        {
            rt.RunFrame(1 / 60.0);
            seen.Add(rt.Input.TouchCount == 0 ? "-" : $"{rt.Input.GetTouch(0).Phase} {rt.Input.GetTouch(0).Position.Y} {rt.Input.IsGenerated(0)}");
        }
        Assert.Equal(["Began 300 True", "Ended 800 True", "-"], seen);
    }

    [Fact]
    public void A_queued_swipe_gives_way_to_a_finger_already_down()
    {
        // The finger is down from frame 0 to 5, so the swipe queued after frame 0 meets it. Frames
        // run on to 7, which shows that the swipe is dropped, not put off until the finger lifts.
        using var rt = Run("0 touch 0 began 10 10\n5 touch 0 ended 10 10\n");
        rt.RunFrame(1 / 60.0);
        rt.Input.QueueSwipe(new Vector2(540, 300), new Vector2(600, 800));
        for (int f = 1; f < 8; f++)
        {
            rt.RunFrame(1 / 60.0);
            for (int i = 0; i < rt.Input.TouchCount; i++)
            {
                Assert.False(rt.Input.IsGenerated(i));
                Assert.Equal(10f, rt.Input.GetTouch(i).Position.X);
            }
        }
    }
}
