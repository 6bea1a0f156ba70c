using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>The built program, run as a user runs it.</summary>
public sealed class ProgramExitTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-exit-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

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
        var args = commandLine.Replace("{folder}", folder).Split(' ');

        var result = DesktopProgram.Run(args.Append("--data-dir").Append(Path.Combine(folder, "data")));

        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.ErrorLines);
        Assert.Contains(named, line);
    }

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

        var result = DesktopProgram.Run(["--headless", "--frames", "120", "--autoplay", "--seed", "1", "--trace", "/dev/full", "--data-dir", data]);

        Assert.Equal(1, result.ExitCode);
        Assert.DoesNotContain("crashed", result.StandardError);
        Assert.Contains("\"BallAvailability\": 1", File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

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

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.StandardError}");
        var lines = File.ReadAllLines(trace);
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("{", l));
    }
}
