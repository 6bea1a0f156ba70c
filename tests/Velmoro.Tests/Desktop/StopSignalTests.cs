using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>Logout, shutdown or a closed terminal: the program ends like a closed window, keeping its progress.</summary>
public sealed class StopSignalTests : IDisposable
{
    const int SIGHUP = 1, SIGINT = 2, SIGTERM = 15;
    // far more than a test waits for, and a run left behind still ends on its own
    const int PlannedFrames = 200_000;

    readonly string folder = Directory.CreateTempSubdirectory("velmoro-signal-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);

    [PosixTheory("POSIX signals only")]
    [InlineData(SIGTERM)]
    [InlineData(SIGHUP)]
    public void A_stop_signal_finishes_the_frame_saves_and_exits_cleanly(int signal)
    {
        string data = Path.Combine(folder, "data"), trace = Path.Combine(folder, "trace.jsonl");
        var (exit, stderr) = RunAndSignal(data, trace, signal);
        Assert.True(exit == 0, $"exit {exit}: {stderr}");

        // every line whole, the last one included: the trace ends on a finished frame
        var (frames, lastScore) = ReadTrace(trace);
        Assert.True(frames >= 1500, $"only {frames} frames traced");
        Assert.NotNull(lastScore);

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Equal(lastScore, prefs.RootElement.GetProperty("Score").GetInt32());
    }

    [PosixTheory("POSIX signals only")]
    [InlineData(SIGTERM, SIGHUP)] // a desktop at logout
    [InlineData(SIGINT, SIGINT)] // Ctrl+C pressed twice
    public void A_second_signal_while_the_first_stop_saves_waits_for_the_save(int first, int second)
    {
        // the second signal lands at a different point of the stop each time
        for (int attempt = 1; attempt <= 5; attempt++)
        {
            string data = Path.Combine(folder, $"data{attempt}"), trace = Path.Combine(folder, $"trace{attempt}.jsonl");
            var (exit, stderr) = RunAndSignal(data, trace, first, second);
            Assert.True(exit == 0, $"try {attempt}: exit {exit}: {stderr}");

            var (frames, lastScore) = ReadTrace(trace);
            Assert.True(frames < PlannedFrames, $"try {attempt}: the run played to its end, the signals never stopped it");
            Assert.NotNull(lastScore);
            string prefs = Path.Combine(data, "prefs.json");
            Assert.True(File.Exists(prefs), $"try {attempt}: nothing was saved");
            using var saved = JsonDocument.Parse(File.ReadAllText(prefs));
            Assert.Equal(lastScore, saved.RootElement.GetProperty("Score").GetInt32());
            File.Delete(trace); // tens of MB each
        }
    }

    /// <summary>
    /// An autoplayed headless run with a trace, sent <paramref name="signals"/> back to back a few
    /// goals in; its exit code and standard error once it has stopped.
    /// </summary>
    static (int Exit, string Stderr) RunAndSignal(string data, string trace, params int[] signals)
    {
        using var process = DesktopProgram.Start(["--headless", "--frames", PlannedFrames.ToString(), "--autoplay", "--seed", "3", "--trace", trace, "--data-dir", data]);
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        try
        {
            // a few goals in: long enough that the last score is newer than the first background save
            WaitForTraceLines(process, trace, 1500);
            foreach (int signal in signals) Assert.Equal(0, Kill(process.Id, signal));
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the program did not stop after the signal");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        process.WaitForExit();
        _ = stdout.Result;
        return (process.ExitCode, stderr.Result);
    }

    /// <summary>The frames of a trace, every line whole, and the last score it shows saved.</summary>
    static (int Frames, int? LastScore) ReadTrace(string path)
    {
        string text = File.ReadAllText(path);
        Assert.EndsWith("\n", text);
        int? lastScore = null;
        int frames = 0;
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var frame = JsonDocument.Parse(line);
            frames++;
            if (frame.RootElement.GetProperty("prefs").TryGetProperty("Score", out var score)) lastScore = score.GetInt32();
        }
        return (frames, lastScore);
    }

    static void WaitForTraceLines(Process process, string path, int lines)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Assert.False(process.HasExited, "the program ended before it was signalled");
            if (File.Exists(path) && CountLines(path) >= lines) return;
            Thread.Sleep(50);
        }
        throw new TimeoutException($"the trace did not reach {lines} lines");
    }

    static int CountLines(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var buffer = new byte[1 << 16];
        int count = 0, read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            count += buffer.AsSpan(0, read).Count((byte)'\n');
        return count;
    }
}
