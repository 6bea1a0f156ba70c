using System.Numerics;

namespace Velmoro.Engine.Input;

/// <summary>Plays an input script into the touch input, frame by frame.</summary>
internal sealed class ScriptedInput(InputScript script, GameRuntime runtime) : IInputFeeder
{
    readonly IReadOnlyList<InputEvent> events = script.Events;
    readonly List<(int Frame, Vector2 Position)> pendingTapEnds = new();
    // clicks that found touch 0 taken in their frame, oldest first: each goes down once it is free
    readonly List<InputEvent> waitingClicks = new();
    // what the script holds down: keys from down to up, pad buttons, the stick until it moves again
    readonly List<string> heldKeys = new();
    PadButtons padHeld;
    Vector2 stick;
    bool padSeen;
    int next;

    public void Feed(int frame, TouchInput input)
    {
        // a tap is down one frame and up the next, on touch 0; a frame holds one phase of it
        bool touchZeroTaken = false;
        for (int i = pendingTapEnds.Count - 1; i >= 0; i--)
        {
            if (pendingTapEnds[i].Frame != frame) continue;
            input.Feed(0, TouchPhase.Ended, pendingTapEnds[i].Position);
            pendingTapEnds.RemoveAt(i);
            touchZeroTaken = true;
        }
        if (!touchZeroTaken && waitingClicks.Count > 0)
        {
            var waiting = waitingClicks[0];
            waitingClicks.RemoveAt(0);
            touchZeroTaken = Click(waiting, frame, input);
        }
        while (next < events.Count && events[next].Frame < frame) next++;
        while (next < events.Count && events[next].Frame == frame)
        {
            var e = events[next++];
            if (e.Kind == InputEventKind.Click)
            {
                if (touchZeroTaken) waitingClicks.Add(e);
                else touchZeroTaken = Click(e, frame, input);
                continue;
            }
            switch (e.Kind)
            {
                case InputEventKind.Touch:
                    input.Feed(e.TouchId, e.Phase, new Vector2(e.X, e.Y));
                    break;
                case InputEventKind.Focus:
                    input.FeedFocus(e.Name == "back");
                    break;
                case InputEventKind.Key:
                    input.PressKey(e.Name!);
                    break;
                case InputEventKind.KeyHold:
                    int at = heldKeys.FindIndex(k => string.Equals(k, e.Name, StringComparison.OrdinalIgnoreCase));
                    if (e.Phase == TouchPhase.Began)
                    {
                        // going down is a press, as at the keyboard
                        input.PressKey(e.Name!);
                        if (at < 0) heldKeys.Add(e.Name!);
                    }
                    else if (at >= 0) heldKeys.RemoveAt(at);
                    break;
                case InputEventKind.Pad:
                    PadState.TryParseButton(e.Name!, out var button);
                    padSeen = true;
                    if (e.Phase == TouchPhase.Began) padHeld |= button;
                    else padHeld &= ~button;
                    break;
                case InputEventKind.Stick:
                    padSeen = true;
                    stick = new Vector2(e.X, e.Y);
                    break;
                case InputEventKind.FrameTime:
                    // a window's frames take the time they take
                    if (runtime.Options.Headless) runtime.SetFrameTime(e.Seconds);
                    else runtime.Log.Info($"input line {e.Line}: frametime applies to headless runs only; ignored");
                    break;
            }
        }
        input.HeldBuffer.AddRange(heldKeys);
        if (padSeen) input.FeedPad(new PadState(true, padHeld, stick));
    }

    /// <summary>A tap: down on the centre now, up on the next frame. False when there is nothing to tap.</summary>
    bool Click(InputEvent e, int frame, TouchInput input)
    {
        var target = runtime.FindUi(e.Name!);
        if (target == null)
        {
            runtime.Log.Info($"input line {e.Line}: no interface object named {Printable.Quote(e.Name)} to click");
            return false;
        }
        var c = target.Rect.Center;
        input.Feed(0, TouchPhase.Began, c);
        pendingTapEnds.Add((frame + 1, c));
        return true;
    }
}
