namespace Velmoro.Engine.Input;

public enum InputEventKind { Touch, Click, Key, FrameTime, Focus, KeyHold, Pad, Stick }

/// <summary>
/// One line of an input script at a frame of the run (frame 0 is the first): a touch event, a tap on a
/// named interface object, a key press, a key going down (Phase Began) or up (Ended), a pad button
/// (Name) going down or up, the pad's stick (X, Y), the length of a headless frame (Seconds), or the
/// window's focus going (Name "lost") or coming back ("back"). Line is the 1-based line number in the script.
/// </summary>
public readonly record struct InputEvent(
    int Frame, InputEventKind Kind, int TouchId, TouchPhase Phase, float X, float Y, string? Name, int Line, double Seconds = 0);
