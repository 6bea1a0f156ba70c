using System.Numerics;
using Velmoro.Engine;
using Velmoro.Game.Effects;
using Velmoro.Game.Modes.Hard;

namespace Velmoro.Game.Scenes;

/// <summary>The hard mode's scene: for now the play field with its controls, no round yet.</summary>
public static class HardModeScene
{
    public const int Index = 4;
    public const string Name = "HardMode";

    public static void Build(GameRuntime rt)
    {
        var field = PlayField.Build(rt, "HardModeBar", "HardModeScoreCheck");
        field.Camera.Object.AddComponent<AspectRatioScript>().targetAspect = ClassicScene.DesignAspect;
        field.Ball.AddComponent<HardMode>();
        var title = Widgets.Text(rt, null, "ModeTitle", "HARD MODE", 60, new Vector2(0.5f, 1f - 92f / 1920f), Vector2.Zero, new Vector2(560, 90));
        title.Color = new Velmoro.Engine.Rendering.Color32(255, 140, 120, 255);
        // the reset button would do nothing here: the row leaves it out
        PlayControls.Build(rt, field.Swipe, reset: false, restartPanel: false);
    }
}
