using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Velmoro.Engine.Input;

namespace Velmoro.Desktop;

/// <summary>What the command line asks for: a run, a one-line error, or help text.</summary>
public sealed class CommandLineOutcome
{
    public DesktopOptions? Options { get; private init; }

    /// <summary>One line naming the problem; the program prints it and exits with 2.</summary>
    public string? Error { get; private init; }

    /// <summary>Set for --help, --version and --write-icons: invoking it prints the text or writes the icons.</summary>
    public ParseResult? Info { get; private init; }

    /// <summary>The exit code that goes with <see cref="Error"/>.</summary>
    public int ExitCode { get; private init; } = 2;

    public static CommandLineOutcome Run(DesktopOptions options) => new() { Options = options };
    public static CommandLineOutcome Fail(string error) => new() { Error = OneLine(error) };

    /// <summary>No folder to save in: not a mistake on the command line, so not its exit code.</summary>
    public static CommandLineOutcome NoFolder(string error) => new() { Error = OneLine(error), ExitCode = 1 };
    public static CommandLineOutcome ShowInfo(ParseResult result) => new() { Info = result };

    static string OneLine(string s) => Printable.Line(s);
}

/// <summary>The usual help, with --autoplay's value shown as optional, as it is.</summary>
sealed class HelpWithOptionalShare : SynchronousCommandLineAction
{
    readonly HelpAction help = new();

    // help wins over errors, as the usual help does
    public override bool ClearsParseErrors => true;

    public override int Invoke(ParseResult result)
    {
        var config = result.InvocationConfiguration;
        var output = config.Output;
        var text = new StringWriter();
        int code;
        config.Output = text;
        try
        {
            code = help.Invoke(result);
        }
        finally
        {
            config.Output = output;
        }
        // same width, so the columns stay aligned
        output.Write(text.ToString().Replace("--autoplay <SHARE>", "--autoplay [SHARE]"));
        return code;
    }
}

/// <summary>
/// Reads the program's options. Everything that can be checked before a window opens is checked
/// here (values, ranges, the input script), so a bad command line never starts a half-set-up game.
/// No Raylib in this file: tests load it on their own.
/// </summary>
public static class CommandLine
{
    public const string DataDirVariable = "VELMORO_DATA_DIR";

    public static CommandLineOutcome Parse(IReadOnlyList<string> args) =>
        Parse(args, Environment.GetEnvironmentVariable);

    /// <param name="getEnvironment">Looks up an environment variable (tests pass their own).</param>
    public static CommandLineOutcome Parse(IReadOnlyList<string> args, Func<string, string?> getEnvironment)
    {
        var headless = new Option<bool>("--headless") { Description = "No window; every frame lasts exactly 1/60 s (needs --frames)." };
        var frames = new Option<int?>("--frames")
        {
            Description = "Stop after N frames (N >= 1). Without it the window runs until closed.",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--frames", 1, "a whole number 1 or more"),
        };
        var scene = new Option<string?>("--scene") { Description = "First scene, by name or index.", HelpName = "NAME|INDEX" };
        var input = new Option<string?>("--input") { Description = "Input script: touches, clicks and keys by frame.", HelpName = "FILE" };
        var trace = new Option<string?>("--trace") { Description = "Write one JSON line per frame to FILE.", HelpName = "FILE" };
        var dataDir = new Option<string?>("--data-dir") { Description = $"Folder of saved progress and the log, with window.json and settings.json in its config/ (default: ${DataDirVariable}, else the user's local data folder).", HelpName = "DIR" };
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the game's random numbers.",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--seed", int.MinValue, "a whole number"),
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the screen as a PNG at the end of the run.", HelpName = "FILE" };
        var window = new Option<WindowSize?>("--window")
        {
            Description = $"Window size in pixels, e.g. 540x960 (each side {WindowSize.Min} to {WindowSize.Max}).",
            HelpName = "WxH",
            CustomParser = ParseWindow,
        };
        var autoplay = new Option<double?>("--autoplay")
        {
            Description = "Let the game play itself; SHARE 0..1 (default 1).",
            HelpName = "SHARE",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = ParseAutoplay,
        };

        var record = new Option<string?>("--record") { Description = "Record what the player does in the window to FILE, for --input to replay.", HelpName = "FILE" };
        var noAds = new Option<bool>("--no-ads") { Description = "No adverts: every advert load fails and nothing is shown." };
        var uncapped = new Option<bool>("--uncapped") { Description = "Draw frames as fast as the window takes them (no frame-rate cap, no vsync), for measuring." };
        var writeIcons = new Option<string?>("--write-icons") { Description = "Write the game's icon as PNGs into DIR/SIZExSIZE/apps/ (an icon theme's layout) and exit.", HelpName = "DIR" };
        writeIcons.Action = new WriteIconsAction(writeIcons);

        var root = new RootCommand("Velmoro: flick the ball, sink it through the moving hoop.")
        {
            headless, frames, scene, input, trace, dataDir, seed, screenshot, window, autoplay, noAds, record, uncapped, writeIcons,
        };
        foreach (var option in root.Options)
            if (option is HelpOption help) help.Action = new HelpWithOptionalShare();

        // An argument starting with @ is a file name here, not a response file.
        var result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

        // Help wins over errors, so "--help --bogus" still shows help.
        if (result.Action is HelpWithOptionalShare)
            return CommandLineOutcome.ShowInfo(result);
        if (result.UnmatchedTokens.Count > 0)
            return CommandLineOutcome.Fail($"unknown option or argument {Printable.Quote(result.UnmatchedTokens[0])} (--help lists the options)");
        if (result.Errors.Count > 0)
            return CommandLineOutcome.Fail(result.Errors[0].Message);
        if (result.GetValue(writeIcons) is { } iconFolder && iconFolder.Trim().Length == 0)
            return CommandLineOutcome.Fail("--write-icons needs a path, got an empty one");
        // The root has no action of its own: anything left is --version or --write-icons.
        if (result.Action is not null)
            return CommandLineOutcome.ShowInfo(result);

        bool isHeadless = result.GetValue(headless);
        int? frameCount = result.GetValue(frames);
        if (isHeadless && frameCount is null)
            return CommandLineOutcome.Fail("--headless needs --frames N");

        string? inputPath = result.GetValue(input);
        InputScript? script = null;
        if (inputPath is not null)
        {
            if (!File.Exists(inputPath))
                return CommandLineOutcome.Fail($"--input: no such file: {Printable.Quote(inputPath)}");
            try
            {
                script = InputScript.Load(inputPath);
            }
            catch (InputScriptException e)
            {
                return CommandLineOutcome.Fail($"--input {Printable.Quote(inputPath)}: {e.Message}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return CommandLineOutcome.Fail($"--input: cannot read {Printable.Quote(inputPath)}: {e.Message}");
            }
        }

        string? recordPath = result.GetValue(record);
        if (recordPath is not null && isHeadless)
            return CommandLineOutcome.Fail("--record takes down a player in the window; it cannot be used with --headless");

        foreach (var (option, value) in new[] { ("--record", recordPath), ("--trace", result.GetValue(trace)), ("--screenshot", result.GetValue(screenshot)), ("--data-dir", result.GetValue(dataDir)) })
        {
            if (value is not null && value.Trim().Length == 0)
                return CommandLineOutcome.Fail($"{option} needs a path, got an empty one");
        }

        if (result.GetValue(screenshot) is { } shot && CheckScreenshot(shot) is { } badShot)
            return CommandLineOutcome.Fail(badShot);

        // a recording names its own seed, scene and screen: a replay needs no more than --input
        var windowSize = result.GetValue(window);
        if (windowSize is null && isHeadless && script?.ScreenHeight is int recordedHeight)
            windowSize = new WindowSize(ScreenLayout.Width, recordedHeight);

        string? dataDirGiven = result.GetValue(dataDir);
        string? dataFolder = ResolveDataDir(dataDirGiven, getEnvironment), cacheFolder = ResolveCacheDir(dataDirGiven, getEnvironment),
            configFolder = ResolveConfigDir(dataDirGiven, getEnvironment);
        // a relative folder would depend on where the game was started from: progress would scatter
        if (dataFolder is null || cacheFolder is null || configFolder is null)
            return CommandLineOutcome.NoFolder(NoHomeMessage(dataFolder is null ? "saved progress" : cacheFolder is null ? "the cache" : "settings", getEnvironment));

        return CommandLineOutcome.Run(new DesktopOptions
        {
            Headless = isHeadless,
            Frames = frameCount,
            Scene = result.GetValue(scene) ?? script?.Scene,
            RecordPath = recordPath,
            InputPath = inputPath,
            Input = script,
            TracePath = result.GetValue(trace),
            DataDir = dataFolder,
            DataDirGiven = Given(dataDirGiven, getEnvironment) != null,
            CacheDir = cacheFolder,
            ConfigDir = configFolder,
            Seed = result.GetValue(seed) ?? script?.Seed,
            ScreenshotPath = result.GetValue(screenshot),
            Window = windowSize ?? WindowSize.Default,
            WindowGiven = windowSize != null,
            Autoplay = result.GetValue(autoplay),
            NoAds = result.GetValue(noAds),
            Uncapped = result.GetValue(uncapped),
        });
    }

    /// <summary>
    /// --data-dir, else $VELMORO_DATA_DIR, else the user's local data folder + Velmoro
    /// ($XDG_DATA_HOME or ~/.local/share on Linux); always a full path, null when the user has no home.
    /// </summary>
    public static string? ResolveDataDir(string? fromCommandLine, Func<string, string?> getEnvironment)
    {
        if (Given(fromCommandLine, getEnvironment) is { } given) return given;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Inside(Environment.SpecialFolder.LocalApplicationData, "Velmoro");
        return XdgFolder("XDG_DATA_HOME", Path.Combine(".local", "share"), getEnvironment) is { } data ? Path.Combine(data, "Velmoro") : null;
    }

    /// <summary>
    /// A given data folder keeps its cache inside (cache/), so scripted runs stay in their folder;
    /// else the platform's user cache folder + Velmoro ($XDG_CACHE_HOME or ~/.cache on Linux).
    /// </summary>
    public static string? ResolveCacheDir(string? dataDirFromCommandLine, Func<string, string?> getEnvironment)
    {
        if (Given(dataDirFromCommandLine, getEnvironment) is { } given) return Path.Combine(given, "cache");
        if (OperatingSystem.IsWindows())
            return Inside(Environment.SpecialFolder.LocalApplicationData, "Velmoro", "cache");
        if (OperatingSystem.IsMacOS())
            return Inside(Environment.SpecialFolder.UserProfile, "Library", "Caches", "Velmoro");
        return XdgFolder("XDG_CACHE_HOME", ".cache", getEnvironment) is { } cache ? Path.Combine(cache, "Velmoro") : null;
    }

    /// <summary>
    /// Where window.json and other settings live: a given data folder keeps them inside (config/),
    /// as it keeps its cache; else $XDG_CONFIG_HOME or ~/.config + Velmoro on Linux, and the data
    /// folder's config/ elsewhere.
    /// </summary>
    public static string? ResolveConfigDir(string? dataDirFromCommandLine, Func<string, string?> getEnvironment)
    {
        if (Given(dataDirFromCommandLine, getEnvironment) is { } given) return Path.Combine(given, "config");
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Inside(Environment.SpecialFolder.LocalApplicationData, "Velmoro", "config");
        return XdgFolder("XDG_CONFIG_HOME", ".config", getEnvironment) is { } config ? Path.Combine(config, "Velmoro") : null;
    }

    // Made full against the working folder at start, as any program reads a path typed after its
    // name: the run then keeps to that folder wherever it changes to later.
    static string? Given(string? fromCommandLine, Func<string, string?> getEnvironment)
    {
        if (!string.IsNullOrWhiteSpace(fromCommandLine)) return Path.GetFullPath(fromCommandLine);
        string? fromEnvironment = getEnvironment(DataDirVariable);
        return !string.IsNullOrWhiteSpace(fromEnvironment) ? Path.GetFullPath(fromEnvironment) : null;
    }

    /// <summary>
    /// A base folder of the XDG rule: the variable when it is a full path (a relative one is
    /// ignored), else $HOME/<paramref name="underHome"/>; null when HOME is unset or relative too.
    /// It need not exist yet: the program makes what it writes into.
    /// </summary>
    static string? XdgFolder(string variable, string underHome, Func<string, string?> getEnvironment)
    {
        if (getEnvironment(variable) is { } xdg && Path.IsPathFullyQualified(xdg)) return xdg;
        if (getEnvironment("HOME") is { } home && Path.IsPathFullyQualified(home)) return Path.Combine(home, underHome);
        return null;
    }

    // Without the Create option the system answers "" for a folder not made yet, which would make the path relative.
    static string? Inside(Environment.SpecialFolder folder, params string[] below)
    {
        string root = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.Create);
        return Path.IsPathFullyQualified(root) ? Path.Combine([root, .. below]) : null;
    }

    static string NoHomeMessage(string what, Func<string, string?> getEnvironment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return $"no folder for {what}: the system names no user folder; give --data-dir DIR";
        string home = getEnvironment("HOME") is { Length: > 0 } h ? $"HOME ({Printable.Quote(h)}) is not a full path" : "HOME is not set";
        return $"no folder for {what}: {home}; set HOME or give --data-dir DIR";
    }

    /// <summary>
    /// The picture is written only at the end of a run: a name that cannot be a file is refused now,
    /// and a missing folder made now, the same for the window and headless runs.
    /// </summary>
    static string? CheckScreenshot(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot: not a usable file name: {Printable.Quote(path)}";
        }
        if (Directory.Exists(full) || Path.EndsInDirectorySeparator(path))
            return $"--screenshot {Printable.Quote(path)} is a folder; give the picture's file name";
        string? folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder)) return null;
        try
        {
            Directory.CreateDirectory(folder);
            // the picture (or the temporary file it is written through) is made in that folder: try one now
            using (new FileStream(Path.Combine(folder, $".velmoro-check-{Environment.ProcessId}-{Guid.NewGuid():N}"),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--screenshot: cannot write in the folder of {Printable.Quote(path)}: {e.Message}";
        }
        return null;
    }

    static int? ParseInt(ArgumentResult r, string option, int min, string expected)
    {
        string text = r.Tokens[0].Value;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value < min)
        {
            r.AddError($"{option} expects {expected}, got {Printable.Quote(text)}");
            return null;
        }
        return value;
    }

    static WindowSize? ParseWindow(ArgumentResult r)
    {
        string text = r.Tokens[0].Value;
        if (TryParseWindow(text, out var size)) return size;
        r.AddError($"--window expects WxH with each side {WindowSize.Min} to {WindowSize.Max} (e.g. 540x960), got {Printable.Quote(text)}");
        return null;
    }

    internal static bool TryParseWindow(string text, out WindowSize size)
    {
        size = default;
        int x = text.IndexOfAny(['x', 'X']);
        if (x <= 0 || x == text.Length - 1) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (w < WindowSize.Min || w > WindowSize.Max || h < WindowSize.Min || h > WindowSize.Max) return false;
        size = new WindowSize(w, h);
        return true;
    }

    static double? ParseAutoplay(ArgumentResult r)
    {
        // Given bare, the game plays every shot itself.
        if (r.Tokens.Count == 0) return 1.0;
        string text = r.Tokens[0].Value;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double share) || !(share >= 0 && share <= 1))
        {
            r.AddError($"--autoplay expects a share from 0 to 1, got {Printable.Quote(text)}");
            return null;
        }
        return share;
    }
}
