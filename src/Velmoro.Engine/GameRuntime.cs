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

/// <summary>Logical screen size in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; internal set; } = 1080;
    public int Height { get; internal set; } = 1920;
}

/// <summary>
/// The engine: scene objects and their components, and the main loop. One frame, in order:
/// 1 input snapshot (and button clicks; an open advert keeps the input), 2 frame time, 3 physics ticks (components' physics tick,
/// transforms into bodies, one step, contact entries) while the accumulated time holds a fixed step,
/// 4 frame ticks in creation order, 5 timed routines, repeating calls and advert loads, (trace), 6 drawing,
/// 7 end-of-frame routines, screen capture, delayed destroys, scene load, the saved-values mark.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    const double StepEpsilon = 1e-9;

    readonly List<SceneObject> objects = new();
    readonly List<Component> frameTicks = new();
    readonly List<Component> physicsTicks = new();
    readonly List<Renderer2D> renderers = new();
    readonly List<UiElement> interfaceElements = new();
    readonly List<Camera> cameras = new();
    readonly List<Component> toCreate = new();
    readonly List<Component> toStart = new();
    readonly List<(SceneObject Object, int Generation, double At)> delayedDestroys = new();
    readonly List<SceneObject> returningToPools = new();
    readonly List<IInputFeeder> feeders = new();
    readonly RenderList renderList = new();
    Renderer2D[] sortBuffer = new Renderer2D[64];
    long nextId;
    double accumulator;
    bool anyDestroyed;
    bool scenePools = true;
    bool loading;
    string? screenshotPath;
    double? scriptedFrameSeconds;
    Button? pressedButton;
    Button? hoveredButton;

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
        Random = new GameRandom(options.Seed ?? Environment.TickCount);
        Clock = new SystemClock();
        Links = new LinkOpener(Log);
        Scenes = new SceneManager(Log.Info);
        SortingLayers = new SortingLayers();
        Screen = new ScreenInfo();
        ReadScreen();
        Ads = new AdvertisingService(this, options.NoAds);
        Sharing = new ShareService(this, options.CacheDir ?? (options.DataDir != null ? Path.Combine(options.DataDir, "cache") : null));
        if (options.Trace != null)
        {
            Trace = new TraceRecorder(options.Trace);
            Prefs.TrackWrites = true;
        }
        if (options.Input != null) feeders.Add(new ScriptedInput(options.Input, this));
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
    public GameRandom Random { get; }
    public IClock Clock { get; set; }
    public LinkOpener Links { get; }
    public SceneManager Scenes { get; }
    public SortingLayers SortingLayers { get; }
    public ScreenInfo Screen { get; }
    public TraceRecorder? Trace { get; }
    public AdvertisingService Ads { get; }
    public ShareService Sharing { get; }

    /// <summary>Frames run so far; the next frame has this number.</summary>
    public int FrameCount { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>The first active camera on an object tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? any = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.Object.Tag == "MainCamera") return c;
                any ??= c;
            }
            return any;
        }
    }

    public IReadOnlyList<SceneObject> Objects => objects;

    public void AddFeeder(IInputFeeder feeder) => feeders.Add(feeder);

    /// <summary>Takes down each frame's input and frame time; null records nothing.</summary>
    public IInputRecorder? Recorder { get; set; }
    public void Quit() => QuitRequested = true;

    /// <summary>The frame being read lasts this long instead of the host's time (a script's frametime line).</summary>
    internal void SetFrameTime(double seconds) => scriptedFrameSeconds = seconds;

    /// <summary>The screen is captured at the end of the next frame drawn.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    // ---- objects ----

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name, nextId++);
        if (parent != null) obj.Parent = parent;
        objects.Add(obj);
        return obj;
    }

    internal void OnComponentAdded(Component c)
    {
        Enlist(c);
        if (c is Collider2D or Rigidbody2D) Physics.Register(c);
        toCreate.Add(c);
        // outside a scene load, objects made during play are created at once
        if (!loading) RunCreations();
    }

    /// <summary>Puts a component on the tick and drawing lists its hooks and kind call for.</summary>
    void Enlist(Component c)
    {
        var hooks = HookTable.For(c.GetType());
        if ((hooks & Hooks.Frame) != 0) frameTicks.Add(c);
        if ((hooks & Hooks.PhysicsTick) != 0) physicsTicks.Add(c);
        if (c is Renderer2D r) renderers.Add(r);
        if (c is UiElement u) interfaceElements.Add(u);
        if (c is Camera cam) cameras.Add(cam);
    }

    void RunCreations()
    {
        for (int i = 0; i < toCreate.Count; i++)
        {
            var c = toCreate[i];
            if (c.Created) continue;
            c.Created = true;
            toStart.Add(c);
            c.OnCreate();
        }
        toCreate.Clear();
    }

    /// <summary>Scene start for everything created since the last call, in creation order.</summary>
    void RunStarts()
    {
        if (toStart.Count == 0) return;
        // starting may create more objects; they start in the same pass
        for (int i = 0; i < toStart.Count; i++)
        {
            var c = toStart[i];
            if (c.Started || c.Object.IsDestroyed) continue;
            c.Started = true;
            c.OnSceneStart();
        }
        toStart.Clear();
    }

    public SceneObject Instantiate(Template template, Vector3 position)
    {
        if (template.Pooled && template.Pool.Count > 0) return Reuse(template.Pool.Pop(), position);
        bool wasLoading = loading;
        loading = true;
        SceneObject obj;
        try
        {
            obj = template.Build(this);
            obj.Position = position;
        }
        finally { loading = wasLoading; }
        if (template.Pooled && (template.Reusable ??= CanReturnToPool(template, obj)))
        {
            obj.PooledFrom = template;
            obj.RememberAsBuilt();
        }
        if (!loading) RunCreations();
        return obj;
    }

    /// <summary>A copy can wait in a pool only if every component on it can be put back as built.</summary>
    bool CanReturnToPool(Template template, SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if ((HookTable.For(comps[i].GetType()) & Hooks.PoolReturn) != 0) continue;
            Log.Info($"template {template.Name}: {comps[i].GetType().Name} cannot be put back as built; its copies are made afresh");
            return false;
        }
        for (int i = 0; i < obj.Children.Count; i++)
            if (!CanReturnToPool(template, obj.Children[i])) return false;
        return true;
    }

    /// <summary>A pooled copy back to life, as put back on its return: created and started again before its first tick.</summary>
    SceneObject Reuse(SceneObject obj, Vector3 position)
    {
        Revive(obj);
        obj.Position = position;
        if (!loading) RunCreations();
        return obj;
    }

    void Revive(SceneObject obj)
    {
        obj.IsDestroyed = false;
        obj.Generation++;
        objects.Add(obj);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            Enlist(c);
            // its bodies went with its last life
            if (c is Collider2D or Rigidbody2D) Physics.Register(c);
            toCreate.Add(c);
        }
        for (int i = 0; i < obj.Children.Count; i++) Revive(obj.Children[i]);
    }

    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestroyed = true;
        anyDestroyed = true;
        Physics.Touched();
        if (pressedButton?.Object == obj) pressedButton = null;
        if (hoveredButton?.Object == obj) hoveredButton = null;
        for (int i = 0; i < obj.Children.Count; i++) Destroy(obj.Children[i]);
    }

    /// <summary>Destroys the object after this many seconds of game time.</summary>
    public void Destroy(SceneObject obj, float seconds) => delayedDestroys.Add((obj, obj.Generation, Time.Time + seconds));

    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        Mark(root);
        static void Mark(SceneObject o)
        {
            o.KeptAcrossLoads = true;
            foreach (var c in o.Children) Mark(c);
        }
    }

    public SceneObject? Find(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name) return o;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) return o;
        }
        return null;
    }

    /// <summary>An interface element on an object of that name, hidden or not.</summary>
    public UiElement? FindUi(string name)
    {
        for (int i = interfaceElements.Count - 1; i >= 0; i--)
        {
            var u = interfaceElements[i];
            if (!u.Object.IsDestroyed && u.Object.Name == name) return u;
        }
        return null;
    }

    // ---- scenes ----

    /// <summary>Loads a scene at once (start-up); during play use <see cref="SceneManager.LoadScene(int)"/>.</summary>
    public void LoadSceneNow(int index)
    {
        var (name, build) = Scenes.Get(index);
        foreach (var o in objects)
            if (!o.KeptAcrossLoads) Destroy(o);
        delayedDestroys.RemoveAll(static d => d.Object.IsDestroyed);
        // the old scene's pooled copies go with it: its templates are not used again
        scenePools = false;
        RemoveDestroyed();
        scenePools = true;
        Scenes.ActiveSceneName = name;
        Scenes.ActiveSceneIndex = index;
        loading = true;
        try { build(this); }
        finally { loading = false; }
        RunCreations();
        RunStarts();
    }

    // ---- the frame ----

    public void RunFrame(double realSeconds)
    {
        Time.FrameCount = FrameCount;
        ReadScreen();
        Sharing.FollowScreen();
        Ads.FollowScreen();

        // 1. input
        Input.BeginFrame();
        for (int i = 0; i < feeders.Count; i++) feeders[i].Feed(FrameCount, Input);
        PointerState pointer = default;
        if (!Options.Headless)
        {
            pointer = Backend.ReadPointer();
            Input.FeedPointer(pointer);
            Input.FeedFocus(Backend.HasFocus);
        }
        Backend.ReadKeys(Input.KeyBuffer);
        Input.TakeSnapshot();
        Recorder?.RecordInput(FrameCount, Input);
        RunStarts();
        HandleButtons();
        if (!Options.Headless) Hover(pointer);
        Sharing.CaptureInput(Input);
        Ads.CaptureInput(Input);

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
        while (accumulator + StepEpsilon >= Time.FixedDeltaTime)
        {
            float step = Time.FixedDeltaTime;
            Time.DeltaTime = step;
            RunStarts();
            for (int i = 0; i < physicsTicks.Count; i++)
            {
                var c = physicsTicks[i];
                if (c.Started && c.IsActiveAndEnabled) c.OnPhysicsTick();
            }
            if (anyDestroyed) Physics.RemoveDestroyed();
            Physics.SyncToBodies();
            Physics.Step(step);
            Physics.SyncFromBodies();
            Physics.DeliverContacts();
            // read afresh: a tick may have changed it
            accumulator -= step;
        }
        Time.DeltaTime = dt;

        // 4. frame ticks
        RunStarts();
        for (int i = 0; i < frameTicks.Count; i++)
        {
            var c = frameTicks[i];
            if (c.Started && c.IsActiveAndEnabled) c.OnFrame();
        }

        // 5. routines
        Routines.RunDue();
        Ads.RunDue();
        if (Trace != null)
        {
            Trace.WriteFrame(this);
            Log.MarkTraced();
        }

        // 6. drawing
        Draw();
        Backend.ApplyFramePacing(Time.VSyncCount, Time.TargetFrameRate);
        Backend.Render(renderList);

        // 7. end of frame
        Routines.RunEndOfFrame();
        if (screenshotPath != null)
        {
            Backend.CaptureScreen(screenshotPath);
            screenshotPath = null;
        }
        RunDelayedDestroys();
        if (Scenes.TakePending() is int next) LoadSceneNow(next);
        if (anyDestroyed) RemoveDestroyed();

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

    void HandleButtons()
    {
        if (Input.TouchCount == 0 || Input.GetTouch(0).FingerId != 0) return;
        var t = Input.GetTouch(0);
        if (t.Phase == TouchPhase.Began)
        {
            if (pressedButton != null) pressedButton.Pressed = false;
            pressedButton = ButtonAt(t.Position);
            if (pressedButton != null) pressedButton.Pressed = true;
        }
        else if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled && pressedButton != null)
        {
            var b = pressedButton;
            pressedButton = null;
            b.Pressed = false;
            if (t.Phase == TouchPhase.Ended && ButtonAt(t.Position) == b) b.Click();
        }
    }

    /// <summary>The button under the mouse shows it, and the cursor becomes a hand.</summary>
    void Hover(PointerState pointer)
    {
        var over = ButtonAt(new Vector2(pointer.X, pointer.Y));
        // a layer's invisible shield is no button to the player
        if (over != null && over.Sprite == null && over.Color.A == 0) over = null;
        if (over == hoveredButton) return;
        if (hoveredButton != null) hoveredButton.Hovered = false;
        hoveredButton = over;
        if (over != null) over.Hovered = true;
        Backend.ShowHandCursor(over != null);
    }

    Button? ButtonAt(Vector2 p)
    {
        // the one drawn last is on top; overlays are drawn after everything else
        for (int pass = 0; pass < 2; pass++)
        {
            bool overlay = pass == 0;
            for (int i = interfaceElements.Count - 1; i >= 0; i--)
            {
                if (interfaceElements[i] is not Button b || b.Overlay != overlay) continue;
                if (b.Interactable && b.IsActiveAndEnabled && b.Rect.Contains(p)) return b;
            }
        }
        return null;
    }

    void Draw()
    {
        renderList.Clear();
        renderList.ScreenWidth = Screen.Width;
        renderList.ScreenHeight = Screen.Height;
        var cam = MainCamera;
        renderList.Background = cam?.BackgroundColor ?? Color32.Black;
        int n = 0;
        if (cam != null)
        {
            if (sortBuffer.Length < renderers.Count) sortBuffer = new Renderer2D[renderers.Count * 2];
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.IsActiveAndEnabled) continue;
                if (r.LayerIndex < 0) r.LayerIndex = SortingLayers.IndexOf(r.SortingLayerName);
                sortBuffer[n++] = r;
            }
            SortForDrawing(sortBuffer, n);
        }
        // the world under the interface, the interface, the overlay sprite layers (the flying coin),
        // then overlay elements such as advert cards over everything
        int overlayLayer = SortingLayers.OverlayIndex, next = 0;
        for (; next < n && sortBuffer[next].LayerIndex < overlayLayer; next++) sortBuffer[next].Draw(renderList, cam!);
        for (int i = 0; i < interfaceElements.Count; i++)
        {
            var u = interfaceElements[i];
            if (!u.Overlay && u.IsActiveAndEnabled) u.Draw(renderList);
        }
        for (; next < n; next++) sortBuffer[next].Draw(renderList, cam!);
        for (int i = 0; i < interfaceElements.Count; i++)
        {
            var u = interfaceElements[i];
            if (u.Overlay && u.IsActiveAndEnabled) u.Draw(renderList);
        }
        Array.Clear(sortBuffer, 0, n);
    }

    // Insertion sort: the list is short and nearly sorted from frame to frame, and Array.Sort with
    // a comparer allocates a delegate on every call.
    static void SortForDrawing(Renderer2D[] items, int n)
    {
        for (int i = 1; i < n; i++)
        {
            var x = items[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(items[j], x))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = x;
        }
    }

    static bool DrawsAfter(Renderer2D a, Renderer2D b)
    {
        if (a.LayerIndex != b.LayerIndex) return a.LayerIndex > b.LayerIndex;
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder > b.SortingOrder;
        return a.Object.Id > b.Object.Id;
    }

    /// <summary>Sorting layers may be redefined by a scene; renderers look their layer up again.</summary>
    public void DefineSortingLayers(params string[] backToFront)
    {
        SortingLayers.Define(backToFront);
        foreach (var r in renderers) r.LayerIndex = -1;
    }

    void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0) return;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, generation, at) = delayedDestroys[i];
            if (obj.IsDestroyed || obj.Generation != generation) { delayedDestroys.RemoveAt(i); continue; }
            if (Time.Time + 1e-6 >= at)
            {
                Destroy(obj);
                delayedDestroys.RemoveAt(i);
            }
        }
    }

    void RemoveDestroyed()
    {
        anyDestroyed = false;
        returningToPools.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed) continue;
            if (o.PooledFrom != null && !o.KeptAcrossLoads && scenePools && o.ShapedAsBuilt()) returningToPools.Add(o);
            // a child destroyed on its own leaves its parent; one destroyed with its parent stays with it
            if (o.Parent is { IsDestroyed: false } parent) parent.DetachChild(o);
        }
        Physics.RemoveDestroyed();
        objects.RemoveAll(static o => o.IsDestroyed);
        frameTicks.RemoveAll(static c => c.Object.IsDestroyed);
        physicsTicks.RemoveAll(static c => c.Object.IsDestroyed);
        renderers.RemoveAll(static c => c.Object.IsDestroyed);
        interfaceElements.RemoveAll(static c => c.Object.IsDestroyed);
        cameras.RemoveAll(static c => c.Object.IsDestroyed);
        toStart.RemoveAll(static c => c.Object.IsDestroyed);
        Routines.RemoveDestroyed();
        for (int i = 0; i < returningToPools.Count; i++)
        {
            var o = returningToPools[i];
            o.RestoreAsBuilt();
            o.PooledFrom!.Pool.Push(o);
        }
        returningToPools.Clear();
    }

    public void Dispose()
    {
        Prefs.Dispose();
        Log.Dispose();
    }
}
