using System.Globalization;
using System.Text;
using System.Text.Json;
using Velmoro.Engine.SystemServices;

namespace Velmoro.Desktop;

/// <summary>
/// Where the window was and how big, and whether it was full screen: window.json in the settings
/// folder (prefs.json's keys are the game's alone). Written whole through a temporary file; a file
/// that cannot be read is set aside with one line and the defaults used. No Raylib in this file.
/// </summary>
public sealed record WindowSettings(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string FileName = "window.json";
    const int MaxBytes = 4096;

    /// <summary>
    /// The saved settings, or null (none yet, or unreadable: then <paramref name="problem"/> says
    /// why). A window.json that earlier versions kept in <paramref name="formerDir"/> is read from
    /// there once and moved into <paramref name="configDir"/>, unless that has one already.
    /// </summary>
    public static WindowSettings? Load(string configDir, string? formerDir, out string? problem)
    {
        string path = Path.Combine(configDir, FileName);
        if (formerDir is null || Path.GetFullPath(formerDir) == Path.GetFullPath(configDir) || Found(path) || !Found(Path.Combine(formerDir, FileName)))
            return Read(path, out problem);
        string former = Path.Combine(formerDir, FileName);
        var settings = Read(former, out problem);
        if (settings is null) return null;
        try
        {
            SafeFiles.MoveNew(former, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"window settings: cannot move {former} to {path} ({e.Message}); read where it was";
        }
        return settings;
    }

    static bool Found(string path)
    {
        try
        {
            return SafeFiles.Inspect(path).Kind != FileKind.None;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // something is there: reading it says what
        }
    }

    static WindowSettings? Read(string path, out string? problem)
    {
        problem = null;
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
    public string? Save(string configDir)
    {
        var file = new WholeFileWriter(Path.Combine(configDir, FileName), flushToDisk: false);
        try
        {
            // the settings folder is made at the first save, as the data folder is at start
            Directory.CreateDirectory(configDir);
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
    public static bool OnSomeMonitor(int x, int y, int width, IReadOnlyList<(int X, int Y, int Width, int Height)> monitors) =>
        MonitorAt(x, y, width, monitors) >= 0;

    /// <summary>The monitor under the title bar's middle of a window at (x, y), or -1 when it is off them all.</summary>
    public static int MonitorAt(int x, int y, int width, IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        int px = x + Math.Min(width, 200) / 2, py = y + 10;
        for (int i = 0; i < monitors.Count; i++)
        {
            var m = monitors[i];
            if (px >= m.X && px < m.X + m.Width && py >= m.Y && py < m.Y + m.Height) return i;
        }
        return -1;
    }

    /// <summary>
    /// A size the player picked, on a monitor of this size: as asked where it fits, else cut to
    /// the monitor with its shape kept; (0, 0) asks for the largest 9:16 window that leaves room
    /// for the system's bars (nine tenths of the monitor's height).
    /// </summary>
    public static (int Width, int Height) PickedSize(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (width <= 0 || height <= 0) (width, height) = (9000, 16000);
        int roomWidth = monitorWidth, roomHeight = monitorHeight * 9 / 10;
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= roomWidth && height <= roomHeight)) return (width, height);
        // whole numbers: the same size on every machine
        (long w, long h) = (long)width * roomHeight <= (long)roomWidth * height
            ? ((long)width * roomHeight / height, (long)roomHeight)
            : ((long)roomWidth, (long)height * roomWidth / width);
        return (Math.Max(WindowSize.Min, (int)w), Math.Max(WindowSize.Min, (int)h));
    }

    /// <summary>
    /// These settings on <paramref name="monitor"/>: a size larger than it (saved on a bigger
    /// screen) is cut to it, and a window so cut is moved to lie on it whole.
    /// </summary>
    public WindowSettings FitTo((int X, int Y, int Width, int Height) monitor)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0 || (Width <= monitor.Width && Height <= monitor.Height)) return this;
        int width = Math.Min(Width, monitor.Width), height = Math.Min(Height, monitor.Height);
        return this with
        {
            X = Math.Clamp(X, monitor.X, monitor.X + monitor.Width - width),
            Y = Math.Clamp(Y, monitor.Y, monitor.Y + monitor.Height - height),
            Width = width,
            Height = height,
        };
    }
}
