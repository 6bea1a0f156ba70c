using System.Diagnostics;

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
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add("sans-serif:bold");
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output.Result.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig here (Windows, macOS without it): the folders are next.
            return null;
        }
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

    static int ReadUInt16(ReadOnlySpan<byte> bytes, int at) => bytes[at] << 8 | bytes[at + 1];
}
