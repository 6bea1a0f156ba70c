namespace Velmoro.Engine.Input;

public enum InputEventKind { Touch, Click, Key, FrameTime, Focus }

/// <summary>
/// One line of an input script: a touch event, a tap on a named interface object, a key press, or
/// the length of a headless frame (Seconds), the window's focus going (Name "lost") or coming back ("back"), at a frame of the run (frame 0 is the first). Line is
/// the 1-based line number in the script.
/// </summary>
public readonly record struct InputEvent(
    int Frame, InputEventKind Kind, int TouchId, TouchPhase Phase, float X, float Y, string? Name, int Line, double Seconds = 0);
