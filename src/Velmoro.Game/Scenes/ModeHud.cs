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

        var score = Caption(rt, root, "ScoreText", new Vector2(0.5f, Row1), Vector2.Zero, new Vector2(300, 130), 116, ink, "0");

        var coins = ClassicHud.CoinCounter(rt, root, plate, ink);
        var coinsTitle = Caption(rt, root, "CoinsTitle", new Vector2(1f, CoinCaptionRow), new Vector2(-255, 0), new Vector2(190, 36), 26, ink, "COINS");

        var mode = Caption(rt, root, "ModeTitle", new Vector2(0.5f, Row2), new Vector2(-230, 0), new Vector2(420, 50), 34, accent, modeName, TextAlign.Left);

        var bestTitle = Caption(rt, root, "HighScoreTitle", new Vector2(0.5f, Row2), new Vector2(180, 0), new Vector2(140, 50), 34, ink, "BEST", TextAlign.Right);
        var record = Caption(rt, root, "HighscoreText", new Vector2(0.5f, Row2), new Vector2(320, 0), new Vector2(120, 50), 38, accent, "0", TextAlign.Left);

        var contrast = root.AddComponent<TextContrast>();
        contrast.labels = [score, coins, coinsTitle, mode, bestTitle, record];

        return new ModeHud
        {
            Root = root, Score = score, Coins = coins, CoinsTitle = coinsTitle, Record = record, RecordTitle = bestTitle,
            ModeTitle = mode, Contrast = contrast,
        };
    }
}
