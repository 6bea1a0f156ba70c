using System.Globalization;
using System.Text;
using System.Text.Json;
using Velmoro.Engine.SystemServices;

namespace Velmoro.Desktop;

/// <summary>
/// Where the window was and how big, and whether it was full screen: window.json beside
/// prefs.json (whose keys are the game's alone). Written whole through a temporary file; a file
/// that cannot be read is set aside with one line and the defaults used. No Raylib in this file.
/// </summary>
public sealed record WindowSettings(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string FileName = "window.json";
    const int MaxBytes = 4096;

    /// <summary>The saved settings, or null (none yet, or unreadable: then <paramref name="problem"/> says why).</summary>
    public static WindowSettings? Load(string dataDir, out string? problem)
    {
        problem = null;
        string path = Path.Combine(dataDir, FileName);
        SafeFiles.RemoveStaleTemporaryFiles(path);
        try
        {
            var found = SafeFiles.Inspect(path);
            if (found.Kind == FileKind.Folder) throw new InvalidDataException("a folder, not a file"); // no save could replace it
            if (found.Kind == FileKind.None) return null;
            // a link, FIFO or device is never read: reading could wait on it or never finish
            if (found.Kind != FileKind.Regular || found.Length is 0 or > MaxBytes) throw new InvalidDataException("not a small regular file");
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            var settings = new WindowSettings(root.GetProperty("x").GetInt32(), root.GetProperty("y").GetInt32(),
                root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(), root.GetProperty("fullScreen").GetBoolean());
            if (settings.Width is < WindowSize.Min or > WindowSize.Max || settings.Height is < WindowSize.Min or > WindowSize.Max)
                throw new InvalidDataException($"size {settings.Width}x{settings.Height} out of range");
            return settings;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException
                                      or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            problem = $"window settings: {path} unreadable ({e.Message})";
            try
            {
                string aside = SafeFiles.SetAside(path);
                problem += $"; kept aside as {aside}";
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                problem += "; left in place";
            }
            problem += "; the window opens at its default place";
            return null;
        }
    }

    /// <summary>Writes the file whole: a temporary file renamed over the old one. Returns the problem, or null.</summary>
    public string? Save(string dataDir)
    {
        var file = new WholeFileWriter(Path.Combine(dataDir, FileName), flushToDisk: false);
        try
        {
            file.Write(Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture,
                $"{{\"x\": {X}, \"y\": {Y}, \"width\": {Width}, \"height\": {Height}, \"fullScreen\": {(FullScreen ? "true" : "false")}}}\n")));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"window settings: cannot write {file.Path}: {file.Describe(e)}";
        }
    }

    /// <summary>
    /// Whether a window at (x, y) would show on one of the monitors (rectangles in desktop pixels):
    /// its title bar's middle must lie on one, so it can be grabbed and moved.
    /// </summary>
    public static bool OnSomeMonitor(int x, int y, int width, IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        int px = x + Math.Min(width, 200) / 2, py = y + 10;
        foreach (var m in monitors)
            if (px >= m.X && px < m.X + m.Width && py >= m.Y && py < m.Y + m.Height) return true;
        return false;
    }
}
