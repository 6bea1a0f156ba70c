using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Velmoro.Bench;

/// <summary>How to start one program: the file and the arguments before its own.</summary>
sealed record Launcher(string File, string[] Prefix, string How);

/// <summary>The program's builds and this bench's bare loop built the same way.</summary>
static class Builds
{
    /// <summary>The program's output folder next to this bench's, in the same configuration.</summary>
    public static string DefaultGameDir()
    {
        // .../bench/Velmoro.Bench/bin/<configuration>/<framework>/ -> .../src/Velmoro.Desktop/bin/<configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent!.Name;
        var root = here.Parent!.Parent!.Parent!.Parent!.Parent!;
        return Path.Combine(root.FullName, "src", "Velmoro.Desktop", "bin", configuration, framework);
    }

    static string Exe(string dir, string name) => Path.Combine(dir, OperatingSystem.IsWindows() ? name + ".exe" : name);

    /// <summary>A folder holding the program's own executable and no Velmoro.dll: a published (native) build.</summary>
    public static bool IsPublished(string dir) => File.Exists(Exe(dir, "Velmoro")) && !File.Exists(Path.Combine(dir, "Velmoro.dll"));

    /// <summary>The .NET host this bench runs on, by its absolute path.</summary>
    static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } set && File.Exists(set)) return set;
        // the shared runtime lives at <root>/shared/Microsoft.NETCore.App/<version>/
        string root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        string host = Exe(root, "dotnet");
        return File.Exists(host) ? host : Child.OnPath("dotnet") ?? throw new InvalidOperationException("bench: no dotnet host found");
    }

    /// <summary>The JIT build: its apphost, else the host with its Velmoro.dll.</summary>
    public static Launcher JitGame(string dir)
    {
        if (File.Exists(Exe(dir, "Velmoro")) && File.Exists(Path.Combine(dir, "Velmoro.dll"))) return new Launcher(Exe(dir, "Velmoro"), [], "its apphost");
        if (File.Exists(Path.Combine(dir, "Velmoro.dll"))) return new Launcher(DotnetHost(), [Path.Combine(dir, "Velmoro.dll")], "dotnet Velmoro.dll");
        throw new InvalidOperationException($"bench: no Velmoro.dll in {dir}");
    }

    public static Launcher PublishedGame(string dir) => new(Exe(dir, "Velmoro"), [], "its native executable");

    /// <summary>
    /// This bench's bare loop on the JIT runtime with the game's own runtime settings (its
    /// runtimeconfig: tiered compilation and GC as the game has them), not this bench's.
    /// </summary>
    public static Launcher JitBare(string gameDir)
    {
        string config = Path.Combine(gameDir, "Velmoro.runtimeconfig.json");
        if (!File.Exists(config)) throw new InvalidOperationException($"bench: no {config}: the bare loop takes the game's runtime settings from it");
        string here = AppContext.BaseDirectory;
        return new Launcher(DotnetHost(),
            ["exec", "--runtimeconfig", config, "--depsfile", Path.Combine(here, "Velmoro.Bench.deps.json"), Path.Combine(here, "Velmoro.Bench.dll"), BareWindow.Mode],
            "dotnet exec with the game's Velmoro.runtimeconfig.json");
    }

    /// <summary>
    /// This bench published as the player's build is (Native AOT), its bare loop run natively:
    /// from <paramref name="bareDir"/> if given, else published now into <paramref name="scratch"/>.
    /// Null, with the reason, where that cannot be done here.
    /// </summary>
    public static Launcher? PublishedBare(string? bareDir, string scratch, out string how)
    {
        if (bareDir is not null)
        {
            how = $"this bench as published in {bareDir}";
            if (File.Exists(Exe(bareDir, "Velmoro.Bench"))) return new Launcher(Exe(bareDir, "Velmoro.Bench"), [BareWindow.Mode], how);
            how = $"no Velmoro.Bench executable in {bareDir}";
            return null;
        }
        // .../bench/Velmoro.Bench/bin/<configuration>/<framework>/ -> .../bench/Velmoro.Bench/Velmoro.Bench.csproj
        string project = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "Velmoro.Bench.csproj"));
        if (!File.Exists(project))
        {
            how = "no bench project next to this bench to publish";
            return null;
        }
        string output = Path.Combine(scratch, "bare-published");
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "-p:PublishAot=true",
                     // the bench's headless half reaches into the engine; its trimming warnings are not the bare loop's
                     "-p:TreatWarningsAsErrors=false", "-o", output, "--artifacts-path", Path.Combine(scratch, "bare-published-build") })
            start.ArgumentList.Add(a);
        Console.Error.WriteLine("bench: publishing the bare loop as Native AOT...");
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        string log = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode == 0 && File.Exists(Exe(output, "Velmoro.Bench")))
        {
            how = "this bench published now with -p:PublishAot=true";
            return new Launcher(Exe(output, "Velmoro.Bench"), [BareWindow.Mode], how);
        }
        string first = (log + errors.Result).Split('\n').FirstOrDefault(l => l.Contains("error", StringComparison.OrdinalIgnoreCase))?.Trim() ?? $"exit {process.ExitCode}";
        how = $"publishing this bench as Native AOT failed here ({first})";
        return null;
    }
}

/// <summary>
/// Runs the game and the bare loop as child processes and throws away a run that was disturbed:
/// a game run whose recording shows the focus lost (the game pauses then), that did not play all its
/// frames, or whose saved score did not rise; a bare run that lost the focus or drew fewer frames.
/// A thrown-away run is counted and run again, a few times at most.
/// </summary>
sealed class Runs(string scratch)
{
    public const int MaxTries = 4;
    int runIndex;

    /// <summary>Runs thrown away and run again, by figure.</summary>
    public readonly Dictionary<string, List<string>> Discarded = new();

    public int DiscardedFor(string figure) => Discarded.TryGetValue(figure, out var l) ? l.Count : 0;

    public string DiscardNote(string figure) => DiscardedFor(figure) switch
    {
        0 => "no run discarded",
        int n => $"{n} run(s) discarded, each followed by another try, {MaxTries} at most ({string.Join("; ", Discarded[figure].Distinct())})",
    };

    /// <summary>Game runs with this much play or more whose score had not risen.</summary>
    public int ScoreChecked { get; private set; }

    /// <summary>The input recording of the last game run kept.</summary>
    public string? LastRecording { get; private set; }

    /// <summary>Game runs with too little play for a goal: checked for the focus and their frames only.</summary>
    public int TooShortToScore { get; private set; }

    /// <summary>
    /// A game run in a fresh data folder; <paramref name="play"/> runs are checked for play going on,
    /// the score among it once the run has played <paramref name="scoreDue"/> seconds.
    /// </summary>
    public Child.Outcome Game(Launcher game, string figure, string[] arguments, int frames, bool play, double scoreDue = double.NaN, string? watchLine = null)
    {
        for (int attempt = 1; ; attempt++)
        {
            int n = runIndex++;
            string data = Path.Combine(scratch, $"data-{n}");
            string recording = Path.Combine(scratch, $"recording-{n}.txt");
            var args = new List<string>(arguments) { "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data };
            if (play) args.AddRange(["--record", recording]);
            var outcome = Start(game, args, n, watchLine);
            string? problem = play ? PlayProblem(recording, data, frames, scoreDue) : null;
            LastRecording = recording;
            if (problem is null) return outcome;
            Discard(figure, "game: " + problem, attempt);
        }
    }

    public Child.Outcome Bare(Launcher bare, string figure, string[] arguments, int frames, string? watchLine = null)
    {
        for (int attempt = 1; ; attempt++)
        {
            var args = new List<string>(arguments) { "--frames", frames.ToString(CultureInfo.InvariantCulture) };
            var outcome = Start(bare, args, runIndex++, watchLine);
            string? problem = outcome.Output.Contains("bare: focus lost", StringComparison.Ordinal) ? "focus lost"
                : !outcome.Output.Contains($"bare: frames drawn {frames}\n", StringComparison.Ordinal) ? "fewer frames drawn than asked"
                : null;
            if (problem is null) return outcome;
            Discard(figure, "bare: " + problem, attempt);
        }
    }

    void Discard(string figure, string problem, int attempt)
    {
        if (!Discarded.TryGetValue(figure, out var list)) Discarded[figure] = list = new List<string>();
        list.Add(problem);
        Console.Error.WriteLine($"bench: {figure}: run discarded ({problem}), try {attempt} of {MaxTries}");
        if (attempt >= MaxTries) throw new AllDiscardedException($"{figure}: {MaxTries} runs in a row discarded ({problem})");
    }

    Child.Outcome Start(Launcher launcher, List<string> args, int n, string? watchLine = null)
    {
        var all = new List<string>(launcher.Prefix);
        all.AddRange(args);
        var outcome = Child.Run(launcher.File, all, Path.Combine(scratch, $"output-{n}.txt"), watchLine);
        if (outcome.ExitCode != 0)
            throw new InvalidOperationException($"{launcher.File} {string.Join(' ', all)}: exit {outcome.ExitCode}: {outcome.Output.Trim()}");
        return outcome;
    }

    /// <summary>
    /// Why this run did not show play going on, or null: no focus lost, every frame played, and the
    /// score up where the run's play (the sum of its recorded frame times) reached <paramref name="scoreDue"/>.
    /// </summary>
    string? PlayProblem(string recording, string data, int frames, double scoreDue)
    {
        if (!File.Exists(recording)) return "no recording";
        int last = -1;
        double played = 0;
        const string FrameTime = " frametime ";
        foreach (var line in File.ReadLines(recording))
        {
            if (line.EndsWith(" focus lost", StringComparison.Ordinal)) return "focus lost (the game paused)";
            int space = line.IndexOf(' ');
            if (space <= 0 || !line.AsSpan(space).StartsWith(FrameTime) || !int.TryParse(line.AsSpan(0, space), CultureInfo.InvariantCulture, out int frame)) continue;
            last = frame;
            if (double.TryParse(line.AsSpan(space + FrameTime.Length), CultureInfo.InvariantCulture, out double seconds)) played += seconds;
        }
        if (last != frames - 1) return $"played {last + 1} frames of {frames}";
        if (!(played >= scoreDue))
        {
            TooShortToScore++;
            return null;
        }
        ScoreChecked++;
        string prefs = Path.Combine(data, "prefs.json");
        if (!File.Exists(prefs)) return "no saved progress";
        using var doc = JsonDocument.Parse(File.ReadAllBytes(prefs));
        int score = 0;
        // the round's keys, and each mode's own
        foreach (var key in new[] { "Score", "Highscore", "TimeScore", "TimeChallengeScore", "HardScore", "HardModeScore" })
            if (doc.RootElement.TryGetProperty(key, out var v) && v.TryGetInt32(out int s)) score = Math.Max(score, s);
        return score > 0 ? null : $"the score did not rise in {played:F1} s of play";
    }
}

/// <summary>Every try of one run was disturbed: the figure cannot be taken on this build or display.</summary>
sealed class AllDiscardedException(string message) : Exception(message);

static class Windows
{
    public const string Size = "540x960";
    const int Width = 540, Height = 960;
    // the short run outlasts the art still being drawn in the background after the first frame, so the
    // frames between the two are the steady state
    public const int ShortRun = 600, LongRun = 3000;
    // the start differs by a few ms between builds, within a spread of tens on a loaded machine: many runs
    public const int StartRuns = 31, MemoryFrames = 600;
    // shares by F12 in a capped classic round, each sheet closed and play resumed before the next;
    // a share's stall shows in the frames after the one it was asked in
    public static readonly int[] ShareAt = [300, 420, 540];
    public const int ShareFrames = 660, ShareWindow = 5;
    // draw lists: frames of the classic round from its first shot on, and of the run from the menu, every so many frames
    public const int ListEvery = 50, ClassicFirstList = 60, ClassicListFrames = 660;

    /// <summary>Medians; the bare side's are NaN where there is no bare loop built that way.</summary>
    public readonly record struct Figures(double GameFrameMs, double BareFrameMs, double GameCpuMs, double BareCpuMs,
        double GameStartMs, double BareStartMs, double GamePeakMiB, double BarePeakMiB, double ShareLongestMs = double.NaN, double ShareMedianMs = double.NaN,
        double GameStartOwnMs = double.NaN, double BareStartOwnMs = double.NaN);

    /// <summary>The draw lists the bare loop draws: the classic round's for the frame, the menu into a round's for memory.</summary>
    public sealed record Lists(string Classic, string Memory, DrawLists.Summary ClassicSummary, DrawLists.Summary MemorySummary);

    public static Lists WriteLists(string scratch)
    {
        string classic = Path.Combine(scratch, "classic.txt"), memory = Path.Combine(scratch, "memory.txt");
        var c = DrawLists.Write(classic, "Basketball", ClassicListFrames, ClassicFirstList, ListEvery, Width, Height);
        var m = DrawLists.Write(memory, null, MemoryFrames, 0, ListEvery, Width, Height);
        return new Lists(classic, memory, c, m);
    }

    public static Figures Measure(Launcher game, Launcher? bare, Lists lists, Runs checkedRuns, string set, int runs)
    {
        string[] classic = ["--window", Size, "--scene", "Basketball", "--autoplay", "--seed", "1", "--uncapped"];
        string[] bareClassic = ["--window", Size, "--uncapped", "--draw", lists.Classic];
        const double PerFrame = 1000.0 / (LongRun - ShortRun);

        var gameFrame = new List<double>();
        var bareFrame = new List<double>();
        var gameCpu = new List<double>();
        var bareCpu = new List<double>();
        string frameFigure = $"window frame ({set})";
        // half as much again as the play the headless run needed for its first goal: a window's frame times vary
        double classicDue = ScoreDue(lists.ClassicSummary), memoryDue = ScoreDue(lists.MemorySummary);
        for (int run = 0; run < runs; run++)
        {
            var gameShort = checkedRuns.Game(game, frameFigure, classic, ShortRun, play: true, classicDue);
            var gameLong = checkedRuns.Game(game, frameFigure, classic, LongRun, play: true, classicDue);
            gameFrame.Add((gameLong.Seconds - gameShort.Seconds) * PerFrame);
            gameCpu.Add((gameLong.CpuSeconds - gameShort.CpuSeconds) * PerFrame);
            if (bare is null) continue;
            var bareShort = checkedRuns.Bare(bare, frameFigure, bareClassic, ShortRun);
            var bareLong = checkedRuns.Bare(bare, frameFigure, bareClassic, LongRun);
            bareFrame.Add((bareLong.Seconds - bareShort.Seconds) * PerFrame);
            bareCpu.Add((bareLong.CpuSeconds - bareShort.CpuSeconds) * PerFrame);
        }

        var gameStart = new List<double>();
        var bareStart = new List<double>();
        var gameOwn = new List<double>();
        var bareOwn = new List<double>();
        string startFigure = $"start ({set})";
        for (int run = 0; run < StartRuns; run++)
        {
            // in turn first: neither side always follows the other's exit
            for (int side = 0; side < 2; side++)
            {
                if ((side == 0) == (run % 2 == 0))
                {
                    var g = checkedRuns.Game(game, startFigure, ["--window", Size, "--seed", "1"], 1, play: false, watchLine: FirstFrameLine);
                    gameStart.Add(FirstFrameArrival(g));
                    gameOwn.Add(FirstFrameOwn(g));
                }
                else if (bare is not null)
                {
                    var b = checkedRuns.Bare(bare, startFigure, ["--window", Size], 1, watchLine: FirstFrameLine);
                    bareStart.Add(FirstFrameArrival(b));
                    bareOwn.Add(FirstFrameOwn(b));
                }
            }
        }

        var gamePeak = new List<double>();
        var barePeak = new List<double>();
        string memoryFigure = $"peak memory ({set})";
        for (int run = 0; run < runs; run++)
        {
            gamePeak.Add(checkedRuns.Game(game, memoryFigure, ["--window", Size, "--autoplay", "--seed", "1"], MemoryFrames, play: true, memoryDue).PeakMiB);
            if (bare is not null) barePeak.Add(checkedRuns.Bare(bare, memoryFigure, ["--window", Size, "--draw", lists.Memory], MemoryFrames).PeakMiB);
        }

        var (shareLongest, shareMedian) = ShareFrameTimes(game, Path.GetDirectoryName(lists.Classic)!, checkedRuns, set, runs, classicDue);
        return new Figures(Stats.Median(gameFrame), Stats.Median(bareFrame), Stats.Median(gameCpu), Stats.Median(bareCpu),
            Stats.Median(gameStart), Stats.Median(bareStart), Stats.Median(gamePeak), Stats.Median(barePeak), shareLongest, shareMedian,
            Stats.Median(gameOwn), Stats.Median(bareOwn));
    }

    /// <summary>
    /// The longest frame within <see cref="ShareWindow"/> frames after each share, and the median
    /// frame, of capped classic rounds, from the runs' own recorded frame times; medians over the runs.
    /// </summary>
    static (double Longest, double Median) ShareFrameTimes(Launcher game, string scratch, Runs checkedRuns, string set, int runs, double scoreDue)
    {
        string script = Path.Combine(scratch, "share.txt");
        var lines = new List<string>();
        foreach (int at in ShareAt)
            lines.AddRange([$"{at} key F12", $"{at + 50} key Escape", $"{at + 52} click resume"]);
        File.WriteAllLines(script, lines);
        var longest = new List<double>();
        var median = new List<double>();
        for (int run = 0; run < runs; run++)
        {
            checkedRuns.Game(game, $"share ({set})", ["--window", Size, "--scene", "Basketball", "--autoplay", "--seed", "1", "--input", script], ShareFrames, play: true, scoreDue);
            var times = new SortedDictionary<int, double>();
            foreach (var line in File.ReadLines(checkedRuns.LastRecording!))
            {
                var p = line.Split(' ');
                if (p.Length == 3 && p[1] == "frametime") times[int.Parse(p[0], CultureInfo.InvariantCulture)] = double.Parse(p[2], CultureInfo.InvariantCulture) * 1000;
            }
            double worst = 0;
            foreach (int at in ShareAt)
                for (int f = at; f <= at + ShareWindow; f++)
                    if (times.TryGetValue(f, out double ms)) worst = Math.Max(worst, ms);
            longest.Add(worst);
            median.Add(Stats.Median([.. times.Values]));
        }
        return (Stats.Median(longest), Stats.Median(median));
    }

    // capped runs: 60 fps as a player has it, the short run's start cancelled out of the long one's 30 s
    public const int CappedShort = 300, CappedLong = 1800, CappedRuns = 3;
    /// <summary>The modes whose own peak memory is measured beside the run from the menu, each from its own scene.</summary>
    public static readonly string[] Modes = ["TimeChallenge", "HardMode"];

    /// <summary>Medians of CPU seconds a second of play at the cap, and of each mode's peak memory; NaN where there is no bare loop.</summary>
    public readonly record struct MoreFigures(double GameCappedCpu, double BareCappedCpu, (string Mode, double Game, double Bare)[] ModePeaks);

    /// <summary>The mode rounds' draw lists, one file each, for the bare side of their peak memory.</summary>
    public static (string Mode, string List, DrawLists.Summary Summary)[] WriteModeLists(string scratch) =>
        [.. Modes.Select(mode =>
        {
            string path = Path.Combine(scratch, $"memory-{mode}.txt");
            return (mode, path, DrawLists.Write(path, mode, MemoryFrames, 0, ListEvery, Width, Height));
        })];

    public static MoreFigures MeasureMore(Launcher game, Launcher? bare, Lists lists, (string Mode, string List, DrawLists.Summary Summary)[] modeLists,
        Runs checkedRuns, string set, int runs)
    {
        string[] classic = ["--window", Size, "--scene", "Basketball", "--autoplay", "--seed", "1"];
        string[] bareClassic = ["--window", Size, "--draw", lists.Classic];
        var gameCpu = new List<double>();
        var bareCpu = new List<double>();
        string cappedFigure = $"capped CPU ({set})";
        double due = ScoreDue(lists.ClassicSummary);
        for (int run = 0; run < CappedRuns; run++)
        {
            var gameShort = checkedRuns.Game(game, cappedFigure, classic, CappedShort, play: true, due);
            var gameLong = checkedRuns.Game(game, cappedFigure, classic, CappedLong, play: true, due);
            gameCpu.Add((gameLong.CpuSeconds - gameShort.CpuSeconds) / (gameLong.Seconds - gameShort.Seconds));
            if (bare is null) continue;
            var bareShort = checkedRuns.Bare(bare, cappedFigure, bareClassic, CappedShort);
            var bareLong = checkedRuns.Bare(bare, cappedFigure, bareClassic, CappedLong);
            bareCpu.Add((bareLong.CpuSeconds - bareShort.CpuSeconds) / (bareLong.Seconds - bareShort.Seconds));
        }

        var peaks = new List<(string, double, double)>();
        foreach (var (mode, list, summary) in modeLists)
        {
            var gamePeak = new List<double>();
            var barePeak = new List<double>();
            string figure = $"peak memory, {mode} ({set})";
            for (int run = 0; run < runs; run++)
            {
                gamePeak.Add(checkedRuns.Game(game, figure, ["--window", Size, "--scene", mode, "--autoplay", "--seed", "1"], MemoryFrames, play: true, ScoreDue(summary)).PeakMiB);
                if (bare is not null) barePeak.Add(checkedRuns.Bare(bare, figure, ["--window", Size, "--draw", list], MemoryFrames).PeakMiB);
            }
            peaks.Add((mode, Stats.Median(gamePeak), Stats.Median(barePeak)));
        }
        return new MoreFigures(Stats.Median(gameCpu), Stats.Median(bareCpu), [.. peaks]);
    }

    public const double ScoreDueFactor = 1.5;

    public static double ScoreDue(DrawLists.Summary s) => s.FirstGoalSeconds * ScoreDueFactor;

    const string FirstFrameLine = "window: first frame ";

    /// <summary>From just before the spawn to the process's first-frame line reaching the bench, in ms.</summary>
    static double FirstFrameArrival(Child.Outcome outcome) =>
        double.IsNaN(outcome.LineSeconds) ? throw new InvalidOperationException("bench: a window run printed no first-frame line") : outcome.LineSeconds * 1000;

    /// <summary>The process's own figure in that line: its start, as the system keeps it, to its first frame on screen.</summary>
    static double FirstFrameOwn(Child.Outcome outcome)
    {
        foreach (var line in outcome.Output.Split('\n'))
            if (line.StartsWith(FirstFrameLine, StringComparison.Ordinal))
                return double.Parse(line.AsSpan(FirstFrameLine.Length, line.IndexOf(' ', FirstFrameLine.Length) - FirstFrameLine.Length), CultureInfo.InvariantCulture);
        throw new InvalidOperationException("bench: a window run printed no first-frame line");
    }
}
