using Velmoro.Engine;
using Velmoro.Game.Ball;
using Velmoro.Game.Modes.Classic;
using Velmoro.Game.Modes.Hard;
using Velmoro.Game.Modes.TimeChallenge;
using Velmoro.Game.Scenes;

namespace Velmoro.Game;

/// <summary>Wires the game into a runtime: the scene table, traced state, and the first scene.</summary>
public static class VelmoroGame
{
    public const int StartScene = MainMenuScene.Index;

    public static void Install(GameRuntime runtime, string? startScene, double? autoplayShare = null)
    {
        Register(runtime);
        Start(runtime, ResolveStartScene(runtime, startScene), autoplayShare);
    }

    /// <summary>The scene table and traced state: what a host needs to check a scene name before anything is drawn.</summary>
    public static void Register(GameRuntime runtime)
    {
        runtime.Scenes.Add(MainMenuScene.Index, MainMenuScene.Name, WithPictures(MainMenuScene.Index, MainMenuScene.Build));
        runtime.Scenes.Add(ClassicScene.Index, ClassicScene.Name, WithPictures(ClassicScene.Index, ClassicScene.Build));
        runtime.Scenes.Add(CustomizeScene.Index, CustomizeScene.Name, WithPictures(CustomizeScene.Index, CustomizeScene.Build));
        runtime.Scenes.Add(TimeChallengeScene.Index, TimeChallengeScene.Name, WithPictures(TimeChallengeScene.Index, TimeChallengeScene.Build));
        runtime.Scenes.Add(HardModeScene.Index, HardModeScene.Name, WithPictures(HardModeScene.Index, HardModeScene.Build));
        RegisterTrace(runtime);
    }

    // each scene, once built, tells which pictures to paint ahead and which to let go
    static Action<GameRuntime> WithPictures(int index, Action<GameRuntime> build) => rt =>
    {
        build(rt);
        Art.ScenePictures.Entered(rt, index);
    };

    /// <summary>The index of <paramref name="startScene"/> (null: the first scene); an unknown one throws, naming the known ones.</summary>
    public static int ResolveStartScene(GameRuntime runtime, string? startScene)
    {
        int index = StartScene;
        if (startScene != null && !runtime.Scenes.TryResolve(startScene, out index))
            throw new ArgumentException($"--scene: no scene {Velmoro.Engine.Input.Printable.Quote(startScene)} (known: {string.Join(", ", Known(runtime))})");
        return index;
    }

    /// <summary>Loads the first scene (this draws the art, if nothing has yet) and starts autoplay.</summary>
    public static void Start(GameRuntime runtime, int index, double? autoplayShare = null)
    {
        State.PlayerSettings.Load(runtime);
        runtime.LoadSceneNow(index);
        if (autoplayShare is double share)
            runtime.AddFeeder(new Autoplay(runtime, share, runtime.Options.Seed ?? Environment.TickCount));
    }

    static IEnumerable<string> Known(GameRuntime rt)
    {
        foreach (var (i, n) in rt.Scenes.Scenes) yield return $"{i} {n}";
    }

    /// <summary>One static that lasts the whole process: its name as the trace shows it, how it is read, and how a fresh process has it.</summary>
    public readonly record struct ProcessStatic(string Name, Func<Engine.Tracing.TraceValue> Read, Action Reset, bool Traced = true);

    /// <summary>
    /// Every static of the game that lasts the whole process, the traced ones in the trace's order.
    /// The keyboard's instance and the ball material's colour last the process too, but stay out
    /// of the trace.
    /// </summary>
    public static readonly ProcessStatic[] Statics =
    [
        new("Score.num", () => Score.num, () => Score.num = 0),
        new("Score.temp", () => Score.temp, () => Score.temp = 0),
        new("Score.coins", () => Score.coins, () => Score.coins = 0),
        new("Score.moveNet", () => Score.moveNet, () => Score.moveNet = false),
        new("HardMode.scoreNum", () => HardMode.scoreNum, () => HardMode.scoreNum = 0),
        new("HardMode.scoreTemp", () => HardMode.scoreTemp, () => HardMode.scoreTemp = 0),
        new("HardMode.coins", () => HardMode.coins, () => HardMode.coins = 0),
        new("HardMode.moveNet", () => HardMode.moveNet, () => HardMode.moveNet = false),
        new("TimeChallenge.scoreNum", () => TimeChallenge.scoreNum, () => TimeChallenge.scoreNum = 0),
        new("TimeChallenge.scoreTemp", () => TimeChallenge.scoreTemp, () => TimeChallenge.scoreTemp = 0),
        new("TimeChallenge.coins", () => TimeChallenge.coins, () => TimeChallenge.coins = 0),
        new("TimeChallenge.moveNet", () => TimeChallenge.moveNet, () => TimeChallenge.moveNet = false),
        new("Swipe.swipeBall", () => Swipe.swipeBall, () => Swipe.swipeBall = false),
        new("BarCollider.shrinkBall", () => BarCollider.shrinkBall, () => BarCollider.shrinkBall = false),
        new("AdmobManager.instance", () => Services.AdmobManager.instance?.Object.Name, () => Services.AdmobManager.instance = null),
        new("DataManager.instance", () => Menus.DataManager.instance?.Object.Name, () => Menus.DataManager.instance = null),
        // a field of the instance: it goes with it
        new("DataManager.startUp", () => Menus.DataManager.instance?.startUp, () => { }),
        new("KeyShortcuts.instance", () => Menus.KeyShortcuts.instance?.Object.Name, () => Menus.KeyShortcuts.instance = null, Traced: false),
        new("PlayerSettings", () => State.PlayerSettings.Describe(), State.PlayerSettings.Reset, Traced: false),
        new("BallMaterial.Color", () => PlayField.BallMaterial.Color.ToString(), () => PlayField.BallMaterial.Color = Engine.Rendering.ColorF.White, Traced: false),
    ];

    /// <summary>Every process-wide static as a fresh process has it: what a test does to play as a new process.</summary>
    public static void ResetProcessState()
    {
        foreach (var s in Statics) s.Reset();
    }

    static void RegisterTrace(GameRuntime rt)
    {
        if (rt.Trace is not { } t) return;
        foreach (var s in Statics)
            if (s.Traced) t.RegisterStatic(s.Name, s.Read);
    }
}
