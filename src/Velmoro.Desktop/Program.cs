using System.Diagnostics;
using System.Runtime.InteropServices;
using Velmoro.Engine;
using Velmoro.Engine.Headless;
using Velmoro.Engine.SystemServices;
using Velmoro.Game;

namespace Velmoro.Desktop;

public static class Program
{
    const int Ok = 0, Crashed = 1, BadCommandLine = 2;
    // the game played and saved, but the trace or recording asked for is not whole
    const int OutputCut = 1;
    const double HeadlessFrameSeconds = 1.0 / 60.0;

    static volatile bool interrupted;
    // Kept referenced: a collected registration stops handling its signal.
    static PosixSignalRegistration[]? stopSignals;

    public static int Main(string[] args)
    {
        var outcome = CommandLine.Parse(args);
        if (outcome.Info is { } info) return info.Invoke();
        if (outcome.Error is { } error) return Refuse(error);
        var options = outcome.Options!;

        try
        {
            Directory.CreateDirectory(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refuse($"--data-dir: cannot use {options.DataDir}: {e.Message}");
        }

        var trace = OpenOutput(options.TracePath, "--trace", out string? refused);
        TextWriter? recording = null;
        if (refused is null) recording = OpenOutput(options.RecordPath, "--record", out refused);
        if (refused is not null)
        {
            trace?.Dispose();
            return Refuse(refused);
        }

        // First Ctrl+C ends the run after the current frame, so progress and the trace are saved;
        // a second one ends the process at once.
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = !interrupted;
            interrupted = true;
        };
        // Logout, shutdown and a closed terminal end the run the same way as closing the window.
        try
        {
            stopSignals = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopAfterFrame), PosixSignalRegistration.Create(PosixSignal.SIGHUP, StopAfterFrame)];
        }
        catch (PlatformNotSupportedException)
        {
            // Nothing to hook here; Ctrl+C and closing the window still save.
        }

        int code = Crashed;
        try
        {
            code = Run(options, trace, recording);
        }
        finally
        {
            Close(recording, "recording", ref code);
            Close(trace, "trace", ref code);
        }
        return code;
    }

    static int Run(DesktopOptions options, TextWriter? trace, TextWriter? recording)
    {
        RaylibBackend? window = null;
        GameRuntime? runtime = null;
        WindowPlacement? placement = null;
        int code = Ok;
        try
        {
            IPlatformBackend backend;
            WindowSettings? saved = null;
            string? settingsProblem = null;
            if (!options.Headless)
            {
                saved = WindowSettings.Load(options.DataDir, out settingsProblem);
                var size = saved != null && !options.WindowGiven ? new WindowSize(saved.Width, saved.Height) : options.Window;
                backend = window = new RaylibBackend(size) { Uncapped = options.Uncapped };
            }
            else backend = new HeadlessBackend(ScreenLayout.Width, ScreenLayout.LogicalHeightFor(options.Window.Width, options.Window.Height), SoftwareScreen.Save);

            // a recording names its seed, so a run without --seed draws one it can write down
            int? seed = options.Seed ?? (recording != null ? Environment.TickCount : null);
            runtime = new GameRuntime(backend, new GameRuntimeOptions
            {
                Headless = options.Headless,
                Seed = seed,
                DataDir = options.DataDir,
                CacheDir = options.CacheDir,
                Trace = trace,
                Input = options.Input,
                NoAds = options.NoAds,
            });

            if (settingsProblem != null) runtime.Log.Info(settingsProblem);
            if (window != null)
            {
                runtime.Links.Handler = new SystemLinkHandler();
                runtime.Sharing.Actions = new ShareSheetActions();
            }

            int firstScene;
            try
            {
                VelmoroGame.Register(runtime);
                firstScene = VelmoroGame.ResolveStartScene(runtime, options.Scene);
            }
            catch (ArgumentException e)
            {
                // An unknown scene: the window has not opened yet.
                return Refuse(e.Message);
            }
            OutputWriter.StartAfresh(trace, runtime.Log.Info);
            OutputWriter.StartAfresh(recording, runtime.Log.Info);

            if (window is null)
            {
                VelmoroGame.Start(runtime, firstScene, options.Autoplay);
                RunHeadless(runtime, options);
            }
            else
            {
                window.Open(runtime.Log.Info);
                placement = new WindowPlacement();
                // a size asked for on the command line keeps the window where the system puts it
                placement.Apply(options.WindowGiven ? null : saved, runtime.Log.Info);
                // begun after the window opened: earlier, the art's threads would slow the window's own start
                Velmoro.Game.Art.GameArt.BeginDrawing(ArtWorkers);
                // the start-up bar while the sounds are made; a stop signal ends the wait too, with no game yet to save
                if (window.ShowStartUpUntil(static () => Velmoro.Game.Art.GameArt.IsReady || interrupted) && !interrupted
                    && window.ShowStartUpUntilDrawn([Velmoro.Game.Art.GameArt.Shared.BasketBall.Texture], static () => interrupted))
                {
                    // the icon is the ball, read before its pixels go to the GPU and are let go
                    WindowIcon.Set();
                    // the first frame waits behind the start-up bar for the pictures it shows, and only for those
                    VelmoroGame.Start(runtime, firstScene, options.Autoplay);
                    if (recording != null)
                        runtime.Recorder = new InputRecorder(recording, seed!.Value, runtime.Scenes.ActiveSceneName, window.ScreenWidth, window.ScreenHeight,
                            () => window.ScreenHeight, runtime.Log.Info);
                    RunWindow(runtime, window, placement, options);
                }
            }
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"velmoro: {e.Message}");
            code = Crashed;
        }
        catch (Exception e)
        {
            code = Crash(e, options.DataDir);
        }
        finally
        {
            // Saved progress is flushed even after a crash: the player keeps what they earned.
            try
            {
                runtime?.Dispose();
            }
            catch (Exception e)
            {
                code = Crash(e, options.DataDir);
            }
            try
            {
                if (placement?.Current() is { } place && place.Save(options.DataDir) is { } problem)
                    Console.Error.WriteLine($"velmoro: {OneLine(problem)}");
                window?.Dispose();
            }
            catch (Exception e)
            {
                code = Crash(e, options.DataDir);
            }
        }
        if (code == Ok && (runtime?.Trace?.Stopped == true || runtime?.Recorder is InputRecorder { Stopped: true }))
            code = OutputCut;
        return code;
    }

    static void RunHeadless(GameRuntime runtime, DesktopOptions options)
    {
        int frames = options.Frames!.Value;
        for (int frame = 0; frame < frames && !runtime.QuitRequested && !interrupted; frame++)
        {
            if (frame == frames - 1 && options.ScreenshotPath is { } shot) runtime.RequestScreenshot(shot);
            runtime.RunFrame(HeadlessFrameSeconds);
        }
    }

    // Each picture is drawn on its own worker, spread over the cores by its own per-pixel passes; a
    // few at a time keep what is held while drawing small.
    static int ArtWorkers => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    static void RunWindow(GameRuntime runtime, RaylibBackend window, WindowPlacement placement, DesktopOptions options)
    {
        var clock = Stopwatch.StartNew();
        double last = -HeadlessFrameSeconds;
        bool lastFrameCaptures = false;
        for (int frame = 0; !window.CloseRequested && !runtime.QuitRequested && !interrupted && (options.Frames is not int limit || frame < limit); frame++)
        {
            if (options.ScreenshotPath is { } shot && options.Frames is int frames && frame == frames - 1)
            {
                runtime.RequestScreenshot(shot);
                lastFrameCaptures = true;
            }
            double now = clock.Elapsed.TotalSeconds;
            runtime.RunFrame(now - last);
            // the first frame may wait for its art behind the start-up bar: no game time passes there
            last = frame == 0 ? clock.Elapsed.TotalSeconds : now;
            placement.Track();
        }
        // Closed (or quit) before the planned last frame: save what is on the screen now.
        if (options.ScreenshotPath is { } path && !lastFrameCaptures)
            window.CaptureScreen(path);
    }

    /// <summary>Flushes and closes an output file; its last lines lost on the way mean the run is not a success.</summary>
    static void Close(TextWriter? output, string what, ref int code)
    {
        try
        {
            output?.Dispose();
        }
        catch (IOException e)
        {
            // a run that already failed has said so in its own line
            if (code != Ok) return;
            Console.Error.WriteLine($"velmoro: {what}: {OneLine(e.Message)}");
            code = OutputCut;
        }
    }

    /// <summary>The trace or recording asked for, or null; <paramref name="refused"/> says why one cannot be written.</summary>
    static TextWriter? OpenOutput(string? path, string option, out string? refused)
    {
        refused = null;
        if (path is null) return null;
        var output = OutputWriter.Open(path, out string? problem);
        if (problem != null) refused = $"{option}: cannot write {path}: {problem}";
        return output;
    }

    static void StopAfterFrame(PosixSignalContext context)
    {
        context.Cancel = !interrupted;
        interrupted = true;
    }

    static int Refuse(string problem)
    {
        Console.Error.WriteLine($"velmoro: {OneLine(problem)}");
        return BadCommandLine;
    }

    static int Crash(Exception e, string dataDir)
    {
        string where = e.StackTrace is { } stack ? OneLine(stack.Split('\n')[0]) : "";
        Console.Error.WriteLine($"velmoro: crashed: {e.GetType().FullName}: {OneLine(e.Message)} {where}".TrimEnd());
        try
        {
            // The whole story goes to the log file, where there is room for it.
            using var file = new StreamWriter(SafeFiles.OpenAppend(Path.Combine(dataDir, "velmoro.log"), out _, out _));
            file.Write($"{DateTime.Now:O} crashed: {e}{Environment.NewLine}");
        }
        catch (Exception logFailure) when (logFailure is IOException or UnauthorizedAccessException)
        {
            // Standard error already has the line.
        }
        return Crashed;
    }

    static string OneLine(string s) => Velmoro.Engine.Input.Printable.Line(s);
}
