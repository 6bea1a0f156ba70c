using System.Globalization;

namespace Velmoro.Engine.Rendering;

/// <summary>
/// Decimal text of a number, rebuilt only when the number changes (labels are set every frame).
/// Every number from 0 to <see cref="Cached"/> - 1 has one string made up front, so a score,
/// level or coin count changing mid-play allocates nothing; only larger ones are built on change.
/// </summary>
public sealed class NumberText
{
    /// <summary>Past a run's score and level caps and thousands of coins.</summary>
    public const int Cached = 10_000;

    // ~400 KB, made once, by the first label that shows a number
    static readonly string[] cache = Build();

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

    public static string Text(int value) =>
        (uint)value < Cached ? cache[value] : value.ToString(CultureInfo.InvariantCulture);

    static string[] Build()
    {
        var all = new string[Cached];
        for (int i = 0; i < all.Length; i++) all[i] = i.ToString(CultureInfo.InvariantCulture);
        return all;
    }
}
