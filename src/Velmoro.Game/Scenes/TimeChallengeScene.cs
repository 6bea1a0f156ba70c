using System.Numerics;
using Velmoro.Engine;
using Velmoro.Game.Effects;
using Velmoro.Game.Modes.TimeChallenge;

namespace Velmoro.Game.Scenes;

/// <summary>The time challenge's scene: for now the play field with its controls, no round yet.</summary>
public static class TimeChallengeScene
{
    public const int Index = 3;
    public const string Name = "TimeChallenge";

    public static void Build(GameRuntime rt)
    {
        var field = PlayField.Build(rt, "TimeChallengeBar", "TimeChallengeScoreCheck");
        field.Camera.Object.AddComponent<AspectRatioScript>().targetAspect = ClassicScene.DesignAspect;
        field.Ball.AddComponent<TimeChallenge>();
        var title = Widgets.Text(rt, null, "ModeTitle", "TIME CHALLENGE", 60, new Vector2(0.5f, 1f - 92f / 1920f), Vector2.Zero, new Vector2(560, 90));
        title.Color = new Velmoro.Engine.Rendering.Color32(140, 240, 255, 255);
        PlayControls.Build(rt, field.Swipe, reset: true, restartPanel: false);
    }
}
