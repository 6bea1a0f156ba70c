using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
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
    // the game played, but its progress is not on disk (a read-only data folder)
    const int Unsaved = 1;
    const double HeadlessFrameSeconds = 1.0 / 60.0;
    const string LockFileName = "velmoro.lock";
    // how long the in-window "already running" line stays up unless closed
    static readonly TimeSpan InUseMessageTime = TimeSpan.FromSeconds(4);
    // a signal that comes while the run saves waits at most this long for the save
    static readonly TimeSpan StopSaveLimit = TimeSpan.FromSeconds(2);

    // the run's --screenshot could not be written: it played and saved, but is not a success
    static bool screenshotCut;
    static volatile bool interrupted;
    // set once the stop has saved everything: only then does a further stop signal end the process at once
    static volatile bool stopSaved;
    static Timer? stopLimit;
    // Kept referenced: a collected registration stops handling its signal.
    static PosixSignalRegistration[]? stopSignals;
    // Held open for the run: the OS lets go of it when the process ends, however it ends.
    static FileStream? dataFolderLock;
    // closed standard streams pointed at /dev/null, kept from being collected and closed
    static readonly List<SafeFileHandle> nullStreams = [];
    static StandardStream? output;

    public static int Main(string[] args)
    {
        NativeHeap.KeepBigBlocksReturnable();
        KeepStandardStreams();
        var outcome = CommandLine.Parse(args);
        if (outcome.Info is { } info) return ShowInfo(info);
        if (outcome.Error is { } error)
        {
            Refuse(error);
            // no folder to save in is no mistake on the command line: it has its own code
            return outcome.ExitCode;
        }
        var options = outcome.Options!;

        try
        {
            Directory.CreateDirectory(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (options.DataDirGiven) return Refuse($"--data-dir: cannot use {options.DataDir}: {e.Message}");
            // the usual folder cannot be made: no usable home, as when HOME is unset
            Refuse($"cannot make the data folder {options.DataDir}: {e.Message.TrimEnd('.')}; give --data-dir DIR");
            return Crashed;
        }
        if (!LockDataFolder(options.DataDir)) return InUse(options);

        var trace = OpenOutput(options.TracePath, "--trace", out string? refused);
        TextWriter? recording = null;
        if (refused is null) recording = OpenOutput(options.RecordPath, "--record", out refused);
        if (refused is not null)
        {
            trace?.Dispose();
            return Refuse(refused);
        }

        // First Ctrl+C ends the run after the current frame, so progress and the trace are saved;
        // another one waits for that save (see HoldForSave), then ends the process at once.
        Console.CancelKeyPress += static (_, e) => e.Cancel = HoldForSave();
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
            stopSaved = true;
            stopLimit?.Dispose();
            dataFolderLock?.Dispose();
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
                saved = WindowSettings.Load(options.ConfigDir, options.DataDir, out settingsProblem);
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
                Settings = new SettingsFile(options.ConfigDir),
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
                // until the first scene is on screen only what it shows is painted
                Velmoro.Engine.Rendering.TextureDrawing.Shared.HoldAhead(true);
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
            Say($"velmoro: {e.Message}");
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
                if (runtime?.Prefs.SaveProblem is { } unsaved)
                {
                    Say($"velmoro: {OneLine(unsaved)}");
                    if (code == Ok) code = Unsaved;
                }
            }
            catch (Exception e)
            {
                code = Crash(e, options.DataDir);
            }
            try
            {
                if (placement?.Current() is { } place && place.Save(options.ConfigDir) is { } problem)
                    Say($"velmoro: {OneLine(problem)}");
                window?.Dispose();
            }
            catch (Exception e)
            {
                code = Crash(e, options.DataDir);
            }
        }
        if (code == Ok && (screenshotCut || runtime?.Trace?.Stopped == true || runtime?.Recorder is InputRecorder { Stopped: true }))
            code = OutputCut;
        return code;
    }

    static void RunHeadless(GameRuntime runtime, DesktopOptions options)
    {
        int frames = options.Frames!.Value;
        for (int frame = 0; frame < frames && !runtime.QuitRequested && !interrupted; frame++)
        {
            if (frame == frames - 1 && options.ScreenshotPath is { } shot)
            {
                runtime.RequestScreenshot(shot);
                RunScreenshotFrame(runtime, HeadlessFrameSeconds, shot);
            }
            else runtime.RunFrame(HeadlessFrameSeconds);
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
            window.Notice = runtime.Prefs.SaveProblem;
            if (lastFrameCaptures) RunScreenshotFrame(runtime, now - last, options.ScreenshotPath!);
            else runtime.RunFrame(now - last);
            // the first frame may wait for its art behind the start-up bar, a later one behind the frame
            // on screen: no game time passes there
            last = frame == 0 ? clock.Elapsed.TotalSeconds : now + window.TakeHeldSeconds();
            placement.Track();
        }
        // Closed (or quit) before the planned last frame: save what is on the screen now.
        if (options.ScreenshotPath is { } path && !lastFrameCaptures)
        {
            try
            {
                window.CaptureScreen(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ScreenshotCut(runtime, path, e);
            }
        }
    }

    /// <summary>The run's last frame, which ends by writing the --screenshot; a full disk there is told in one line, as for the trace.</summary>
    static void RunScreenshotFrame(GameRuntime runtime, double seconds, string path)
    {
        try
        {
            runtime.RunFrame(seconds);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the run ends with this frame: what it saved still counts
            runtime.Prefs.EndFrame();
            ScreenshotCut(runtime, path, e);
        }
    }

    static void ScreenshotCut(GameRuntime runtime, string path, Exception e)
    {
        screenshotCut = true;
        runtime.Log.Info($"screenshot: cannot write {path} ({e.Message}); the game played and saved");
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
            Say($"velmoro: {what}: {OneLine(e.Message)}");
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

    static void StopAfterFrame(PosixSignalContext context) => context.Cancel = HoldForSave();

    /// <summary>
    /// A stop signal: the run ends after its frame and saves. A further one while it saves must
    /// not cut the save short (a desktop sends TERM and HUP together at logout): it is held until
    /// the save is done, or <see cref="StopSaveLimit"/> at most. True holds the signal back.
    /// </summary>
    static bool HoldForSave()
    {
        if (stopSaved) return false;
        if (interrupted && stopLimit is null)
            stopLimit = new Timer(static _ =>
            {
                if (stopSaved) return;
                Say($"velmoro: stopped before the save was done ({StopSaveLimit.TotalSeconds:0} s after a second stop signal)");
                Environment.Exit(Crashed);
            }, null, StopSaveLimit, Timeout.InfiniteTimeSpan);
        interrupted = true;
        return true;
    }

    /// <summary>
    /// Takes the data folder's lock; false if another game holds it. Two games on one folder
    /// would each save over the other's progress, the last writer winning.
    /// </summary>
    static bool LockDataFolder(string dataDir)
    {
        string path = Path.Combine(dataDir, LockFileName);
        for (int attempt = 0; attempt < 4; attempt++)
        {
            try
            {
                // the lock is never opened through a link or a planted special file
                var found = SafeFiles.Inspect(path);
                if (found.Kind is FileKind.Link or FileKind.Special or FileKind.Folder)
                {
                    string aside = SafeFiles.SetAside(path);
                    Say($"velmoro: {path} was not a plain file; moved it to {aside}");
                    continue;
                }
                // never emptied or removed: a game holding it would keep a lock on a file no one else sees
                dataFolderLock = found.Kind == FileKind.Regular
                    ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None)
                    : new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                return true;
            }
            catch (IOException e) when (IsHeldElsewhere(e))
            {
                return false;
            }
            catch (IOException) when (attempt < 3)
            {
                // made by another start meanwhile: look again
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a folder that cannot hold the lock cannot hold saves either; that is told when saving
                Say($"velmoro: cannot lock {path} ({OneLine(e.Message)}); another game on this folder would go unnoticed");
                return true;
            }
        }
        Say($"velmoro: cannot lock {path}: something keeps taking its name; another game on this folder would go unnoticed");
        return true;
    }

    // Windows' sharing violation; elsewhere .NET gives flock's EWOULDBLOCK as the error number
    const int SharingViolation = unchecked((int)0x80070020), LinuxWouldBlock = 11, BsdWouldBlock = 35;

    static bool IsHeldElsewhere(IOException e) =>
        e.HResult == (OperatingSystem.IsWindows() ? SharingViolation : OperatingSystem.IsLinux() ? LinuxWouldBlock : BsdWouldBlock);

    /// <summary>The second game on a folder says so, in its window too, and goes.</summary>
    static int InUse(DesktopOptions options)
    {
        string line = $"Velmoro is already running with {options.DataDir}; close it first";
        Say($"velmoro: {line}");
        if (options.Headless) return Crashed;
        var window = new RaylibBackend(options.Window);
        try
        {
            window.Open(static note => Say(note));
            window.ShowMessage("Velmoro is already running.", InUseMessageTime);
        }
        catch (WindowUnavailableException)
        {
            // standard error has the line
        }
        finally
        {
            window.Dispose();
        }
        return Crashed;
    }

    /// <summary>--help and --version; a full disk or a broken stream under the text is told, not thrown.</summary>
    static int ShowInfo(System.CommandLine.ParseResult info)
    {
        int code = info.Invoke();
        output?.Flush();
        if (output?.Problem is not { } problem) return code;
        Say($"velmoro: cannot write the text: {OneLine(problem)}");
        return Crashed;
    }

    /// <summary>
    /// Standard output and error that whoever started the game closed (2&gt;&amp;-) are not written
    /// to: the runtime's own files may have taken their numbers before Main. One still free is
    /// pointed at /dev/null, so no file of ours takes it. And neither may throw at the game when a
    /// write fails (a closed terminal, a full disk).
    /// </summary>
    static void KeepStandardStreams()
    {
        bool outGiven = true, errorGiven = true;
        if (!OperatingSystem.IsWindows())
        {
            for (int fd = 0; fd <= 2; fd++)
            {
                int flags = GetDescriptorFlags(fd, GetFlags);
                // inherited streams cannot be close-on-exec: one that is was opened by this process
                bool given = flags >= 0 && (flags & CloseOnExec) == 0;
                if (fd == 1) outGiven = given;
                if (fd == 2) errorGiven = given;
                if (flags < 0) FillWithNull(fd);
            }
        }
        Console.SetOut(output = new StandardStream(outGiven ? Console.Out : TextWriter.Null));
        Console.SetError(new StandardStream(errorGiven ? Console.Error : TextWriter.Null));
    }

    static void FillWithNull(int fd)
    {
        try
        {
            // a new file takes the lowest free number: this one
            var handle = File.OpenHandle("/dev/null", FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            if (handle.DangerousGetHandle() == fd) nullStreams.Add(handle);
            else handle.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // no /dev/null: nothing of ours is written there anyway
        }
    }

    const int GetFlags = 1, CloseOnExec = 1;

    [DllImport("libc", EntryPoint = "fcntl")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int GetDescriptorFlags(int fd, int command);

    static void Say(string line) => Console.Error.WriteLine(line);

    static int Refuse(string problem)
    {
        Say($"velmoro: {OneLine(problem)}");
        return BadCommandLine;
    }

    static int Crash(Exception e, string dataDir)
    {
        string where = e.StackTrace is { } stack ? OneLine(stack.Split('\n')[0]) : "";
        Say($"velmoro: crashed: {e.GetType().FullName}: {OneLine(e.Message)} {where}".TrimEnd());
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

    /// <summary>
    /// Standard output or error that never throws: the first failed write is kept in
    /// <see cref="Problem"/> and later writes are dropped, so a lost terminal cannot stop a save.
    /// </summary>
    sealed class StandardStream(TextWriter inner) : TextWriter
    {
        readonly Lock gate = new();

        public string? Problem { get; private set; }

        public override Encoding Encoding => inner.Encoding;

        public override void Write(char value) => Guarded(value, static (w, v) => w.Write(v));
        public override void Write(string? value) => Guarded(value, static (w, v) => w.Write(v));
        public override void Write(char[] buffer, int index, int count) => Guarded(new string(buffer, index, count), static (w, v) => w.Write(v));
        public override void WriteLine(string? value) => Guarded(value, static (w, v) => w.WriteLine(v));
        public override void WriteLine() => Guarded<string?>(null, static (w, _) => w.WriteLine());
        public override void Flush() => Guarded<string?>(null, static (w, _) => w.Flush());

        void Guarded<T>(T value, Action<TextWriter, T> write)
        {
            lock (gate)
            {
                if (Problem != null) return;
                try
                {
                    write(inner, value);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
                {
                    Problem = e.InnerException?.Message ?? e.Message;
                }
            }
        }
    }
}
