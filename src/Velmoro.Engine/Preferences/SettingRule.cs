using System.Text.Json;

namespace Velmoro.Engine.Preferences;

/// <summary>How a setting is kept: a whole number in a range and steps, a switch, or one of a few named choices.</summary>
public enum SettingKind
{
    Number,
    Switch,
    Choice,
}

/// <summary>
/// One setting of the player's: its name in the file and the values it may hold. Every value is
/// an int in memory: a number as itself, a switch as 0 or 1, a choice as its index.
/// </summary>
public sealed class SettingRule
{
    SettingRule(string name, SettingKind kind, int min, int max, int step, string[] choices)
    {
        Name = name;
        Kind = kind;
        Min = min;
        Max = max;
        Step = step;
        Choices = choices;
    }

    public string Name { get; }
    public SettingKind Kind { get; }
    public int Min { get; }
    public int Max { get; }
    public int Step { get; }
    public IReadOnlyList<string> Choices { get; }

    public static SettingRule Number(string name, int min, int max, int step) => new(name, SettingKind.Number, min, max, step, []);

    public static SettingRule Switch(string name) => new(name, SettingKind.Switch, 0, 1, 1, []);

    public static SettingRule Choice(string name, params string[] choices) => new(name, SettingKind.Choice, 0, choices.Length - 1, 1, choices);

    /// <summary>Whether <paramref name="value"/> is one this setting may hold.</summary>
    public bool Allows(int value) => value >= Min && value <= Max && (value - Min) % Step == 0;

    /// <summary>The value a file holds for this setting; a value of the wrong kind or out of range throws, naming it.</summary>
    public int Read(JsonElement value)
    {
        switch (Kind)
        {
            case SettingKind.Number:
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int n))
                    throw new InvalidDataException($"\"{Name}\" is {Shown(value)}, not a whole number");
                if (!Allows(n)) throw new InvalidDataException($"\"{Name}\" is {n}, not {Min} to {Max} in steps of {Step}");
                return n;
            case SettingKind.Switch:
                if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.ValueKind == JsonValueKind.True ? 1 : 0;
                throw new InvalidDataException($"\"{Name}\" is {Shown(value)}, not true or false");
            default:
                if (value.ValueKind == JsonValueKind.String && value.GetString() is { } s)
                    for (int i = 0; i < Choices.Count; i++)
                        if (Choices[i] == s) return i;
                throw new InvalidDataException($"\"{Name}\" is {Shown(value)}, not one of {string.Join(", ", Choices)}");
        }
    }

    /// <summary>The value as the file writes it.</summary>
    public void Write(Utf8JsonWriter json, int value)
    {
        if (!Allows(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"not a value of {Name}");
        switch (Kind)
        {
            case SettingKind.Number: json.WriteNumber(Name, value); break;
            case SettingKind.Switch: json.WriteBoolean(Name, value != 0); break;
            default: json.WriteString(Name, Choices[value]); break;
        }
    }

    // as the file has it, so the line points at what to mend
    static string Shown(JsonElement value) => Input.Printable.Cut(value.GetRawText(), 40);
}
