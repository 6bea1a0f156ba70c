using System.Globalization;
using System.Text;

namespace Velmoro.Engine.Input;

/// <summary>
/// Text from outside (a command-line token, a script word, a file name or a file's content) made safe
/// to echo in one log or error line: control characters and invisible formatting shown as escapes,
/// and cut short.
/// </summary>
public static class Printable
{
    /// <summary>Characters of a quoted token kept before it is cut.</summary>
    public const int TokenLength = 80;

    /// <summary>Characters of a whole message line kept before it is cut.</summary>
    public const int LineLength = 400;

    /// <summary>The token in single quotes, escaped and cut to <see cref="TokenLength"/>.</summary>
    public static string Quote(string? token)
    {
        var sb = new StringBuilder("'");
        Append(sb, token ?? "", TokenLength, quoted: true);
        sb.Append('\'');
        if (token is { Length: > TokenLength }) sb.Append(CultureInfo.InvariantCulture, $" ({token.Length} characters)");
        return sb.ToString();
    }

    /// <summary>A message as one line: line breaks become spaces, other controls escapes, cut to <see cref="LineLength"/>.</summary>
    public static string Line(string? message) => Cut((message ?? "").ReplaceLineEndings(" ").Trim(), LineLength);

    /// <summary>Text from a file (a saved key, a link target) escaped as in <see cref="Line"/> and cut to <paramref name="max"/> characters.</summary>
    public static string Cut(string? text, int max)
    {
        var sb = new StringBuilder();
        Append(sb, text ?? "", max, quoted: false);
        return sb.ToString();
    }

    // inside quotes the quote and the backslash are escaped too, so the token reads back unambiguously
    static void Append(StringBuilder sb, string s, int max, bool quoted)
    {
        int end = Math.Min(s.Length, max);
        // never split a surrogate pair at the cut
        if (end < s.Length && end > 0 && char.IsHighSurrogate(s[end - 1])) end--;
        for (int i = 0; i < end; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(s[i + 1]))
            {
                if (Visible(CharUnicodeInfo.GetUnicodeCategory(s, i))) sb.Append(c).Append(s[i + 1]);
                else sb.Append(CultureInfo.InvariantCulture, $"\\U{char.ConvertToUtf32(c, s[i + 1]):X6}");
                i++;
                continue;
            }
            switch (c)
            {
                case '\\' when quoted: sb.Append(@"\\"); break;
                case '\'' when quoted: sb.Append(@"\'"); break;
                case '\n': sb.Append(@"\n"); break;
                case '\r': sb.Append(@"\r"); break;
                case '\t': sb.Append(@"\t"); break;
                default:
                    if (Visible(char.GetUnicodeCategory(c))) sb.Append(c);
                    else sb.Append(c < 0x100 ? $"\\x{(int)c:X2}" : $"\\u{(int)c:X4}");
                    break;
            }
        }
        if (end < s.Length) sb.Append('…');
    }

    // controls (escape sequences start with one), bidi and other format marks, lone surrogates,
    // unassigned code points and line or paragraph separators are not shown as they are
    static bool Visible(UnicodeCategory category) =>
        category is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
            or UnicodeCategory.PrivateUse);
}
