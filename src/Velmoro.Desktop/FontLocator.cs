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
}
