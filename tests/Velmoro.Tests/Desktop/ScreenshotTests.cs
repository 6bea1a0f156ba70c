/*
 * Runs the desktop program with --screenshot aimed at a tiny disk and checks how the failed write
 * is reported. Both tests share one helper: a null window means a headless run, and a host lends
 * its display for a run with a window. The disk is mounted inside a user and mount namespace that
 * belongs to the child process, so the test needs no root rights. The data folder lies outside
 * that disk, which lets progress be saved while the picture fails.
 */
using System.Diagnostics;
using System.Text.Json;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>--screenshot where the picture cannot be written once the run is over.</summary>
public sealed class ScreenshotTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-shot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [LinuxFact("a small full disk made in a mount namespace of the test's own")]
    public void A_screenshot_on_a_full_disk_is_one_line_and_exit_1_like_a_trace_the_game_saved() => AssertFullDiskScreenshot(null);

    [WindowFact]
    public void A_window_screenshot_on_a_full_disk_is_one_line_and_exit_1_like_a_trace_the_game_saved()
    {
        if (!OperatingSystem.IsLinux()) return; // the full disk is made the Linux way
        using var host = new WindowHost();
        AssertFullDiskScreenshot(host);
    }

    void AssertFullDiskScreenshot(WindowHost? window)
    {
        string unshare = SearchPath.Find("unshare") ?? throw new InvalidOperationException("no unshare on PATH");
        string mount = SearchPath.Find("mount") ?? throw new InvalidOperationException("no mount on PATH");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)
            ? host : SearchPath.Find("dotnet") ?? throw new InvalidOperationException("no dotnet on PATH");
        string small = Path.Combine(folder, "small"), data = Path.Combine(folder, "data");
        Directory.CreateDirectory(small);
        // 64 KiB: room for the check that the folder takes files, not for the picture
        var start = new ProcessStartInfo(unshare) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The shell sees mount as $0 and the small folder as $1; shift then drops the folder,
        // leaving the dotnet command line as "$@". exec puts the program in the shell's place, so
        // the exit code read below is the program's own.
        foreach (var a in new[] { "--user", "--map-root-user", "--mount", "/bin/sh", "-c", "\"$0\" -t tmpfs -o size=64k tmpfs \"$1\" && shift && exec \"$@\"", mount, small,
            dotnet, DesktopProgram.DllPath, "--frames", "120", "--autoplay", "--seed", "1", "--data-dir", data, "--screenshot", Path.Combine(small, "shot.png") })
            start.ArgumentList.Add(a);
        if (window is null) start.ArgumentList.Add("--headless");
        // An inherited DISPLAY is removed, so the headless run cannot lean on a desktop that
        // happens to be there.
        if (window?.Display is { } display) start.Environment["DISPLAY"] = display;
        else start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        // Both pipes are drained before the wait; a full pipe would block the child and end in the
        // timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(120)), "the program did not finish");
        process.WaitForExit();

        Assert.True(process.ExitCode == 1, $"exit {process.ExitCode}: {stderr.Result}");
        Assert.DoesNotContain("crashed", stderr.Result);
        var lines = stderr.Result.Split('\n').Where(l => l.Contains("shot.png")).ToArray();
        Assert.Contains("No space left on device", Assert.Single(lines));
        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Equal(1, saved.RootElement.GetProperty("BallAvailability").GetInt32());
        _ = stdout.Result;
    }
}
