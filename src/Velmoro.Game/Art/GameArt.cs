using Velmoro.Engine.Audio;
using Velmoro.Engine.Rendering;

namespace Velmoro.Game.Art;

/// <summary>
/// Every sprite and sound of the game, drawn and synthesised once on first use. Sprite and clip
/// names are the property names in camelCase (the sound of a coin is named "coin").
/// </summary>
public sealed class GameArt
{
    static readonly Lazy<GameArt> s_shared = new(() => new GameArt(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static GameArt Shared => s_shared.Value;

    // balls: 256x256, the ball a circle of radius 124 px in the middle
    public Sprite BasketBall { get; }
    public Sprite TennisBall { get; }
    public Sprite SoccerBall { get; }
    public Sprite BowlingBall { get; }
    public Sprite VolleyBall { get; }

    // hoop: 136x76 nets (back rim + mesh) under the ball, the front rim over it (158 wide: its
    // width sets how far the hoop travels, and the 150x110 board must stay on screen)
    public Sprite NetOne { get; }
    public Sprite NetTwo { get; }
    public Sprite NetThree { get; }
    public Sprite NetFour { get; }
    public Sprite NetFive { get; }
    public Sprite HoopFront { get; }
    /// <summary>The hard mode's front rim: the same picture, wider bounds for its faster circuit.</summary>
    public Sprite HardHoopFront { get; }
    public Sprite Backboard { get; }

    // floors: 600x260, the ball rests on the top 24 px
    public Sprite FloorOne { get; }
    public Sprite FloorTwo { get; }
    public Sprite FloorThree { get; }
    public Sprite FloorFour { get; }
    public Sprite FloorFive { get; }

    public Sprite Coin { get; }
    public Sprite Court { get; }

    // effects, meant to be drawn additively
    public Sprite GoalBurst { get; }
    public Sprite Glow { get; }
    public Sprite Spark { get; }
    public Sprite PickupBurst { get; }
    public Sprite Trail { get; }
    /// <summary>A dot of the aim guide the keys and the pad show (48x48).</summary>
    public Sprite AimDot { get; }

    // interface
    public Sprite CoinIcon { get; }
    public Sprite IconPause { get; }
    public Sprite IconRestart { get; }
    public Sprite IconSoundOn { get; }
    public Sprite IconSoundOff { get; }
    public Sprite IconHome { get; }
    public Sprite IconShare { get; }
    public Sprite IconPlay { get; }
    public Sprite IconGear { get; }
    public Sprite IconMinus { get; }
    public Sprite IconPlus { get; }
    public Sprite ButtonWide { get; }
    public Sprite Panel { get; }
    public Sprite BarBack { get; }
    public Sprite BarFill { get; }
    public Sprite TitleCard { get; }
    /// <summary>The keys' and pad's ring round the focused button, stretched by the engine.</summary>
    public Sprite FocusRing { get; }

    // menus
    public Sprite MenuBackdrop { get; }
    public Sprite FloorFrame { get; }
    public Sprite IconStar { get; }
    public Sprite IconShop { get; }
    public Sprite IconPower { get; }
    public Sprite IconTrophy { get; }
    public Sprite IconBack { get; }
    public Sprite ButtonWideTeal { get; }
    public Sprite ButtonWideRed { get; }
    public Sprite ButtonWidePlum { get; }
    public Sprite GlyphPlay { get; }
    public Sprite GlyphModes { get; }
    public Sprite GlyphClock { get; }
    public Sprite GlyphFlame { get; }
    public Sprite GlyphBall { get; }

    public AudioClip Launch { get; }
    public AudioClip Goal { get; }
    public AudioClip Miss { get; }
    public AudioClip Chime { get; }
    public AudioClip Record { get; }
    public AudioClip CoinSound { get; }

    /// <summary>Skins in shop order.</summary>
    public IReadOnlyList<Sprite> Balls { get; }
    public IReadOnlyList<Sprite> Nets { get; }
    public IReadOnlyList<Sprite> Floors { get; }

    /// <summary>Every sprite above.</summary>
    public IReadOnlyList<Sprite> AllSprites { get; }
    public IReadOnlyList<AudioClip> AllSounds { get; }

    static volatile bool s_tried;

    /// <summary>
    /// True once asking for <see cref="Shared"/> no longer waits: the sounds are made and every
    /// picture is queued (or making them failed, and asking throws what went wrong).
    /// </summary>
    public static bool IsReady => s_shared.IsValueCreated || s_tried;

    /// <summary>
    /// Starts making the art on a thread of its own, and drawing the pictures on
    /// <paramref name="workers"/> background threads; <see cref="Shared"/> then waits only for the sounds.
    /// </summary>
    public static void BeginDrawing(int workers)
    {
        TextureDrawing.Shared.Start(workers);
        if (s_shared.IsValueCreated) return;
        new Thread(MakeOnce) { IsBackground = true, Name = "Velmoro art" }.Start();
    }

    static void MakeOnce()
    {
        try
        {
            _ = s_shared.Value;
        }
        catch (Exception)
        {
            // kept by the lazy value: the main thread meets it when it asks for the art
        }
        finally
        {
            s_tried = true;
        }
    }

    internal GameArt()
    {
        var launch = Task.Run(SoundSynth.Launch);
        var goal = Task.Run(SoundSynth.Goal);
        var miss = Task.Run(SoundSynth.Miss);
        var chime = Task.Run(SoundSynth.Chime);
        var record = Task.Run(SoundSynth.Record);
        var coin = Task.Run(SoundSynth.Coin);

        // Pictures are queued in the order a launch shows them (the title and the menu, then a
        // round, then the other skins); each is drawn later, in the background or when first read.
        TitleCard = InterfaceArt.TitleCard();
        MenuBackdrop = MenuArt.Backdrop();
        FloorFrame = MenuArt.FloorFrame();
        IconStar = MenuArt.Star();
        IconShop = MenuArt.Shop();
        IconPower = MenuArt.Power();
        IconTrophy = MenuArt.Trophy();
        IconBack = MenuArt.Back();
        ButtonWideTeal = MenuArt.WideTeal();
        ButtonWideRed = MenuArt.WideRed();
        ButtonWidePlum = MenuArt.WidePlum();
        GlyphPlay = MenuArt.GlyphPlay();
        GlyphModes = MenuArt.GlyphGrid();
        GlyphClock = MenuArt.GlyphClock();
        GlyphFlame = MenuArt.GlyphFlame();
        GlyphBall = MenuArt.GlyphBall();

        CoinIcon = CoinArt.Icon();
        IconPause = InterfaceArt.Pause();
        IconRestart = InterfaceArt.Restart();
        IconSoundOn = InterfaceArt.SoundOn();
        IconSoundOff = InterfaceArt.SoundOff();
        IconHome = InterfaceArt.Home();
        ButtonWide = InterfaceArt.ButtonWide();
        BarBack = InterfaceArt.BarBack();
        BarFill = InterfaceArt.BarFill();
        IconShare = InterfaceArt.Share();
        IconPlay = InterfaceArt.Play();
        IconGear = InterfaceArt.Gear();
        IconMinus = InterfaceArt.Minus();
        IconPlus = InterfaceArt.Plus();
        FocusRing = InterfaceArt.FocusRing();
        Court = CourtArt.Court();
        BasketBall = BallArt.Basketball();
        NetOne = HoopArt.Net(0, "netOne");
        FloorOne = FloorArt.Maple();
        HoopFront = HoopArt.Front();
        Backboard = HoopArt.Backboard();
        HardHoopFront = HoopArt.HardFront();
        Coin = CoinArt.Coin();
        GoalBurst = EffectArt.GoalBurst();
        Glow = EffectArt.Glow();
        Spark = EffectArt.Spark();
        PickupBurst = EffectArt.PickupBurst();
        Trail = EffectArt.Trail();
        AimDot = EffectArt.AimDot();
        Panel = InterfaceArt.Panel();

        TennisBall = BallArt.Tennis();
        SoccerBall = BallArt.Soccer();
        BowlingBall = BallArt.Bowling();
        VolleyBall = BallArt.Volley();
        NetTwo = HoopArt.Net(1, "netTwo");
        NetThree = HoopArt.Net(2, "netThree");
        NetFour = HoopArt.Net(3, "netFour");
        NetFive = HoopArt.Net(4, "netFive");
        FloorTwo = FloorArt.SportCourt();
        FloorThree = FloorArt.Turf();
        FloorFour = FloorArt.Asphalt();
        FloorFive = FloorArt.Neon();

        Balls = [BasketBall, TennisBall, SoccerBall, BowlingBall, VolleyBall];
        Nets = [NetOne, NetTwo, NetThree, NetFour, NetFive];
        Floors = [FloorOne, FloorTwo, FloorThree, FloorFour, FloorFive];
        // the other skins wait for the shop, or for being chosen (ScenePictures queues them then), and
        // what a round shows only later is painted once the round is on screen
        TextureDrawing.Shared.Withdraw([.. Balls.Skip(1).Concat(Nets.Skip(1)).Concat(Floors.Skip(1)).Concat(ScenePictures.ShownLater(this)).SelectMany(s => s.Textures)]);
        AllSprites =
        [
            .. Balls, .. Nets, HoopFront, Backboard, HardHoopFront, .. Floors, Court,
            Coin, GoalBurst, Glow, Spark, PickupBurst, Trail, AimDot,
            CoinIcon, IconPause, IconRestart, IconSoundOn, IconSoundOff, IconHome, ButtonWide, BarBack, BarFill, IconShare, IconPlay, Panel, TitleCard,
            IconGear, IconMinus, IconPlus,
            MenuBackdrop, FloorFrame, IconStar, IconShop, IconPower, IconTrophy, IconBack, ButtonWideTeal, ButtonWideRed, ButtonWidePlum,
            GlyphPlay, GlyphModes, GlyphClock, GlyphFlame, GlyphBall,
            FocusRing,
        ];

        (Launch, Goal, Miss, Chime, Record, CoinSound) = (launch.Result, goal.Result, miss.Result, chime.Result, record.Result, coin.Result);
        AllSounds = [Launch, Goal, Miss, Chime, Record, CoinSound];
    }
}
