using System.Globalization;
using Raylib_cs;
using Velmoro.Engine.Sharing;
using Velmoro.Engine.SystemServices;

namespace Velmoro.Desktop;

/// <summary>
/// The share sheet's actions on this desktop: a dated copy in the pictures folder, the picture (or
/// else its path) on the clipboard, the system's viewer and file manager. Programs get the file's
/// path as one argument, never through a shell command line; one that fails is reported as failed.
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
            {
                string problem = "";
                if (OperatingSystem.IsLinux())
                {
                    var copy = HelperPrograms.Run("xclip", ["-selection", "clipboard", "-t", "image/png", "-i", file], HelperWait, env, stopWhenLate: true);
                    if (copy.Succeeded) return new ShareActionResult("CopiedImage", action, "Picture copied");
                    problem = copy.Problem + "; ";
                }
                // no way to put a picture there: the path is the next best thing
                CopyText(file);
                log($"share: {problem}copied the path {file}");
                return new ShareActionResult("CopiedPath", action, "Path copied");
            }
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

    // xdg-open hands the file to the viewer and returns at once; the sheet waits no longer than this
    static readonly TimeSpan HelperWait = TimeSpan.FromSeconds(2);

    ShareActionResult Launched(Action<string> log, string action, string outcome, string words, string[] command)
    {
        var run = HelperPrograms.Run(command[0], command[1..], HelperWait, env);
        // one still running is showing it (an opener without a desktop runs the viewer itself);
        // explorer.exe answers 1 even when it opened the folder, so there having run is all it tells
        if (run.Outcome is HelperOutcome.Succeeded or HelperOutcome.StillRunning || OperatingSystem.IsWindows() && run.ExitCode is not null)
            return new ShareActionResult(outcome, action, words);
        log($"share: {run.Problem}");
        return new ShareActionResult("Failed", action, run.Outcome == HelperOutcome.Missing ? $"No {command[0]} here" : $"{command[0]} did not work");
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
