using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Headless;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game;
using Velmoro.Game.Art;
using Velmoro.Game.Ball;
using Velmoro.Game.Effects;
using Velmoro.Game.Menus;
using Velmoro.Game.Modes.Classic;
using Velmoro.Game.Modes.Hard;
using Velmoro.Game.Scenes;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

public class PresentationTests
{
    static GameRuntime Runtime(int w = 1080, int h = 1920) =>
        new(new HeadlessBackend(w, h), new GameRuntimeOptions { Headless = true, LogToStandardError = false });

    static Camera MainCamera(GameRuntime rt, float size)
    {
        var o = rt.CreateObject("Main Camera");
        o.Tag = "MainCamera";
        o.Position = new Vector3(0, 0, -10);
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = size;
        return cam;
    }

    [Theory]
    // scenario: screen, design aspect / orthographic size after the fit (from 5)
    [InlineData(1080, 2160, 0.6f, 6f)]       // narrower: the design width stays in view
    [InlineData(1080, 1920, 0.5625f, 5f)]    // the design ratio itself
    [InlineData(1080, 1440, 0.5625f, 5f)]    // wider, like a tablet
    [InlineData(1080, 1920, 0f, 5f)]         // no design ratio: r is infinite
    public void The_camera_widens_only_on_screens_narrower_than_the_design(int w, int h, float aspect, float size)
    {
        using var rt = Runtime(w, h);
        Camera? cam = null;
        rt.Scenes.Add(0, "Fit", r =>
        {
            cam = MainCamera(r, 5f);
            cam.Object.AddComponent<AspectRatioScript>().targetAspect = aspect;
        });
        rt.LoadSceneNow(0);
        Assert.Equal(size, cam!.OrthographicSize, 1e-4f);
    }

    [Fact]
    public void A_decoration_spins_a_fixed_angle_per_frame_even_while_paused()
    {
        using var rt = Runtime();
        rt.Scenes.Add(0, "Spin", r => r.CreateObject("Star").AddComponent<SelfRotating>());
        rt.LoadSceneNow(0);
        rt.Time.TimeScale = 0;
        for (int i = 0; i < 6; i++) rt.RunFrame(1 / 60.0);
        Assert.Equal(-60f, rt.Find("Star")!.Transform.RotationZ, 1e-4f);
    }

    [Theory]
    // scenario: flight speed / share of the way covered when the effect goes at 0.8 s
    [InlineData(2f, 1f)]
    [InlineData(1f, 0.8f)]
    [InlineData(0f, 0f)]
    public void The_coin_flight_runs_from_the_tagged_start_to_the_screen_target_then_goes(float speed, float covered)
    {
        using var rt = Runtime();
        rt.Scenes.Add(0, "Flight", r =>
        {
            MainCamera(r, 5f);
            var start = r.CreateObject("Hoop");
            start.Tag = "Start";
            start.Position = new Vector3(0, 2, 0);
            var counter = r.CreateObject("Counter").AddComponent<Image>();
            counter.Anchor = new Vector2(1, 1);
            counter.Offset = new Vector2(-96, -96); // screen point (984, 1824): world (2.3125, 4.5)
        });
        rt.LoadSceneNow(0);
        var coin = rt.Instantiate(new Template("CoinFlight", r =>
        {
            var o = r.CreateObject("CoinFlight");
            var t = o.AddComponent<TracingEffect>();
            t.speed = speed;
            t.initialPosName = "Start";
            t.targetName = "Counter";
            return o;
        }), new Vector3(-1, -1, 0));
        var from = new Vector3(0, 2, 0);
        var to = new Vector3(2.3125f, 4.5f, 0);
        Vector3 last = default;
        for (int frame = 0; frame < 60 && !coin.IsDestroyed; frame++)
        {
            last = coin.Position;
            rt.RunFrame(1 / 60.0);
        }
        Assert.True(coin.IsDestroyed);
        var expected = from + (to - from) * covered;
        // the last position seen is within one frame's progress of the end point
        Assert.True(Vector3.Distance(expected, last) < 0.06f, $"at {last}, expected about {expected}");
    }

    // The window shapes the game is played at, as logical screens: 9:16 (the design), 3:4 and 9:20.
    public static TheoryData<int, int> Shapes => new() { { 1080, 1920 }, { 1080, 1440 }, { 1080, 2400 } };

    /// <summary>The classic scene on a screen of this shape, resuming from a checkpoint.</summary>
    static GameRuntime Classic(int w, int h, int checkpoint)
    {
        PlayHarness.ResetProcessState();
        var rt = new GameRuntime(new HeadlessBackend(w, h), new GameRuntimeOptions { Headless = true, LogToStandardError = false });
        rt.Prefs.SetInt("HighscoreLevel", checkpoint);
        VelmoroGame.Install(rt, ClassicScene.Name);
        rt.RunFrame(1 / 60.0);
        return rt;
    }

    static GameRuntime Scene(int w, int h, string scene)
    {
        PlayHarness.ResetProcessState();
        var rt = new GameRuntime(new HeadlessBackend(w, h), new GameRuntimeOptions { Headless = true, LogToStandardError = false });
        VelmoroGame.Install(rt, scene);
        rt.RunFrame(1 / 60.0);
        return rt;
    }

    static RenderList Drawn(GameRuntime rt) => ((HeadlessBackend)rt.Backend).LastFrame!;

    static int IndexOf(RenderList list, Sprite sprite)
    {
        int found = -1;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Kind == DrawKind.Sprite && list[i].Texture == sprite.Texture) found = i;
        return found;
    }

    /// <summary>First and last column of the sprite's texture that shows (alpha above 10 %).</summary>
    static (int From, int To) Columns(Sprite sprite)
    {
        var t = sprite.Texture;
        int from = t.Width, to = -1;
        for (int x = 0; x < t.Width; x++)
            for (int y = 0; y < t.Height; y++)
                if (t.GetPixel(x, y).A > 25) { from = Math.Min(from, x); to = Math.Max(to, x); }
        return (from, to);
    }

    public static TheoryData<string, int, int> CircuitShapes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { ClassicScene.Name, HardModeScene.Name })
            foreach (var (w, h) in new[] { (1080, 1920), (1080, 1440), (1080, 2400) })
                data.Add(scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(CircuitShapes))]
    public void The_whole_hoop_stays_on_screen_all_round_the_fastest_circuit(string scene, int w, int h)
    {
        using var rt = scene == ClassicScene.Name ? Classic(w, h, 40) : Scene(w, h, scene);
        // the hard mode at its fastest pace, where a diagonal ends furthest past the limit
        var hard = rt.Find("Ball")!.GetComponent<HardMode>();
        float half = rt.MainCamera!.VisibleWidth / 2f;
        var parts = new List<(SpriteRenderer Renderer, int From, int To)>();
        foreach (var name in new[] { "Backboard", "Net", "HoopFront" })
        {
            var r = rt.Find(name)!.GetRequired<SpriteRenderer>();
            var (from, to) = Columns(r.Sprite!);
            parts.Add((r, from, to));
        }
        float left = float.MaxValue, right = float.MinValue;
        // 0.035 a tick: one lap of the circuit is under 300 ticks at any of these shapes
        for (int frame = 0; frame < 700; frame++)
        {
            if (hard != null)
                (hard.verticalSpeed, hard.verticalDiagSpeed, hard.horizontalDiagSpeed) =
                    (6 * HardMode.BaseVerticalSpeed, 6 * HardMode.BaseVerticalDiagSpeed, 6 * HardMode.BaseHorizontalDiagSpeed);
            rt.RunFrame(1 / 60.0);
            foreach (var (r, from, to) in parts)
            {
                float x = r.Transform.Position.X, w0 = r.Sprite!.Texture.Width;
                left = Math.Min(left, x + (from - w0 / 2f) / Sprite.PixelsPerUnit);
                right = Math.Max(right, x + (to + 1 - w0 / 2f) / Sprite.PixelsPerUnit);
            }
        }
        // the circuit did reach both sides (within a step and a board's margin of the edge)...
        Assert.True(left < -half + 0.1f && right > half - 0.1f, $"the hoop stayed within {left:0.000}..{right:0.000} of ±{half:0.000}");
        // ...and no shown pixel of board, net or rim left the screen
        Assert.True(left >= -half && right <= half, $"the hoop reached {left:0.000}..{right:0.000}, the screen is ±{half:0.000}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_collected_coin_flies_over_the_interface_and_lands_on_the_counters_coin(int w, int h)
    {
        using var rt = Classic(w, h, 30);
        var art = GameArt.Shared;
        var score = rt.Find("Ball")!.GetRequired<Score>();
        var coin = rt.Objects.Single(o => o.Name == "coin");
        coin.SetActive(true);
        rt.Instantiate(score.coinEffect!, coin.Position);
        rt.RunFrame(1 / 60.0);
        coin.SetActive(false);
        for (int i = 0; i < 41; i++) rt.RunFrame(1 / 60.0); // 0.7 s: landed, not yet gone

        var list = Drawn(rt);
        int flying = IndexOf(list, art.Coin), icon = IndexOf(list, art.CoinIcon), ball = IndexOf(list, art.BasketBall);
        Assert.True(flying >= 0 && icon >= 0 && ball >= 0, "coin, counter or ball not drawn");
        // where the player sees it: on the icon, to the pixel
        Assert.Equal(list[icon].X, list[flying].X, 1f);
        Assert.Equal(list[icon].Y, list[flying].Y, 1f);
        // over every part of the interface, while the ball stays under all of it
        int firstInterface = -1, lastInterface = -1;
        for (int i = 0; i < list.Count; i++)
        {
            // the counter's pill, its coin, the record and level rows and the experience bar
            ref var c = ref list[i];
            bool hud = c.Kind == DrawKind.Rect || c.Texture == art.CoinIcon.Texture || c.Texture == art.BarBack.Texture
                || c.Text == "BEST" || (c.Text?.StartsWith("LEVEL", StringComparison.Ordinal) ?? false);
            if (!hud) continue;
            if (firstInterface < 0) firstInterface = i;
            lastInterface = i;
        }
        Assert.True(flying > lastInterface, $"the coin is drawn at {flying}, the interface up to {lastInterface}");
        Assert.True(ball < firstInterface, $"the ball is drawn at {ball}, the interface from {firstInterface}");
    }

    [Fact]
    public void The_goal_burst_rides_with_the_moving_hoop()
    {
        using var rt = Classic(1080, 1920, 40);
        var score = rt.Find("Ball")!.GetRequired<Score>();
        var bar = rt.Find("bar")!;
        var start = bar.Position;
        score.OnTriggerEntry(rt.Find("Goal")!.GetRequired<PolygonCollider2D>());
        var burst = rt.Find("GoalBurst")!;
        for (int i = 0; i < 30; i++)
        {
            rt.RunFrame(1 / 60.0);
            Assert.True(Vector3.Distance(bar.Position, burst.Position) < 1e-4f, $"frame {i}: burst at {burst.Position}, hoop at {bar.Position}");
        }
        Assert.True(Vector3.Distance(start, bar.Position) > 0.5f, "the hoop did not move");
    }

    [Fact]
    public void The_first_persistent_manager_registers_and_outlives_loads_a_later_one_removes_itself()
    {
        Velmoro.Tests.Support.PlayHarness.ResetProcessState();
        using var rt = Runtime();
        rt.Scenes.Add(0, "Menu", r => r.CreateObject("DataManager").AddComponent<DataManager>());
        rt.Scenes.Add(1, "Other", _ => { });
        rt.LoadSceneNow(0);
        var first = DataManager.instance;
        Assert.NotNull(first);
        rt.LoadSceneNow(1);
        Assert.Same(first, DataManager.instance);
        Assert.False(first!.Object.IsDestroyed);
        rt.LoadSceneNow(0); // the menu again makes a second one
        rt.RunFrame(1 / 60.0);
        Assert.Same(first, DataManager.instance);
        Assert.Single(rt.Objects, o => o.Name == "DataManager" && !o.IsDestroyed);
        DataManager.instance = null;
    }
    /// <summary>Scale, alpha and turn of an effect copy at the end of the frame it appeared in.</summary>
    static (float Scale, byte Alpha, float Turn) Look(SceneObject o) =>
        (o.Transform.LocalScale.X, o.GetRequired<SpriteRenderer>().Color.A, o.Transform.RotationZ);

    [Fact]
    public void The_third_goal_bursts_and_glows_from_the_start_like_the_first()
    {
        // scenario: aimed demo shots score three goals in one visit; each goal's burst and glow
        // are seen on the frame they appear. Expected: goal 3 looks as goal 1 did (small, opaque),
        // not like a reused copy that starts at its end (full size, clear).
        using var h = new PlayHarness(seed: 7);
        h.Runtime.AddFeeder(new Autoplay(h.Runtime, 1.0, 7));
        var firstFrames = new List<((float, byte, float) Burst, (float, byte, float) Glow)>();
        bool shown = false;
        h.RunUntil(() =>
        {
            var burst = h.Runtime.Find("GoalBurst");
            var glow = h.Runtime.Find("GoalGlow");
            if (burst != null && glow != null && !shown) firstFrames.Add((Look(burst), Look(glow)));
            shown = burst != null;
            return firstFrames.Count == 3;
        }, 3000, "three goals");
        Assert.Equal(3, Score.num);
        var (burst1, glow1) = firstFrames[0];
        var (burst3, glow3) = firstFrames[2];
        Assert.InRange(burst1.Item1, 0.45f, 0.55f); // just past its start scale of 0.45
        Assert.True(burst1.Item2 > 240, $"goal 1 burst alpha {burst1.Item2}");
        Assert.Equal(burst1, burst3);
        Assert.Equal(glow1, glow3);
    }

    [Theory]
    // scenario: the round's pooled effect / each life starts where the first did
    [InlineData("goalEffect")]
    [InlineData("goalBallEffect")]
    [InlineData("hitEffect")]
    [InlineData("getEffect")]
    [InlineData("coinEffect")]
    public void Every_life_of_a_pooled_round_effect_starts_as_its_first(string field)
    {
        using var h = new PlayHarness();
        h.Run(2);
        var score = h.Get<Score>("Ball");
        var template = field switch
        {
            "goalEffect" => score.goalEffect,
            "goalBallEffect" => score.goalBallEffect,
            "hitEffect" => score.hitEffect,
            "getEffect" => score.getEffect,
            _ => score.coinEffect,
        };
        var at = new Vector3(0.5f, 1f, 0);
        var lives = new List<(SceneObject Copy, (float, byte, float) Look, Vector3 Position)>();
        for (int life = 0; life < 3; life++)
        {
            var copy = h.Runtime.Instantiate(template!, at);
            h.Run(1);
            lives.Add((copy, Look(copy), copy.Position));
            h.Run(30); // the rest of its life: grown, faded, turned, moved
            h.Runtime.Destroy(copy);
            h.Run(1);
        }
        Assert.Same(lives[0].Copy, lives[2].Copy); // the pool served it again
        Assert.Equal(lives[0].Look, lives[2].Look);
        Assert.Equal(lives[0].Position, lives[2].Position);
    }

    [Theory]
    [InlineData("Basketball")]
    [InlineData("TimeChallenge")]
    [InlineData("HardMode")]
    public void The_shown_coin_is_drawn_over_the_net_and_under_the_ball(string scene)
    {
        // scenario: the coin out in the hoop / the net first, the coin on it, the ball over both
        using var h = new PlayHarness(scene: scene);
        var ball = h.Object("Ball");
        if (ball.GetComponent<Score>() is { } classic) classic.coinsCount = 10;
        else if (ball.GetComponent<HardMode>() is { } hard) hard.coinsCount = 10;
        else ball.GetRequired<Velmoro.Game.Modes.TimeChallenge.TimeChallenge>().coinsCount = 10;
        h.Run(2);
        var list = Drawn(h.Runtime);
        int net = IndexOf(list, h.Get<SpriteRenderer>("Net").Sprite!);
        int coin = IndexOf(list, GameArt.Shared.Coin);
        int drawnBall = IndexOf(list, h.Get<SpriteRenderer>("Ball").Sprite!);
        Assert.True(net >= 0 && coin >= 0 && drawnBall >= 0, "net, coin or ball not drawn");
        Assert.True(net < coin, $"the net is drawn at {net}, over the coin at {coin}");
        Assert.True(coin < drawnBall, $"the coin is drawn at {coin}, over the ball at {drawnBall}");
    }
}
