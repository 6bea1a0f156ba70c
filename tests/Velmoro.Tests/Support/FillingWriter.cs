/*
 * Collects text in memory up to a limit; the other Write overrides all pass through the span one,
 * which alone checks and stores.
 */
using System.Text;

namespace Velmoro.Tests.Support;

/// <summary>Takes the first <c>room</c> characters, then fails as a full disk does.</summary>
sealed class FillingWriter(int room) : TextWriter
{
    readonly StringBuilder text = new();
    public override Encoding Encoding => Encoding.UTF8;
    public override void Write(char value) => Write([value]);
    public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));
    public override void Write(string? value) => Write(value.AsSpan());
    public override void Write(ReadOnlySpan<char> buffer)
    {
        // A write that does not fit is refused whole: with room 10 and 8 held, 3 more throw and
        // leave 8, while 2 still fit.
        if (text.Length + buffer.Length > room) throw new IOException("No space left on device");
        text.Append(buffer);
    }
    public override string ToString() => text.ToString();
}
