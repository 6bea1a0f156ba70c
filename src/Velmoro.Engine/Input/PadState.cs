using System.Numerics;

namespace Velmoro.Engine.Input;

/// <summary>Gamepad buttons by position, whatever the pad prints on them (south is A on one pad, a cross on another).</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    South = 1 << 0,
    East = 1 << 1,
    West = 1 << 2,
    North = 1 << 3,
    Up = 1 << 4,
    Down = 1 << 5,
    Left = 1 << 6,
    Right = 1 << 7,
    Start = 1 << 8,
    Select = 1 << 9,
    LeftShoulder = 1 << 10,
    RightShoulder = 1 << 11,
}

/// <summary>
/// The playing gamepad as read this frame: whether one is connected, the buttons held, and the left
/// stick (each axis -1 to 1, y up, dead zone already taken off).
/// </summary>
public readonly record struct PadState(bool Connected, PadButtons Held, Vector2 Stick)
{
    /// <summary>Button names as scripts and recordings write them, in the order of the flags.</summary>
    public static readonly string[] ButtonNames = ["south", "east", "west", "north", "up", "down", "left", "right", "start", "select", "lb", "rb"];

    public static bool TryParseButton(string name, out PadButtons button)
    {
        for (int i = 0; i < ButtonNames.Length; i++)
        {
            if (!string.Equals(ButtonNames[i], name, StringComparison.OrdinalIgnoreCase)) continue;
            button = (PadButtons)(1 << i);
            return true;
        }
        button = PadButtons.None;
        return false;
    }

    /// <summary>The script name of one button.</summary>
    public static string ButtonName(PadButtons button)
    {
        int bit = System.Numerics.BitOperations.TrailingZeroCount((uint)button);
        return bit < ButtonNames.Length ? ButtonNames[bit] : "none";
    }
}
