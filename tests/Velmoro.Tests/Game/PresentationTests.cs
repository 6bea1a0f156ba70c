using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Headless;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game;
using Velmoro.Game.Ball;
using Velmoro.Game.Modes.Classic;
using Velmoro.Tests.Support;
using Velmoro.Game.Effects;
using Velmoro.Game.Menus;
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
}
