/*
 * Starts xdotool as a child process, waits for it and returns what it printed, without the
 * surrounding white space.
 */
using System.Diagnostics;

namespace Velmoro.Tests.Support;

/// <summary>xdotool on the test's own display: one command line, the arguments one by one.</summary>
static class Xdotool
{
    public static bool Available => SearchPath.Find("xdotool") != null;

    public static string Run(string? display, params string[] args)
    {
        // Without xdotool on PATH the bare name is kept, so Process.Start throws. Redirection
        // needs UseShellExecute off.
        var start = new ProcessStartInfo(SearchPath.Find("xdotool") ?? "xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        // Null leaves the child the DISPLAY inherited from the test process.
        if (display != null) start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) p.Kill();
        return output.Trim();
    }
}
