/*
 * Builds tiny font files byte by byte and checks how the desktop program's FontLocator reads them.
 * One group writes a FontFile to a temporary folder and passes its path to LineHeightPerEm; the
 * other passes in-memory FontTables bytes to LooksLikeFont. Both methods are reached by reflection
 * through DesktopProgram.Assembly, so the desktop program has to be built first, and a renamed
 * method shows up only when the tests run. Numbers are written big-endian, and the checksum field
 * of each directory entry stays zero.
 */
using System.Buffers.Binary;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>
/// The window turns a text size (the em, as headless pictures use it) into Raylib's size (the line
/// height) with the font's own ascender and descender: read from the file's tables.
/// </summary>
public sealed class FontMetricsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each has its own empty folder: the cases can
    /// share the name font.ttf, and the "missing" case really finds no file.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-font-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A null from the method unboxes to a null float?, which is how "no ratio" arrives here. An
    /// exception inside it would surface as TargetInvocationException and fail the test.
    /// </summary>
    static float? LineHeightPerEm(string path) =>
        (float?)DesktopProgram.Assembly.GetType("Velmoro.Desktop.FontLocator", throwOnError: true)!
            .GetMethod("LineHeightPerEm")!.Invoke(null, [path]);

    /// <summary>A font file with only a table directory, 'head' (units per em) and 'hhea' (ascender, descender); other tables first.</summary>
    static byte[] FontFile(int unitsPerEm, short ascender, short descender)
    {
        // The directory is 12 bytes plus 16 per table, so head starts at 60, hhea at 114 and the
        // file ends at 150.
        const int tables = 3, headAt = 12 + tables * 16, hheaAt = headAt + 54, end = hheaAt + 36;
        var bytes = new byte[end];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(span, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(span[4..], tables);
        void Entry(int index, string tag, int offset, int length)
        {
            var entry = bytes.AsSpan(12 + index * 16, 16);
            for (int i = 0; i < 4; i++) entry[i] = (byte)tag[i];
            BinaryPrimitives.WriteUInt32BigEndian(entry[8..], (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(entry[12..], (uint)length);
        }
        // The directory lists hhea before head although their data lies the other way round, and
        // starts with an empty table, so a reader must look up tags and follow offsets rather than
        // assume positions.
        Entry(0, "OS/2", 0, 0);
        Entry(1, "hhea", hheaAt, 36);
        Entry(2, "head", headAt, 54);
        BinaryPrimitives.WriteUInt16BigEndian(span[(headAt + 18)..], (ushort)unitsPerEm);
        BinaryPrimitives.WriteInt16BigEndian(span[(hheaAt + 4)..], ascender);
        BinaryPrimitives.WriteInt16BigEndian(span[(hheaAt + 6)..], descender);
        return bytes;
    }

    /// <summary>
    /// The descender is negative, so subtracting it adds: (1901 + 483) / 2048 = 1.1640625.
    /// </summary>
    [Theory]
    [InlineData(2048, 1901, -483, 1.1640625f)] // a bold sans as many systems ship it
    [InlineData(1000, 800, -200, 1f)]
    [InlineData(1000, 1100, -300, 1.4f)]
    public void The_line_height_per_em_is_ascender_minus_descender_over_units_per_em(int unitsPerEm, short ascender, short descender, float expected)
    {
        string path = Path.Combine(folder, "font.ttf");
        File.WriteAllBytes(path, FontFile(unitsPerEm, ascender, descender));
        Assert.Equal(expected, LineHeightPerEm(path)!.Value, 5);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("no units per em")]
    [InlineData("missing")]
    [InlineData("empty")]
    public void A_font_that_cannot_be_read_gives_no_ratio(string fault)
    {
        string path = Path.Combine(folder, "font.ttf");
        byte[] file = FontFile(2048, 1901, -483);
        switch (fault)
        {
            // Leaves 120 of 150 bytes: the ascender at 118 is still whole, but the descender at
            // 120 is gone.
            case "truncated": file = file[..(file.Length - 30)]; break;
            // Zero units per em would be the divisor, so the answer has to be null rather than
            // infinity.
            case "no units per em": file = FontFile(0, 1901, -483); break;
            case "empty": file = []; break;
        }
        if (fault != "missing") File.WriteAllBytes(path, file);
        Assert.Null(LineHeightPerEm(path));
    }

    static bool LooksLikeFont(byte[] data) =>
        (bool)DesktopProgram.Assembly.GetType("Velmoro.Desktop.FontLocator", throwOnError: true)!
            .GetMethod("LooksLikeFont")!.Invoke(null, [data])!;

    /// <summary>A directory of these tables, each given room of its own after it, under this version.</summary>
    static byte[] FontTables(uint version, params (string Tag, int Length)[] tables)
    {
        // Starts just past the directory and advances by each table's length, so tables lie back
        // to back and the last ends exactly at the end of the file.
        int at = 12 + tables.Length * 16;
        var bytes = new byte[at + tables.Sum(t => t.Length)];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, version);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), (ushort)tables.Length);
        for (int i = 0; i < tables.Length; i++)
        {
            var entry = bytes.AsSpan(12 + i * 16, 16);
            // Reads exactly four characters, so shorter tags need padding, as in "CFF " with its
            // space.
            for (int c = 0; c < 4; c++) entry[c] = (byte)tables[i].Tag[c];
            BinaryPrimitives.WriteUInt32BigEndian(entry[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(entry[12..], (uint)tables[i].Length);
            at += tables[i].Length;
        }
        return bytes;
    }

    /// <summary>
    /// Seven tables give a 124-byte directory and 172 bytes of data, 296 in all; the cuts and the
    /// patched entry below depend on this order.
    /// </summary>
    static readonly (string, int)[] TrueTypeTables = [("cmap", 20), ("glyf", 40), ("head", 54), ("hhea", 36), ("hmtx", 8), ("loca", 8), ("maxp", 6)];

    [Theory]
    [InlineData("TrueType", true)]
    [InlineData("OpenType with outlines in CFF", true)]
    [InlineData("a text file", false)]
    [InlineData("random bytes", false)]
    [InlineData("cut inside its directory", false)]
    [InlineData("a table running past the end", false)]
    [InlineData("a table at an offset past 4 GB", false)]
    [InlineData("no glyph outlines", false)]
    [InlineData("a head too short to hold its fields", false)]
    [InlineData("no tables", false)]
    public void Only_a_file_laid_out_as_a_font_reaches_the_font_reader(string file, bool font)
    {
        // Each bad file breaks one thing. Cutting at 40 leaves one whole entry and part of the
        // second; dropping 4 bytes cuts into maxp, the last table. Offset 0xFFFFFFF0 plus glyf's
        // length of 40 wraps to 24 in 32-bit arithmetic, which would seem to fit. A 20-byte head
        // still covers units per em at 18, yet must be refused.
        byte[] data = file switch
        {
            "TrueType" => FontTables(0x00010000, TrueTypeTables),
            "OpenType with outlines in CFF" => FontTables(0x4F54544F, [("CFF ", 64), ("cmap", 20), ("head", 54), ("hhea", 36), ("hmtx", 8), ("maxp", 6)]),
            "a text file" => "velmoro font, honestly\n"u8.ToArray(),
            "random bytes" => RandomBytes(),
            "cut inside its directory" => FontTables(0x00010000, TrueTypeTables)[..40],
            "a table running past the end" => FontTables(0x00010000, TrueTypeTables)[..^4],
            "a table at an offset past 4 GB" => WithOffset(FontTables(0x00010000, TrueTypeTables), table: 1, 0xFFFFFFF0),
            "no glyph outlines" => FontTables(0x00010000, [("cmap", 20), ("head", 54), ("hhea", 36), ("hmtx", 8), ("maxp", 6)]),
            "a head too short to hold its fields" => FontTables(0x00010000, [("cmap", 20), ("glyf", 40), ("head", 20), ("hhea", 36), ("hmtx", 8), ("loca", 8), ("maxp", 6)]),
            _ => FontTables(0x00010000),
        };
        Assert.Equal(font, LooksLikeFont(data));
    }

    static byte[] RandomBytes()
    {
        var bytes = new byte[4096];
        // The fixed seed keeps the bytes the same from run to run.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    static byte[] WithOffset(byte[] font, int table, uint offset)
    {
        // Skips the tag and checksum to reach the entry's offset field, and changes the caller's
        // array in place, so pass a freshly built one.
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + table * 16 + 8), offset);
        return font;
    }
}
