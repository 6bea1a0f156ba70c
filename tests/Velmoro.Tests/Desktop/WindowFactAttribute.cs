using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>A test that needs a real window: skipped where no X server can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.CanOpen)
            Skip = "no X display and no xvfb-run (with xauth) here: the window cannot open";
    }
}

/// <summary>How a window test reaches a screen: the user's display, a private Xvfb, or none.</summary>
static class WindowHost
{
    public static string? Display => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : null;

    /// <summary>Off Linux the window needs no X server at all.</summary>
    public static bool NeedsXvfb => OperatingSystem.IsLinux() && Display is null;

    public static bool CanOpen => !NeedsXvfb || (OnPath("xvfb-run") && OnPath("xauth"));

    static bool OnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(folder, program))) return true;
        return false;
    }
}
