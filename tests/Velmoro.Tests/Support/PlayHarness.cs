using System.Numerics;
using System.Text.Json;
using Velmoro.Engine;
using Velmoro.Engine.Headless;
using Velmoro.Engine.Input;
using Velmoro.Game;

namespace Velmoro.Tests.Support;

/// <summary>
/// A headless game built through the real scene builders, as a fresh process: touches are fed at
/// named frames, frames run at exactly 1/60 s, and each frame's trace line can be read back. It
/// starts on the classic court, where most play stands; <see cref="Launched"/> opens it as a player
/// does, on the main menu.
/// </summary>
public sealed class PlayHarness : IDisposable, IInputFeeder
{
    readonly List<(int Frame, int Id, TouchPhase Phase, Vector2 Pos)> touches = new();
    readonly List<(int Frame, string Key)> keys = new();
    readonly List<(int Frame, PadButtons Button)> pad = new();
    readonly StringWriter trace = new();
    int traceRead;

    public GameRuntime Runtime { get; }

    public PlayHarness(string? scene = Velmoro.Game.Scenes.ClassicScene.Name, string? dataDir = null, int seed = 1, Action<GameRuntime>? beforeStart = null,
        bool resetStatics = true, int screenHeight = 1920, Action<Velmoro.Engine.Rendering.RenderList, string>? capture = null,
        Velmoro.Engine.Preferences.ISettingsStore? settings = null)
    {
        if (resetStatics) ResetProcessState();
        Runtime = new GameRuntime(new HeadlessBackend(1080, screenHeight, capture), new GameRuntimeOptions
        {
            Headless = true, Seed = seed, DataDir = dataDir, Trace = trace, LogToStandardError = false, Settings = settings,
        });
        Runtime.AddFeeder(this);
        beforeStart?.Invoke(Runtime);
        VelmoroGame.Install(Runtime, scene);
    }

    /// <summary>The game as launched: the first scene of the scene table.</summary>
    public static PlayHarness Launched(string? dataDir = null, int seed = 1, Action<GameRuntime>? beforeStart = null, int screenHeight = 1920,
        Velmoro.Engine.Preferences.ISettingsStore? settings = null) =>
        new(scene: null, dataDir: dataDir, seed: seed, beforeStart: beforeStart, screenHeight: screenHeight, settings: settings);

    /// <summary>Statics start at 0, false or empty when a process starts.</summary>
    public static void ResetProcessState() => VelmoroGame.ResetProcessState();

    public int Frame => Runtime.FrameCount;

    public void Touch(int frame, TouchPhase phase, float x, float y, int id = 0) => touches.Add((frame, id, phase, new Vector2(x, y)));

    /// <summary>A swipe starting on the resting ball at the next frame: down, one move, up.</summary>
    public int Swipe(Vector2 from, Vector2 to, int startFrame = -1)
    {
        int f = startFrame < 0 ? Frame : startFrame;
        Touch(f, TouchPhase.Began, from.X, from.Y);
        Touch(f + 1, TouchPhase.Moved, (from.X + to.X) / 2, (from.Y + to.Y) / 2);
        Touch(f + 2, TouchPhase.Ended, to.X, to.Y);
        return f + 2;
    }

    void IInputFeeder.Feed(int frame, TouchInput input)
    {
        foreach (var t in touches)
            if (t.Frame == frame) input.Feed(t.Id, t.Phase, t.Pos);
        foreach (var k in keys)
            if (k.Frame == frame) input.PressKey(k.Key);
        foreach (var p in pad)
            if (p.Frame == frame) input.FeedPad(new PadState(true, p.Button, Vector2.Zero));
    }

    /// <summary>Taps the centre of the interface object <paramref name="name"/>, shown or not, as a finger does: down, then up a frame later.</summary>
    public void Tap(string name)
    {
        var ui = Runtime.FindUi(name) ?? throw new Xunit.Sdk.XunitException($"no interface object '{name}'");
        var c = ui.Rect.Center;
        Touch(Frame, TouchPhase.Began, c.X, c.Y);
        Touch(Frame + 1, TouchPhase.Ended, c.X, c.Y);
        Run(2);
    }

    /// <summary>Presses a key in the next frame and runs it.</summary>
    public void Key(string name)
    {
        keys.Add((Frame, name));
        Run(1);
    }

    /// <summary>Presses a gamepad button in the next frame and lets go of it in the one after; runs both.</summary>
    public void Pad(PadButtons button)
    {
        pad.Add((Frame, button));
        Run(2);
    }

    /// <summary>On the main menu: runs until the start-up overlay has gone.</summary>
    public void WaitForMenu() => RunUntil(() => Runtime.Find(Velmoro.Game.Scenes.MainMenuScene.StartUpName) == null, 600, "the start-up overlay to close");

    /// <summary>Runs until the active scene is <paramref name="scene"/>; returns the frames it took.</summary>
    public int WaitForScene(string scene, int limit = 600) => RunUntil(() => Runtime.Scenes.ActiveSceneName == scene, limit, $"scene {scene}");

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Runtime.RunFrame(1.0 / 60.0);
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="limit"/> frames.</summary>
    public int RunUntil(Func<bool> condition, int limit = 2000, string what = "condition")
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return i;
            Runtime.RunFrame(1.0 / 60.0);
        }
        throw new Xunit.Sdk.XunitException($"{what} not reached within {limit} frames");
    }

    /// <summary>Trace lines written since the last call.</summary>
    public List<JsonElement> NewTraceFrames()
    {
        var text = trace.ToString();
        var lines = text[traceRead..].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        traceRead = text.Length;
        var list = new List<JsonElement>();
        foreach (var l in lines) list.Add(JsonDocument.Parse(l).RootElement.Clone());
        return list;
    }

    public string TraceText => trace.ToString();

    public Velmoro.Engine.Objects.SceneObject Object(string name) =>
        Runtime.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active object '{name}'");

    public T Get<T>(string objectName) where T : class => Object(objectName).GetRequired<T>();

    /// <summary>The ball's centre on the logical screen.</summary>
    public Vector2 BallOnScreen()
    {
        var p = Runtime.MainCamera!.WorldToScreenPoint(Object("Ball").Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    public void Dispose() => Runtime.Dispose();
}
