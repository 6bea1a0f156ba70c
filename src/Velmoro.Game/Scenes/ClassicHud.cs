using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.Art;

namespace Velmoro.Game.Scenes;

/// <summary>
/// The classic screen's interface, anchored to the top of a portrait screen of any height. The top
/// row is kept for the pause, restart and sound buttons.
/// </summary>
public sealed class ClassicHud
{
    public const string CoinCounterName = "CoinCounter";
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

        // coin counter, top right, under the sound button's row
        var counter = Ui<Image>(rt, root, CoinCounterName, new Vector2(1f, 1f), new Vector2(-150, -250), new Vector2(210, 84));
        counter.Color = Shade;
        counter.CornerRadius = 42;
        var icon = Ui<Image>(rt, counter.Object, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(64, 64));
        icon.Sprite = art.CoinIcon;
        var coins = Ui<Label>(rt, counter.Object, "CoinsText", new Vector2(0.5f, 0.5f), new Vector2(28, 0), new Vector2(130, 70));
        coins.FontSize = 46;
        coins.Color = Gold;
        coins.Text = "0";

        var score = Ui<Label>(rt, root, "ScoreText", new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(600, 170));
        score.FontSize = 160;
        score.Color = Ink;
        score.Shadow = new Color32(0, 0, 0, 110);
        score.Text = "0";

        var bestTitle = Ui<Label>(rt, root, "BestTitle", new Vector2(0.5f, 1f), new Vector2(-40, -440), new Vector2(160, 50));
        bestTitle.FontSize = 38;
        bestTitle.Color = new Color32(255, 255, 255, 170);
        bestTitle.Align = TextAlign.Right;
        bestTitle.Text = "BEST";
        var record = Ui<Label>(rt, root, "HighscoreText", new Vector2(0.5f, 1f), new Vector2(60, -440), new Vector2(160, 50));
        record.FontSize = 42;
        record.Color = Gold;
        record.Align = TextAlign.Left;
        record.Text = "0";

        var title = Ui<Label>(rt, root, "LevelTitle", new Vector2(0.5f, 1f), new Vector2(0, -520), new Vector2(400, 50));
        title.FontSize = 40;
        title.Color = new Color32(255, 255, 255, 220);
        title.Text = "LEVEL .1";

        var bar = Ui<Slider>(rt, root, "ExpBar", new Vector2(0.5f, 1f), new Vector2(30, -585), new Vector2(560, 34));
        bar.Back = art.BarBack;
        bar.Fill = art.BarFill;
        var badge = Ui<Image>(rt, root, "LevelBadge", new Vector2(0.5f, 1f), new Vector2(-290, -585), new Vector2(76, 76));
        badge.Color = new Color32(255, 150, 40, 255);
        badge.CornerRadius = 38;
        var level = Ui<Label>(rt, badge.Object, "LevelText", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76, 76));
        level.FontSize = 40;
        level.Color = Ink;
        level.Text = "1";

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

    static T Ui<T>(GameRuntime rt, SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
        where T : UiElement, new()
    {
        var o = rt.CreateObject(name, parent);
        var e = o.AddComponent<T>();
        e.Anchor = anchor;
        e.Offset = offset;
        e.Size = size;
        return e;
    }
}
