using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Animation;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.Art;
using Velmoro.Game.Effects;
using Velmoro.Game.Menus;
using Velmoro.Game.Services;

namespace Velmoro.Game.Scenes;

/// <summary>
/// The main menu, first at launch and the scene every other one returns to: the chosen skins on
/// a stage, the first page (play, modes, rate, customize, settings, exit) and the mode page (classic, time
/// challenge, hard, back), the fade into a mode, and the start-up overlay.
/// </summary>
public static class MainMenuScene
{
    public const int Index = 0;
    public const string Name = "MainMenu";
    public const string StartUpName = "StartUp";
    // buttons the demo player and the keyboard look for
    public const string PlayName = "play";
    public const string ClassicName = "classic";
    public const string BackName = "back";
    public const string SettingsName = "settings";
    public const string ExitName = "exit";
    public const string FadeName = "Fade";
    public const float FadeSeconds = 0.4f;
    // the bar fills in 67 frame ticks, a little over a second
    public const float BarSpeed = 0.015f;

    const float ModeWidth = 660f;
    // the mode labels a little under what the longest one fits, so none touches its button's ends
    const float ModeTextRoom = 0.9f;
    // the stage's floor; everything under it keeps clear of the bottom, where the banner goes
    const float StageY = 0.48f;
    const float IconRow = 0.135f;
    // the banner's 150 px and a little air
    const float BannerClear = 165f;
    static readonly Color32 FadeColour = new(8, 10, 28, 255);

    public static void Build(GameRuntime rt)
    {
        var art = GameArt.Shared;

        var camObj = rt.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = new Color32(10, 15, 44);

        // the holder first: its scene start raises the flag the overlay tests at its own
        rt.CreateObject("DataManager").AddComponent<DataManager>();
        AdvertisingSetup.AddAdmobManager(rt);
        Widgets.Keyboard(rt);

        var canvas = rt.CreateObject("Canvas");
        var backdrop = Widgets.Ui<Image>(rt, canvas, "MenuBackground", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 2400));
        backdrop.Sprite = art.MenuBackdrop;
        var bottom = new Vector2(0.5f, 0f);
        var title = Widgets.Ui<Image>(rt, canvas, "MenuTitle", new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        title.Sprite = art.TitleCard;

        // the stage: the chosen ball resting on the chosen floor, the chosen net just over it
        // a soft pool of light under the stage, so the floor's picture does not end in hard edges on the dark
        var pool = Widgets.Ui<Image>(rt, canvas, "StageLight", bottom, Vector2.Zero, Vector2.Zero);
        pool.Sprite = art.Glow;
        pool.Color = new Color32(255, 200, 140, 255);
        var floor = Widgets.Ui<Image>(rt, canvas, "floor", bottom, Vector2.Zero, Vector2.Zero);
        var floorFrame = Widgets.Ui<Image>(rt, canvas, "FloorFrame", bottom, Vector2.Zero, Vector2.Zero);
        floorFrame.Sprite = art.FloorFrame;
        var ball = Widgets.Ui<Image>(rt, canvas, "ball", bottom, Vector2.Zero, Vector2.Zero);
        var net = Widgets.Ui<Image>(rt, canvas, "net", bottom, Vector2.Zero, Vector2.Zero);
        var spin = ball.Object.AddComponent<Rigidbody2D>();
        spin.GravityScale = 0f;

        var menu = canvas.AddComponent<BackgroundColor>();
        menu.ball = ball;
        menu.net = net;
        menu.floor = floor;
        menu.rotateBall = spin;
        menu.basketBall = art.BasketBall; menu.tennisBall = art.TennisBall; menu.soccerBall = art.SoccerBall;
        menu.bowlingBall = art.BowlingBall; menu.volleyBall = art.VolleyBall;
        menu.netOne = art.NetOne; menu.netTwo = art.NetTwo; menu.netThree = art.NetThree; menu.netFour = art.NetFour; menu.netFive = art.NetFive;
        menu.floorOne = art.FloorOne; menu.floorTwo = art.FloorTwo; menu.floorThree = art.FloorThree;
        menu.floorFour = art.FloorFour; menu.floorFive = art.FloorFive;
        menu.appID = GameSettings.ApplicationId;

        // first page
        menu.play = Widgets.Wide(rt, canvas, PlayName, art.ButtonWide, "PLAY", art.GlyphPlay, bottom, Vector2.Zero);
        var modes = Widgets.Wide(rt, canvas, "modes", art.ButtonWidePlum, "MODES", art.GlyphModes, bottom, Vector2.Zero);
        menu.rate = Widgets.Round(rt, canvas, "rate", art.IconStar, bottom, Vector2.Zero, caption: "RATE");
        menu.customize = Widgets.Round(rt, canvas, "customize", art.IconShop, bottom, Vector2.Zero, caption: "SHOP");
        // never shown: the desktop game has no online ranking
        menu.leaderboard = Widgets.Round(rt, canvas, "leaderboard", art.IconTrophy, bottom, Vector2.Zero, caption: "RANKS");
        var gear = Widgets.Round(rt, canvas, SettingsName, art.IconGear, bottom, Vector2.Zero, caption: "SETTINGS");
        var exit = Widgets.Round(rt, canvas, ExitName, art.IconPower, bottom, Vector2.Zero, caption: "EXIT");

        // mode page: the button showing the time challenge fills the `hard` field and the one
        // showing hard mode the `time` field, because the menu's hard operation loads scene 3,
        // where the time challenge stands, and its time operation scene 4, the hard mode
        menu.classic = Widgets.Wide(rt, canvas, ClassicName, art.ButtonWide, "CLASSIC", art.GlyphBall, bottom, Vector2.Zero);
        menu.hard = Widgets.Wide(rt, canvas, "TimeChallengeButton", art.ButtonWideTeal, "TIME CHALLENGE", art.GlyphClock, bottom, Vector2.Zero);
        menu.time = Widgets.Wide(rt, canvas, "HardModeButton", art.ButtonWideRed, "HARD MODE", art.GlyphFlame, bottom, Vector2.Zero);
        canvas.AddComponent<ScreenFit>().layout = new Stage(title, pool, floor, floorFrame, ball, net, menu.play, modes, menu.rate, menu.customize,
            menu.leaderboard, gear, exit, menu.classic, menu.hard, menu.time).Place;
        // a dark band over the stage's floor, clear of the buttons and the advert under them
        var note = Widgets.Ui<Image>(rt, canvas, "LinkNote", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(1080f, 140f));
        note.Color = new Color32(10, 8, 30, 215);
        Widgets.Text(rt, note.Object, "LinkNoteTitle", "No browser opened the rate page. It is at:", 34f, new Vector2(0.5f, 0.5f),
            new Vector2(0f, 30f), new Vector2(1040f, 50f));
        menu.linkNote = Widgets.Text(rt, note.Object, "LinkNoteText", "", 30f, new Vector2(0.5f, 0.5f), new Vector2(0f, -25f), new Vector2(1040f, 50f));
        note.Object.SetActive(false);
        menu.back = Widgets.Round(rt, canvas, BackName, art.IconBack, new Vector2(0f, 1f), new Vector2(100, -100), 130f);
        var share = Widgets.Round(rt, canvas, "MenuShare", art.IconShare, new Vector2(1f, 1f), new Vector2(-100, -100), 130f);
        share.AddClickListener(canvas.AddComponent<ShareButton>().ShareScreen);

        var pages = canvas.AddComponent<MenuPages>();
        pages.modes = modes;
        pages.exit = exit;
        pages.back = menu.back;
        pages.settings = gear;
        pages.firstPage = [menu.play.Object, modes.Object, menu.rate.Object, menu.customize.Object, exit.Object, gear.Object];
        pages.modePage = [menu.classic.Object, menu.hard.Object, menu.time.Object, menu.back.Object];
        foreach (var o in pages.modePage) o!.SetActive(false);

        var quit = canvas.AddComponent<ButtonExit>();
        exit.AddClickListener(quit.ExitButton);
        canvas.AddComponent<ButtonManager>();
        SettingsPanel.Build(rt, canvas, canvas, gear,
            [menu.play.Object, modes.Object, menu.rate.Object, menu.customize.Object, exit.Object, gear.Object, share.Object], ownLayer: true, BannerClear);

        // the fade over everything but the start-up overlay; taps go through it while it plays
        var fade = Widgets.Ui<Image>(rt, canvas, FadeName, new Vector2(0.5f, 0.5f), Vector2.Zero, Widgets.FullScreen);
        fade.Color = FadeColour.WithAlpha(0);
        var animator = canvas.AddComponent<Animator>();
        animator.AddState(BackgroundColor.FadeTrigger,
            new AnimationClip("Fade", FadeSeconds, t => fade.Color = FadeColour.WithAlpha((byte)MathF.Round(255f * t))),
            menu.GameStarter);
        menu.animator = animator;

        BuildStartUp(rt, art);
    }

    /// <summary>The menu's places for a screen height: the stage and both pages, from the bottom up.</summary>
    sealed record Stage(Image Title, Image Pool, Image Floor, Image FloorFrame, Image Ball, Image Net, Button Play, Button Modes, Button Rate, Button Customize,
        Button Leaderboard, Button Settings, Button Exit, Button Classic, Button Hard, Button Time)
    {
        public void Place(float height)
        {
            // shorter screens than 9:16 (down to 3:4) get everything smaller, so that it still fits
            float fit = Math.Clamp((height - 560f) / 1360f, 0.55f, 1f);
            // a row's height from the bottom: its share of the screen, but never lower than its place
            // stacked up from the banner, which on screens shorter than 9:16 would cover it
            // (stacked, the buttons stand a few pixels apart, lips included)
            float Row(float share, float aboveBanner) => Math.Max(share * height, BannerClear + aboveBanner * fit);
            // the logo hangs from the top, clear of the net standing on the stage under it
            Title.Offset = new Vector2(0, -230 * fit);
            Title.Size = new Vector2(648, 360) * fit;
            float stage = Row(StageY, 733);
            // sized as on the court: the ball a little over half the rim's width, resting on the
            // floor's lip, the net well over it, so neither covers the other
            Pool.Offset = new Vector2(0, stage + 60 * fit);
            Pool.Size = new Vector2(1000, 620) * fit;
            Floor.Offset = new Vector2(0, stage);
            // the floor in its bezel takes the floor's old place: the bezel's outside is 600 x 260
            Floor.Size = new Vector2(600, 260) * fit * (260f / (260f + 2 * Art.MenuArt.FloorFrameBorder));
            Widgets.FrameFloor(FloorFrame, Floor);
            Ball.Offset = new Vector2(0, stage + (130 - 12 + 85) * fit);
            Ball.Size = new Vector2(170, 170) * fit;
            Net.Offset = new Vector2(0, stage + (130 - 12 + 170 + 120 + 84) * fit);
            Net.Size = new Vector2(299, 167) * fit;

            Wide(Play, Row(0.335f, 505), 640f * fit);
            Wide(Modes, Row(0.24f, 311), 560f * fit);
            float icons = Row(IconRow, 109);
            Round(Rate, new Vector2(-345 * fit, icons), 150f * fit);
            Round(Customize, new Vector2(-115 * fit, icons), 150f * fit);
            Round(Leaderboard, new Vector2(0, icons + 190), 150f * fit);
            Round(Settings, new Vector2(115 * fit, icons), 150f * fit);
            Round(Exit, new Vector2(345 * fit, icons), 150f * fit);

            Wide(Classic, Row(0.34f, 524), ModeWidth * fit);
            Wide(Hard, Row(0.235f, 312), ModeWidth * fit);
            Wide(Time, Row(0.13f, 100), ModeWidth * fit);
            // one size for the three, the one the longest name fits
            float text = MathF.Min(Label(Classic).FontSize, MathF.Min(Label(Hard).FontSize, Label(Time).FontSize)) * ModeTextRoom;
            Label(Classic).FontSize = text;
            Label(Hard).FontSize = text;
            Label(Time).FontSize = text;
        }

        static Label Label(Button b)
        {
            foreach (var child in b.Object.Children)
                if (child.GetComponent<Label>() is { } l) return l;
            throw new InvalidOperationException(b.Object.Name + " has no label");
        }

        static void Wide(Button b, float y, float width)
        {
            b.Offset = new Vector2(0, y);
            Widgets.SizeWide(b, width);
        }

        static void Round(Button b, Vector2 offset, float size)
        {
            b.Offset = offset;
            Widgets.SizeRound(b, size);
        }
    }

    static void BuildStartUp(GameRuntime rt, GameArt art)
    {
        var overlay = Widgets.Layer(rt, null, StartUpName, new Color32(10, 15, 44, 255));
        var backdrop = Widgets.Ui<Image>(rt, overlay.Object, "StartUpBackground", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080, 2400));
        backdrop.Sprite = art.MenuBackdrop;
        backdrop.Color = new Color32(150, 150, 170, 255);

        var loading = Widgets.Ui<Slider>(rt, overlay.Object, "LoadingBar", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(720, 44));
        loading.Back = art.BarBack;
        loading.Fill = art.BarFill;
        var ballIcon = Widgets.Ui<Image>(rt, loading.Object, "LoadingBall", new Vector2(0.5f, 1f), new Vector2(0, 150), new Vector2(180, 180));
        ballIcon.Sprite = art.BasketBall;
        Widgets.Text(rt, loading.Object, "LoadingText", "LOADING", 44, new Vector2(0.5f, 0f), new Vector2(0, -60), new Vector2(600, 60));

        var card = Widgets.Ui<Image>(rt, overlay.Object, "TitleUI", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(990, 550));
        card.Sprite = art.TitleCard;
        Widgets.Text(rt, card.Object, "TitleTagline", "FLICK  •  SCORE  •  REPEAT", 46, new Vector2(0.5f, 0f), new Vector2(0, -60), new Vector2(900, 60));

        var control = overlay.Object.AddComponent<SliderControl>();
        control.speed = BarSpeed;
        control.sliderThis = loading;
        control.titleUI = card.Object;
    }
}
