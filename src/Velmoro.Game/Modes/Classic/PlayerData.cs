using Velmoro.Engine.Objects;
using Velmoro.Engine.Ui;
using Velmoro.Game.Scenes;

namespace Velmoro.Game.Modes.Classic;

/// <summary>Shows "LEVEL ." and the classic round's level.</summary>
public class PlayerData : Component
{
    public Label? levelText;
    Score? score;
    int shownLevel = int.MinValue;

    public override void OnSceneStart() => score = Find(PlayField.BallName)?.GetComponent<Score>();

    public override void OnPhysicsTick()
    {
        if (score == null || levelText == null) return;
        // physics ticks run ~17 times a frame: build the text only when the level changes
        if (score.level == shownLevel) return;
        shownLevel = score.level;
        levelText.Text = LevelText(shownLevel);
    }

    // one string per level a score below 10 000 gives (a run stops climbing at 999), made once:
    // a level change allocates nothing
    static readonly string[] levelTexts = BuildLevelTexts();

    static string[] BuildLevelTexts()
    {
        var texts = new string[1001];
        for (int i = 0; i < texts.Length; i++) texts[i] = "LEVEL ." + Velmoro.Engine.Rendering.NumberText.Text(i);
        return texts;
    }

    public static string LevelText(int level) =>
        (uint)level < (uint)levelTexts.Length ? levelTexts[level] : "LEVEL ." + Velmoro.Engine.Rendering.NumberText.Text(level);
}
