using System.Numerics;
using System.Text.Json;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Game.Modes.Hard;
using Velmoro.Game.Scenes;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

public class HardModeRoundTests
{
    static List<string> Sounds(List<JsonElement> frames) =>
        frames.SelectMany(f => f.GetProperty("sounds").EnumerateArray().Select(s => s.GetString()!)).ToList();

    static (PlayHarness H, HardMode Round) Started(Action<Velmoro.Engine.GameRuntime>? prefs = null)
    {
        var h = new PlayHarness(scene: HardModeScene.Name, beforeStart: prefs);
        h.Run(10); // the default ball colour is recorded after 0.1 s
        return (h, h.Get<HardMode>("Ball"));
    }

    [Fact]
    public void A_miss_ends_the_run_and_puts_everything_back_in_the_same_tick()
    {
        // scenario: three goals, then a shot that crosses the score check and leaves the field /
        // score 0, plain colours, hoop at its start, circuit flags reset, all in that tick
        var (h, round) = Started(rt => rt.Prefs.SetInt("HardModeScore", 2));
        using var _ = h;
        var goal = h.Get<PolygonCollider2D>("Goal");
        for (int i = 0; i < 3; i++)
        {
            HardMode.scoreTemp++;
            round.isHit = false;
            round.OnTriggerEntry(goal);
            h.Run(1);
        }
        Assert.Equal(3, h.Runtime.Prefs.GetInt("HardModeScore"));
        var goalInk = round.highScore!.Color;
        h.Run(120); // well into the bow-tie
        var net = h.Object("ballnet");
        var bar = h.Object("bar");
        Assert.NotEqual(new Vector3(0f, 2.474f, 0f), net.Position);
        HardMode.scoreTemp++;                 // the next shot crossed the check
        h.Object("Ball").Position = new Vector3(0f, -8.5f, 0f);
        h.NewTraceFrames();
        h.Run(1);
        Assert.Equal(0, HardMode.scoreNum);
        Assert.Equal(0, HardMode.scoreTemp);
        // the tick's own bow-tie step comes after the reset: the top run has begun from the start
        Assert.Equal(new Vector3(-round.verticalSpeed, 2.474f, 0f), net.Position);
        Assert.Equal(new Vector3(-round.verticalSpeed, 1.9203f, 0f), bar.Position);
        Assert.True(round.switchDirectionX);
        Assert.False(round.switchDirectionY || round.leftDiag || round.rightDiag);
        Assert.Equal(HardMode.PlainBackground, h.Runtime.MainCamera!.BackgroundColor);
        Assert.Equal(HardMode.PlainHoop, round.net!.Color);
        Assert.Equal(ColorF.White, PlayField.BallMaterial.Color);
        Assert.Equal(HardMode.PlainText, round.highscoreText!.Color);
        Assert.Equal(goalInk, round.highScore.Color);  // the record's caption keeps its goal colour
        Assert.Equal(["miss"], Sounds(h.NewTraceFrames()));
        h.Run(1);
        Assert.Equal(0, h.Runtime.Prefs.GetInt("HardScore"));
        Assert.Equal(3, h.Runtime.Prefs.GetInt("HardModeScore"));
    }

    [Fact]
    public void The_net_is_at_its_start_on_the_miss_tick_while_paused()
    {
        // scenario: the same miss with the hoop stopped / exactly (0, 2.474) and (0, 1.9203)
        var (h, round) = Started();
        using var _ = h;
        h.Run(200);
        HardMode.moveNet = false;
        HardMode.scoreTemp = 1;
        h.Object("Ball").Position = new Vector3(5.5f, -2f, 0f);
        h.Run(1);
        Assert.Equal(new Vector3(0f, 2.474f, 0f), h.Object("ballnet").Position);
        Assert.Equal(new Vector3(0f, 1.9203f, 0f), h.Object("bar").Position);
        Assert.Equal(new Vector3(0f, 2.374f, 0f), h.Runtime.Objects.Single(o => o.Name == "coin").Position);
    }

    [Fact]
    public void The_record_sound_plays_once_per_run_and_again_after_a_miss()
    {
        var (h, round) = Started();
        using var _ = h;
        var goal = h.Get<PolygonCollider2D>("Goal");
        void Goal() { HardMode.scoreTemp++; round.isHit = false; round.OnTriggerEntry(goal); h.Run(1); }
        h.NewTraceFrames();
        Goal(); Goal();
        Assert.Single(Sounds(h.NewTraceFrames()), s => s == "record");
        HardMode.scoreTemp++;
        h.Object("Ball").Position = new Vector3(0f, -8.5f, 0f);
        h.Run(1);
        h.Object("Ball").Position = new Vector3(0f, -3.2f, 0f);
        Goal(); Goal();                          // not past the record of 2
        Assert.DoesNotContain("record", Sounds(h.NewTraceFrames()));
        Goal();
        Assert.Single(Sounds(h.NewTraceFrames()), s => s == "record");
    }

    [Fact]
    public void The_pace_factor_is_drawn_from_one_to_six_not_before_1_5_s_nor_while_paused()
    {
        // scenario: a minute of play with a 4 s pause in it / factors 1-6 only, each of them drawn
        // in some 55 draws, none before 1.5 s or while the time scale is 0; speeds are factor x base
        var (h, round) = Started();
        using var _ = h;
        var seen = new List<(double Time, float K)>();
        void Watch(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                h.Run(1);
                var k = round.speedMultiplier;
                seen.Add((h.Runtime.Time.Time, k));
                Assert.Equal(k == 0 ? HardMode.BaseVerticalSpeed : k * HardMode.BaseVerticalSpeed, round.verticalSpeed);
                Assert.Equal(k == 0 ? HardMode.BaseHorizontalDiagSpeed : k * HardMode.BaseHorizontalDiagSpeed, round.horizontalDiagSpeed);
                Assert.Equal(k == 0 ? HardMode.BaseVerticalDiagSpeed : k * HardMode.BaseVerticalDiagSpeed, round.verticalDiagSpeed);
            }
        }
        Watch(80);                               // 1.5 s from the start: the first draw
        Assert.All(seen.Where(s => s.Time < 1.5 - 1e-6), s => Assert.Equal(0f, s.K));
        Watch(300);
        h.Runtime.Time.TimeScale = 0f;
        HardMode.moveNet = false;
        var k = round.speedMultiplier;
        var net = h.Object("ballnet").Position;
        for (int i = 0; i < 240; i++)
        {
            h.Run(1);
            Assert.Equal(k, round.speedMultiplier);
            Assert.Equal(net, h.Object("ballnet").Position);
        }
        h.Runtime.Time.TimeScale = 1f;
        HardMode.moveNet = true;
        Watch(3000);
        var drawn = seen.Where(s => s.Time >= 1.5 - 1e-6).Select(s => s.K).ToList();
        Assert.All(drawn, d => Assert.InRange(d, 1f, 6f));
        Assert.Equal([1f, 2f, 3f, 4f, 5f, 6f], drawn.Distinct().Order());
    }

    [Fact]
    public void A_run_with_a_goal_gives_random_launch_spots_and_a_miss_centres_the_next()
    {
        var (h, round) = Started();
        using var _ = h;
        var ball = h.Object("Ball");
        HardMode.scoreNum = HardMode.scoreTemp = 1;
        ball.Position = new Vector3(0f, -9.5f, 0f);
        h.Run(1);
        Assert.NotEqual(0f, ball.Position.X);
        Assert.Equal(-3.2f, ball.Position.Y);
        HardMode.scoreTemp = 2;
        ball.Position = new Vector3(0f, -8.5f, 0f);  // the miss is seen before the reset
        h.RunUntil(() => ball.Position.Y == -3.2f, 60, "the reset");
        Assert.Equal(0, HardMode.scoreNum);
        Assert.Equal(0f, ball.Position.X);
    }

    [Fact]
    public void A_miss_brings_back_the_cream_sky_white_hoop_grey_labels_and_the_hoop_start()
    {
        // scenario: a goal recolours the scene, the hoop runs, then a miss with the hoop stopped /
        // sky (255, 255, 248), net and rim (255, 255, 255), labels (103, 103, 103); net at
        // (0, 2.474), bar at (0, 1.9203), coin at (0, 2.374)
        var (h, round) = Started();
        using var _ = h;
        HardMode.scoreTemp++;
        round.OnTriggerEntry(h.Get<PolygonCollider2D>("Goal"));
        h.Run(120);
        Assert.NotEqual(new Color32(255, 255, 248, 255), h.Runtime.MainCamera!.BackgroundColor);
        HardMode.moveNet = false;
        HardMode.scoreTemp++;
        h.Object("Ball").Position = new Vector3(0f, -8.5f, 0f);
        h.Run(1);
        Assert.Equal(0, HardMode.scoreNum);
        Assert.Equal(new Color32(255, 255, 248, 255), h.Runtime.MainCamera.BackgroundColor);
        var white = new Color32(255, 255, 255, 255);
        Assert.Equal(white, round.net!.Color);
        Assert.Equal(white, round.barMover!.Color);
        var grey = new Color32(103, 103, 103, 255);
        Assert.All(new[] { round.scoreText!, round.highscoreText!, round.highScoreTitle!, round.coinsText!, round.coinsTitle! },
            l => Assert.Equal(grey, l.Color));
        Assert.Equal(new Vector3(0f, 2.474f, 0f), h.Object("ballnet").Position);
        Assert.Equal(new Vector3(0f, 1.9203f, 0f), h.Object("bar").Position);
        Assert.Equal(new Vector3(0f, 2.374f, 0f), h.Runtime.Objects.Single(o => o.Name == "coin").Position);
    }

    [Fact]
    public void The_pace_is_redrawn_first_at_1_5_s_of_play_then_every_second()
    {
        // scenario: 6.8 s from the start, the factor wiped to 0 (no draw gives it) before every
        // frame / a draw on the frames at 1.5, 2.5 ... 6.5 s; a tolerance of one frame, 1/60 s
        var (h, round) = Started();
        using var _ = h;
        var drawnAt = new List<double>();
        for (int i = 0; i < 400; i++)
        {
            round.speedMultiplier = 0f;
            h.Run(1);
            if (round.speedMultiplier != 0f) drawnAt.Add(h.Runtime.Time.Time);
        }
        Assert.Equal(6, drawnAt.Count);
        Assert.InRange(drawnAt[0], 1.5 - 1e-6, 1.5 + 1 / 60.0);
        Assert.All(drawnAt.Zip(drawnAt.Skip(1)), p => Assert.InRange(p.Second - p.First, 1 - 1 / 60.0, 1 + 1 / 60.0));
    }

    [Fact]
    public void A_miss_flashes_that_the_run_ended_without_holding_up_the_next_shot()
    {
        var (h, round) = Started();
        using var _ = h;
        var cue = round.runOver!;
        var ball = h.Object("Ball");
        Assert.False(cue.ActiveSelf);
        for (int miss = 0; miss < 2; miss++)
        {
            HardMode.scoreTemp++;             // a shot crossed the check and left the field:
            // first out at the side while still high, then out under the floor
            ball.Position = miss == 0 ? new Vector3(5.5f, 3.5f, 0f) : new Vector3(0f, -8.5f, 0f);
            h.Run(1);
            Assert.True(cue.ActiveSelf);
            Assert.Equal(0, HardMode.scoreNum); // the run was reset all the same
            h.Run(30);                          // half a second on: still there
            Assert.True(cue.ActiveSelf);
            if (miss == 0)
            {
                h.Run(60);                      // a second and a half after the miss it is gone
                Assert.False(cue.ActiveSelf);
            }
        }
        // while it shows, the ball is back and a swipe shoots it; the cue clears the shot's way
        int end = h.Swipe(new Vector2(540, 400), new Vector2(540, 700));
        h.Run(end - h.Frame + 1);
        Assert.True(h.Get<Rigidbody2D>("Ball").Velocity.Y > 20f);
        h.Run(3);
        Assert.False(cue.ActiveSelf);
    }
}
