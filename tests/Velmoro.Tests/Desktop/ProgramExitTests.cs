/*
 * Runs the desktop program as a separate process and judges it by its exit code, its output and
 * the files it leaves. The codes expected are 2 for a refused command line, 1 when the trace or
 * the progress can't be written, and 0 for help and for runs that end well. DesktopProgram.Run
 * serves the tests that only need the finished result; the lost-folder test uses Start, since it
 * must act on the live process.
 */
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>The built program, run as a user runs it.</summary>
public sealed class ProgramExitTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every data row gets a fresh folder and
    /// names such as "data" and "trace.jsonl" can be reused.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-exit-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The second value is text the error line must hold. /dev/zero never ends and never yields a
    /// newline, so that row passes only if reading stops at a length limit.
    /// </summary>
    [Theory]
    [InlineData("--frames x", "--frames")]
    // a folder that is a file: no one can write there, not even root
    [InlineData("--headless --frames 1 --trace {folder}/plain-file/trace.jsonl", "--trace")]
    [InlineData("--headless --frames 1 --screenshot {folder}", "--screenshot")]
    [InlineData("--headless --frames 1 --screenshot {folder}/plain-file/shot.png", "--screenshot")]
    [InlineData("--headless --frames 1 --input /dev/zero", "line 1: line longer than")]
    public void RefusedCommandLine_Exits2_WithExactlyOneLineOnStandardError(string commandLine, string named)
    {
        File.WriteAllText(Path.Combine(folder, "plain-file"), "");
        // The placeholder is filled before the split on spaces, so the temporary folder's path
        // must hold none. The data folder is appended afterwards as an argument of its own.
        var args = commandLine.Replace("{folder}", folder).Split(' ');

        var result = DesktopProgram.Run(args.Append("--data-dir").Append(Path.Combine(folder, "data")));

        Assert.Equal(2, result.ExitCode);
        // Assert.Single fails on no line as well as on two, so a stack trace after the message
        // would fail here.
        var line = Assert.Single(result.ErrorLines);
        Assert.Contains(named, line);
    }

    /// <summary>
    /// In the last row the trace path is usable and only the recording path is refused, so it
    /// checks that no file is emptied before the whole command line is accepted.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 1 --scene Bogus --trace {old}")]
    [InlineData("--scene Bogus --record {old}")]
    [InlineData("--trace {old} --record {folder}/plain-file/recording.txt")]
    public void RefusedCommandLine_LeavesAnOldTraceOrRecordingAsItWas(string commandLine)
    {
        File.WriteAllText(Path.Combine(folder, "plain-file"), "");
        string old = Path.Combine(folder, "old.txt");
        const string kept = "# seed 7\n0 key Escape\n";
        File.WriteAllText(old, kept);
        var args = commandLine.Replace("{old}", old).Replace("{folder}", folder).Split(' ');

        var result = DesktopProgram.Run(args.Append("--data-dir").Append(Path.Combine(folder, "data")));

        Assert.Equal(2, result.ExitCode);
        Assert.Equal(kept, File.ReadAllText(old));
    }

    [Fact]
    public void RunThatGoesAhead_ReplacesALongerOldTraceWhole()
    {
        // the old file is opened without truncating, so a run must empty it itself
        string trace = Path.Combine(folder, "trace.jsonl");
        // 5000 lines of 27 bytes make 135,000 bytes; any tail left after the new trace would break
        // the line count or the "{" check below.
        File.WriteAllText(trace, string.Concat(Enumerable.Repeat("old line of an earlier run\n", 5000)));

        var result = DesktopProgram.Run(["--headless", "--frames", "3", "--seed", "1", "--trace", trace, "--data-dir", Path.Combine(folder, "data")]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StandardError}");
        var lines = File.ReadAllLines(trace);
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("{", l));
    }

    [Fact]
    public void TraceOnAFullDisk_PlaysOnAndSaves_ButDoesNotExit0()
    {
        string data = Path.Combine(folder, "data");

        // On Linux each write to /dev/full fails for lack of space, while the data folder stays
        // writable: the lost trace must show in the exit code without costing the save.
        var result = DesktopProgram.Run(["--headless", "--frames", "120", "--autoplay", "--seed", "1", "--trace", "/dev/full", "--data-dir", data]);

        Assert.Equal(1, result.ExitCode);
        Assert.DoesNotContain("crashed", result.StandardError);
        Assert.Contains("\"BallAvailability\": 1", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    [PosixTheory("POSIX signals only")]
    // scenario: the data folder is removed mid-run / made again, the stop's save lands, exit 0
    [InlineData("removed", 0)]
    // scenario: a file takes its place, so nothing can be saved / one line says so, exit 1
    [InlineData("replaced by a file", 1)]
    public void ADataFolderLostMidRun_IsMadeAgain_OrTheRunEndsWithExit1(string fault, int exitCode)
    {
        string data = Path.Combine(folder, "data"), prefs = Path.Combine(data, "prefs.json");
        // The frame count is far too high to be reached, so the signal is what ends the run.
        using var process = DesktopProgram.Start(["--headless", "--frames", "100000000", "--autoplay", "--seed", "3", "--data-dir", data]);
        // Both pipes are read from the start, as a child that fills an unread pipe blocks and
        // would never get to its stop.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        try
        {
            // the first background save has landed: the run is under way
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!File.Exists(prefs) && clock.Elapsed < TimeSpan.FromSeconds(60) && !process.HasExited) Thread.Sleep(50);
            // The loop also ends on timeout or an early exit, so the file is checked again here.
            Assert.True(File.Exists(prefs), "no save within a minute");
            // The folder must go before the signal, so that the save made on stopping meets the
            // fault.
            Directory.Delete(data, recursive: true);
            if (fault == "replaced by a file") File.WriteAllText(data, "");
            // 15 is SIGTERM, which a program can handle and save on; Process.Kill would end it at
            // once. A result of 0 means the signal was sent.
            Assert.Equal(0, Kill(process.Id, 15));
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the program did not stop after TERM");
        }
        finally
        {
            // Reached with a live process when an assertion above threw; without it the long run
            // would outlive the test.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        process.WaitForExit();
        // Result waits for the end of the stream, so the checks below see everything the program
        // wrote.
        string errors = stderr.Result;
        _ = stdout.Result;

        Assert.True(process.ExitCode == exitCode, $"exit {process.ExitCode}: {errors}");
        if (exitCode == 0)
        {
            // The folder was deleted above, so this file can only come from a save made after
            // that.
            Assert.Contains("\"BallAvailability\": 1", File.ReadAllText(prefs));
            Assert.DoesNotContain("can't be saved", errors);
        }
        else
        {
            Assert.Contains("velmoro: progress can't be saved: ", errors);
            Assert.DoesNotContain("crashed", errors);
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);

    [Fact]
    public void Help_Exits0_AndListsTheOptions()
    {
        var result = DesktopProgram.Run(["--help"]);

        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--headless", "--frames", "--scene", "--input", "--trace", "--data-dir", "--seed", "--screenshot", "--window", "--autoplay" })
            Assert.Contains(option, result.StandardOutput);
        Assert.Contains("--autoplay [SHARE]", result.StandardOutput); // the share may be left out
    }

    [Fact]
    public void HeadlessRun_Exits0_WithOneTraceLinePerFrame()
    {
        string trace = Path.Combine(folder, "trace.jsonl");

        var result = DesktopProgram.Run(["--headless", "--frames", "3", "--seed", "1", "--trace", trace, "--data-dir", Path.Combine(folder, "data")]);

        // Assert.True is used instead of Assert.Equal so that a failure shows the program's own
        // error text.
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StandardError}");
        var lines = File.ReadAllLines(trace);
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("{", l));
    }
}
