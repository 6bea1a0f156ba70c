using System.Globalization;

namespace Velmoro.Engine.Rendering;

/// <summary>
/// Decimal text of a number, rebuilt only when the number changes (labels are set every frame).
/// Small numbers share one cached string each, so a score that climbs costs nothing after its first run.
/// </summary>
public sealed class NumberText
{
    const int Cached = 2048;
    static readonly string?[] cache = new string?[Cached];

    string text = "0";
    int last;
    bool has;

    public string Format(int value)
    {
        if (has && last == value) return text;
        has = true;
        last = value;
        text = Text(value);
        return text;
    }

    public static string Text(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
