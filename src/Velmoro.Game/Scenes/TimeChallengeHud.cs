using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.Art;
using Velmoro.Game.Services;
using static Velmoro.Game.Scenes.Widgets;

namespace Velmoro.Game.Scenes;

/// <summary>
/// The time challenge's interface: the shared strip with the clock beside the score, the countdown across the middle of the screen, and the result panel.
/// </summary>
public sealed class TimeChallengeHud
{
    public const string TimesUpName = "TimesUp";
    public const string RetryName = "Retry";
    public const string MainMenuName = "MainMenu";
    public const string NewBestText = "NEW BEST";

    public static readonly Color32 Ink = new(255, 255, 255, 255);
    public static readonly Color32 Gold = new(255, 205, 80, 255);

    public required ModeHud Rows;
    public required Label Countdown;
    public required Label Clock;
    public required Label ClockTitle;
    public required SceneObject TimesUp;
    public required Label TimesUpScore;
    public required Label ShotsTaken;
    public required Button Retry;
    public required Button MainMenu;
    public required Button Share;
    public required Label NewBest;

    public static TimeChallengeHud Build(GameRuntime rt)
    {
        var art = GameArt.Shared;
        var rows = ModeHud.Build(rt, "TIME CHALLENGE", Ink, Gold, new Color32(10, 12, 30, 120));
        var root = rows.Root;
        var top = new Vector2(0.5f, 1f);
        var clockTitle = Caption(rt, root, "TimeTitle", top, Vector2.Zero, Vector2.Zero, 0f, Ink, "TIME", TextAlign.Right);
        var clock = Caption(rt, root, "ThirtySeconds", top, Vector2.Zero, Vector2.Zero, 0f, Ink, "30.0", TextAlign.Left);
        // the strip puts the clock beside the score
        rows.Clock = clock;
        rows.ClockTitle = clockTitle;

        var countdown = Ui<Label>(rt, root, "ThreeSeconds", new Vector2(0.5f, 0.52f), Vector2.Zero, new Vector2(500, 420));
        countdown.FontSize = 360;
        countdown.Color = Gold;
        countdown.Shadow = new Color32(0, 0, 0, 120);
        countdown.Text = "3";

        // the result panel, over everything else of the play screen
        // the court dims behind it, so the hoop does not show through the glass
        var shade = Widgets.Layer(rt, root, TimesUpName, new Color32(6, 8, 22, 150));
        var panel = Ui<Image>(rt, shade.Object, "TimesUpCard", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(820, 960));
        panel.Sprite = art.Panel;
        var heading = Ui<Label>(rt, panel.Object, "TimesUpTitle", new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(700, 110));
        heading.FontSize = 92;
        heading.Color = Gold;
        heading.Shadow = new Color32(0, 0, 0, 140);
        heading.Text = "TIME'S UP";

        var goalsTitle = Caption(rt, panel.Object, "GoalsTitle", new Vector2(0.5f, 1f), new Vector2(-170, -250), new Vector2(300, 50), 34, new Color32(255, 255, 255, 190), "GOALS");
        var goals = Ui<Label>(rt, panel.Object, "TimesUpScore", new Vector2(0.5f, 1f), new Vector2(-170, -340), new Vector2(300, 130));
        goals.FontSize = 120;
        goals.Color = Ink;
        goals.Shadow = new Color32(0, 0, 0, 120);
        goals.Text = "0";

        var shotsTitle = Caption(rt, panel.Object, "ShotsTitle", new Vector2(0.5f, 1f), new Vector2(170, -250), new Vector2(300, 50), 34, new Color32(255, 255, 255, 190), "SHOTS TAKEN");
        var shots = Ui<Label>(rt, panel.Object, "ShotsTakenText", new Vector2(0.5f, 1f), new Vector2(170, -340), new Vector2(300, 130));
        shots.FontSize = 120;
        shots.Color = Ink;
        shots.Shadow = new Color32(0, 0, 0, 120);
        shots.Text = "0";

        // shown by the round when it beat the record
        var newBest = Ui<Label>(rt, panel.Object, "NewBest", new Vector2(0.5f, 1f), new Vector2(0, -455), new Vector2(600, 70));
        newBest.FontSize = 54;
        newBest.Color = Gold;
        newBest.Shadow = new Color32(0, 0, 0, 150);
        newBest.Text = NewBestText;
        newBest.Enabled = false;

        // retry is what most players want next: the big warm button, the menu a smaller quiet one under it
        var retry = Widgets.Wide(rt, panel.Object, RetryName, art.ButtonWide, "RETRY", art.IconRestart, new Vector2(0.5f, 1f), new Vector2(0, -620), 560f);
        var menu = Widgets.Wide(rt, panel.Object, MainMenuName, art.ButtonWidePlum, "MAIN MENU", art.IconHome, new Vector2(0.5f, 1f), new Vector2(0, -800), 440f);
        // the result is the moment worth showing: share in the panel's corner
        var share = Widgets.Round(rt, panel.Object, "ResultShare", art.IconShare, new Vector2(1f, 1f), new Vector2(-74, -74), 104f);
        share.AddClickListener(panel.Object.AddComponent<ShareButton>().ShareScreen);
        shade.Object.SetActive(false);

        rows.Contrast.labels = [.. rows.Contrast.labels, clockTitle, clock];

        return new TimeChallengeHud
        {
            Rows = rows, Countdown = countdown, Clock = clock, ClockTitle = clockTitle, TimesUp = shade.Object,
            TimesUpScore = goals, ShotsTaken = shots, Retry = retry, MainMenu = menu, Share = share, NewBest = newBest,
        };
    }
}
