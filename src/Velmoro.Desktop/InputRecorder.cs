using System.Globalization;
using System.Numerics;
using Velmoro.Engine.Input;
using Velmoro.Engine.SystemServices;

namespace Velmoro.Desktop;

/// <summary>
/// Writes what the player does in the window as an input script (--record): every touch event,
/// every key (held ones as they go down and up), the pad's buttons and stick where they change, and
/// each frame's real frame time, numbers written so they read back to the same value.
/// The header names the seed, scene and screen, so a headless --input run replays it frame for frame.
/// Formats into one reused buffer: nothing is allocated per frame.
/// </summary>
public sealed class InputRecorder : IInputRecorder, IDisposable
{
    readonly OutputWriter output;
    readonly char[] buffer = new char[256];
    readonly Func<int>? currentHeight;
    readonly Action<string>? log;
    readonly int screenHeight;
    bool reshaped;
    // what the last frame held, so only changes are written
    readonly List<string> heldBefore = new();
    readonly List<string> wentDown = new();
    PadButtons padBefore;
    Vector2 stickBefore;
    /// <summary>A write failed (the disk is full): the recording ends there, the game goes on, and the run does not end as a success.</summary>
    public bool Stopped => output.Stopped;
    int length;

    /// <param name="currentHeight">The screen's height now: a window that changes shape is noted once.</param>
    public InputRecorder(TextWriter output, int seed, string scene, int screenWidth, int screenHeight, Func<int>? currentHeight = null, Action<string>? log = null)
    {
        this.output = new OutputWriter(output, "recording") { Report = log };
        this.screenHeight = screenHeight;
        this.currentHeight = currentHeight;
        this.log = log;
        Write("# Velmoro recording: replay with --headless --frames N --input THIS_FILE\n");
        Write(FormattableString.Invariant($"{InputScript.SeedHeader}{seed}\n"));
        Write($"{InputScript.SceneHeader}{scene}\n");
        Write(FormattableString.Invariant($"{InputScript.ScreenHeader}{screenWidth}x{screenHeight}\n"));
    }

    public void RecordInput(int frame, TouchInput input)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            // a touch stays down, stationary, between its events; one the game made for a key or
            // pad shot is made again by the keys that asked for it
            if (t.Phase == TouchPhase.Stationary || input.IsGenerated(i)) continue;
            Start(frame, " touch ");
            Append(t.FingerId);
            Append(" ");
            Append(PhaseName(t.Phase));
            Append(" ");
            Append(t.Position.X);
            Append(" ");
            Append(t.Position.Y);
            End();
        }
        if (input.FocusLost || input.FocusGained)
        {
            Start(frame, " focus ");
            Append(input.HasFocus ? "back" : "lost");
            End();
        }
        RecordKeys(frame, input);
        RecordPad(frame, input.Pad);
    }

    /// <summary>
    /// A key that goes down and stays is "key NAME down" (which presses it too) until "key NAME up";
    /// one pressed and let go within the frame, or pressed again while held, is "key NAME".
    /// </summary>
    void RecordKeys(int frame, TouchInput input)
    {
        var keys = input.KeysPressed;
        var held = input.KeysHeld;
        wentDown.Clear();
        for (int i = 0; i < keys.Count; i++)
        {
            bool down = input.KeyHeld(keys[i]) && !Contains(heldBefore, keys[i]) && !Contains(wentDown, keys[i]);
            if (down) wentDown.Add(keys[i]);
            KeyLine(frame, keys[i], down ? " down" : "");
        }
        // held without a press of its own (held as the recording began): it replays with one
        for (int i = 0; i < held.Count; i++)
        {
            if (Contains(heldBefore, held[i]) || Contains(wentDown, held[i])) continue;
            wentDown.Add(held[i]);
            KeyLine(frame, held[i], " down");
        }
        for (int i = 0; i < heldBefore.Count; i++)
            if (!input.KeyHeld(heldBefore[i])) KeyLine(frame, heldBefore[i], " up");
        heldBefore.Clear();
        for (int i = 0; i < held.Count; i++)
            if (!Contains(heldBefore, held[i])) heldBefore.Add(held[i]);
    }

    void KeyLine(int frame, string key, string change)
    {
        Start(frame, " key ");
        Append(key);
        Append(change);
        End();
    }

    static bool Contains(List<string> list, string key)
    {
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i], key, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The pad's buttons and stick where they changed.</summary>
    void RecordPad(int frame, PadState pad)
    {
        var changed = pad.Held ^ padBefore;
        for (int bit = 0; changed != 0; bit++)
        {
            var button = (PadButtons)(1 << bit);
            if ((changed & button) == 0) continue;
            changed &= ~button;
            Start(frame, " pad ");
            Append(PadState.ButtonName(button));
            Append((pad.Held & button) != 0 ? " down" : " up");
            End();
        }
        padBefore = pad.Held;
        if (pad.Stick == stickBefore) return;
        stickBefore = pad.Stick;
        Start(frame, " stick ");
        Append(pad.Stick.X);
        Append(" ");
        Append(pad.Stick.Y);
        End();
    }

    public void RecordFrameTime(int frame, double seconds)
    {
        if (!reshaped && currentHeight != null && currentHeight() != screenHeight)
        {
            // the replay keeps the first shape; from here on it may go its own way
            reshaped = true;
            string note = FormattableString.Invariant($"# the window changed shape at frame {frame} (screen height {currentHeight()}): a replay differs from here");
            Write(note + "\n");
            log?.Invoke("recording: " + note[2..]);
        }
        Start(frame, " frametime ");
        Append(seconds);
        End();
    }

    static string PhaseName(TouchPhase phase) => phase switch
    {
        TouchPhase.Began => "began",
        TouchPhase.Moved => "moved",
        TouchPhase.Ended => "ended",
        TouchPhase.Canceled => "canceled",
        _ => "stationary",
    };

    void Start(int frame, string kind)
    {
        length = 0;
        Append(frame);
        Append(kind);
    }

    void Append(string s)
    {
        s.AsSpan().CopyTo(buffer.AsSpan(length));
        length += s.Length;
    }

    void Append(int value)
    {
        value.TryFormat(buffer.AsSpan(length), out int n, default, CultureInfo.InvariantCulture);
        length += n;
    }

    // "R": the shortest text that reads back to the same number
    void Append(float value)
    {
        value.TryFormat(buffer.AsSpan(length), out int n, "R", CultureInfo.InvariantCulture);
        length += n;
    }

    void Append(double value)
    {
        value.TryFormat(buffer.AsSpan(length), out int n, "R", CultureInfo.InvariantCulture);
        length += n;
    }

    void End()
    {
        buffer[length++] = '\n';
        Write(buffer.AsSpan(0, length));
    }

    void Write(ReadOnlySpan<char> text) => output.Write(text);

    public void Dispose() => output.Dispose();
}
