/*
 * Starts the real program as separate processes on one data folder and checks that a second game
 * is turned away while the first one runs. StartHoldingTheFolder supplies the running first game,
 * and each test then starts another one on the same Data path and reads its exit code and error
 * lines. The link test needs no first game: it plants the lock file itself before starting one. A
 * test must have ended its games by the time Dispose deletes the folder under them.
 */
using System.Diagnostics;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>One game per data folder: a second one would save over the first one's progress.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    // far more than a test waits for, and a run left behind still ends on its own
    const string PlannedFrames = "200000";

    readonly string folder = Directory.CreateTempSubdirectory("velmoro-lock-").FullName;

    string Data => Path.Combine(folder, "data");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_second_game_on_a_folder_in_use_says_so_in_one_line_and_exits_1_and_a_killed_game_leaves_it_free()
    {
        using var first = StartHoldingTheFolder();
        try
        {
            // The same arguments as the third run below, so only the state of the folder can
            // account for the different exit codes.
            var second = DesktopProgram.Run(["--headless", "--frames", "30", "--autoplay", "--seed", "1", "--data-dir", Data]);

            Assert.Equal(1, second.ExitCode);
            Assert.Contains("already running", Assert.Single(second.ErrorLines));

            // killed at once, as a crash is: the lock goes with the process
            first.Kill();
            // Kill only asks for the end. Without this wait the third game could start while the
            // first still holds the folder.
            first.WaitForExit();
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
        }

        var third = DesktopProgram.Run(["--headless", "--frames", "30", "--autoplay", "--seed", "1", "--data-dir", Data]);
        Assert.True(third.ExitCode == 0, $"exit {third.ExitCode}: {third.StandardError}");
    }

    [WindowFact]
    public void A_second_game_in_a_window_shows_why_in_its_window_and_exits_1()
    {
        using var first = StartHoldingTheFolder();
        using var host = new WindowHost();
        try
        {
            // Unlike the other runs this one is given no frame count, so it has to end by itself;
            // the time limits below catch one that doesn't.
            using var second = DesktopProgram.Start(["--window", "540x960", "--data-dir", Data], host.Display);
            var stderr = second.StandardError.ReadToEndAsync();
            var stdout = second.StandardOutput.ReadToEndAsync();
            bool shown = false;
            var clock = Stopwatch.StartNew();
            while (!second.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                // Looked for while the game still runs, since the window goes when its process
                // does. The pattern is anchored, so a longer title doesn't count.
                if (Xdotool.Available && Xdotool.Run(host.Display, "search", "--name", "^Velmoro$").Length > 0) shown = true;
                Thread.Sleep(100);
            }
            if (!second.WaitForExit(TimeSpan.FromSeconds(30))) second.Kill(entireProcessTree: true);
            // ExitCode throws while a process is still running, so even a killed one is waited
            // for; its exit code then fails the check for 1.
            second.WaitForExit();

            Assert.True(second.ExitCode == 1, $"exit {second.ExitCode}: {stderr.Result} {host.ServerErrors}");
            Assert.Contains(stderr.Result.Split('\n'), line => line.Contains("already running"));
            if (Xdotool.Available) Assert.True(shown, "no window showed why");
            _ = stdout.Result;
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
    }

    [PosixTheory("links as planted here are a Unix matter")]
    [InlineData("victim.txt")]
    [InlineData("not-there-yet.txt")]
    public void A_lock_file_planted_as_a_link_is_moved_aside_and_never_followed(string target)
    {
        Directory.CreateDirectory(Data);
        string victim = Path.Combine(folder, target);
        if (target == "victim.txt") File.WriteAllText(victim, "keep me");
        string lockFile = Path.Combine(Data, "velmoro.lock");
        // For not-there-yet.txt the link dangles: opening it to create a lock file would make the
        // victim, which is what the File.Exists check looks for.
        File.CreateSymbolicLink(lockFile, victim);

        var result = DesktopProgram.Run(["--headless", "--frames", "30", "--autoplay", "--seed", "1", "--data-dir", Data]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StandardError}");
        if (target == "victim.txt") Assert.Equal("keep me", File.ReadAllText(victim));
        else Assert.False(File.Exists(victim), "a file was made where the link pointed");
        Assert.Null(new FileInfo(lockFile).LinkTarget);
        string aside = Assert.Single(Directory.GetFileSystemEntries(Data, "velmoro.lock.bad-*"));
        // The link itself was renamed, still pointing at the victim, and not replaced by a copy of
        // what it pointed to.
        Assert.Equal(victim, new FileInfo(aside).LinkTarget);
    }

    /// <summary>A headless game left playing on <see cref="Data"/>, its lock surely taken: its log is open.</summary>
    Process StartHoldingTheFolder()
    {
        var process = DesktopProgram.Start(["--headless", "--frames", PlannedFrames, "--autoplay", "--seed", "1", "--data-dir", Data]);
        // Both streams are read from the start, or a full pipe would stall the game and with it
        // the hold on the folder.
        _ = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(Data, "velmoro.log")))
        {
            if (process.HasExited || clock.Elapsed > TimeSpan.FromSeconds(60))
            {
                // The caller gets no process to clean up when this throws, so a game that is
                // merely slow is ended here.
                if (!process.HasExited) process.Kill(entireProcessTree: true);
                throw new InvalidOperationException("the first game did not start");
            }
            Thread.Sleep(20);
        }
        return process;
    }
}
