namespace Velmoro.Desktop;

/// <summary>Finds a bold TrueType sans font on this computer; null means use Raylib's built-in font.</summary>
public static class FontLocator
{
    public const string FontVariable = "VELMORO_FONT";

    static readonly string[] LinuxAndMacFiles =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    static readonly string[] WindowsFiles = ["segoeuib.ttf", "arialbd.ttf", "verdanab.ttf", "tahomabd.ttf"];

    public static string? Find() => Find(Environment.GetEnvironmentVariable, AskFontconfig);

    /// <summary>The setting first (it is what the user asked for), then fontconfig, then the usual folders.</summary>
    public static string? Find(Func<string, string?> getEnvironment, Func<string?> fontconfig)
    {
        string? chosen = getEnvironment(FontVariable);
        if (IsUsable(chosen)) return chosen;

        string? matched = fontconfig();
        if (IsUsable(matched)) return matched;

        foreach (var file in LinuxAndMacFiles)
            if (IsUsable(file)) return file;

        string windowsFonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (windowsFonts.Length > 0)
            foreach (var file in WindowsFiles)
            {
                string path = Path.Combine(windowsFonts, file);
                if (IsUsable(path)) return path;
            }
        return null;
    }

    /// <summary>Raylib reads .ttf and .otf files; collections and Type 1 fonts are skipped.</summary>
    static bool IsUsable(string? path) =>
        !string.IsNullOrWhiteSpace(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
        && File.Exists(path);

    static string? AskFontconfig()
    {
        var run = HelperPrograms.Run("fc-match", ["-f", "%{file}", "sans-serif:bold"], TimeSpan.FromSeconds(3), Environment.GetEnvironmentVariable,
            readOutput: true, stopWhenLate: true);
        if (run.Succeeded) return run.Output.Trim();
        // fontconfig is Linux's way; elsewhere the folders are the way
        if (OperatingSystem.IsLinux()) Console.Error.WriteLine($"font: {run.Problem}; trying the usual font folders");
        return null;
    }

    /// <summary>
    /// The font's line height (hhea ascender minus descender) in ems: what Raylib treats as a
    /// font size of 1. Null where the file cannot be read as a TrueType or OpenType font.
    /// </summary>
    public static float? LineHeightPerEm(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            Span<byte> header = stackalloc byte[12];
            file.ReadExactly(header);
            int tables = ReadUInt16(header, 4);
            var directory = new byte[tables * 16];
            file.ReadExactly(directory);
            long head = -1, hhea = -1;
            for (int i = 0; i < tables; i++)
            {
                var entry = directory.AsSpan(i * 16, 16);
                long offset = (long)ReadUInt16(entry, 8) << 16 | (uint)ReadUInt16(entry, 10);
                if (entry[..4].SequenceEqual("head"u8)) head = offset;
                else if (entry[..4].SequenceEqual("hhea"u8)) hhea = offset;
            }
            if (head < 0 || hhea < 0) return null;
            Span<byte> field = stackalloc byte[4];
            file.Position = head + 18;
            file.ReadExactly(field[..2]);
            int unitsPerEm = ReadUInt16(field, 0);
            file.Position = hhea + 4;
            file.ReadExactly(field);
            int ascender = (short)ReadUInt16(field, 0), descender = (short)ReadUInt16(field, 2);
            if (unitsPerEm == 0 || ascender - descender <= 0) return null;
            return (float)(ascender - descender) / unitsPerEm;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a short or unreadable file (EndOfStreamException is an IOException)
            return null;
        }
    }

    /// <summary>
    /// The file is laid out as a TrueType or OpenType font: a known version, a table directory that
    /// fits, every table inside the file, and the tables a glyph is drawn from. The font reader
    /// trusts the file's offsets, so anything else (a text file, a truncated download) never reaches it.
    /// </summary>
    public static bool LooksLikeFont(byte[] data)
    {
        if (data.Length < 12) return false;
        uint version = (uint)ReadUInt16(data, 0) << 16 | (uint)ReadUInt16(data, 2);
        if (version is not (0x00010000 or 0x74727565 /* true */ or 0x4F54544F /* OTTO */)) return false;
        int tables = ReadUInt16(data, 4);
        if (tables == 0 || 12 + tables * 16 > data.Length) return false;
        bool cmap = false, head = false, hhea = false, hmtx = false, maxp = false, loca = false, glyf = false, cff = false;
        for (int i = 0; i < tables; i++)
        {
            var entry = data.AsSpan(12 + i * 16, 16);
            ulong offset = (ulong)ReadUInt16(entry, 8) << 16 | (uint)ReadUInt16(entry, 10);
            ulong length = (ulong)ReadUInt16(entry, 12) << 16 | (uint)ReadUInt16(entry, 14);
            if (offset + length > (ulong)data.Length) return false;
            var tag = entry[..4];
            if (tag.SequenceEqual("cmap"u8)) cmap = true;
            else if (tag.SequenceEqual("head"u8)) head = length >= 54;
            else if (tag.SequenceEqual("hhea"u8)) hhea = length >= 36;
            else if (tag.SequenceEqual("hmtx"u8)) hmtx = true;
            else if (tag.SequenceEqual("maxp"u8)) maxp = length >= 6;
            else if (tag.SequenceEqual("loca"u8)) loca = true;
            else if (tag.SequenceEqual("glyf"u8)) glyf = true;
            else if (tag.SequenceEqual("CFF "u8)) cff = true;
        }
        return cmap && head && hhea && hmtx && maxp && (loca && glyf || cff);
    }

    static int ReadUInt16(ReadOnlySpan<byte> bytes, int at) => bytes[at] << 8 | bytes[at + 1];
}
