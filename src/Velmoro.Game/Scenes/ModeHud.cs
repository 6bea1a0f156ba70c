using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.Art;
using Velmoro.Game.Effects;
using static Velmoro.Game.Scenes.Widgets;

namespace Velmoro.Game.Scenes;

/// <summary>
/// The interface rows the time challenge and the hard mode share, above the backboard: the score
/// in the middle of the top row (its corners are kept for the pause and sound buttons), the coin
/// counter beside it, the mode's name and its record underneath. Every label is outlined by
/// <see cref="TextContrast"/>, since goals give labels and background random colours.
/// </summary>
public sealed class ModeHud
{
    // fractions of the screen height from the bottom, as the classic rows: 92, 150 and 196 px
    // under the top of a 1080 x 1920 screen
    public const float Row1 = 1f - 92f / 1920f;
    public const float CoinCaptionRow = 1f - 146f / 1920f;
    public const float Row2 = 1f - 200f / 1920f;

    public required SceneObject Root;
    public required Label Score;
    public required Label Coins;
    public required Label CoinsTitle;
    public required Label Record;
    public required Label RecordTitle;
    public required Label ModeTitle;
    public required TextContrast Contrast;

    public static ModeHud Build(GameRuntime rt, string modeName, Color32 ink, Color32 accent, Color32 plate)
    {
        var art = GameArt.Shared;
        var root = rt.CreateObject("Canvas");

        var score = Ui<Label>(rt, root, "ScoreText", new Vector2(0.5f, Row1), Vector2.Zero, new Vector2(300, 130));
        score.FontSize = 116;
        score.Color = ink;
        score.Text = "0";

        var counter = Ui<Image>(rt, root, ClassicHud.CoinCounterName, new Vector2(1f, Row1), new Vector2(-255, 0), new Vector2(190, 76));
        counter.Color = plate;
        counter.CornerRadius = 38;
        var icon = Ui<Image>(rt, counter.Object, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(38, 0), new Vector2(58, 58));
        icon.Sprite = art.CoinIcon;
        var coins = Ui<Label>(rt, counter.Object, "CoinsText", new Vector2(0.5f, 0.5f), new Vector2(26, 0), new Vector2(120, 64));
        coins.FontSize = 42;
        coins.Color = ink;
        coins.Text = "0";
        var coinsTitle = Ui<Label>(rt, root, "CoinsTitle", new Vector2(1f, CoinCaptionRow), new Vector2(-255, 0), new Vector2(190, 36));
        coinsTitle.FontSize = 26;
        coinsTitle.Color = ink;
        coinsTitle.Text = "COINS";

        var mode = Ui<Label>(rt, root, "ModeTitle", new Vector2(0.5f, Row2), new Vector2(-230, 0), new Vector2(420, 50));
        mode.FontSize = 34;
        mode.Color = accent;
        mode.Align = TextAlign.Left;
        mode.Text = modeName;

        var bestTitle = Ui<Label>(rt, root, "HighScoreTitle", new Vector2(0.5f, Row2), new Vector2(180, 0), new Vector2(140, 50));
        bestTitle.FontSize = 34;
        bestTitle.Color = ink;
        bestTitle.Align = TextAlign.Right;
        bestTitle.Text = "BEST";
        var record = Ui<Label>(rt, root, "HighscoreText", new Vector2(0.5f, Row2), new Vector2(320, 0), new Vector2(120, 50));
        record.FontSize = 38;
        record.Color = accent;
        record.Align = TextAlign.Left;
        record.Text = "0";

        var contrast = root.AddComponent<TextContrast>();
        contrast.labels = [score, coins, coinsTitle, mode, bestTitle, record];

        return new ModeHud
        {
            Root = root, Score = score, Coins = coins, CoinsTitle = coinsTitle, Record = record, RecordTitle = bestTitle,
            ModeTitle = mode, Contrast = contrast,
        };
    }
}
