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
/// The classic screen's interface: one strip along the top, above the highest flight at every
/// screen shape, shared with the pause, restart and sound buttons in its corners.
/// </summary>
public sealed class ClassicHud
{
    public const string CoinCounterName = "CoinCounter";
    /// <summary>The counter's coin, where a collected coin lands.</summary>
    public const string CoinIconName = "CoinIcon";
    static readonly Color32 Ink = new(255, 255, 255, 255);
    static readonly Color32 Gold = new(255, 205, 80, 255);
    static readonly Color32 Shade = new(10, 12, 30, 150);

    public required SceneObject Root;
    public required Label Score;
    public required Label Record;
    public required Label Level;
    public required Label LevelTitle;
    public required Label Coins;
    public required Slider Experience;
    public required Label HighestLevel;
    public required Label PlusTwo;

    public static ClassicHud Build(GameRuntime rt)
    {
        var art = GameArt.Shared;
        var root = rt.CreateObject("Canvas");

        // one strip along the top, above every flight: the level at the left (after the pause and
        // restart buttons), the score in the middle, the record and the coins at the right
        var coins = CoinCounter(rt, root, Shade, Gold);

        var top = new Vector2(0.5f, 1f);
        var score = Ui<Label>(rt, root, "ScoreText", top, Vector2.Zero, Vector2.Zero);
        score.Color = Ink;
        score.Shadow = new Color32(0, 0, 0, 110);
        score.Text = "0";

        var title = Caption(rt, root, "LevelTitle", top, Vector2.Zero, Vector2.Zero, 0f, Ink, "LEVEL .1", TextAlign.Left);

        var bestTitle = Caption(rt, root, "BestTitle", top, Vector2.Zero, Vector2.Zero, 0f, new Color32(192, 194, 218, 255), "BEST", TextAlign.Right);
        var record = Caption(rt, root, "HighscoreText", top, Vector2.Zero, Vector2.Zero, 0f, Gold, "0", TextAlign.Left);

        var bar = Ui<Slider>(rt, root, "ExpBar", top, Vector2.Zero, Vector2.Zero);
        bar.Back = art.BarBack;
        bar.Fill = art.BarFill;
        var badge = Ui<Image>(rt, root, "LevelBadge", top, Vector2.Zero, Vector2.Zero);
        badge.Color = new Color32(255, 150, 40, 255);
        var level = Caption(rt, badge.Object, "LevelText", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, 0f, Ink, "1");

        var highest = Ui<Label>(rt, root, "HighestLevel", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(900, 120));
        highest.FontSize = 96;
        highest.Color = new Color32(103, 103, 103, 0);
        var plusTwo = Ui<Label>(rt, root, "PlusTwo", new Vector2(0.5f, 0.48f), Vector2.Zero, new Vector2(600, 100));
        plusTwo.FontSize = 80;
        plusTwo.Color = new Color32(103, 103, 103, 0);

        var hud = new ClassicHud
        {
            Root = root, Score = score, Record = record, Level = level, LevelTitle = title, Coins = coins,
            Experience = bar, HighestLevel = highest, PlusTwo = plusTwo,
        };
        var strip = new Strip(hud, badge, bestTitle);
        root.AddComponent<ScreenFit>().layout = strip.Place;
        return hud;
    }

    /// <summary>The classic strip for a screen height; x in strip heights from the middle of the screen.</summary>
    sealed record Strip(ClassicHud Hud, Image Badge, Label BestTitle)
    {
        public void Place(float height)
        {
            float u = PlayControls.Strip(Badge.Runtime, height);
            PlaceCoinCounter(Hud.Coins, u);
            Put(Hud.Score, 0f, 2.2f, 1f, 0.9f, u);
            Put(Badge, -7.4f, 0.8f, 0.8f, 0f, u);
            Badge.CornerRadius = 0.4f * u;
            Hud.Level.Size = new Vector2(0.8f, 0.8f) * u;
            Hud.Level.FontSize = 0.5f * u;
            Put(Hud.LevelTitle, -5.45f, 2.8f, 0.7f, 0.5f, u);
            Put(Hud.Experience, -2.575f, 2.55f, 0.26f, 0f, u);
            Put(BestTitle, 2.05f, 1.5f, 0.7f, 0.5f, u);
            Put(Hud.Record, 3.7f, 1.5f, 0.7f, 0.55f, u);
        }
    }

    /// <summary>Puts a strip element <paramref name="x"/> strip heights from its anchor, <paramref name="w"/> by <paramref name="h"/> of them.</summary>
    internal static void Put(UiElement e, float x, float w, float h, float fontSize, float u)
    {
        e.Offset = PlayControls.OnStrip(x * u, u);
        e.Size = new Vector2(w, h) * u;
        if (e is Label l) l.FontSize = fontSize * u;
    }

    /// <summary>The coin counter of every play screen, in the strip's right corner, beside the sound button.</summary>
    public static Label CoinCounter(GameRuntime rt, SceneObject root, Color32 plate, Color32 ink)
    {
        var counter = Ui<Image>(rt, root, CoinCounterName, new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
        counter.Color = plate;
        var icon = Ui<Image>(rt, counter.Object, CoinIconName, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        icon.Sprite = GameArt.Shared.CoinIcon;
        return Caption(rt, counter.Object, "CoinsText", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, 0f, ink, "0");
    }

    /// <summary>Places the counter whose count is <paramref name="count"/> for a strip <paramref name="u"/> high.</summary>
    internal static void PlaceCoinCounter(Label count, float u)
    {
        var plate = count.Object.Parent!.GetRequired<Image>();
        Put(plate, -2.7f, 2.4f, 0.8f, 0f, u);
        plate.CornerRadius = 0.4f * u;
        var icon = plate.Object.Children[0].GetRequired<Image>();
        icon.Offset = new Vector2(0.4f * u, 0);
        icon.Size = new Vector2(0.6f, 0.6f) * u;
        count.Offset = new Vector2(0.35f * u, 0);
        count.Size = new Vector2(1.4f, 0.7f) * u;
        count.FontSize = 0.5f * u;
    }
}
