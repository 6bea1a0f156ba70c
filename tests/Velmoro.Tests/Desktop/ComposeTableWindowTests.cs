using System.Runtime.InteropServices;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>
/// The game reads keys, never typed text: its window opens without the X input method reading a
/// table of compose sequences, which in a UTF-8 locale is half a megabyte parsed before the window shows.
/// </summary>
public sealed class ComposeTableWindowTests(WindowHost host) : IClassFixture<WindowHost>, IDisposable
{
    readonly string home = Directory.CreateTempSubdirectory("velmoro-compose-test-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    static extern int MakeFifo(string path, uint mode);

    [WindowFact]
    public void The_window_opens_without_reading_the_players_compose_table()
    {
        // scenario: a UTF-8 desktop whose own compose table (~/.XCompose) is a pipe nobody writes:
        // reading it would hold the window's start for good / the first frame shows, the run ends normally
        Assert.Null(Environment.GetEnvironmentVariable("XCOMPOSEFILE"));
        Assert.Equal(0, MakeFifo(Path.Combine(home, ".XCompose"), 0x1A4));
        var run = DesktopProgram.Run(["--frames", "10", "--data-dir", Path.Combine(home, "data")], host.Display, timeoutSeconds: 60,
            environment: new Dictionary<string, string>
            {
                ["HOME"] = home,
                ["LANG"] = "C.UTF-8",
                ["XDG_CONFIG_HOME"] = Path.Combine(home, "config"),
                ["XDG_CACHE_HOME"] = Path.Combine(home, "cache"),
            });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.StandardError}");
        Assert.Contains(run.ErrorLines, l => l.StartsWith("window: first frame ", StringComparison.Ordinal));
    }
}
