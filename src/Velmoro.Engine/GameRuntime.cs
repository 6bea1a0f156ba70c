using System.Numerics;
using Velmoro.Engine.Advertising;
using Velmoro.Engine.Audio;
using Velmoro.Engine.Input;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Preferences;
using Velmoro.Engine.Randomness;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Scenes;
using Velmoro.Engine.Sharing;
using Velmoro.Engine.SystemServices;
using Velmoro.Engine.Timing;
using Velmoro.Engine.Tracing;
using Velmoro.Engine.Ui;

namespace Velmoro.Engine;

/// <summary>
/// The engine's main loop and the parts it drives: the objects (kept by an <see cref="ObjectRegistry"/>),
/// physics, routines, the frame drawer, the pointer on the buttons, and the overlays. One frame, in order:
/// 1 input snapshot (and button clicks; an open overlay keeps the input), 2 frame time, 3 physics ticks (components' physics tick,
/// transforms into bodies, one step, contact entries) while the accumulated time holds a fixed step,
/// 4 frame ticks in creation order, 5 timed routines, repeating calls and the overlays' steps (advert loads), (trace), 6 drawing,
/// 7 end-of-frame routines, screen capture, delayed destroys, scene load, the saved-values mark.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    const double StepEpsilon = 1e-9;

    readonly ObjectRegistry objects;
    readonly FrameDrawer drawer = new();
    readonly PointerRouter pointer;
    readonly List<IOverlay> overlays = new();
    readonly List<IInputFeeder> feeders = new();
    double accumulator;
    string? screenshotPath;
    double? scriptedFrameSeconds;

    public GameRuntime(IPlatformBackend backend, GameRuntimeOptions options)
    {
        Backend = backend;
        Options = options;
        Time = new GameTime();
        Routines = new RoutineRunner(Time);
        Physics = new PhysicsWorld2D();
        Input = new TouchInput();
        Audio = new AudioSystem(backend);
        Log = new Log(options.DataDir != null ? Path.Combine(options.DataDir, "velmoro.log") : null, options.LogToStandardError);
        Prefs = options.DataDir != null ? PreferencesStore.Open(options.DataDir, Log) : PreferencesStore.InMemory();
        Settings = options.Settings ?? new InMemorySettings();
        Random = new GameRandom(options.Seed ?? Environment.TickCount);
        Clock = new SystemClock();
        Links = new LinkOpener(Log);
        Scenes = new SceneManager(Log.Info);
        SortingLayers = new SortingLayers();
        Screen = new ScreenInfo();
        ReadScreen();
        objects = new ObjectRegistry(this, Physics, Routines, Log);
        pointer = new PointerRouter(objects.InterfaceElements, backend);
        Focus = new ButtonFocus(objects.InterfaceElements, pointer);
        pointer.Focus = Focus;
        if (options.Trace != null)
        {
            Trace = new TraceRecorder(options.Trace);
            Prefs.TrackWrites = true;
        }
        if (options.Input != null) feeders.Add(new ScriptedInput(options.Input, this));
        // each frame calls the share sheet, then the adverts
        Sharing = AddOverlay(new ShareService(this, options.CacheDir ?? (options.DataDir != null ? Path.Combine(options.DataDir, "cache") : null)));
        Ads = AddOverlay(new AdvertisingService(this, options.NoAds));
    }

    public IPlatformBackend Backend { get; }
    public GameRuntimeOptions Options { get; }
    public GameTime Time { get; }
    public RoutineRunner Routines { get; }
    public PhysicsWorld2D Physics { get; }
    public TouchInput Input { get; }
    public AudioSystem Audio { get; }
    public Log Log { get; }
    public PreferencesStore Prefs { get; }
    /// <summary>The player's settings (volume, window, aim guide), kept apart from saved progress.</summary>
    public ISettingsStore Settings { get; }
    public GameRandom Random { get; }
    public IClock Clock { get; set; }
    public LinkOpener Links { get; }
    public SceneManager Scenes { get; }
    public SortingLayers SortingLayers { get; }
    public ScreenInfo Screen { get; }
    public TraceRecorder? Trace { get; }
    public AdvertisingService Ads { get; }
    public ShareService Sharing { get; }

    /// <summary>The keyboard's and pad's focus ring over the buttons.</summary>
    public ButtonFocus Focus { get; }

    /// <summary>Frames run so far; the next frame has this number.</summary>
    public int FrameCount { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>The first active camera on an object tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera => objects.MainCamera();

    public IReadOnlyList<SceneObject> Objects => objects.All;

    public void AddFeeder(IInputFeeder feeder) => feeders.Add(feeder);

    /// <summary>A layer over every scene, called by the frame after those added before it.</summary>
    public T AddOverlay<T>(T overlay) where T : IOverlay
    {
        overlays.Add(overlay);
        return overlay;
    }

    /// <summary>Takes down each frame's input and frame time; null records nothing.</summary>
    public IInputRecorder? Recorder { get; set; }
    public void Quit() => QuitRequested = true;

    /// <summary>The frame being read lasts this long instead of the host's time (a script's frametime line).</summary>
    internal void SetFrameTime(double seconds) => scriptedFrameSeconds = seconds;

    /// <summary>The screen is captured at the end of the next frame drawn.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    // ---- objects: kept by the registry, see Component for when each hook runs ----

    public SceneObject CreateObject(string name, SceneObject? parent = null) => objects.Create(name, parent);

    internal void OnComponentAdded(Component c) => objects.Added(c);

    public SceneObject Instantiate(Template template, Vector3 position) => objects.Instantiate(template, position);

    public void Destroy(SceneObject obj)
    {
        objects.Destroy(obj);
        pointer.ForgetDestroyed();
    }

    /// <summary>Destroys the object after this many seconds of game time.</summary>
    public void Destroy(SceneObject obj, float seconds) => objects.DestroyAt(obj, Time.Time + seconds);

    public void KeepAcrossLoads(SceneObject obj) => ObjectRegistry.KeepAcrossLoads(obj);

    public SceneObject? Find(string name) => objects.Find(name);

    public SceneObject? FindWithTag(string tag) => objects.FindWithTag(tag);

    /// <summary>An interface element on an object of that name, hidden or not.</summary>
    public UiElement? FindUi(string name) => objects.FindUi(name);

    /// <summary>Sorting layers may be redefined by a scene; renderers look their layer up again.</summary>
    public void DefineSortingLayers(params string[] backToFront)
    {
        SortingLayers.Define(backToFront);
        objects.ForgetLayers();
    }

    // ---- scenes ----

    /// <summary>Loads a scene at once (start-up); during play use <see cref="SceneManager.LoadScene(int)"/>.</summary>
    public void LoadSceneNow(int index)
    {
        var (name, build) = Scenes.Get(index);
        // a scene loaded over itself (a retry) gets back what its builder made, with nothing new to allocate
        bool putBack = objects.CanPutBackScene(index);
        objects.ClearScene(keepBodies: putBack);
        pointer.ForgetDestroyed();
        Scenes.ActiveSceneName = name;
        Scenes.ActiveSceneIndex = index;
        objects.Loading = true;
        try
        {
            if (putBack) objects.PutBackScene();
            else
            {
                bool built = false;
                objects.BeginBuild();
                try
                {
                    build(this);
                    built = true;
                }
                finally { objects.EndBuild(built ? index : -1); }
            }
        }
        finally { objects.Loading = false; }
        objects.RunCreations();
        objects.RunStarts();
    }

    // ---- the frame ----

    public void RunFrame(double realSeconds)
    {
        Time.FrameCount = FrameCount;
        ReadScreen();
        for (int i = 0; i < overlays.Count; i++) overlays[i].FollowScreen();

        // 1. input
        Input.BeginFrame();
        for (int i = 0; i < feeders.Count; i++) feeders[i].Feed(FrameCount, Input);
        Input.FeedQueuedSwipe();
        PointerState mouse = default;
        if (!Options.Headless)
        {
            mouse = Backend.ReadPointer();
            Input.FeedPointer(mouse);
            Input.FeedFocus(Backend.HasFocus);
        }
        Backend.ReadKeys(Input.KeyBuffer);
        Backend.ReadKeysHeld(Input.HeldBuffer);
        Input.FeedPad(Backend.ReadPad());
        Input.TakeSnapshot();
        Recorder?.RecordInput(FrameCount, Input);
        objects.RunStarts();
        pointer.HandleTouch(Input);
        if (!Options.Headless) pointer.Hover(mouse);
        for (int i = 0; i < overlays.Count; i++) overlays[i].TakeInput(Input);

        // 2. frame time
        if (scriptedFrameSeconds is double scripted)
        {
            realSeconds = scripted;
            scriptedFrameSeconds = null;
        }
        realSeconds = Math.Clamp(realSeconds, 0, GameTime.MaxFrameTime);
        Recorder?.RecordFrameTime(FrameCount, realSeconds);
        float real = (float)realSeconds;
        Time.UnscaledDeltaTime = real;
        float dt = real * Time.TimeScale;
        Time.DeltaTime = dt;
        Time.Time += dt;

        // 3. physics
        accumulator += dt;
        var physicsTicks = objects.PhysicsTicks;
        while (accumulator + StepEpsilon >= Time.FixedDeltaTime)
        {
            float step = Time.FixedDeltaTime;
            Time.DeltaTime = step;
            objects.RunStarts();
            for (int i = 0; i < physicsTicks.Count; i++)
            {
                var c = physicsTicks[i];
                if (c.Started && c.IsActiveAndEnabled) c.OnPhysicsTick();
            }
            if (objects.AnyDestroyed) Physics.RemoveDestroyed();
            Physics.SyncToBodies();
            Physics.Step(step);
            Physics.SyncFromBodies();
            Physics.DeliverContacts();
            // read afresh: a tick may have changed it
            accumulator -= step;
        }
        Time.DeltaTime = dt;

        // 4. frame ticks
        objects.RunStarts();
        var frameTicks = objects.FrameTicks;
        for (int i = 0; i < frameTicks.Count; i++)
        {
            var c = frameTicks[i];
            if (c.Started && c.IsActiveAndEnabled) c.OnFrame();
        }

        // 5. routines, then what the overlays wait on (advert loads)
        Routines.RunDue();
        for (int i = 0; i < overlays.Count; i++) overlays[i].Step();
        if (Trace != null)
        {
            Trace.WriteFrame(this);
            Log.MarkTraced();
        }

        // 6. drawing
        var frame = drawer.Draw(MainCamera, objects.Renderers, objects.InterfaceElements, SortingLayers, Screen, Focus);
        Backend.ApplyFramePacing(Time.VSyncCount, Time.TargetFrameRate);
        Backend.Render(frame);

        // 7. end of frame
        Routines.RunEndOfFrame();
        if (screenshotPath != null)
        {
            Backend.CaptureScreen(screenshotPath);
            screenshotPath = null;
        }
        objects.RunDelayedDestroys(Time.Time);
        pointer.ForgetDestroyed();
        if (Scenes.TakePending() is int next) LoadSceneNow(next);
        if (objects.AnyDestroyed) objects.RemoveDestroyed();

        // the frame is over: the only point whose saved values the writer may persist
        Prefs.EndFrame();
        Audio.ClearFrame();
        Prefs.ClearWrittenThisFrame();
        Log.ClearFrame();
        Scenes.ClearFrame();
        Links.ClearFrame();
        FrameCount++;
    }

    void ReadScreen()
    {
        Screen.Width = Math.Max(1, Backend.ScreenWidth);
        Screen.Height = Math.Max(1, Backend.ScreenHeight);
    }

    public void Dispose()
    {
        Sharing.WaitForSaves();
        Prefs.Dispose();
        Log.Dispose();
    }
}
