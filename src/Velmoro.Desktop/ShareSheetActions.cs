using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Velmoro.Engine.Sharing;
using Velmoro.Engine.SystemServices;

namespace Velmoro.Desktop;

/// <summary>
/// The share sheet's actions on this desktop: a dated copy in the pictures folder, the picture (or
/// else its path) on the clipboard, the system's viewer and file manager. Programs get the file's
/// path as one argument, never through a shell command line.
/// </summary>
public sealed class ShareSheetActions(Func<string, string?>? getEnvironment = null) : IShareActions
{
    readonly Func<string, string?> env = getEnvironment ?? Environment.GetEnvironmentVariable;

    /// <summary>Puts text on the clipboard; the window's own by default.</summary>
    public Action<string> CopyText { get; init; } = text => Raylib.SetClipboardText(text);

    public ShareActionResult Perform(string action, string file, DateTime localNow, Action<string> log)
    {
        switch (action)
        {
            case ShareActionIds.SaveToPictures:
            {
                string saved = SaveCopy(file, PicturesFolder(), localNow);
                log($"share: saved a copy as {saved}");
                return new ShareActionResult("Saved", action, "Saved to " + Path.GetFileName(Path.GetDirectoryName(saved)) + "/" + Path.GetFileName(saved));
            }
            case ShareActionIds.CopyImage:
                if (OperatingSystem.IsLinux() && TryStart(log, "xclip", "-selection", "clipboard", "-t", "image/png", "-i", file))
                    return new ShareActionResult("CopiedImage", action, "Picture copied");
                // no way to put a picture there: the path is the next best thing
                CopyText(file);
                log($"share: copied the path {file}");
                return new ShareActionResult("CopiedPath", action, "Path copied");
            case ShareActionIds.Open:
                return Launched(log, action, "Opened", "Opened", Opener(file));
            case ShareActionIds.ShowInFolder:
                string folder = Path.GetDirectoryName(Path.GetFullPath(file)) ?? file;
                string[] show = OperatingSystem.IsWindows() ? ["explorer.exe", "/select," + file]
                    : OperatingSystem.IsMacOS() ? ["open", "-R", file]
                    : ["xdg-open", folder];
                return Launched(log, action, "Shown", "Folder opened", show);
            default:
                log($"share: unknown action {action}");
                return new ShareActionResult("Failed", action, "Unknown action");
        }
    }

    static string[] Opener(string file) =>
        OperatingSystem.IsWindows() ? ["explorer.exe", file] : OperatingSystem.IsMacOS() ? ["open", file] : ["xdg-open", file];

    ShareActionResult Launched(Action<string> log, string action, string outcome, string words, string[] command) =>
        TryStart(log, command[0], command[1..])
            ? new ShareActionResult(outcome, action, words)
            : new ShareActionResult("Failed", action, $"No {command[0]} here");

    /// <summary>Starts a program without waiting for it; false (and one log line) when it cannot start.</summary>
    bool TryStart(Action<string> log, string program, params string[] args)
    {
        var start = new ProcessStartInfo(Find(program)) { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Win32Exception e)
        {
            log($"share: cannot start {program}: {e.Message}");
            return false;
        }
    }

    /// <summary>The program as found on this environment's PATH; its bare name where it is not there.</summary>
    string Find(string program)
    {
        if (OperatingSystem.IsWindows() || env("PATH") is not { Length: > 0 } path) return program;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, program);
            if (Path.IsPathFullyQualified(candidate) && File.Exists(candidate)) return candidate;
        }
        return program;
    }

    /// <summary>$XDG_PICTURES_DIR where it is a full path, else ~/Pictures (the system's pictures folder off Linux).</summary>
    public string PicturesFolder()
    {
        if (env("XDG_PICTURES_DIR") is { } xdg && Path.IsPathFullyQualified(xdg)) return xdg;
        string mine = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (!OperatingSystem.IsLinux() && mine.Length > 0) return mine;
        string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, "Pictures");
    }

    /// <summary>Copies the file into the folder (made if missing) under a name with the date and time; never over another file.</summary>
    public static string SaveCopy(string file, string folder, DateTime localNow)
    {
        Directory.CreateDirectory(folder);
        string stem = "Velmoro " + localNow.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
        string target = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(target); n++)
            target = Path.Combine(folder, $"{stem} ({n.ToString(CultureInfo.InvariantCulture)}).png");
        SafeFiles.CopyNew(file, target);
        return target;
    }
}
