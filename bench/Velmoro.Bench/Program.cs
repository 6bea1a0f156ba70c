/*
 * Drives the bench from top to bottom: it reads the options, takes the headless figures, then the
 * window figures if there is a display, and prints everything at the end. Each measurement adds a
 * Row to one list and its explanation to another, and Table writes both to standard output, while
 * progress goes to standard error. When the first argument is BareWindow.Mode, the same program
 * acts as the bare loop's process and does none of this. The window part shares one scratch
 * folder, one set of draw lists and one Runs object between the builds it measures. The exit code
 * is 2 for a bad argument, 1 when a build's window figures could not be taken, otherwise 0.
 */
using System.Diagnostics;
using System.Globalization;
using Velmoro.Bench;

// Measures the game against the bare libraries doing the same work, in one run, and prints one
// table of ratios with a line saying how each figure was taken.
// usage: dotnet run -c Release --project bench/Velmoro.Bench [-- --runs N] [--game DIR] [--bare DIR]
//        --game: another build's output folder of the program, measured instead of the one built with
//                the bench; a published build (a native Velmoro, no Velmoro.dll) is measured beside it
//        --bare: this bench published the way that build was, for its bare loop (else published now)
if (args.Length > 0 && args[0] == BareWindow.Mode) return BareWindow.Run(args[1..]);

// The default is odd, so each median over the runs is a value that was really measured and not the
// mean of two.
int runs = 5;
string? gameDir = null, bareDir = null;
// An option that takes a value moves the index on with ++i, so the value is not read as an option
// in the next turn.
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard demands a following argument. A trailing "--runs" with no value fails it,
        // falls to the default case and ends with exit code 2. A value that is not a whole number
        // makes int.Parse throw.
        case "--runs" when i + 1 < args.Length: runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--game" when i + 1 < args.Length: gameDir = Path.GetFullPath(args[++i]); break;
        case "--bare" when i + 1 < args.Length: bareDir = Path.GetFullPath(args[++i]); break;
        default:
            Console.Error.WriteLine($"bench: unknown argument {args[i]} (usage: [--runs N] [--game DIR] [--bare DIR])");
            return 2;
    }
}
// Set only when --game names a published build. It then decides whether the window part measures a
// second set.
string? publishedDir = gameDir is not null && Builds.IsPublished(gameDir) ? gameDir : null;
// A --game folder that is not published takes the place of the default build. A published one
// leaves the default here, so both are measured: with --game pointing to a published folder, the
// sets are the default build as JIT and that folder as published.
string jitDir = publishedDir is null && gameDir is not null ? gameDir : Builds.DefaultGameDir();

// Rows and explanations are gathered here and printed only at the end, so a later step can still
// add its own without breaking up the table.
var rows = new List<Row>();
var methods = new List<string>();
// Set only when a build's window runs were all discarded. A goal that was measured and missed
// shows as NO in the table and leaves this false.
bool failed = false;

Console.Error.WriteLine("bench: headless frame...");
var frame = Headless.FrameTimes(runs);
// The goal is empty and the result null, so this ratio is reported without being judged.
rows.Add(new Row("headless frame, steady state", $"{frame.Game:F2} µs", $"{frame.Bare:F2} µs", frame.Game / frame.Bare, "", null));
// Counts and step length come from the constants and the result, so the explanation follows when
// they are changed.
methods.Add($"headless frame: classic round, autoplay (every shot aimed to score), seed 1, {Headless.WarmUpFrames} frames of warm-up then {Headless.MeasuredFrames} timed frames of 1/60 s; "
    + $"bare: an Aether world of the same {frame.Bodies} bodies and shapes taken from the game's scene, the game's step ({frame.StepMs:F1} ms), continuous collision off, "
    + $"triggers as solid shapes whose contacts are switched off before solving, the ball thrown at the hoop every {Headless.ThrowEvery} frames; median of {runs} paired runs");

Console.Error.WriteLine("bench: allocation...");
// Done once and not repeated over runs: it is an average over thousands of frames, and the goal is
// exactly zero, which a median could hide.
var bytes = Headless.Allocation();
// The test uses the unrounded average. A single 24-byte object in 6000 frames is 0.004 B a frame,
// which prints as 0.00 B and still fails.
rows.Add(new Row("bytes allocated a frame, all threads", $"{bytes.AllThreads:F2} B", "-", null, "0", bytes.AllThreads == 0));
rows.Add(new Row("bytes allocated a frame, main thread", $"{bytes.MainThread:F2} B", "-", null, "0", bytes.MainThread == 0));
// Judged before rounding as well: 256.4 prints as 256 B but does not meet the goal.
rows.Add(new Row("bytes allocated by a save", $"{bytes.PerSave:F0} B", "-", null, "<= 256 B", bytes.PerSave <= 256));
methods.Add($"bytes a frame: the same round with saved progress in a fresh data folder (the real file store and its writer thread), {Headless.AllocationWarmUpFrames} frames of warm-up "
    + $"(every pool filled), then GC.GetTotalAllocatedBytes(true) and GC.GetAllocatedBytesForCurrentThread() over {Headless.AllocationFrames} frames "
    + $"({bytes.Goals} goals, {bytes.Levels} level changes, {bytes.Coins} coin flights); these frames take microseconds, so the writer thread's once-a-second saves hardly fall in them: a save's own bytes are the next figure");
methods.Add($"bytes a save: the store's own save of the round's {bytes.Keys} keys, each changed before every save, {Headless.Saves} saves after 20 of warm-up, on the saving thread");

Console.Error.WriteLine("bench: trace and retry...");
var traced = Headless.TracedFrames(runs);
// The middle column holds the untraced round here, not a bare library loop, so the ratio is the
// cost of tracing alone.
rows.Add(new Row("headless frame, traced", $"{traced.TracedUs:F2} µs", $"{traced.UntracedUs:F2} µs untraced", traced.TracedUs / traced.UntracedUs, "", null));
// Only the traced bytes are judged; the untraced ones stand beside them to show which bytes
// tracing adds.
rows.Add(new Row("bytes allocated a traced frame, main thread", $"{traced.TracedBytes:F2} B", $"{traced.UntracedBytes:F2} B untraced", null, "0", traced.TracedBytes == 0));
var retry = Headless.RetryBytes();
// The median round decides, so one round that allocates does not fail the goal. The largest round
// is given in the explanation, where such a case can be seen.
rows.Add(new Row("bytes allocated a time challenge round after the first retry", $"{retry.MedianRound:F0} B", "-", null, "0", retry.MedianRound == 0));
methods.Add($"traced frame: the classic round as above, traced (`--trace`, to a writer that drops the text, so the disk is not timed) against untraced, in turn, {Headless.TracedWarmUpFrames} frames of warm-up then {Headless.TracedTimedFrames} timed frames, "
    + $"wall time and main-thread bytes (GC.GetAllocatedBytesForCurrentThread()) a frame; median of {runs} paired runs");
methods.Add($"time challenge round: autoplay pressing retry on each result, seed 1; main-thread bytes of each of {retry.Rounds} rounds of {retry.FramesARound:F0} frames (play and the retry's reload) after the first retry, "
    + $"the median (the largest round: {retry.LargestRound:F0} B); the first round and the first retry's reload took {retry.FirstRound:F0} B");

// An empty DISPLAY is treated like a missing one: the window part is skipped.
if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display)
{
    // The process id keeps the folders of two benches running at once apart.
    string scratch = Path.Combine(Path.GetTempPath(), $"velmoro-bench-window-{Environment.ProcessId}");
    Directory.CreateDirectory(scratch);
    try
    {
        Console.Error.WriteLine($"bench: window figures on display {display}...");
        // Written once, before any window run, so each build's bare loop draws the same lists and
        // their figures can be compared.
        var lists = Windows.WriteLists(scratch);
        var modeLists = Windows.WriteModeLists(scratch);
        // One object for all sets: its counts of checked runs and its discard notes are read only
        // after the loop, when they cover every build.
        var checkedRuns = new Runs(scratch);
        // Bare may be null for a published build with no bare loop to set against it. BareHow says
        // how the bare side was obtained, and is printed in either case.
        var sets = new List<(string Set, string Dir, Launcher Game, Launcher? Bare, string BareHow)>();
        var startOwn = new List<string>();
        // Kept in a variable because both the launcher and its How text go into the tuple.
        var jitBare = Builds.JitBare(jitDir);
        sets.Add(("JIT", jitDir, Builds.JitGame(jitDir), jitBare, jitBare.How));
        if (publishedDir is not null)
        {
            // The scratch folder is passed along for a bare loop that has to be published now; a
            // folder given by --bare goes in first.
            var publishedBare = Builds.PublishedBare(bareDir, scratch, out string how);
            sets.Add(("published", publishedDir, Builds.PublishedGame(publishedDir), publishedBare, how));
        }
        // Each build has its own try blocks, so one whose runs are all discarded does not cost the
        // other its rows.
        foreach (var (set, dir, game, bare, bareHow) in sets)
        {
            Console.Error.WriteLine($"bench: window figures, {set} build at {dir}...");
            Windows.Figures w;
            try
            {
                // Taken apart from MeasureMore below: when only the second batch fails, the rows
                // from this one are already in the table.
                w = Windows.Measure(game, bare, lists, checkedRuns, set, runs);
            }
            catch (AllDiscardedException e)
            {
                // the other build's rows still stand; this one says why it has none
                rows.Add(new Row($"window figures ({set})", "not measured", "-", null, "", false));
                methods.Add($"{set} rows: the game from {dir} ({game.How}) not measured: {e.Message}");
                failed = true;
                // Skips the second batch too, and with it the line describing this set's builds;
                // the line just added names the folder instead.
                continue;
            }
            // A goal of 1.0 asks the game's frame to take no longer than the bare loop's. The CPU
            // row after it has a null goal and is only reported.
            rows.Add(Row.Of($"window frame, uncapped ({set})", w.GameFrameMs, w.BareFrameMs, "ms", "F2", 1.0));
            rows.Add(Row.Of($"window CPU time a frame, uncapped ({set})", w.GameCpuMs, w.BareCpuMs, "ms", "F2", null));
            // the player's build shows its first frame no later than the bare window
            rows.Add(Row.Of($"start to first frame ({set})", w.GameStartMs, w.BareStartMs, "ms", "F1", set == "published" ? 1.0 : 1.5));
            // Kept for the explanation of the start row, which joins the entries of all sets into
            // one sentence.
            startOwn.Add($"{set} {w.GameStartOwnMs:F0} ms against {w.BareStartOwnMs:F0} ms");
            rows.Add(Row.Of($"peak memory, window ({set})", w.GamePeakMiB, w.BarePeakMiB, "MiB", "F0", 1.15));
            // The game is set against itself: its longest frame near a share over its own median
            // frame. With a median of 16.7 ms, the limit of 3.0 allows about 50 ms.
            rows.Add(Row.Of($"frame around a share ({set})", w.ShareLongestMs, w.ShareMedianMs, "ms", "F1", 3.0));
            Windows.MoreFigures more;
            try
            {
                more = Windows.MeasureMore(game, bare, lists, modeLists, checkedRuns, set, runs);
            }
            catch (AllDiscardedException e)
            {
                // The met value is false and not null, so a figure that could not be taken prints
                // NO instead of passing for one without a goal.
                rows.Add(new Row($"capped CPU and mode memory ({set})", "not measured", "-", null, "", false));
                methods.Add($"{set} capped CPU and mode memory rows not measured: {e.Message}");
                failed = true;
                continue;
            }
            foreach (var (mode, gamePeak, barePeak) in more.ModePeaks)
                rows.Add(Row.Of($"peak memory, {mode} ({set})", gamePeak, barePeak, "MiB", "F0", 1.15));
            // This row is in CPU seconds for each second played, so 0.250 means a quarter of one
            // core. Three decimals keep small loads apart.
            rows.Add(Row.Of($"CPU a second of play, 60 fps cap ({set})", more.GameCappedCpu, more.BareCappedCpu, "s", "F3", 1.0));
            // Reached only when both batches succeeded. With no bare loop the text says "none" and
            // explains the empty columns.
            methods.Add($"{set} rows: the game from {dir} ({game.How}); bare: {(bare is null ? "none, " : "")}{bareHow}" + (bare is null ? ": the bare figures and ratios are left empty" : ""));
        }
        // The summaries hold the counts of lists, sprites and textures that the explanations
        // quote, c for the classic round and m for the run from the menu.
        var c = lists.ClassicSummary;
        var m = lists.MemorySummary;
        // A null here means no TrueType font was found, and the explanation then names the
        // built-in one.
        string font = BareWindow.FindFont() ?? "Raylib's built-in font (no TrueType font found)";
        // Subtracting a short run from a long one removes what both pay once. If start and exit
        // cost 2 s, runs of 5 s and 3 s differ by 2 s, and that difference divided by the extra
        // frames is the time of one frame.
        methods.Add($"window frame: {Windows.Size} window, classic round with autoplay, `--uncapped` (no cap, no vsync); a frame is (time of a {Windows.LongRun}-frame run - time of a {Windows.ShortRun}-frame run) / {Windows.LongRun - Windows.ShortRun}, "
            + "so start, the art drawn in the background after the first frame, and exit cancel out; CPU time a frame is the same difference of the process's user + system time (wait4's rusage). "
            + $"Bare: the bench's bare loop as a process of its own (no multisampling, uncapped, an audio device opened), drawing in turn {c.Frames} draw lists taken every {Windows.ListEvery} frames of the same round played headless "
            + $"({c.Sprites} sprites, {c.Rects} rectangles, {c.Texts} texts in all), the {c.Textures} textures that round draws at their sizes ({c.Mipmapped} mipmapped and trilinear where the game draws them below half size, the rest bilinear, clamped), "
            + $"the court written opaque with no clear under it and cut at the floor ({c.Cut} of the {c.Frames} lists), texts in {font} rasterised per pixel size with only the letters shown, one atlas; timed the same way; median of {runs} paired runs; "
            + DiscardNotes(checkedRuns, sets, "window frame"));
        methods.Add($"start to first frame: from just before the process is spawned to its one line \"window: first frame N ms\" (printed once EndDrawing of its first frame returned) reaching the bench through a pipe, on the bench's own clock (Stopwatch); "
            + "the N in that line counts from the start time the system keeps in 10 ms ticks, too coarse for a gap of a few ms, and is only given here: median "
            + string.Join(", ", startOwn) + "; "
            + $"the game's first frame is its start-up bar (a fresh data folder, the main menu first); bare: a process that opens a {Windows.Size} window and an audio device and draws one cleared frame, timed the same way; "
            + $"median of {Windows.StartRuns} paired runs, each pair in turn game or bare first; "
            + "the game's one-frame run has no play to check, the bare one is checked as below; " + DiscardNotes(checkedRuns, sets, "start"));
        methods.Add($"peak memory: the process's own maximum resident set as the kernel kept it (ru_maxrss from wait4 when it is reaped) over {Windows.MemoryFrames} frames from the main menu into a classic round (`--autoplay`); "
            + $"bare: the bare loop over {Windows.MemoryFrames} frames drawing {m.Frames} draw lists taken every {Windows.ListEvery} frames of the same run played headless, with the {m.Textures} textures that run draws ({m.Mipmapped} mipmapped), "
            + $"the same font and audio device; median of {runs} paired runs; " + DiscardNotes(checkedRuns, sets, "peak memory"));
        methods.Add($"frame around a share: the game's row is the longest frame within {Windows.ShareWindow} frames after each of {Windows.ShareAt.Length} shares (F12 by `--input` at frames {string.Join(", ", Windows.ShareAt)}, "
            + $"the sheet closed and play resumed 50 frames later) in a {Windows.ShareFrames}-frame classic round at the normal 60 fps cap, its other column the median frame of that run, both from the run's `--record`ed frame times "
            + "(the main loop clamps a frame at 1/3 s, so a longer stall reads 333 ms); median of the runs; " + DiscardNotes(checkedRuns, sets, "share"));
        methods.Add($"peak memory of a mode: as above, {Windows.MemoryFrames} frames of the mode's round from its own scene (`--scene NAME --autoplay`), against the bare loop drawing "
            + $"{Windows.ListEvery}-frame draw lists of the same round played headless with the textures it draws ({string.Join(", ", modeLists.Select(l => $"{l.Mode}: {l.Summary.Textures} textures"))}); "
            + DiscardNotes(checkedRuns, sets, "peak memory, TimeChallenge") + "; " + DiscardNotes(checkedRuns, sets, "peak memory, HardMode"));
        methods.Add($"CPU a second of play at the cap: the classic round with autoplay at the game's own 60 fps cap (vsync as the game sets it), (CPU time of a {Windows.CappedLong}-frame run - that of a {Windows.CappedShort}-frame run) / (their wall times' difference), "
            + $"so start and exit cancel out and {(Windows.CappedLong - Windows.CappedShort) / 60} s of capped play remain; user + system time from wait4's rusage; bare: its loop capped at 60 fps the same way, drawing the classic draw lists; median of {Windows.CappedRuns} paired runs; "
            + DiscardNotes(checkedRuns, sets, "capped CPU"));
        // Must stay after the loop over the sets, because the score counts it prints are totals
        // that grow with each checked run.
        methods.Add($"play check: every game run of the frame and memory figures records its input (`--record`) and is discarded and run again (at most {Runs.MaxTries} tries) when the recording shows the focus lost (the game pauses then) "
            + $"or fewer frames than asked, or, once its recorded frame times add up to {Windows.ScoreDueFactor:0.0#}x the play the headless run needed for its first goal ({Windows.ScoreDue(c):F1} s in the round, {Windows.ScoreDue(m):F1} s from the menu), its saved progress shows no score; "
            + $"{checkedRuns.ScoreChecked} kept or discarded runs were checked for the score, {checkedRuns.TooShortToScore} had less play than that (short uncapped runs) and were checked for the focus and their frames only; "
            + "a bare run is discarded likewise when its window lost the focus or drew fewer frames");
    }
    finally
    {
        // Runs even when a measurement throws. A folder that can't be deleted is left in the temp
        // directory without failing the bench.
        try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
    }
}
else
{
    // A missing display is not a failure: the headless rows are still printed and the exit code
    // stays 0.
    methods.Add("window figures: skipped, no display (set DISPLAY, for instance to a private Xvfb)");
}

// what was tried against the peak-memory and CPU goals, as measured when it was tried (not in this run)
methods.Add("levers tried, each measured before and after on the development machine (Native AOT build, menu into a classic round, ru_maxrss of 3 runs; "
    + "a mode from its own scene where said): painting workers ending once nothing waits and pool threads retiring after 1 s: 58 -> 38 threads at play (JIT 63 -> 43; the bare loop 34, JIT 38), memory unchanged; "
    + "pictures painted when a scene can show them and let go when it is left (menu's own, shop's, unchosen skins): 153 -> 151 MiB peak, 148 -> 138 MiB at the end of the run, a mode 150 -> 136 MiB; "
    + "only the first scene's pictures painted until it is on screen: 151 -> 150 MiB; a round's pause panel and bursts painted after its first frame: 150 -> 146 MiB (a mode unchanged); "
    + "a round letting go the court or hoop front only another round shows (the modes' own arena, hard mode's own hoop front): a mode 136.8 -> 132.5 MiB, hard mode 135.6 -> 132.0 (medians of 3, 600 frames); "
    + "tried and dropped, a mode: Skia's caches purged, the C heap trimmed (malloc_trim) and a compacting collection once painting ends, Skia's cache limits lowered from the start (136.4 -> 136.3 and 136.5 MiB, hard mode 135.7 -> 135.8 and 135.7: "
    + "the peak comes while the round's later pictures are painted, before any of these runs); the pause panel not painted ahead at all would take 3 MiB more (measured, not kept: its first pause would wait for it); "
    + "tried and dropped: sending painted pictures to the GPU ahead (+5 MiB), a collection after each big upload (+-0.2 MiB), two painting workers instead of four (+-0.5 MiB), "
    + "the pause panel painted on the first pause (-3 to -4.5 MiB, but a 40-85 ms wait on pausing); measured earlier to move nothing (+-1.6 MiB or less): GC conserve memory, "
    + "non-concurrent GC, gen0 size, tiered compilation settings, ReadyToRun, MALLOC_ARENA_MAX; the text atlas already holds only the letters shown, as the bare loop's does");
// what was tried against the share goal, as measured when it was tried (not in this run)
methods.Add("share levers tried, each before and after on the development machine (the share row's run, medians of 5 JIT and 6 Native AOT runs interleaved, on a loaded machine; "
    + "the first share's frames are the one that takes the picture and the next, where the sheet and the pause panel it opens first show): "
    + "a drawing's new text sizes and letters packed into the atlas at once before it is drawn, not once a text (11 packings in the sheet's first frame): that frame 44 -> 41 ms (JIT, 4 runs); "
    + "the capture's render texture without a depth buffer and read into an RGB buffer a worker pages in while the frame is drawn again: the capture 23-29 -> 16-27 ms on a first share; "
    + "the capture taken while its frame is drawn, in the time the frame would wait out, not after: the frame taking it 59 -> 31 ms (AOT 64 -> 21), later shares' longest 43 and 29 -> 19 and 17 ms (AOT 53 and 25 -> 20 and 19); "
    + "left: the sheet's first frame, 63 -> 61 ms (AOT 83 -> 74), the row's longest in every run (this bench, 3 runs: JIT 69.7 ms, AOT 65.0 ms), 39-43 ms of it uploading the pause panel's and the sheet's pictures and making their mipmaps on their first showing (with the pause panel shown once before, by Esc at frame 100, the row reads 31-48 ms JIT and 24-33 ms AOT, 3 runs each); "
    + "tried and dropped: a frame's new pictures sent to the GPU before it is drawn (no gain: 35-43 ms either way); earlier, the capture read back a frame later (92-131 ms) and its buffer kept between shares (no clear gain)");
// what was tried against the published build's first frame, as measured when it was tried
methods.Add("levers tried against the first frame (Native AOT build, start to first frame on the bench's clock, medians of 41 interleaved runs on a loaded machine): "
    + "the window opened without the X input method's table of compose sequences (the game reads keys, never typed text; the bare window still reads it): 147 -> 113 ms, the bare 137 ms (51 runs under heavier load: 202 -> 161 ms, the bare 186 ms); "
    + "a rounded shape's solid parts drawn from its corner mask, one texture and one draw call: the start-up bar's own draw 13.7 -> 12.7 ms (a cleared frame 7.4 ms; the rest is the software renderer "
    + "readying its shaders, from its disk cache, for the first real draw); measured and not kept: OptimizationPreference=Size (two sets, 148.5 and 151.6 -> 147.5 and 153.5 ms; "
    + "peak memory 144.9 -> 144.3 MiB from the menu, the modes 132.9 and 132.1 unchanged), IlcFoldIdenticalMethodBodies (-> 144.2 and 148.8 ms; 144.6, 132.7 and 132.4 MiB; "
    + "a folded method's crash line could name its twin), the art painting begun after the first frame (the bar's draw 12.6 -> 10.5 ms, but the first scene would wait as much longer for its art), "
    + "the display check left out (no gain: its connection waits out the X server as the window library's would), stack trace data not tried (the crash line needs it)");
// what was tried against a mode's peak memory and the share row in the last round of work, as measured when tried
methods.Add("later levers, a mode's peak memory (Native AOT, ru_maxrss of 600 frames, medians of 5 interleaved runs; bare loop 114.5 and 113.7 MiB): "
    + "the panels' card held as pieces (its left edge, mirrored for the right, a stretched column, its glow painted eight times smaller, its bottom border) instead of one 820x960 picture: 133.0 -> 132.7 MiB, hard mode 132.5 -> 132.2; "
    + "a picture of 1 MiB or more handed back as soon as the GPU has it, not after the frame (a mode's first frame held its arena twice): 133.0 -> 133.0, hard mode 132.5 -> 132.0; both together: 130.3 and 129.1 MiB "
    + "(the peak comes twice, in a mode's first frame and once its later pictures are painted: each lever lowers one); measured and not kept: the card not painted at all (133.2 -> 133.1, 132.3 -> 132.9: the peak was the first frame), "
    + "OptimizationPreference=Size and IlcFoldIdenticalMethodBodies (within 0.6 MiB). "
    + "Share row (published, the row's run by hand, 3 runs): the card's middle column three pixels wide instead of one (the software renderer compiles a drawing path of its own, tens of ms, for a picture with one side a power of two and the other not): the sheet's first frame 145-163 -> 66-71 ms; "
    + "what the pause panel and the sheet first show sent to the GPU ahead with their smaller levels, a picture a frame (each 3-7 ms, in the frame's spare time), and the glow piece's sides both a power of two or neither: the share's longest frame 66-71 -> 20-27 ms; "
    + "its memory, a mode 129.9 -> 132.3 MiB, hard mode 129.0 -> 131.5 while the small pictures' pixels waited for a collection that never came, 131.2 and 130.4 once they add up over frames to one; "
    + "tried and dropped: the smaller levels made on the CPU and uploaded with the picture (the sheet's first frame 78 -> 117-136 ms: the renderer draws such pictures more slowly)");
// what was tried against a mode's peak memory at the end, as measured when tried
methods.Add("last lever, a mode's peak memory (Native AOT, ru_maxrss of 600 frames, medians of 5 runs; the bare loop 113.7 and 113.4 MiB, with or without the setting): "
    + "the C allocator's threshold for mapping a block on its own kept at its 128 KiB start (glibc raises it to the size of each big block freed, and the pictures' buffers freed after upload then stayed in the heap as holes), "
    + "the heap's top trimmed only past 1 MiB: the time challenge 130.3 -> 127.3 MiB, hard mode 129.4 -> 126.7, the main heap 23.8 -> 16.3 MiB at the peak (the bare loop's 19.0); "
    + "uncapped classic, 1500 frames, 9 interleaved runs: 3.35 -> 3.00 s, CPU 18.1 -> 16.8 s (no cost); tried and dropped: the threshold kept with the trim left at 128 KiB "
    + "(the heap's top handed back and taken again some 6 times a frame, 147 -> 3546 brk calls in 600 frames: 2.80 -> 3.11-3.31 s), a 1 MiB threshold (127.0 against 126.9 MiB: no difference); "
    + "the full-screen advert's and share sheet's card held as pieces like the panels' (5 MiB -> 0.6 MiB; its whole picture was on the GPU while the round's pictures were painted behind the advert, the peak of the run from the menu): "
    + "menu into a classic round 177.1 -> 168.3 MiB (JIT, 6 runs), 142.4 -> 138.4 (published, 3 runs); a mode, which shows no advert, unchanged (a build's files freshly written read about 1 MiB higher: an identical copy of the same build, 126.7 -> 127.7 MiB, 5 runs)");
// The only output on standard output from here, so redirecting it to a file gives the table and
// its notes without the progress lines.
Table.Print(rows, methods);
// A caller that wants to act on missed goals has to read the met column, since the code reflects
// only figures that could not be taken.
return failed ? 1 : 0;

// Asks the shared Runs for its note on one figure in every set, building the name as "figure
// (set)". For "start" with both builds that is "start (JIT)" and "start (published)", so the
// figure text must match the name the runs were made under.
static string DiscardNotes(Runs runs, List<(string Set, string Dir, Launcher Game, Launcher? Bare, string BareHow)> sets, string figure) =>
    string.Join(", ", sets.Select(s => $"{s.Set}: {runs.DiscardNote($"{figure} ({s.Set})")}"));

/// <summary>
/// One line of the table with its numbers already turned into text. Ratio and Met may be null and
/// Goal may be empty, and each of these prints as a dash.
/// </summary>
record Row(string Figure, string Game, string Bare, double? Ratio, string Goal, bool? Met)
{
    /// <summary>A figure against the bare loop's; a NaN bare figure (none measured) leaves the ratio empty.</summary>
    public static Row Of(string figure, double game, double bare, string unit, string format, double? goal)
    {
        // Stats.Median returns NaN for an empty list, and NaN is not equal even to itself, so it
        // needs IsNaN and not a comparison.
        bool hasBare = !double.IsNaN(bare);
        // Above 1 means the game costs more than what it is compared with.
        double? ratio = hasBare ? game / bare : null;
        // For 2.4 against 2.0 with a goal of 1.15, the ratio is 1.2, the goal reads "<= 1.15 x"
        // and Met is false. Met is null when either the goal or the ratio is missing. The
        // unrounded ratio is compared, so 1.004 prints as 1.00 x and misses a goal of 1.0.
        return new Row(figure, $"{game.ToString(format, CultureInfo.InvariantCulture)} {unit}", hasBare ? $"{bare.ToString(format, CultureInfo.InvariantCulture)} {unit}" : "-",
            ratio, goal is double g ? $"<= {g:0.0#} x" : "", goal is double limit && ratio is double r ? r <= limit : null);
    }
}

static class Table
{
    /// <summary>
    /// Writes the rows as a Markdown table in the order they were added, then the explanations as a
    /// list. Cells are not escaped, so a row's text must not hold a pipe character or a line break.
    /// </summary>
    public static void Print(List<Row> rows, List<string> methods)
    {
        Console.WriteLine("| figure | game | bare libraries | ratio | goal | met |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var r in rows)
        {
            string ratio = r.Ratio is double x ? $"{x:F2} x" : "-";
            // Three states: met, missed, and a dash where there was no goal or no ratio to judge.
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
    /// <summary>
    /// Returns the middle value, or NaN for an empty list, which Row.Of then shows as a missing
    /// bare figure. It sorts the caller's own list, so the order in which the runs were taken is
    /// lost afterwards.
    /// </summary>
    public static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        values.Sort();
        int n = values.Count;
        // An odd count has one middle: 5, 1, 4 sorts to 1, 4, 5 and gives 4. An even count takes
        // the mean of the middle two: 1, 2, 3, 4 gives 2.5.
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
