using System.Reflection;
using Velmoro.Engine.Input;
using Xunit;

namespace Velmoro.Tests.Desktop;

/// <summary>
/// The program's command line, read in this process by the program's own parser (it has no Raylib
/// in it), so every case is cheap. The exit code path is checked once by running the program.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-cli-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static readonly MethodInfo parse = DesktopProgram.Assembly
        .GetType("Velmoro.Desktop.CommandLine", throwOnError: true)!
        .GetMethod("Parse", [typeof(IReadOnlyList<string>), typeof(Func<string, string?>)])!;

    /// <summary>The parser's outcome: Error (one line or null), Options (or null), Info (help text or null).</summary>
    static dynamic Parse(string commandLine, string? dataDirVariable = null)
    {
        string[] args = commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Func<string, string?> environment = name => name == "VELMORO_DATA_DIR" ? dataDirVariable : null;
        return parse.Invoke(null, [args, environment])!;
    }

    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("stray", "stray")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--frames x", "--frames")]
    [InlineData("--frames", "--frames")]
    [InlineData("--window 5x5", "--window")]
    [InlineData("--window 540x8001", "--window")]
    [InlineData("--window 99x960", "--window")]
    [InlineData("--window abc", "--window")]
    [InlineData("--window 540x", "--window")]
    [InlineData("--window -540x960", "--window")]
    [InlineData("--autoplay 2", "--autoplay")]
    [InlineData("--autoplay 1.01", "--autoplay")]
    [InlineData("--autoplay NaN", "--autoplay")]
    [InlineData("--autoplay half", "--autoplay")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--headless --seed 3", "--headless needs --frames N")]
    public void BadCommandLine_GivesOneLineNamingTheProblem_AndNoOptions(string commandLine, string named)
    {
        var outcome = Parse(commandLine);

        string? error = outcome.Error;
        Assert.NotNull(error);
        Assert.Contains(named, error);
        Assert.DoesNotContain('\n', error);
        Assert.Null(outcome.Options);
    }

    [Theory]
    // scenario: a script whose third line has a typo in the phase / expected: the error names line 3
    [InlineData("0 touch 0 began 540 560\n# a comment\n5 touch 0 movd 540 600\n", "line 3")]
    [InlineData("\n\n12 tap 540 600\n", "line 3")]
    [InlineData("1 key Escape\n2 touch 0 ended 540\n", "line 2")]
    [InlineData(null, "no such file")]
    public void BadInputScript_IsRefusedBeforeTheGameStarts(string? script, string named)
    {
        string path = Path.Combine(folder, "input.txt");
        if (script is not null) File.WriteAllText(path, script);

        var outcome = Parse($"--frames 10 --input {path}");

        string? error = outcome.Error;
        Assert.NotNull(error);
        Assert.Contains(named, error);
        Assert.Contains(path, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void GoodInputScript_IsLoadedInFrameOrder()
    {
        string path = Path.Combine(folder, "input.txt");
        File.WriteAllText(path, "30 touch 0 began 540 560\n33 touch 0 ended 540 900\n31 touch 0 moved 540 700  # out of order on purpose\n");

        var outcome = Parse($"--input {path}");

        Assert.Null(outcome.Error);
        InputScript script = outcome.Options.Input;
        Assert.Equal(path, (string)outcome.Options.InputPath);
        Assert.Equal(new[] { 30, 31, 33 }, script.Events.Select(e => e.Frame));
    }

    [Fact]
    public void HeadlessRun_ReadsEveryValue()
    {
        var outcome = Parse("--headless --frames 240 --seed 7 --data-dir d --autoplay --no-ads");

        Assert.Null(outcome.Error);
        var o = outcome.Options;
        Assert.True((bool)o.Headless);
        Assert.Equal(240, (int?)o.Frames);
        Assert.Equal(7, (int?)o.Seed);
        Assert.Equal("d", (string)o.DataDir);
        Assert.Equal(1.0, (double?)o.Autoplay);
        Assert.True((bool)o.NoAds);
        Assert.Equal((540, 960), ((int)o.Window.Width, (int)o.Window.Height));
        Assert.Null((string?)o.Scene);
        Assert.Null((string?)o.TracePath);
        Assert.Null((string?)o.ScreenshotPath);
        Assert.Null(o.Input);
    }

    [Fact]
    public void WindowRun_ReadsEveryValue()
    {
        var outcome = Parse("--window 720x1280 --scene 2 --screenshot s.png --trace t.jsonl --frames 1 --seed -9");

        Assert.Null(outcome.Error);
        var o = outcome.Options;
        Assert.False((bool)o.Headless);
        Assert.Equal(1, (int?)o.Frames);
        Assert.Equal(-9, (int?)o.Seed);
        Assert.Equal("2", (string)o.Scene);
        Assert.Equal("s.png", (string)o.ScreenshotPath);
        Assert.Equal("t.jsonl", (string)o.TracePath);
        Assert.Equal((720, 1280), ((int)o.Window.Width, (int)o.Window.Height));
        Assert.Null((double?)o.Autoplay);
        Assert.False((bool)o.NoAds);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("--autoplay", 1.0)]
    [InlineData("--autoplay --frames 3", 1.0)]
    [InlineData("--frames 3 --autoplay 0", 0.0)]
    [InlineData("--autoplay 0.25", 0.25)]
    [InlineData("--autoplay 1", 1.0)]
    public void Autoplay_IsAbsentBareOrAShare(string commandLine, double? share)
    {
        var outcome = Parse(commandLine);

        Assert.Null(outcome.Error);
        Assert.Equal(share, (double?)outcome.Options.Autoplay);
    }

    [Theory]
    [InlineData("--data-dir from-option", "from-variable", "from-option")]
    [InlineData("", "from-variable", "from-variable")]
    [InlineData("", null, null)]
    [InlineData("", "  ", null)]
    public void DataFolder_OptionThenVariableThenTheUsersFolder(string commandLine, string? variable, string? expected)
    {
        expected ??= Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Velmoro");

        var outcome = Parse(commandLine, variable);

        Assert.Equal(expected, (string)outcome.Options.DataDir);
    }

    [Fact]
    public void Help_IsNeitherAnErrorNorARun()
    {
        var outcome = Parse("--help --frames 0");

        Assert.Null(outcome.Error);
        Assert.Null(outcome.Options);
        Assert.NotNull(outcome.Info);
    }
}

/// <summary>The built program, run as a user runs it.</summary>
public sealed class ProgramExitTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("velmoro-exit-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("--frames x", "--frames")]
    // a folder that is a file: no one can write there, not even root
    [InlineData("--headless --frames 1 --trace {folder}/plain-file/trace.jsonl", "--trace")]
    public void RefusedCommandLine_Exits2_WithExactlyOneLineOnStandardError(string commandLine, string named)
    {
        File.WriteAllText(Path.Combine(folder, "plain-file"), "");
        var args = commandLine.Replace("{folder}", folder).Split(' ');

        var result = DesktopProgram.Run(args.Append("--data-dir").Append(Path.Combine(folder, "data")));

        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.ErrorLines);
        Assert.Contains(named, line);
    }

    [Fact]
    public void Help_Exits0_AndListsTheOptions()
    {
        var result = DesktopProgram.Run(["--help"]);

        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--headless", "--frames", "--scene", "--input", "--trace", "--data-dir", "--seed", "--screenshot", "--window", "--autoplay" })
            Assert.Contains(option, result.StandardOutput);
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
