using Velmoro.Engine.Objects;
using Velmoro.Engine.Ui;

namespace Velmoro.Game.Modes.Classic;

/// <summary>Shows "LEVEL ." and the classic round's level.</summary>
public class PlayerData : Component
{
    public Label? levelText;
    Score? score;
    int shownLevel = int.MinValue;

    public override void OnSceneStart() => score = Find("Ball")?.GetComponent<Score>();

    public override void OnPhysicsTick()
    {
        if (score == null || levelText == null) return;
        // physics ticks run ~17 times a frame: build the text only when the level changes
        if (score.level == shownLevel) return;
        shownLevel = score.level;
        levelText.Text = "LEVEL ." + Velmoro.Engine.Rendering.NumberText.Text(shownLevel);
    }
}
