using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Rendering;
using Velmoro.Game.Art;
using Velmoro.Game.Modes.Hard;

namespace Velmoro.Game.Scenes;

/// <summary>The hard mode: one run of goals until the first miss, on a hoop whose pace keeps changing.</summary>
public static class HardModeScene
{
    public const int Index = 4;
    public const string Name = "HardMode";
    public const string GoalTag = "HardModeBar";
    public const string ScoreCheckTag = "HardModeScoreCheck";

    /// <summary>The mode's name keeps a warm accent until the first goal recolours it.</summary>
    public static readonly Color32 Accent = new(232, 92, 40, 255);

    public static void Build(GameRuntime rt)
    {
        var art = GameArt.Shared;
        var field = PlayField.Build(rt, GoalTag, ScoreCheckTag);
        // the plain look a miss returns to, from the start
        ModeScenery.Dress(rt, field, HardMode.PlainBackground);
        // a faint plate under the coins: the plain grey reads on it, and outlined random colours too
        var hud = ModeHud.Build(rt, "HARD MODE", HardMode.PlainText, Accent, new Color32(20, 20, 40, 26));
        hud.Record.Color = HardMode.PlainText;

        // its front rim's wider bounds set how far the faster bow-tie travels
        field.HoopFront.Sprite = art.HardHoopFront;
        var round = ModeScenery.AddRound<HardMode>(field, hud);
        // over the court, under the hoop's line: play goes on, and a tap goes through it
        var runOver = Widgets.Caption(rt, hud.Root, "RunOverText", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f),
            new Vector2(900f, 150f), 110f, Accent, "RUN OVER");
        runOver.Shadow = Widgets.TextShadow;
        runOver.Object.SetActive(false);
        round.runOver = runOver.Object;
        // no reset button here: it would do nothing in this mode
        PlayControls.Build(rt, field.Swipe, reset: false, restartPanel: false);
        // last, so the round's frame tick runs before the ball is put back
        field.AddBallReset(rt);
    }
}
