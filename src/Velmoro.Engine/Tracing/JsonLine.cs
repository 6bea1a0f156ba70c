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
        v.TryFormat(chars.AsSpan(length), out int n, default, CultureInfo.InvariantCulture);
        length += n;
        separate = true;
    }

    /// <summary>A finite number, in the shortest form that reads back as the same float.</summary>
    public void Number(float v)
    {
        Separate();
        Room(32);
        v.TryFormat(chars.AsSpan(length), out int n, default, CultureInfo.InvariantCulture);
        length += n;
        separate = true;
    }

    void Separate()
    {
        if (separate) Put(',');
    }

    void Quoted(string s)
    {
        // at most six characters stand for one
        Room(s.Length * 6 + 2);
        var d = chars;
        int at = length;
        d[at++] = '"';
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c < 128 && !Escaped(c))
            {
                d[at++] = c;
                continue;
            }
            // half a surrogate pair is no character: it stands as the replacement character
            if (char.IsSurrogate(c) && !(char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                && !(char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(s[i - 1])))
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

    // control characters, the quote and backslash, and what HTML reads as markup
    static bool Escaped(char c) => c < ' ' || c is '"' or '\\' or '&' or '\'' or '+' or '<' or '>' or '`' or '\u007f';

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
