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

    // interface
    public Sprite CoinIcon { get; }
    public Sprite IconPause { get; }
    public Sprite IconRestart { get; }
    public Sprite IconSoundOn { get; }
    public Sprite IconSoundOff { get; }
    public Sprite IconHome { get; }
    public Sprite IconShare { get; }
    public Sprite ButtonWide { get; }
    public Sprite Panel { get; }
    public Sprite BarBack { get; }
    public Sprite BarFill { get; }
    public Sprite TitleCard { get; }

    // menus
    public Sprite MenuBackdrop { get; }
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
        new Thread(() =>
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
        }) { IsBackground = true, Name = "Velmoro art" }.Start();
    }

    static Task<AudioClip[]> SynthesiseAll(params Func<AudioClip>[] makes)
    {
        var tasks = new Task<AudioClip>[makes.Length];
        for (int i = 0; i < makes.Length; i++) tasks[i] = Task.Run(makes[i]);
        return Task.WhenAll(tasks);
    }

    internal GameArt()
    {
        var sounds = SynthesiseAll(SoundSynth.Launch, SoundSynth.Goal, SoundSynth.Miss, SoundSynth.Chime, SoundSynth.Record, SoundSynth.Coin);

        // Pictures are queued in the order a launch shows them (the title and the menu, then a
        // round, then the other skins); each is drawn later, in the background or when first read.
        var title = InterfaceArt.TitleCard();
        var menu = new[]
        {
            MenuArt.Backdrop(), MenuArt.Star(), MenuArt.Shop(), MenuArt.Power(), MenuArt.Trophy(), MenuArt.Back(),
            MenuArt.WideTeal(), MenuArt.WideRed(), MenuArt.WidePlum(),
            MenuArt.GlyphPlay(), MenuArt.GlyphGrid(), MenuArt.GlyphClock(), MenuArt.GlyphFlame(), MenuArt.GlyphBall(),
        };
        var ui = new[]
        {
            CoinArt.Icon(), InterfaceArt.Pause(), InterfaceArt.Restart(), InterfaceArt.SoundOn(), InterfaceArt.SoundOff(), InterfaceArt.Home(),
            InterfaceArt.ButtonWide(), InterfaceArt.BarBack(), InterfaceArt.BarFill(), InterfaceArt.Share(),
        };
        var court = CourtArt.Court();
        var balls = new Sprite[5];
        var nets = new Sprite[5];
        var floors = new Sprite[5];
        (balls[0], nets[0], floors[0]) = (BallArt.Basketball(), HoopArt.Net(0, "netOne"), FloorArt.Maple());
        var hoop = new[] { HoopArt.Front(), HoopArt.Backboard(), HoopArt.HardFront() };
        var fx = new[] { CoinArt.Coin(), EffectArt.GoalBurst(), EffectArt.Glow(), EffectArt.Spark(), EffectArt.PickupBurst(), EffectArt.Trail() };
        var panel = InterfaceArt.Panel();
        (balls[1], balls[2], balls[3], balls[4]) = (BallArt.Tennis(), BallArt.Soccer(), BallArt.Bowling(), BallArt.Volley());
        (nets[1], nets[2], nets[3], nets[4]) = (HoopArt.Net(1, "netTwo"), HoopArt.Net(2, "netThree"), HoopArt.Net(3, "netFour"), HoopArt.Net(4, "netFive"));
        (floors[1], floors[2], floors[3], floors[4]) = (FloorArt.SportCourt(), FloorArt.Turf(), FloorArt.Asphalt(), FloorArt.Neon());

        Balls = balls;
        (BasketBall, TennisBall, SoccerBall, BowlingBall, VolleyBall) = (Balls[0], Balls[1], Balls[2], Balls[3], Balls[4]);

        Nets = nets;
        (NetOne, NetTwo, NetThree, NetFour, NetFive) = (nets[0], nets[1], nets[2], nets[3], nets[4]);
        (HoopFront, Backboard, HardHoopFront) = (hoop[0], hoop[1], hoop[2]);

        Floors = floors;
        (FloorOne, FloorTwo, FloorThree, FloorFour, FloorFive) = (Floors[0], Floors[1], Floors[2], Floors[3], Floors[4]);

        Court = court;
        (Coin, GoalBurst, Glow, Spark, PickupBurst, Trail) = (fx[0], fx[1], fx[2], fx[3], fx[4], fx[5]);

        (CoinIcon, IconPause, IconRestart, IconSoundOn, IconSoundOff, IconHome) = (ui[0], ui[1], ui[2], ui[3], ui[4], ui[5]);
        (ButtonWide, BarBack, BarFill, IconShare) = (ui[6], ui[7], ui[8], ui[9]);
        Panel = panel;
        TitleCard = title;
        var m = menu;
        (MenuBackdrop, IconStar, IconShop, IconPower, IconTrophy, IconBack) = (m[0], m[1], m[2], m[3], m[4], m[5]);
        (ButtonWideTeal, ButtonWideRed, ButtonWidePlum) = (m[6], m[7], m[8]);
        (GlyphPlay, GlyphModes, GlyphClock, GlyphFlame, GlyphBall) = (m[9], m[10], m[11], m[12], m[13]);

        var clips = sounds.Result;
        (Launch, Goal, Miss, Chime, Record, CoinSound) = (clips[0], clips[1], clips[2], clips[3], clips[4], clips[5]);
        AllSounds = clips;

        AllSprites = [.. Balls, .. Nets, .. hoop, .. Floors, Court, .. fx, .. ui, Panel, TitleCard, .. m];
    }
}
