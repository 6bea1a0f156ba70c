using System.Diagnostics;
using System.Globalization;
using Velmoro.Bench;

// Measures the game against the bare libraries doing the same work, in one run, and prints one
// table of ratios with a line saying how each figure was taken.
// usage: dotnet run -c Release --project bench/Velmoro.Bench [-- --runs N] [--game DIR]
//        (--game: another build's output folder of the program, to measure that build instead)
if (args.Length > 0 && args[0] == BareWindow.Mode) return BareWindow.Run(args[1..]);

int runs = 5;
string? gameDir = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--runs" when i + 1 < args.Length: runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--game" when i + 1 < args.Length: gameDir = args[++i]; break;
        default:
            Console.Error.WriteLine($"bench: unknown argument {args[i]} (usage: [--runs N] [--game DIR])");
            return 2;
    }
}
gameDir ??= Programs.DefaultGameDir();

var rows = new List<Row>();
var methods = new List<string>();

Console.Error.WriteLine("bench: headless frame...");
var frame = Headless.FrameTimes(runs);
rows.Add(new Row("headless frame, steady state", $"{frame.Game:F2} µs", $"{frame.Bare:F2} µs", frame.Game / frame.Bare, "", null));
methods.Add($"headless frame: classic round, autoplay (every shot aimed to score), seed 1, {Headless.WarmUpFrames} frames of warm-up then {Headless.MeasuredFrames} timed frames of 1/60 s; "
    + $"bare: an Aether world of the same {frame.Bodies} bodies and shapes taken from the game's scene, the game's step ({frame.StepMs:F1} ms), continuous collision off, "
    + $"triggers as solid shapes whose contacts are switched off before solving, the ball thrown at the hoop every {Headless.ThrowEvery} frames; median of {runs} paired runs");

Console.Error.WriteLine("bench: allocation...");
var bytes = Headless.Allocation();
rows.Add(new Row("bytes allocated a frame, all threads", $"{bytes.AllThreads:F2} B", "-", null, "0", bytes.AllThreads == 0));
rows.Add(new Row("bytes allocated a frame, main thread", $"{bytes.MainThread:F2} B", "-", null, "0", bytes.MainThread == 0));
rows.Add(new Row("bytes allocated by a save", $"{bytes.PerSave:F0} B", "-", null, "<= 256 B", bytes.PerSave <= 256));
methods.Add($"bytes a frame: the same round with saved progress in a fresh data folder (the real file store and its writer thread), {Headless.AllocationWarmUpFrames} frames of warm-up "
    + $"(every pool filled), then GC.GetTotalAllocatedBytes(true) and GC.GetAllocatedBytesForCurrentThread() over {Headless.AllocationFrames} frames "
    + $"({bytes.Goals} goals, {bytes.Levels} level changes, {bytes.Coins} coin flights); these frames take microseconds, so the writer thread's once-a-second saves hardly fall in them: a save's own bytes are the next figure");
methods.Add($"bytes a save: the store's own save of the round's {bytes.Keys} keys, each changed before every save, {Headless.Saves} saves after 20 of warm-up, on the saving thread");

if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display)
{
    var programs = new Programs(gameDir);
    Console.Error.WriteLine($"bench: window figures on display {display}, game at {gameDir}...");
    var window = Windows.Measure(programs, runs);
    rows.Add(new Row("window frame, uncapped", $"{window.GameFrameMs:F2} ms", $"{window.BareFrameMs:F2} ms", window.GameFrameMs / window.BareFrameMs, "<= 1.0 x", window.GameFrameMs / window.BareFrameMs <= 1.0));
    rows.Add(new Row("start to first frame", $"{window.GameStartMs:F0} ms", $"{window.BareStartMs:F0} ms", window.GameStartMs / window.BareStartMs, "<= 1.5 x", window.GameStartMs / window.BareStartMs <= 1.5));
    rows.Add(new Row("peak memory, window", $"{window.GamePeakMiB:F0} MiB", $"{window.BarePeakMiB:F0} MiB", window.GamePeakMiB / window.BarePeakMiB, "<= 1.15 x", window.GamePeakMiB / window.BarePeakMiB <= 1.15));
    methods.Add($"window frame: {Windows.Size} window, classic round with autoplay, `--uncapped` (no cap, no vsync); a frame is (time of a {Windows.LongRun}-frame run - time of a {Windows.ShortRun}-frame run) / {Windows.LongRun - Windows.ShortRun}, "
        + $"so start, the art drawn in the background after the first frame, and exit cancel out; bare: a Raylib loop in this bench's own process (no multisampling, uncapped) drawing the game's frame: "
        + $"{window.Sprites} sprites from textures of the game's sizes at the game's on-screen sizes, {window.Rects} rectangles, {window.Texts} texts in Raylib's font, timed the same way; median of {runs} paired runs");
    methods.Add($"start to first frame: the process's start time (from the system) to its first frame on screen (after EndDrawing returned), as the window's one line \"window: first frame N ms\" says; "
        + $"the game's first frame is its start-up bar (a fresh data folder, the main menu first); bare: a process that opens a {Windows.Size} window and draws one cleared frame, timed the same way; median of {Windows.StartRuns} paired runs");
    methods.Add($"peak memory: the process's peak resident set (VmHWM, read every 2 ms until it exits) over {Windows.MemoryFrames} frames from the main menu into a classic round (`--autoplay`); bare: the same bare loop as the window frame's, {Windows.MemoryFrames} frames of the game's classic frame (its textures loaded, the same sprites, rectangles and texts drawn); median of {runs} paired runs");
}
else
{
    methods.Add("window figures: skipped, no display (set DISPLAY, for instance to a private Xvfb)");
}

Table.Print(rows, methods);
return 0;

record Row(string Figure, string Game, string Bare, double? Ratio, string Goal, bool? Met);

static class Table
{
    public static void Print(List<Row> rows, List<string> methods)
    {
        Console.WriteLine("| figure | game | bare libraries | ratio | goal | met |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var r in rows)
        {
            string ratio = r.Ratio is double x ? $"{x:F2} x" : "-";
            string met = r.Met switch { true => "yes", false => "NO", null => "-" };
            Console.WriteLine($"| {r.Figure} | {r.Game} | {r.Bare} | {ratio} | {(r.Goal.Length == 0 ? "-" : r.Goal)} | {met} |");
        }
        Console.WriteLine();
        Console.WriteLine("How each figure was taken:");
        foreach (var m in methods) Console.WriteLine("- " + m);
    }
}

static class Stats
{
    public static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
