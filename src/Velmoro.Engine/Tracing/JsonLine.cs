using System.Buffers;
using System.Globalization;

namespace Velmoro.Engine.Tracing;

/// <summary>
/// One compact JSON text built in a reused buffer: no allocation once the buffer has grown to the
/// longest line. Numbers are written in their shortest round-trip form with invariant formatting,
/// and texts are escaped the way System.Text.Json's default writer escapes them (only printable
/// ASCII other than the HTML-sensitive characters goes through as it is), so the lines read the same.
/// </summary>
internal sealed class JsonLine
{
    char[] chars = new char[1 << 12];
    int length;
    // a value already stands at this level: the next one needs a comma before it
    bool separate;

    public ReadOnlySpan<char> Text => chars.AsSpan(0, length);

    public void Clear()
    {
        length = 0;
        separate = false;
    }

    public void StartObject()
    {
        Separate();
        Put('{');
        separate = false;
    }

    public void StartObject(string name)
    {
        Name(name);
        StartObject();
    }

    public void EndObject()
    {
        Put('}');
        separate = true;
    }

    public void StartArray(string name)
    {
        Name(name);
        Put('[');
        separate = false;
    }

    public void EndArray()
    {
        Put(']');
        separate = true;
    }

    public void Name(string name)
    {
        Separate();
        Quoted(name);
        Put(':');
        separate = false;
    }

    public void Null()
    {
        Separate();
        Put("null");
        separate = true;
    }

    public void Bool(bool v)
    {
        Separate();
        Put(v ? "true" : "false");
        separate = true;
    }

    /// <summary>A text; null is written as null.</summary>
    public void String(string? v)
    {
        if (v is null)
        {
            Null();
            return;
        }
        Separate();
        Quoted(v);
        separate = true;
    }

    public void Number(long v)
    {
        Separate();
        Room(24);
        v.TryFormat(chars.AsSpan(length), out int n, default, CultureInfo.InvariantCulture);
        length += n;
        separate = true;
    }

    /// <summary>A finite number; JSON has no NaN or infinity.</summary>
    public void Number(double v)
    {
        Separate();
        Room(32);
        var into = chars.AsSpan(length);
        // up to 15 digits, every decimal is a double of its own
        if (!FewDecimals(v, single: false, 1e15, into, out int n)) v.TryFormat(into, out n, default, CultureInfo.InvariantCulture);
        length += n;
        separate = true;
    }

    /// <summary>A finite number, in the shortest form that reads back as the same float.</summary>
    public void Number(float v)
    {
        Separate();
        Room(32);
        var into = chars.AsSpan(length);
        // up to 6 digits, every decimal is a float of its own
        if (!FewDecimals(v, single: true, 1e6, into, out int n)) v.TryFormat(into, out n, default, CultureInfo.InvariantCulture);
        length += n;
        separate = true;
    }

    /// <summary>
    /// Positions, scales and tenths of a pixel mostly have a few decimals; such a number is written
    /// by hand, several times faster than the general search for the shortest form, and the text is
    /// the same: a decimal of at most four places and fewer digits than <paramref name="digitsBelow"/>
    /// that reads back as the same value is that shortest form, since no two decimals that short
    /// share a value.
    /// </summary>
    static bool FewDecimals(double v, bool single, double digitsBelow, Span<char> into, out int n)
    {
        n = 0;
        if (v == 0)
        {
            if (double.IsNegative(v)) into[n++] = '-';
            into[n++] = '0';
            return true;
        }
        // in ten-thousandths: a value of fewer places is a whole number of them too
        double k = Math.Round(v * 1e4);
        if (!(Math.Abs(k) < 1e18)) return false;
        double back = k / 1e4;
        if (single ? (float)back != (float)v : back != v) return false;
        long digits = (long)k;
        int places = 4;
        while (places > 0 && digits % 10 == 0)
        {
            digits /= 10;
            places--;
        }
        if (!(Math.Abs(digits) < digitsBelow)) return false;
        WriteDecimal(digits, places, into, out n);
        return true;
    }

    /// <summary>k / 10^p in plain digits: "-0.05" for -5 and 2.</summary>
    static void WriteDecimal(long k, int p, Span<char> into, out int n)
    {
        n = 0;
        if (k < 0)
        {
            into[n++] = '-';
            k = -k;
        }
        Span<char> digits = stackalloc char[20];
        int count = 0;
        do
        {
            digits[count++] = (char)('0' + k % 10);
            k /= 10;
        }
        while (k > 0);
        // leading zeros up to the units digit
        for (int i = count; i <= p; i++) digits[count++] = '0';
        for (int i = count - 1; i >= 0; i--)
        {
            into[n++] = digits[i];
            if (i == p && p > 0) into[n++] = '.';
        }
    }

    void Separate()
    {
        if (separate) Put(',');
    }

    // printable ASCII but the quote, the backslash and what HTML reads as markup: written as it is
    static readonly SearchValues<char> Plain = SearchValues.Create(
        " !#$%()*,-./0123456789:;=?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[]^_abcdefghijklmnopqrstuvwxyz{|}~");

    void Quoted(string s)
    {
        // at most six characters stand for one
        Room(s.Length * 6 + 2);
        var d = chars;
        int at = length;
        d[at++] = '"';
        var text = s.AsSpan();
        int plain = text.IndexOfAnyExcept(Plain);
        if (plain < 0) plain = text.Length;
        text[..plain].CopyTo(d.AsSpan(at));
        at += plain;
        for (int i = plain; i < text.Length; i++)
        {
            char c = text[i];
            if (Plain.Contains(c))
            {
                d[at++] = c;
                continue;
            }
            // half a surrogate pair is no character: it stands as the replacement character
            if (char.IsSurrogate(c) && !(char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                && !(char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1])))
                c = '\uFFFD';
            d[at++] = '\\';
            switch (c)
            {
                case '\n': d[at++] = 'n'; break;
                case '\r': d[at++] = 'r'; break;
                case '\t': d[at++] = 't'; break;
                case '\\': d[at++] = '\\'; break;
                case '\b': d[at++] = 'b'; break;
                case '\f': d[at++] = 'f'; break;
                default:
                    d[at++] = 'u';
                    d[at++] = Hex(c >> 12);
                    d[at++] = Hex(c >> 8);
                    d[at++] = Hex(c >> 4);
                    d[at++] = Hex(c);
                    break;
            }
        }
        d[at++] = '"';
        length = at;
    }

    static char Hex(int v) => "0123456789ABCDEF"[v & 15];

    void Put(char c)
    {
        Room(1);
        chars[length++] = c;
    }

    void Put(string s)
    {
        Room(s.Length);
        s.CopyTo(chars.AsSpan(length));
        length += s.Length;
    }

    void Room(int more)
    {
        if (length + more <= chars.Length) return;
        Array.Resize(ref chars, Math.Max(length + more, chars.Length * 2));
    }
}
