using System.Collections.Concurrent;
using System.Globalization;

namespace Velmoro.Game.Modes.TimeChallenge;

/// <summary>
/// A clock value in a numeric format of the current culture ("f0", "f1", "f"), without building a
/// new string on every frame: the text is formatted on the stack and each distinct text is kept.
/// Halves round away from zero; a rounded zero shows without its minus sign, the way a clock reads.
/// </summary>
public sealed class ClockText
{
    // a 30 s clock at two decimals has about 3000 texts; more than this means something is off
    const int MaxKept = 8192;

    // shared by every round of the process: a retry finds its texts made already
    static readonly ConcurrentDictionary<long, string> kept = new();
    string last = "";

    static bool prepared;

    /// <summary>Makes every text a round can show, once a process, so the clock costs nothing while it runs.</summary>
    public static void Prepare()
    {
        if (prepared) return;
        prepared = true;
        var c = new ClockText();
        for (int i = 0; i <= 4; i++) c.Format(i, "f0");
        for (int i = 100; i <= 300; i++) c.Format(i / 10f, "f1");
        for (int i = 0; i <= 1000; i++) c.Format(i / 100f, "f");
    }

    public string Format(float value, string format)
    {
        Span<char> buffer = stackalloc char[48];
        var culture = CultureInfo.CurrentCulture;
        // the formatter itself rounds halves to even: round first, on the float's exact value
        double rounded = Math.Round((double)value, Decimals(format), MidpointRounding.AwayFromZero);
        if (!rounded.TryFormat(buffer, out int n, format, culture)) return rounded.ToString(format, culture);
        var text = DropNegativeZero(buffer[..n]);
        if (text.SequenceEqual(last)) return last;

        long key = Key(text, format);
        if (kept.TryGetValue(key, out var s) && text.SequenceEqual(s)) return last = s;
        if (kept.Count >= MaxKept) kept.Clear();
        s = new string(text);
        kept[key] = s;
        return last = s;
    }

    static int Decimals(string format) =>
        format.Length > 1 && format[1] >= '0' && format[1] <= '9' ? Math.Min(15, format[1] - '0') : 2;

    /// <summary>"-0", "-0.00": a value that rounds to zero from below reads as zero.</summary>
    static ReadOnlySpan<char> DropNegativeZero(ReadOnlySpan<char> s)
    {
        if (s.Length < 2 || s[0] != '-') return s;
        for (int i = 1; i < s.Length; i++)
            if (char.IsDigit(s[i]) && s[i] != '0') return s;
        return s[1..];
    }

    static long Key(ReadOnlySpan<char> text, string format)
    {
        // FNV-1a over the format and the text; a collision only costs a new string
        ulong h = 14695981039346656037UL;
        foreach (var c in format) h = (h ^ c) * 1099511628211UL;
        foreach (var c in text) h = (h ^ c) * 1099511628211UL;
        return (long)h;
    }
}
