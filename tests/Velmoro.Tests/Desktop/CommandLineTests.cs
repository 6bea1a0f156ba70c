using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Velmoro.Engine.Input;
using Velmoro.Tests.Support;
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

    /// <summary>
    /// The parser's outcome: Error (one line or null), Options (or null), Info (help text or null).
    /// <paramref name="environment"/> is the whole environment as NAME=VALUE words; HOME=/home/player when not given.
    /// </summary>
    static dynamic Parse(string commandLine, string? dataDirVariable = null, string? xdgCacheHome = null, string environment = "HOME=/home/player") =>
        Parse(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries), dataDirVariable, xdgCacheHome, environment);

    static dynamic Parse(string[] args, string? dataDirVariable = null, string? xdgCacheHome = null, string environment = "HOME=/home/player")
    {
        var variables = environment.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => w.Split('=', 2)).ToDictionary(w => w[0], w => (string?)w[1]);
        if (dataDirVariable != null) variables["VELMORO_DATA_DIR"] = dataDirVariable;
        if (xdgCacheHome != null) variables["XDG_CACHE_HOME"] = xdgCacheHome;
        Func<string, string?> lookUp = name => variables.GetValueOrDefault(name);
        return parse.Invoke(null, [args, lookUp])!;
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
    // what the user typed is quoted escaped and cut short: no terminal control reaches the screen
    [InlineData("--frames \u001b]0;title\u0007", "got '\\x1B]0;title\\x07'")]
    [InlineData("\u001b[2Jstray", "'\\x1B[2Jstray'")]
    [InlineData("--window {huge}", "(1000000 characters)")]
    [InlineData("--frames 1 {huge}", "(1000000 characters)")]
    // a picture that could not be written at the end of the run is refused before it
    [InlineData("--screenshot {folder}", "is a folder")]
    [InlineData("--screenshot {folder}/", "is a folder")]
    [InlineData("--screenshot {folder}/plain-file/shot.png", "--screenshot")]
    public void BadCommandLine_GivesOneLineNamingTheProblem_AndNoOptions(string commandLine, string named)
    {
        File.WriteAllText(Path.Combine(folder, "plain-file"), "");
        var outcome = Parse(commandLine.Replace("{huge}", new string('9', 1_000_000)).Replace("{folder}", folder));

        string? error = outcome.Error;
        Assert.NotNull(error);
        Assert.Contains(named, error);
        Assert.DoesNotContain('\n', error);
        Assert.DoesNotContain(error, char.IsControl);
        Assert.True(error.Length < 400, $"{error.Length} characters");
        Assert.Null(outcome.Options);
    }

    [Fact]
    public void Screenshot_InAFolderNotYetMade_MakesTheFolderBeforeTheRun()
    {
        string shot = Path.Combine(folder, "new", "deeper", "shot.png");

        var outcome = Parse($"--headless --frames 1 --screenshot {shot}");

        Assert.Null(outcome.Error);
        Assert.Equal(shot, (string)outcome.Options.ScreenshotPath);
        Assert.True(Directory.Exists(Path.GetDirectoryName(shot)));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(shot)!)); // the write check leaves nothing behind
    }

    [Theory]
    // scenario: a script whose third line has a typo in the phase / expected: the error names line 3
    [InlineData("0 touch 0 began 540 560\n# a comment\n5 touch 0 movd 540 600\n", "line 3")]
    [InlineData("\n\n12 tap 540 600\n", "line 3")]
    [InlineData("1 key Escape\n2 touch 0 ended 540\n", "line 2")]
    [InlineData("1 touch 12 began 540 560\n", "line 1: touch id must be a whole number 0 to 9, got '12'")]
    [InlineData("1 key Escape\n2 key {long}\n", "line 2: line longer than 1000 characters")]
    [InlineData("1 frametime 0.5\n", "line 1: frametime must be seconds from 0 to 1/3 as a float (0.3333333432674408, the longest frame the main loop takes), got '0.5'")]
    [InlineData(null, "no such file")]
    public void BadInputScript_IsRefusedBeforeTheGameStarts(string? script, string named)
    {
        string path = Path.Combine(folder, "input.txt");
        if (script is not null) File.WriteAllText(path, script.Replace("{long}", new string('x', 100_000)));

        var outcome = Parse($"--frames 10 --input {path}");

        string? error = outcome.Error;
        Assert.NotNull(error);
        Assert.Contains(named, error);
        Assert.Contains(path, error);
        Assert.DoesNotContain('\n', error);
        Assert.True(error.Length < 400, $"{error.Length} characters");
    }

    [Fact]
    public void InputThatNeverEnds_IsRefusedAfterOneOverlongLine()
    {
        var outcome = Parse("--frames 10 --input /dev/zero");

        Assert.Equal("--input '/dev/zero': line 1: line longer than 1000 characters", (string?)outcome.Error);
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
        Assert.Equal(Path.GetFullPath("d"), (string)o.DataDir);
        Assert.Equal(1.0, (double?)o.Autoplay);
        Assert.True((bool)o.NoAds);
        Assert.False((bool)o.Uncapped);
        Assert.Equal((540, 960), ((int)o.Window.Width, (int)o.Window.Height));
        Assert.Null((string?)o.Scene);
        Assert.Null((string?)o.TracePath);
        Assert.Null((string?)o.ScreenshotPath);
        Assert.Null(o.Input);
    }

    [Fact]
    public void WindowRun_ReadsEveryValue()
    {
        var outcome = Parse("--window 720x1280 --scene 2 --screenshot s.png --trace t.jsonl --frames 1 --seed -9 --uncapped");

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
        Assert.True((bool)o.Uncapped);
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

    [LinuxTheory("the XDG folders are the Linux desktop's")]
    [InlineData("--data-dir from-option", "from-variable", "from-option")]
    [InlineData("", "from-variable", "from-variable")]
    [InlineData("", null, "/home/player/.local/share/Velmoro")]
    [InlineData("", "  ", "/home/player/.local/share/Velmoro")]
    public void DataFolder_OptionThenVariableThenTheUsersFolder(string commandLine, string? variable, string expected)
    {
        var outcome = Parse(commandLine, variable);

        // a relative folder is taken from the working folder at start, so the run never depends on a later change of it
        Assert.Equal(Path.GetFullPath(expected), (string)outcome.Options.DataDir);
    }

    [Theory]
    [InlineData("--data-dir from-option", "from-variable", "from-option")]
    [InlineData("", "from-variable", "from-variable")]
    public void CacheAndSettings_AreInsideTheDataFolderGiven(string commandLine, string variable, string dataFolder)
    {
        var outcome = Parse(commandLine, variable, xdgCacheHome: "/elsewhere", environment: "XDG_CONFIG_HOME=/elsewhere");

        Assert.Equal(Path.Combine(Path.GetFullPath(dataFolder), "cache"), (string)outcome.Options.CacheDir);
        Assert.Equal(Path.Combine(Path.GetFullPath(dataFolder), "config"), (string)outcome.Options.ConfigDir);
    }

    [LinuxTheory("the XDG cache folder is the Linux desktop's")]
    // scenario: no data folder given / $XDG_CACHE_HOME when it is a full path, else ~/.cache
    [InlineData("/var/cache-of-mine", "/var/cache-of-mine/Velmoro")]
    [InlineData("relative/cache", "/home/player/.cache/Velmoro")]
    [InlineData(null, "/home/player/.cache/Velmoro")]
    public void CacheFolder_ElseFollowsTheXdgRule(string? xdgCacheHome, string expected)
    {
        var outcome = Parse("", xdgCacheHome: xdgCacheHome);

        Assert.Equal(expected, (string)outcome.Options.CacheDir);
    }

    [LinuxTheory("the XDG folders are the Linux desktop's")]
    // scenario: no data folder given / each XDG variable counts when it is a full path (a relative
    // one is ignored), else HOME's usual folder; a folder not made yet is named all the same
    [InlineData("HOME=/home/p", "/home/p/.local/share", "/home/p/.config")]
    [InlineData("HOME=/home/p XDG_DATA_HOME=/not/made/yet XDG_CONFIG_HOME=/etc/mine", "/not/made/yet", "/etc/mine")]
    [InlineData("HOME=/home/p XDG_DATA_HOME=share XDG_CONFIG_HOME=./config", "/home/p/.local/share", "/home/p/.config")]
    [InlineData("HOME=/home/p XDG_DATA_HOME= XDG_CONFIG_HOME=", "/home/p/.local/share", "/home/p/.config")]
    [InlineData("XDG_DATA_HOME=/d XDG_CACHE_HOME=/c XDG_CONFIG_HOME=/s", "/d", "/s")]
    public void DataAndSettingsFolders_FollowTheXdgRule(string environment, string data, string config)
    {
        var outcome = Parse("", environment: environment);

        Assert.Equal(Path.Combine(data, "Velmoro"), (string)outcome.Options.DataDir);
        Assert.Equal(Path.Combine(config, "Velmoro"), (string)outcome.Options.ConfigDir);
    }

    [LinuxTheory("the XDG folders are the Linux desktop's")]
    // scenario: no usable home (HOME unset, empty or relative, with no full XDG path standing in):
    // one line and exit 1, never a folder relative to wherever the game was started
    [InlineData("", "saved progress", "HOME is not set")]
    [InlineData("HOME=", "saved progress", "HOME is not set")]
    [InlineData("HOME=player XDG_DATA_HOME=share", "saved progress", "HOME ('player') is not a full path")]
    [InlineData("XDG_DATA_HOME=/d", "the cache", "HOME is not set")]
    [InlineData("XDG_DATA_HOME=/d XDG_CACHE_HOME=/c", "settings", "HOME is not set")]
    public void NoUsableHome_IsOneLineAndExitCodeOne(string environment, string what, string why)
    {
        var outcome = Parse("--frames 1", environment: environment);

        Assert.Null(outcome.Options);
        Assert.Equal($"no folder for {what}: {why}; set HOME or give --data-dir DIR", (string?)outcome.Error);
        Assert.Equal(1, (int)outcome.ExitCode);
        // a folder given needs no home
        Assert.NotNull(Parse("--frames 1 --data-dir d", environment: environment).Options);
    }

    /// <summary>An account's environment with no XDG folders named and no data folder given.</summary>
    static Dictionary<string, string> Account(string home) => new()
    {
        ["HOME"] = home, ["XDG_DATA_HOME"] = "", ["XDG_CACHE_HOME"] = "", ["XDG_CONFIG_HOME"] = "", ["VELMORO_DATA_DIR"] = "",
    };

    [LinuxFact("the XDG folders are the Linux desktop's")]
    public void A_fresh_account_saves_in_its_data_folder_from_any_working_folder_and_the_next_start_resumes()
    {
        // scenario: a new account (no ~/.local/share yet) starts the game from one folder, then from another
        string home = Path.Combine(folder, "home"), first = Path.Combine(folder, "first"), second = Path.Combine(folder, "second");
        foreach (var made in new[] { home, first, second }) Directory.CreateDirectory(made);
        string[] run = ["--headless", "--frames", "900", "--autoplay", "0.5", "--seed", "5", "--trace", "trace.jsonl"];

        var played = DesktopProgram.Run(run, environment: Account(home), workingDirectory: first);
        Assert.True(played.ExitCode == 0, played.StandardError);
        string prefs = Path.Combine(home, ".local", "share", "Velmoro", "prefs.json");
        Assert.True(File.Exists(prefs), $"no {prefs}; the first start left {string.Join(", ", Directory.GetFileSystemEntries(first))}");
        int best;
        using (var saved = JsonDocument.Parse(File.ReadAllText(prefs))) best = saved.RootElement.GetProperty("Highscore").GetInt32();
        Assert.True(best > 0, "the first start scored nothing: nothing to resume");

        var resumed = DesktopProgram.Run(run, environment: Account(home), workingDirectory: second);
        Assert.True(resumed.ExitCode == 0, resumed.StandardError);
        // the menu of the second start shows the best score of the first
        Assert.Equal(best.ToString(CultureInfo.InvariantCulture), FirstShown(Path.Combine(second, "trace.jsonl"), "HighscoreText"));
        // the working folders get the trace asked for and nothing else
        foreach (var started in new[] { first, second })
            Assert.Equal(["trace.jsonl"], Directory.GetFileSystemEntries(started).Select(Path.GetFileName));
    }

    /// <summary>The text of <paramref name="name"/> in the first traced frame that shows it.</summary>
    static string? FirstShown(string trace, string name)
    {
        foreach (var line in File.ReadLines(trace))
        {
            using var frame = JsonDocument.Parse(line);
            if (frame.RootElement.GetProperty("objects").TryGetProperty(name, out var shown) && shown.GetProperty("active").GetBoolean())
                return shown.GetProperty("text").GetString();
        }
        return null;
    }

    [LinuxTheory("the XDG folders are the Linux desktop's")]
    // scenario: HOME unset / HOME a file, where no data folder can be made
    [InlineData("", "velmoro: no folder for saved progress: HOME is not set; set HOME or give --data-dir DIR")]
    [InlineData("home-file", "velmoro: cannot make the data folder {home}/.local/share/Velmoro: ")]
    public void With_no_usable_home_the_program_says_so_in_one_line_exits_1_and_writes_nowhere(string home, string said)
    {
        string started = Path.Combine(folder, "started");
        Directory.CreateDirectory(started);
        if (home.Length > 0)
        {
            home = Path.Combine(folder, home);
            File.WriteAllText(home, "");
        }

        var refused = DesktopProgram.Run(["--headless", "--frames", "10"], environment: Account(home), workingDirectory: started);

        Assert.Equal(1, refused.ExitCode);
        Assert.StartsWith(said.Replace("{home}", home), Assert.Single(refused.ErrorLines));
        Assert.Empty(Directory.GetFileSystemEntries(started));
    }

    [Theory]
    [InlineData("--trace")]
    [InlineData("--record")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir")]
    public void AnEmptyOrBlankPath_IsRefusedNamingTheOption(string option)
    {
        foreach (var path in new[] { "", "  " })
        {
            var outcome = Parse(["--frames", "1", option, path]);

            Assert.Equal($"{option} needs a path, got an empty one", (string?)outcome.Error);
            Assert.Null(outcome.Options);
        }
    }

    [Fact]
    public void Help_IsNeitherAnErrorNorARun()
    {
        var outcome = Parse("--help --frames 0");

        Assert.Null(outcome.Error);
        Assert.Null(outcome.Options);
        Assert.NotNull(outcome.Info);
    }

    [Theory]
    // scenario: a recording replayed with nothing but --input / its header gives the seed, scene and
    // screen; what the command line says itself wins
    [InlineData("", 77, "Basketball", 1080, 2340)]
    [InlineData("--seed 5 --scene 3 --window 540x960", 5, "3", 540, 960)]
    public void A_recordings_header_sets_seed_scene_and_screen_unless_given(string given, int seed, string scene, int width, int height)
    {
        string path = Path.Combine(folder, "rec.txt");
        File.WriteAllText(path, "# Velmoro recording\n# seed 77\n# scene Basketball\n# screen 1080x2340\n0 frametime 0.016877566666666666\n3 touch 0 began 540.25 346\n");
        var o = Parse($"--headless --frames 9 --input {path} {given}").Options;
        Assert.Equal(seed, (int?)o.Seed);
        Assert.Equal(scene, (string)o.Scene);
        Assert.Equal((width, height), ((int)o.Window.Width, (int)o.Window.Height));
        InputScript script = o.Input;
        // the recorded frame time reads back to the very same number
        Assert.Equal(0.016877566666666666, script.Events[0].Seconds);
    }

    [Fact]
    public void Record_needs_the_window()
    {
        var outcome = Parse($"--headless --frames 9 --record {Path.Combine(folder, "r.txt")}");
        Assert.Contains("--record", (string)outcome.Error);
        Assert.Null(outcome.Options);
    }
}
