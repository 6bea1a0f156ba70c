namespace Velmoro.Engine.Preferences;

/// <summary>One saved value: an int or a string. A struct so updating an int allocates nothing.</summary>
internal readonly struct PrefValue
{
    private PrefValue(int number, string? text)
    {
        Number = number;
        Text = text;
    }

    public int Number { get; }

    /// <summary>Null for an int value.</summary>
    public string? Text { get; }

    public bool IsText => Text is not null;

    public static PrefValue FromInt(int value) => new(value, null);

    public static PrefValue FromString(string value) => new(0, value);

    public bool SameAs(PrefValue other) => Number == other.Number && string.Equals(Text, other.Text, StringComparison.Ordinal);
}
