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
/// The interface strip the time challenge and the hard mode share, above the highest flight: the
/// mode's name at the left, the score in the middle, the record and the coins at the right (its
/// corners are kept for the pause and sound buttons). Every label is outlined by
/// <see cref="TextContrast"/>, since goals give labels and background random colours.
/// </summary>
public sealed class ModeHud
{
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
        var root = rt.CreateObject("Canvas");
        var top = new Vector2(0.5f, 1f);

        var score = Caption(rt, root, "ScoreText", top, Vector2.Zero, Vector2.Zero, 0f, ink, "0");

        var coins = ClassicHud.CoinCounter(rt, root, plate, ink);
        var coinsTitle = Caption(rt, root, "CoinsTitle", new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero, 0f, ink, "COINS", TextAlign.Right);

        var mode = Caption(rt, root, "ModeTitle", top, Vector2.Zero, Vector2.Zero, 0f, accent, modeName, TextAlign.Left);

        var bestTitle = Caption(rt, root, "HighScoreTitle", top, Vector2.Zero, Vector2.Zero, 0f, ink, "BEST", TextAlign.Right);
        var record = Caption(rt, root, "HighscoreText", top, Vector2.Zero, Vector2.Zero, 0f, accent, "0", TextAlign.Left);

        var contrast = root.AddComponent<TextContrast>();
        contrast.labels = [score, coins, coinsTitle, mode, bestTitle, record];

        var hud = new ModeHud
        {
            Root = root, Score = score, Coins = coins, CoinsTitle = coinsTitle, Record = record, RecordTitle = bestTitle,
            ModeTitle = mode, Contrast = contrast,
        };
        root.AddComponent<ScreenFit>().layout = hud.Place;
        return hud;
    }

    /// <summary>The mode's name, the score, the record and the coins along the strip; x in strip heights.</summary>
    public void Place(float height)
    {
        float u = PlayControls.Strip(Root.Runtime, height);
        ClassicHud.PlaceCoinCounter(Coins, u);
        ClassicHud.Put(CoinsTitle, -4.75f, 1.5f, 0.7f, 0.4f, u);
        ClassicHud.Put(Score, 0f, 2.2f, 1f, 0.9f, u);
        ClassicHud.Put(RecordTitle, 1.95f, 1.3f, 0.7f, 0.5f, u);
        ClassicHud.Put(Record, 3.35f, 1.3f, 0.7f, 0.55f, u);
        if (Clock == null) ClassicHud.Put(ModeTitle, -4.55f, 6.3f, 0.7f, 0.5f, u);
        else
        {
            // the clock takes the room next to the score; the name goes smaller, at the left
            ClassicHud.Put(ModeTitle, -6.05f, 3.5f, 0.7f, 0.35f, u);
            ClassicHud.Put(ClockTitle!, -3.5f, 1.4f, 0.7f, 0.5f, u);
            ClassicHud.Put(Clock, -2.0f, 1.4f, 0.7f, 0.55f, u);
        }
    }

    /// <summary>The time challenge's clock and its caption, when the mode has them.</summary>
    public Label? Clock, ClockTitle;
}
