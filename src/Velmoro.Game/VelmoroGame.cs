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
        runtime.Scenes.Add(MainMenuScene.Index, MainMenuScene.Name, MainMenuScene.Build);
        runtime.Scenes.Add(ClassicScene.Index, ClassicScene.Name, ClassicScene.Build);
        runtime.Scenes.Add(CustomizeScene.Index, CustomizeScene.Name, CustomizeScene.Build);
        runtime.Scenes.Add(TimeChallengeScene.Index, TimeChallengeScene.Name, TimeChallengeScene.Build);
        runtime.Scenes.Add(HardModeScene.Index, HardModeScene.Name, HardModeScene.Build);
        RegisterTrace(runtime);
    }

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
        runtime.LoadSceneNow(index);
        if (autoplayShare is double share)
            runtime.AddFeeder(new Autoplay(runtime, share, runtime.Options.Seed ?? Environment.TickCount));
    }

    static IEnumerable<string> Known(GameRuntime rt)
    {
        foreach (var (i, n) in rt.Scenes.Scenes) yield return $"{i} {n}";
    }

    static void RegisterTrace(GameRuntime rt)
    {
        if (rt.Trace is not { } t) return;
        t.RegisterStatic("Score.num", () => Score.num);
        t.RegisterStatic("Score.temp", () => Score.temp);
        t.RegisterStatic("Score.coins", () => Score.coins);
        t.RegisterStatic("Score.moveNet", () => Score.moveNet);
        t.RegisterStatic("HardMode.scoreNum", () => HardMode.scoreNum);
        t.RegisterStatic("HardMode.scoreTemp", () => HardMode.scoreTemp);
        t.RegisterStatic("HardMode.coins", () => HardMode.coins);
        t.RegisterStatic("HardMode.moveNet", () => HardMode.moveNet);
        t.RegisterStatic("TimeChallenge.scoreNum", () => TimeChallenge.scoreNum);
        t.RegisterStatic("TimeChallenge.scoreTemp", () => TimeChallenge.scoreTemp);
        t.RegisterStatic("TimeChallenge.coins", () => TimeChallenge.coins);
        t.RegisterStatic("TimeChallenge.moveNet", () => TimeChallenge.moveNet);
        t.RegisterStatic("Swipe.swipeBall", () => Swipe.swipeBall);
        t.RegisterStatic("BarCollider.shrinkBall", () => BarCollider.shrinkBall);
        t.RegisterStatic("AdmobManager.instance", () => Services.AdmobManager.instance?.Object.Name);
        t.RegisterStatic("DataManager.instance", () => Menus.DataManager.instance?.Object.Name);
        t.RegisterStatic("DataManager.startUp", () => Menus.DataManager.instance?.startUp);
    }
}
