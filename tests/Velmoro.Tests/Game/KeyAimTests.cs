using System.Globalization;
using System.Numerics;
using System.Text;
using Velmoro.Engine;
using Velmoro.Engine.Headless;
using Velmoro.Engine.Input;
using Velmoro.Game;
using Velmoro.Game.Ball;
using Velmoro.Game.Modes;
using Velmoro.Game.Modes.Classic;
using Velmoro.Game.Modes.TimeChallenge;
using Velmoro.Game.Scenes;
using Velmoro.Game.State;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

/// <summary>Aiming and shooting with the keys and the pad, played headless from input scripts.</summary>
public sealed class KeyAimTests
{
    /// <summary>A headless game playing the script; no adverts, so none takes a key meant for play.</summary>
    static GameRuntime Play(string scene, string script, Action? before = null)
    {
        PlayHarness.ResetProcessState();
        var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions
        {
            Headless = true, Seed = 3, LogToStandardError = false, NoAds = true, Input = InputScript.Parse(script),
        });
        VelmoroGame.Install(rt, scene);
        // after the start-up's own read of the settings
        before?.Invoke();
        return rt;
    }

    static void Run(GameRuntime rt, int frames)
    {
        for (int i = 0; i < frames; i++) rt.RunFrame(1 / 60.0);
    }

    static Velmoro.Engine.Objects.SceneObject Ball(GameRuntime rt) => rt.Find(PlayField.BallName)!;

    static bool AtRest(GameRuntime rt)
    {
        var ball = Ball(rt).Transform;
        return ball.Position.Y < -3f && Swipe.ApproxEqual(ball.LocalScale, Swipe.FullScale);
    }

    static bool GuideShown(GameRuntime rt) => rt.Find(PlayField.AimGuideName) != null;

    /// <summary>Script lines that turn the aim for some frames, by one way of turning.</summary>
    static string Turn(string by, bool left, int from, int frames)
    {
        if (frames == 0) return "";
        string name = by switch
        {
            "arrows" => left ? "key Left" : "key Right",
            "AD" => left ? "key A" : "key D",
            "dpad" => left ? "pad left" : "pad right",
            _ => "",
        };
        if (by == "stick") return $"{from} stick {(left ? -1 : 1)} 0\n{from + frames} stick 0 0\n";
        return $"{from} {name} down\n{from + frames} {name} up\n";
    }

    static string Shoot(string with, int frame) =>
        with == "south" ? $"{frame} pad south down\n{frame + 2} pad south up\n" : $"{frame} key {with}\n";

    [Theory]
    // scenario: a first shot straight up from the centre, then the ball back on a launch spot off
    // to one side (a time challenge with five goals makes the spots random) under the still hoop
    // of a new classic run / the straight shot scores, and turning toward the hoop for some time
    // found by playing it, then shooting, scores the second; the straight shot from there misses
    [InlineData("arrows", "Space")]
    [InlineData("AD", "W")]
    [InlineData("stick", "south")]
    [InlineData("dpad", "south")]
    public void An_aimed_shot_scores_at_the_still_hoop_from_an_off_centre_launch_spot(string turnBy, string shootWith)
    {
        string first = Shoot(shootWith, 15);
        void FiveGoalsInTheTimeChallenge() => TimeChallenge.scoreNum = 5;

        int back;
        float spot;
        using (var rt = Play(ClassicScene.Name, first, FiveGoalsInTheTimeChallenge))
        {
            Run(rt, 20);
            Assert.False(AtRest(rt), "the first shot did not fly");
            back = 20;
            for (; !AtRest(rt); back++)
            {
                Assert.True(back < 400, "the ball never came back");
                Run(rt, 1);
            }
            Assert.Equal(1, Score.num);
            spot = Ball(rt).Transform.Position.X;
        }
        float hoop = HoopPose.Start.Net.X;
        Assert.True(Math.Abs(spot - hoop) > 0.5f, $"launch spot x {spot} is too near the hoop for the test");

        int start = back + 3;
        for (int hold = 0; hold <= 45; hold++)
        {
            string script = first + Turn(turnBy, spot > hoop, start, hold) + Shoot(shootWith, start + hold + 2);
            using var rt = Play(ClassicScene.Name, script, FiveGoalsInTheTimeChallenge);
            Run(rt, start + hold + 2);
            Assert.True(AtRest(rt));
            Run(rt, 5);
            Assert.False(AtRest(rt), "the second shot did not fly");
            Run(rt, 150);
            if (Score.num != 2) continue;
            Assert.True(hold > 0, "a straight shot scored from the spot off to the side");
            return;
        }
        Assert.Fail($"no hold of the turn from x {spot} scored");
    }

    static string FrameTimes(int fps, int frames)
    {
        var s = new StringBuilder();
        string seconds = (1.0 / fps).ToString("R", CultureInfo.InvariantCulture);
        for (int f = 0; f < frames; f++) s.Append(CultureInfo.InvariantCulture, $"{f} frametime {seconds}\n");
        return s.ToString();
    }

    static float AngleAfterHolding(int fps, double seconds)
    {
        int frames = (int)Math.Round(seconds * fps);
        using var rt = Play(ClassicScene.Name, FrameTimes(fps, 10 + frames + 5) + $"5 key Left down\n{5 + frames} key Left up\n");
        Run(rt, 10 + frames);
        return Ball(rt).GetRequired<KeyAim>().Angle;
    }

    [Fact]
    public void Holding_a_turn_key_turns_the_aim_by_the_time_held_whatever_the_frame_rate()
    {
        // scenario: Left held a third and two thirds of a second at 30 and at 144 frames a second /
        // the same turn at both rates, more for longer, and short of the aim's limit
        float third30 = AngleAfterHolding(30, 1 / 3.0), third144 = AngleAfterHolding(144, 1 / 3.0);
        float twoThirds30 = AngleAfterHolding(30, 2 / 3.0), twoThirds144 = AngleAfterHolding(144, 2 / 3.0);
        Assert.True(third30 > 1f, $"a third of a second turned the aim {third30} degrees");
        Assert.True(twoThirds30 > third30 + 1f && twoThirds30 < KeyAim.MaxAngle - 1f, $"two thirds of a second turned it {twoThirds30} degrees");
        // float sums of 10 and 48 frame times; a turn summed from each frame's rate would differ
        // between the two by about a fifth of a degree
        Assert.Equal(third30, third144, 0.01f);
        Assert.Equal(twoThirds30, twoThirds144, 0.01f);
    }

    [Theory]
    // scenario: a turn and a shot key or button while a panel is up, or in the time challenge's
    // countdown / no turn behind a panel (the countdown lets the player aim), no shot, and the
    // same key shoots once the panel is gone (Space and south first answer the panel, pressing its
    // ringed default button; D turns, as the arrows there move the ring)
    [InlineData(ClassicScene.Name, "10 key Escape\n", "Up", "40 key Escape\n", false)]
    [InlineData(ClassicScene.Name, "10 key Escape\n", "south", "", false)]
    [InlineData(ClassicScene.Name, "10 key Escape\n", "Space", "", false)]
    [InlineData(ClassicScene.Name, "10 click reset\n", "W", "40 click close\n", false)]
    [InlineData(TimeChallengeScene.Name, "", "Space", "", true)]
    public void No_shot_while_paused_or_behind_a_panel(string scene, string block, string shootWith, string unblock, bool turns)
    {
        using var rt = Play(scene, block + "15 key D down\n18 key D up\n" + Shoot(shootWith, 20) + unblock + Shoot(shootWith, 270));
        Run(rt, 60);
        Assert.True(AtRest(rt), "the ball was shot");
        Assert.Equal(turns, Ball(rt).GetRequired<KeyAim>().Angle < 0f);
        Assert.Equal(0, Score.temp + TimeChallenge.scoreTemp);
        Run(rt, 200);
        Assert.Equal(1f, rt.Time.TimeScale);
        Assert.True(AtRest(rt), "the ball left before the panel went");
        Run(rt, 15);
        Assert.False(AtRest(rt), "the shot after the panel did not fly");
    }

    [Fact]
    public void No_turn_or_shot_on_the_time_challenges_result()
    {
        // scenario: the time challenge's 30 seconds are over and its result shown; Left held, then
        // Up and the pad's south / the aim stays straight and the ball at rest
        int shown;
        using (var rt = Play(TimeChallengeScene.Name, ""))
        {
            var round = Ball(rt).GetRequired<TimeChallenge>();
            for (shown = 0; !round.timesUp!.ActiveSelf; shown++)
            {
                Assert.True(shown < 2400, "no result panel");
                Run(rt, 1);
            }
        }
        using (var rt = Play(TimeChallengeScene.Name, Turn("arrows", true, shown + 5, 15) + Shoot("Up", shown + 25) + Shoot("south", shown + 30)))
        {
            Run(rt, shown + 60);
            Assert.True(Ball(rt).GetRequired<TimeChallenge>().timesUp!.ActiveSelf);
            Assert.True(AtRest(rt), "the ball was shot");
            Assert.Equal(0f, Ball(rt).GetRequired<KeyAim>().Angle);
        }
    }

    [Fact]
    public void From_the_menu_the_Space_that_resumes_play_does_not_also_shoot()
    {
        // scenario: a classic round opened from the menu (its keyboard then runs ahead of the
        // round's own components), paused by Esc, resumed by Space; Space again / the resume
        // leaves the ball at rest, the next Space shoots
        using var rt = Play(MainMenuScene.Name, "240 click play\n300 key Escape\n330 key Space\n400 key Space\n");
        Run(rt, 300);
        Assert.Equal(ClassicScene.Name, rt.Scenes.ActiveSceneName);
        Run(rt, 60);
        Assert.Null(rt.Find("pauseMenu"));
        Assert.True(AtRest(rt), "the Space that resumed also shot");
        Run(rt, 45);
        Assert.False(AtRest(rt), "the next Space did not shoot");
    }

    [Fact]
    public void The_guide_shows_once_the_keys_aim_and_hides_for_the_mouse_and_in_flight()
    {
        // scenario: nothing pressed; Right tapped; the mouse pressed away from the ball; A held;
        // a shot; the ball back / hidden, shown, hidden, shown, hidden in flight, shown again
        using var rt = Play(ClassicScene.Name,
            "10 key Right down\n12 key Right up\n20 touch 0 began 900 1500\n21 touch 0 ended 900 1500\n30 key A down\n35 key A up\n40 key Space\n");
        var seen = new List<bool>();
        Assert.NotNull(rt.Find("FlickHint"));
        foreach (int until in new[] { 10, 15, 25, 38, 45 })
        {
            Run(rt, until - rt.FrameCount);
            seen.Add(GuideShown(rt));
            // the mouse's "flick up" hint makes way for the guide, before any shot
            if (until == 15) Assert.Null(rt.Find("FlickHint"));
        }
        for (int f = 0; f < 400 && !AtRest(rt); f++) Run(rt, 1);
        // the guide follows the ball's reset a frame later
        Run(rt, 1);
        seen.Add(GuideShown(rt));
        Assert.Equal([false, true, false, true, false, true], seen);
    }

    [Fact]
    public void With_the_guide_switched_off_the_keys_aim_and_shoot_without_it()
    {
        using var rt = Play(ClassicScene.Name, "10 key Left down\n20 key Left up\n30 key Space\n", () => PlayerSettings.AimGuide = false);
        try
        {
            for (int f = 0; f < 31; f++)
            {
                Run(rt, 1);
                Assert.False(GuideShown(rt), $"frame {f}");
            }
            Run(rt, 3);
            Assert.False(AtRest(rt), "the shot did not fly");
        }
        finally
        {
            PlayerSettings.AimGuide = true;
        }
    }

    [Fact]
    public void The_guide_marks_the_first_stretch_of_the_flight_the_shot_then_takes()
    {
        // scenario: the aim turned left, the guide read, then the shot / every dot lies on the
        // ball's path, and the last one no further than halfway up to the rim
        using var rt = Play(ClassicScene.Name, "10 key Left down\n25 key Left up\n30 key Space\n");
        Run(rt, 30);
        var dots = new List<Vector2>();
        foreach (var r in rt.Find(PlayField.AimGuideName)!.Children)
            dots.Add(new Vector2(r.Transform.Position.X, r.Transform.Position.Y));
        var path = new List<Vector2>();
        for (int f = 0; f < 30; f++)
        {
            Run(rt, 1);
            var p = Ball(rt).Transform.Position;
            path.Add(new Vector2(p.X, p.Y));
        }
        Assert.True(dots.Count >= 3);
        Assert.True(dots[^1].X < dots[0].X - 0.1f, "the dots do not lean left");
        Assert.True(dots[^1].Y < (PlayField.BallStart.Y + PlayField.RimY) / 2 + 0.5f, $"the guide reaches {dots[^1].Y}, near the hoop");
        foreach (var dot in dots)
        {
            float nearest = float.MaxValue;
            for (int i = 1; i < path.Count; i++) nearest = Math.Min(nearest, DistanceToSegment(dot, path[i - 1], path[i]));
            // the launch frame's ticks relaunch at full speed while the ball is low: a few
            // hundredths off the ideal arc; a guide aimed a degree off would miss by a tenth or more
            Assert.True(nearest < 0.06f, $"dot {dot} is {nearest} off the flight");
        }
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        if (ab == Vector2.Zero) return Vector2.Distance(p, a);
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + t * ab);
    }
}
