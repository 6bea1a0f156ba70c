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

    /// <summary>Every sprite above, for uploading them all at once.</summary>
    public IReadOnlyList<Sprite> AllSprites { get; }
    public IReadOnlyList<AudioClip> AllSounds { get; }

    // every picture and sound below, one task each
    const int Pieces = 57;
    static int s_drawn;

    /// <summary>Share of the pictures and sounds made so far, 0 to 1 (for a start-up bar).</summary>
    public static float DrawnShare => Math.Min(1f, Volatile.Read(ref s_drawn) / (float)Pieces);

    static volatile bool s_tried;

    /// <summary>
    /// True once asking for <see cref="Shared"/> no longer waits: the art is made, or making it
    /// failed (and asking throws what went wrong).
    /// </summary>
    public static bool IsReady => s_shared.IsValueCreated || s_tried;

    /// <summary>Starts making the art on a thread of its own; <see cref="Shared"/> then waits only for what is left.</summary>
    public static void BeginDrawing()
    {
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

    static Task<T> Draw<T>(Func<T> make) => Task.Run(() =>
    {
        var made = make();
        Interlocked.Increment(ref s_drawn);
        return made;
    });

    static Task<T[]> DrawAll<T>(params Func<T>[] makes)
    {
        var tasks = new Task<T>[makes.Length];
        for (int i = 0; i < makes.Length; i++) tasks[i] = Draw(makes[i]);
        return Task.WhenAll(tasks);
    }

    internal GameArt()
    {
        // nothing is shared between pictures, so each is drawn on a core of its own
        var balls = DrawAll(BallArt.Basketball, BallArt.Tennis, BallArt.Soccer, BallArt.Bowling, BallArt.Volley);
        var nets = DrawAll(
            () => HoopArt.Net(0, "netOne"), () => HoopArt.Net(1, "netTwo"), () => HoopArt.Net(2, "netThree"), () => HoopArt.Net(3, "netFour"), () => HoopArt.Net(4, "netFive"),
            HoopArt.Front, HoopArt.Backboard, HoopArt.HardFront);
        var floors = DrawAll(FloorArt.Maple, FloorArt.SportCourt, FloorArt.Turf, FloorArt.Asphalt, FloorArt.Neon);
        var court = Draw(CourtArt.Court);
        var effects = DrawAll(CoinArt.Coin, EffectArt.GoalBurst, EffectArt.Glow, EffectArt.Spark, EffectArt.PickupBurst, EffectArt.Trail);
        var icons = DrawAll(
            CoinArt.Icon, InterfaceArt.Pause, InterfaceArt.Restart, InterfaceArt.SoundOn, InterfaceArt.SoundOff, InterfaceArt.Home,
            InterfaceArt.ButtonWide, InterfaceArt.BarBack, InterfaceArt.BarFill, InterfaceArt.Share);
        var panel = Draw(InterfaceArt.Panel);
        var menu = DrawAll(
            MenuArt.Backdrop, MenuArt.Star, MenuArt.Shop, MenuArt.Power, MenuArt.Trophy, MenuArt.Back,
            MenuArt.WideTeal, MenuArt.WideRed, MenuArt.WidePlum,
            MenuArt.GlyphPlay, MenuArt.GlyphGrid, MenuArt.GlyphClock, MenuArt.GlyphFlame, MenuArt.GlyphBall);
        var title = Draw(InterfaceArt.TitleCard);
        var sounds = DrawAll(SoundSynth.Launch, SoundSynth.Goal, SoundSynth.Miss, SoundSynth.Chime, SoundSynth.Record, SoundSynth.Coin);

        Balls = balls.Result;
        (BasketBall, TennisBall, SoccerBall, BowlingBall, VolleyBall) = (Balls[0], Balls[1], Balls[2], Balls[3], Balls[4]);

        var hoop = nets.Result;
        Nets = hoop[..5];
        (NetOne, NetTwo, NetThree, NetFour, NetFive) = (hoop[0], hoop[1], hoop[2], hoop[3], hoop[4]);
        (HoopFront, Backboard, HardHoopFront) = (hoop[5], hoop[6], hoop[7]);

        Floors = floors.Result;
        (FloorOne, FloorTwo, FloorThree, FloorFour, FloorFive) = (Floors[0], Floors[1], Floors[2], Floors[3], Floors[4]);

        Court = court.Result;
        var fx = effects.Result;
        (Coin, GoalBurst, Glow, Spark, PickupBurst, Trail) = (fx[0], fx[1], fx[2], fx[3], fx[4], fx[5]);

        var ui = icons.Result;
        (CoinIcon, IconPause, IconRestart, IconSoundOn, IconSoundOff, IconHome) = (ui[0], ui[1], ui[2], ui[3], ui[4], ui[5]);
        (ButtonWide, BarBack, BarFill, IconShare) = (ui[6], ui[7], ui[8], ui[9]);
        Panel = panel.Result;
        TitleCard = title.Result;
        var m = menu.Result;
        (MenuBackdrop, IconStar, IconShop, IconPower, IconTrophy, IconBack) = (m[0], m[1], m[2], m[3], m[4], m[5]);
        (ButtonWideTeal, ButtonWideRed, ButtonWidePlum) = (m[6], m[7], m[8]);
        (GlyphPlay, GlyphModes, GlyphClock, GlyphFlame, GlyphBall) = (m[9], m[10], m[11], m[12], m[13]);

        var clips = sounds.Result;
        (Launch, Goal, Miss, Chime, Record, CoinSound) = (clips[0], clips[1], clips[2], clips[3], clips[4], clips[5]);
        AllSounds = clips;

        AllSprites = [.. Balls, .. hoop, .. Floors, Court, .. fx, .. ui, Panel, TitleCard, .. m];
    }
}
