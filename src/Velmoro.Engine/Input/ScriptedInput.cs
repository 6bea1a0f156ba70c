using System.Numerics;

namespace Velmoro.Engine.Input;

/// <summary>Plays an input script into the touch input, frame by frame.</summary>
internal sealed class ScriptedInput(InputScript script, GameRuntime runtime) : IInputFeeder
{
    readonly IReadOnlyList<InputEvent> events = script.Events;
    readonly List<(int Frame, Vector2 Position)> pendingTapEnds = new();
    int next;

    public void Feed(int frame, TouchInput input)
    {
        for (int i = pendingTapEnds.Count - 1; i >= 0; i--)
        {
            if (pendingTapEnds[i].Frame != frame) continue;
            input.Feed(0, TouchPhase.Ended, pendingTapEnds[i].Position);
            pendingTapEnds.RemoveAt(i);
        }
        while (next < events.Count && events[next].Frame < frame) next++;
        while (next < events.Count && events[next].Frame == frame)
        {
            var e = events[next++];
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
                case InputEventKind.FrameTime:
                    // a window's frames take the time they take
                    if (runtime.Options.Headless) runtime.SetFrameTime(e.Seconds);
                    else runtime.Log.Info($"input line {e.Line}: frametime applies to headless runs only; ignored");
                    break;
                case InputEventKind.Click:
                    // a tap: down on the centre now, up on the next frame
                    var target = runtime.FindUi(e.Name!);
                    if (target == null)
                    {
                        runtime.Log.Info($"input line {e.Line}: no interface object named {Printable.Quote(e.Name)} to click");
                        break;
                    }
                    var c = target.Rect.Center;
                    input.Feed(0, TouchPhase.Began, c);
                    pendingTapEnds.Add((frame + 1, c));
                    break;
            }
        }
    }
}
