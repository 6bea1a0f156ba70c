using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Input;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.Ball;
using Velmoro.Game.Modes.Classic;
using Velmoro.Game.Scenes;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

/// <summary>
/// The ball's whole flight stays in view: no shot, straight or aimed, goes behind any part of the
/// play screen's interface, at 9:16, 3:4 and 9:20, and after the window changes shape.
/// </summary>
public class FlightInViewTests
{
    public static TheoryData<int, int, int> Screens => new()
    {
        // scenario: play scene, height it is built at, height it is then dragged to (0: none)
        { ClassicScene.Index, 1920, 0 },
        { ClassicScene.Index, 1440, 0 },
        { ClassicScene.Index, 2400, 0 },
        { TimeChallengeScene.Index, 1920, 0 },
        { TimeChallengeScene.Index, 1440, 0 },
        { HardModeScene.Index, 2400, 0 },
        { HardModeScene.Index, 1440, 0 },
        // the camera keeps its fit from the scene start; the interface follows the new shape
        { ClassicScene.Index, 1920, 2400 },
        { ClassicScene.Index, 2400, 1440 },
        { TimeChallengeScene.Index, 1440, 1920 },
    };

    [Theory, MemberData(nameof(Screens))]
    public void No_shot_goes_behind_the_interface(int scene, int builtAt, int draggedTo)
    {
        using var game = ScreenFitTests.Game.Launch(builtAt);
        game.Load(scene);
        if (draggedTo > 0) game.Resize(draggedTo);
        var rt = game.Runtime;
        var flick = new Flick(rt);
        rt.AddFeeder(flick);
        var ball = rt.FindWithTag(PlayField.BallTag)!;
        var reset = rt.Find("BallReset")!.GetRequired<BarCollider>();
        float side = reset.width / 2 - reset.ballWidth / 2;

        // straight up from the middle spot and from the random spots' far ends
        float highest = float.MinValue;
        foreach (float x in new[] { 0f, -side, side })
        {
            WaitUntilResting(game, ball);
            ball.Position = new Vector3(x, ball.Position.Y, 0);
            game.Run(2);
            flick.Start(rt.FrameCount);
            highest = MathF.Max(highest, Follow(game, ball, $"straight from x {x}"));
        }
        Assert.True(highest > rt.Screen.Height - 0.35f * rt.Screen.Height, $"a straight shot rose only to {highest}");

        // the demo player's aimed shots at a moving hoop, from random spots
        Score.num = Score.temp = 45;
        var demo = new Autoplay(rt, 1.0, 5);
        rt.AddFeeder(demo);
        for (int shot = 0; shot < 6; shot++)
        {
            int planned = demo.ShotsPlanned;
            for (int i = 0; i < 400 && demo.ShotsPlanned == planned; i++) game.Run(1);
            Assert.True(demo.ShotsPlanned > planned, "the demo player took no shot");
            Follow(game, ball, $"aimed shot {shot}");
        }
        Score.num = Score.temp = 0;
    }

    /// <summary>Runs a shot to its end, checking the ball against the interface on every frame; returns its highest top on screen.</summary>
    static float Follow(ScreenFitTests.Game game, Velmoro.Engine.Objects.SceneObject ball, string shot)
    {
        var rt = game.Runtime;
        var renderer = ball.GetRequired<SpriteRenderer>();
        var hud = Interface(rt);
        Assert.True(hud.Count >= 6, $"only {hud.Count} interface pieces");
        float top = float.MinValue;
        bool flown = false;
        for (int i = 0; i < 240; i++)
        {
            game.Run(1);
            var p = ball.Position;
            if (p.Y > -2f) flown = true;
            // back down past the launch height: falling out of the field, or put back
            if (flown && p.Y < -3f) break;
            var r = OnScreen(rt.MainCamera!, renderer.Bounds);
            top = MathF.Max(top, r.Y + r.Height);
            foreach (var e in hud)
                // a hint that went with the launch hides nothing
                if (e.IsActiveAndEnabled)
                    Assert.False(ScreenFitTests.Overlap(r, e.Rect),
                    $"{shot} at {rt.Screen.Height} rows: the ball {r} goes behind {e.Object.Name} {e.Rect}");
        }
        Assert.True(flown, $"{shot}: the ball never left the launch spot");
        Assert.True(top <= rt.Screen.Height, $"{shot} rose above the top of the screen: {top} of {rt.Screen.Height}");
        return top;
    }

    static void WaitUntilResting(ScreenFitTests.Game game, Velmoro.Engine.Objects.SceneObject ball)
    {
        var rb = ball.GetRequired<Rigidbody2D>();
        for (int i = 0; i < 600; i++)
        {
            // the time challenge's countdown across the middle is over before the round's shots count
            bool countdown = game.Runtime.FindUi("ThreeSeconds") is { IsActiveAndEnabled: true };
            if (!countdown && Swipe.swipeBall && ball.Position.Y < -3f && ball.Transform.LocalScale.X > 0.27f && rb.Velocity.LengthSquared() < 0.01f) return;
            game.Run(1);
        }
        Assert.Fail("the ball never came to rest on the launch spot");
    }

    /// <summary>Every shown piece of the play screen's interface: what a flying ball could go behind.</summary>
    static List<UiElement> Interface(GameRuntime rt)
    {
        var list = new List<UiElement>();
        foreach (var o in rt.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is not UiElement e || !e.IsActiveAndEnabled || e.Overlay || e.Rect.Width >= rt.Screen.Width) continue;
                bool shown = e switch
                {
                    Label l => l.Color.A > 0 && l.Text.Trim().Length > 0,
                    Button b => b.Color.A > 0,
                    Image i => i.Color.A > 0,
                    _ => true,
                };
                if (shown) list.Add(e);
            }
        }
        return list;
    }

    /// <summary>A world box on the logical screen, through the camera as drawing maps it.</summary>
    static ScreenRect OnScreen(Camera cam, Bounds2D b)
    {
        var min = cam.WorldToScreenPoint(new Vector3(b.Min, 0));
        var max = cam.WorldToScreenPoint(new Vector3(b.Max, 0));
        return new ScreenRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>A straight flick up from wherever the ball rests.</summary>
    sealed class Flick(GameRuntime rt) : IInputFeeder
    {
        int start = -1;
        Vector2 at;

        public void Start(int frame)
        {
            start = frame;
            var p = rt.MainCamera!.WorldToScreenPoint(rt.FindWithTag(PlayField.BallTag)!.Position);
            at = new Vector2(p.X, p.Y);
        }

        public void Feed(int frame, TouchInput input)
        {
            if (start < 0) return;
            int k = frame - start;
            if (k == 0) input.Feed(0, TouchPhase.Began, at);
            else if (k == 1) input.Feed(0, TouchPhase.Moved, at + new Vector2(0, 150));
            else if (k == 2)
            {
                input.Feed(0, TouchPhase.Ended, at + new Vector2(0, 300));
                start = -1;
            }
        }
    }
}
