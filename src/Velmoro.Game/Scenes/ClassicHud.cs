using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.Art;
using static Velmoro.Game.Scenes.Widgets;

namespace Velmoro.Game.Scenes;

/// <summary>
/// The classic screen's interface, anchored to the top of a portrait screen of any height. The top
/// row is kept for the pause, restart and sound buttons.
/// </summary>
public sealed class ClassicHud
{
    public const string CoinCounterName = "CoinCounter";
    /// <summary>The counter's coin, where a collected coin lands.</summary>
    public const string CoinIconName = "CoinIcon";
    static readonly Color32 Ink = new(255, 255, 255, 255);
    static readonly Color32 Gold = new(255, 205, 80, 255);
    static readonly Color32 Shade = new(10, 12, 30, 150);

    // Row heights as fractions of the screen from the bottom: on the default 1080 x 1920 screen
    // they sit 92, 186 and 244 px under the top, and on shorter, wider screens, where the hoop
    // comes closer to the top, they move up with it.
    const float Row1 = 1f - 92f / 1920f;
    const float Row2 = 1f - 186f / 1920f;
    const float Row3 = 1f - 244f / 1920f;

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

        // Everything sits above the backboard (about 300 px under the top of the screen): the
        // first row shares the height of the pause, restart and sound buttons, which take the corners.
        var coins = CoinCounter(rt, root, Shade, Gold);

        var score = Ui<Label>(rt, root, "ScoreText", new Vector2(0.5f, Row1), new Vector2(0, 0), new Vector2(300, 130));
        score.FontSize = 116;
        score.Color = Ink;
        score.Shadow = new Color32(0, 0, 0, 110);
        score.Text = "0";

        // every part of the interface is opaque, so a ball flying behind it never shows through
        var title = Caption(rt, root, "LevelTitle", new Vector2(0.5f, Row2), new Vector2(-170, 0), new Vector2(300, 50), 36, Ink, "LEVEL .1");

        var bestTitle = Caption(rt, root, "BestTitle", new Vector2(0.5f, Row2), new Vector2(160, 0), new Vector2(120, 50), 34, new Color32(192, 194, 218, 255), "BEST", TextAlign.Right);
        var record = Caption(rt, root, "HighscoreText", new Vector2(0.5f, Row2), new Vector2(290, 0), new Vector2(120, 50), 38, Gold, "0", TextAlign.Left);

        var bar = Ui<Slider>(rt, root, "ExpBar", new Vector2(0.5f, Row3), new Vector2(30, 0), new Vector2(540, 30));
        bar.Back = art.BarBack;
        bar.Fill = art.BarFill;
        var badge = Ui<Image>(rt, root, "LevelBadge", new Vector2(0.5f, Row3), new Vector2(-272, 0), new Vector2(64, 64));
        badge.Color = new Color32(255, 150, 40, 255);
        badge.CornerRadius = 32;
        var level = Caption(rt, badge.Object, "LevelText", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64), 34, Ink, "1");

        var highest = Ui<Label>(rt, root, "HighestLevel", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(900, 120));
        highest.FontSize = 96;
        highest.Color = new Color32(103, 103, 103, 0);
        var plusTwo = Ui<Label>(rt, root, "PlusTwo", new Vector2(0.5f, 0.48f), Vector2.Zero, new Vector2(600, 100));
        plusTwo.FontSize = 80;
        plusTwo.Color = new Color32(103, 103, 103, 0);

        return new ClassicHud
        {
            Root = root, Score = score, Record = record, Level = level, LevelTitle = title, Coins = coins,
            Experience = bar, HighestLevel = highest, PlusTwo = plusTwo,
        };
    }

    /// <summary>The coin counter of every play screen, in the top row's right corner: a plate, its coin and the count.</summary>
    public static Label CoinCounter(GameRuntime rt, SceneObject root, Color32 plate, Color32 ink)
    {
        var counter = Ui<Image>(rt, root, CoinCounterName, new Vector2(1f, Row1), new Vector2(-255, 0), new Vector2(190, 76));
        counter.Color = plate;
        counter.CornerRadius = 38;
        var icon = Ui<Image>(rt, counter.Object, CoinIconName, new Vector2(0f, 0.5f), new Vector2(38, 0), new Vector2(58, 58));
        icon.Sprite = GameArt.Shared.CoinIcon;
        return Caption(rt, counter.Object, "CoinsText", new Vector2(0.5f, 0.5f), new Vector2(26, 0), new Vector2(120, 64), 42, ink, "0");
    }
}
