using System.Numerics;
using System.Text.Json;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.Modes.Classic;
using Velmoro.Game.Scenes;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

public class ClassicRoundTests
{
    static List<string> Sounds(List<JsonElement> frames) =>
        frames.SelectMany(f => f.GetProperty("sounds").EnumerateArray().Select(s => s.GetString()!)).ToList();

    static (PlayHarness H, Score Score) Started(Action<Velmoro.Engine.GameRuntime>? prefs = null, string? dataDir = null)
    {
        var h = new PlayHarness(dataDir: dataDir, beforeStart: prefs);
        h.Run(2);
        return (h, h.Get<Score>("Ball"));
    }

    [Fact]
    public void A_straight_shot_counts_one_shot_and_one_goal_with_its_sounds_and_effects()
    {
        var (h, score) = Started();
        using var _ = h;
        h.Run(8);
        h.NewTraceFrames();
        h.Swipe(new Vector2(540, 400), new Vector2(540, 900));
        var ball = h.Object("Ball");
        bool sawEffects = false;
        h.RunUntil(() => Score.num == 1, 120, "the goal");
        Assert.Equal(0.1f, score.expBar!.Value, 1e-6f); // one goal of this ten
        // entering the same trigger again on this shot counts nothing
        score.OnTriggerEntry(h.Get<PolygonCollider2D>("Goal"));
        Assert.Equal(1, Score.num);
        h.RunUntil(() =>
        {
            sawEffects |= h.Runtime.Find("GoalBurst") != null && h.Runtime.Find("GoalGlow") != null;
            return ball.Position.Y < -5f;
        }, 300, "ball out of the field");
        h.RunUntil(() => ball.Transform.LocalScale.X > 0.27f, 60, "reset");
        var frames = h.NewTraceFrames();
        Assert.Equal(1, Score.num);
        Assert.Equal(1, Score.temp);
        Assert.True(sawEffects);
        // every tick of the release frame relaunches while the ball is low, restarting the swoosh
        Assert.Equal(["launch", "goal", "record"], Sounds(frames).Distinct());
        // slow motion came and went
        var scales = frames.Select(f => f.GetProperty("timeScale").GetDouble()).ToList();
        Assert.Contains(0.1, scales.Select(s => Math.Round(s, 3)));
        Assert.Equal(1.0, scales[^1]);
        Assert.Equal(1, frames[^1].GetProperty("prefs").GetProperty("Score").GetInt32());
        Assert.Equal(0f, ball.Position.X);
        h.Run(60);
        Assert.DoesNotContain("miss", Sounds(h.NewTraceFrames()));
    }

    [Fact]
    public void A_wide_shot_is_one_miss_however_long_the_ball_stays_out()
    {
        // scenario: at 37 with 7 goals toward the coin and a red ball, a shot flicked far to the
        // right leaves the field past x 4 while still high, flies on past x 5 and is put back past
        // x 6; then the next shot is flicked. expected: one miss, on the frame the ball crosses
        // x 4 (not later, below y -5); the run drops to 30, the bar empties, the coin count
        // survives, the colour is restored; and the next shot is counted again.
        var (h, score) = Started();
        using var _ = h;
        Score.num = Score.temp = 37;
        score.coinsCount = 7;
        h.Run(10); // the round has recorded its default ball colour by now
        PlayField.BallMaterial.Color = new ColorF(1, 0, 0, 1); // as another mode's goal leaves it
        h.NewTraceFrames();
        h.Swipe(new Vector2(540, 400), new Vector2(1040, 650));
        var ball = h.Object("Ball");
        Vector3? missAt = null;
        bool wentPastFive = false;
        h.RunUntil(() =>
        {
            if (missAt == null && Score.num == 30) missAt = ball.Position;
            wentPastFive |= ball.Position.X > 5f;
            return wentPastFive && ball.Position == PlayField.BallStart;
        }, 300, "ball past x 5 and put back");
        h.Run(30); // resting again: no further miss
        Assert.Single(Sounds(h.NewTraceFrames()), s => s == "miss");
        Assert.NotNull(missAt);
        Assert.InRange(missAt.Value.X, 4f, 4.3f); // one frame's travel past the bound
        Assert.True(missAt.Value.Y > 0f, $"missed only at {missAt}");
        Assert.Equal(30, Score.num);
        Assert.Equal(30, Score.temp);
        Assert.Equal(0f, score.expBar!.Value);
        Assert.Equal(7, score.coinsCount); // goals toward the next coin survive
        Assert.Equal(ColorF.White, PlayField.BallMaterial.Color);
        // the wide ball rearmed the round: the next shot crosses the score check and counts
        h.Swipe(new Vector2(540, 400), new Vector2(540, 900));
        h.RunUntil(() => ball.Position.Y > 0f, 60, "the next shot rising");
        Assert.Equal(31, Score.temp);
    }

    [Theory]
    // scenario: the shot, then one long frame (a hitch) starting with the ball falling at y, vy:
    // the ball leaves the field and is put back within that frame
    [InlineData(true, -7.99f, -40f, 0.025)]  // a goal falling from -8 to past -9
    [InlineData(false, -4.95f, -34.5f, 0.11)] // a miss falling from above -5 to past -9
    public void A_long_frame_that_puts_the_ball_back_still_settles_the_shot_and_the_next_goal_counts(
        bool scores, float y, float vy, double seconds)
    {
        var (h, score) = Started();
        using var _ = h;
        h.Run(8);
        var ball = h.Object("Ball");
        var body = h.Get<Rigidbody2D>("Ball");
        h.Swipe(new Vector2(540, 400), scores ? new Vector2(540, 900) : new Vector2(600, 700));
        h.RunUntil(() => ball.Position.Y > 3f, 120, "over the rim");
        h.RunUntil(() => ball.Position.Y < -2f && h.Runtime.Time.TimeScale == 1f, 200, "falling back");
        Assert.Equal(scores ? 1 : 0, Score.num);
        h.NewTraceFrames();
        ball.Position = new Vector3(ball.Position.X, y, 0);
        body.Velocity = new Vector2(0, vy);
        h.Runtime.RunFrame(seconds);
        Assert.Equal(-3.2f, ball.Position.Y); // back on the launch spot in that frame
        Assert.Equal(scores ? 0 : 1, Sounds(h.NewTraceFrames()).Count(s => s == "miss"));
        Assert.Equal(Score.num, Score.temp);
        Assert.False(score.isHit);
        Assert.False(score.goal!.Enabled);
        Assert.True(score.scoreCheck!.Enabled);

        int before = Score.num;
        h.Run(10);
        h.Swipe(new Vector2(540, 400), new Vector2(540, 900));
        h.RunUntil(() => ball.Position.Y > 3f, 120, "the next shot over the rim");
        h.RunUntil(() => ball.Position.Y < -3.5f, 300, "the next shot falling out");
        var frames = h.NewTraceFrames();
        Assert.Equal(before + 1, Score.num);
        Assert.Equal(Score.num, Score.temp);
        Assert.Single(Sounds(frames), s => s == "goal");
        // the slow motion comes once
        var scales = frames.Select(f => Math.Round(f.GetProperty("timeScale").GetDouble(), 3)).ToList();
        Assert.Equal(1, scales.Zip(scales.Skip(1)).Count(p => p.First == 1.0 && p.Second == 0.1));
    }

    [Theory]
    // scenario: score before the miss / checkpoint
    [InlineData(37, 30)]
    [InlineData(8, 0)]
    [InlineData(10, 10)]
    [InlineData(58, 50)]
    [InlineData(137, 90)]
    public void A_miss_drops_the_run_to_its_last_ten_at_most_ninety(int before, int checkpoint)
    {
        var (h, _) = Started();
        using var __ = h;
        Score.num = before;
        Score.temp = before + 1; // a shot is pending
        h.Run(1);
        h.Object("Ball").Position = new Vector3(0, -6f, 0);
        h.Run(1);
        Assert.Equal(checkpoint, Score.num);
        Assert.Equal(checkpoint, Score.temp);
    }

    [Fact]
    public void A_miss_at_the_score_cap_is_handled_twice_and_settles_at_ninety()
    {
        var (h, score) = Started();
        using var _ = h;
        Score.num = 999;
        Score.temp = 1000;
        h.Run(1);
        h.Get<BoxCollider2D>("FloorCollider").Enabled = false;
        h.Object("Ball").Position = new Vector3(0, -6f, 0);
        h.NewTraceFrames();
        h.Run(1);
        Assert.Equal(90, Score.num);
        Assert.Equal(999, Score.temp);
        h.Run(1); // still below -5: the round sees num != temp once more
        Assert.Equal(90, Score.num);
        Assert.Equal(90, Score.temp);
        Assert.Equal(2, Sounds(h.NewTraceFrames()).Count(s => s == "miss"));
        Assert.Equal(90, score.score);
    }

    [Theory]
    // scenario: stored checkpoint source / score the round resumes from
    [InlineData(null, 0)]
    [InlineData(9, 0)]
    [InlineData(37, 30)]
    [InlineData(95, 90)]
    [InlineData(250, 90)]
    [InlineData(-4, 0)]
    public void A_visit_resumes_from_the_stored_checkpoint(int? stored, int resumed)
    {
        Score.num = 71; // left by an earlier visit: replaced
        var (h, _) = Started(rt => { if (stored is int s) rt.Prefs.SetInt("HighscoreLevel", s); });
        using var __ = h;
        Assert.Equal(resumed, Score.num);
        Assert.Equal(resumed, Score.temp);
    }

    [Fact]
    public void Leaving_at_37_and_starting_again_resumes_at_30_with_coins_and_record()
    {
        var dir = Directory.CreateTempSubdirectory("velmoro-test-").FullName;
        try
        {
            var (h, _) = Started(dataDir: dir);
            Score.num = Score.temp = 37;
            Score.coins = 12;
            h.Runtime.Prefs.SetInt("Coins", 12);
            h.Run(3);
            h.Dispose(); // the program closes: saved at exit
            Assert.Contains("\"HighscoreLevel\": 37", File.ReadAllText(Path.Combine(dir, "prefs.json")));

            var (again, score) = Started(dataDir: dir); // a new process
            using var _ = again;
            Assert.Equal(30, Score.num);
            Assert.Equal(12, Score.coins);
            Assert.Equal("12", score.coinsText!.Text);
            Assert.Equal("37", score.highscoreText!.Text);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    // scenario: score before the goal / sounds of the goal
    [InlineData(4, new[] { "goal" })]
    [InlineData(9, new[] { "chime" })]
    [InlineData(19, new[] { "chime" })]
    [InlineData(29, new[] { "goal", "chime" })]
    [InlineData(39, new[] { "goal", "chime" })]
    public void Every_tenth_goal_chimes_and_ten_and_twenty_only_chime(int before, string[] sounds)
    {
        var (h, score) = Started(rt => rt.Prefs.SetInt("Highscore", 1000));
        using var _ = h;
        Score.num = before;
        Score.temp = before + 1;
        h.Run(1);
        h.NewTraceFrames();
        score.OnTriggerEntry(h.Get<PolygonCollider2D>("Goal"));
        h.Run(1);
        Assert.Equal(sounds, Sounds(h.NewTraceFrames()));
    }

    [Theory]
    // scenario: level when a goal is scored with the coin out, untouched / coins added at once
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(6, 0)]
    public void A_goal_with_the_coin_out_pays_by_level_and_restarts_the_cycle(int level, int paid)
    {
        var (h, score) = Started();
        using var _ = h;
        Score.coins = 5;
        score.coinsCount = 10;
        Score.num = 35; Score.temp = 36;
        h.Run(1);
        Assert.True(h.Runtime.Objects.Single(o => o.Name == "coin").ActiveSelf);
        score.level = level;
        h.NewTraceFrames();
        score.OnTriggerEntry(h.Get<PolygonCollider2D>("Goal"));
        Assert.Equal(5 + paid, Score.coins);
        Assert.Equal(5 + paid, h.Runtime.Prefs.GetInt("Coins"));
        Assert.Equal(0, score.coinsCount);
        h.Run(1);
        Assert.Contains("coin", Sounds(h.NewTraceFrames()));
        Assert.False(h.Runtime.Objects.Single(o => o.Name == "coin").ActiveSelf);
    }

    [Fact]
    public void Coins_and_the_score_stop_at_the_32_bit_limit_instead_of_wrapping()
    {
        var (h, score) = Started();
        using var _ = h;
        Score.coins = int.MaxValue - 1;
        Score.num = Score.temp = int.MaxValue;
        score.coinsCount = 10;
        h.Run(1);
        score.level = 5; // pays 2 for a goal with the coin out
        score.OnTriggerEntry(score.scoreCheck!);
        score.OnTriggerEntry(h.Get<PolygonCollider2D>("Goal"));
        Assert.Equal(int.MaxValue, Score.temp);
        Assert.Equal(int.MaxValue, Score.num);
        Assert.Equal(int.MaxValue, Score.coins);

        score.coinsCount = 10;
        score.level = 4; // taking the coin pays 1 after its flight
        score.OnTriggerEntry(h.Get<CircleCollider2D>("coin"));
        h.Run(60);
        Assert.Equal(int.MaxValue, Score.coins);
        var prefs = h.Runtime.Prefs;
        Assert.Equal(int.MaxValue, prefs.GetInt("Coins"));
        Assert.Equal(int.MaxValue, prefs.GetInt("Score"));
        Assert.Equal(int.MaxValue, prefs.GetInt("Highscore"));
        Assert.Equal(int.MaxValue, prefs.GetInt("HighscoreLevel"));
    }

    [Fact]
    public void Ten_goals_bring_out_the_coin_and_a_miss_with_it_out_restarts_the_cycle()
    {
        var (h, score) = Started();
        using var _ = h;
        var coin = h.Runtime.Objects.Single(o => o.Name == "coin");
        for (int i = 0; i < 10; i++)
        {
            Score.temp = Score.num + 1;
            score.isHit = false;
            score.OnTriggerEntry(h.Get<PolygonCollider2D>("Goal"));
            h.Run(1);
            Assert.Equal(i == 9, coin.ActiveSelf); // out on the tenth goal, not before
        }
        Assert.Equal(10, score.coinsCount);
        Assert.True(coin.ActiveSelf);
        Score.temp = Score.num + 1;
        h.Object("Ball").Position = new Vector3(0, -6f, 0);
        h.Run(1);
        Assert.Equal(0, score.coinsCount);
        h.Run(1);
        Assert.False(coin.ActiveSelf);
    }

    [Theory]
    // scenario: level when the ball takes the coin / coins added 0.8 s later
    [InlineData(4, 1)]
    [InlineData(5, 0)]
    public void Taking_the_coin_flies_it_to_the_counter_and_pays_after_the_flight(int level, int paid)
    {
        var (h, score) = Started();
        using var _ = h;
        Score.coins = 3;
        score.coinsCount = 10;
        h.Run(1);
        score.level = level;
        h.NewTraceFrames();
        score.OnTriggerEntry(h.Get<CircleCollider2D>("coin"));
        Assert.Equal(0, score.coinsCount);
        Assert.Equal(3, Score.coins);
        var flight = h.Runtime.Objects.Single(o => o.Name == "CoinFlight");
        var counter = h.Runtime.FindUi(ClassicHud.CoinIconName)!.ScreenPosition;
        var target = h.Runtime.MainCamera!.ScreenToWorldPoint(new Vector3(counter.X, counter.Y, 10));
        h.Run(42); // 0.7 s: landed, still there
        Assert.False(flight.IsDestroyed);
        Assert.Equal(target.X, flight.Position.X, 1e-3f);
        Assert.Equal(target.Y, flight.Position.Y, 1e-3f);
        Assert.Equal(3, Score.coins);
        h.Run(7); // 0.8 s and a frame: paid and gone
        Assert.True(flight.IsDestroyed);
        Assert.Equal(3 + paid, Score.coins);
        Assert.Equal(3 + paid, h.Runtime.Prefs.GetInt("Coins"));
        Assert.Contains("coin", Sounds(h.NewTraceFrames()));
    }

    [Fact]
    public void Levels_follow_the_score_with_the_hoop_writing_its_band_level()
    {
        var (h, score) = Started();
        using var _ = h;
        var ballnet = h.Object("ballnet");
        // 9 -> 10: the first tick after the goal still stores level 1, the second stores 2
        Score.num = 9; h.Run(2);
        Assert.Equal(1, h.Runtime.Prefs.GetInt("Level"));
        Score.num = 10; h.Run(1);
        Assert.Equal(1, h.Runtime.Prefs.GetInt("Level"));
        h.Run(1);
        Assert.Equal(2, h.Runtime.Prefs.GetInt("Level"));
        // at 50 with the hoop on its top leg the label shows 6 but the hoop's step leaves 5
        Score.num = 50;
        ballnet.Position = new Vector3(0, 2.474f, 0);
        h.Run(2);
        Assert.Equal(6, h.Runtime.Prefs.GetInt("Level"));
        Assert.Equal("6", score.levelText!.Text);
        Assert.Equal(5, score.level);
        Assert.Equal("LEVEL .5", h.Get<Label>("LevelTitle").Text);
    }

    [Theory]
    // scenario: score cap, score of the run / level stored once the round has seen the score
    [InlineData(999, 5, 1)]
    [InlineData(999, 40, 5)]
    [InlineData(999, 999, 99)]
    [InlineData(20, 20, 99)]
    [InlineData(20, 30, 99)]
    public void The_stored_level_follows_the_score_and_tops_out_at_the_score_cap(int scoreMax, int num, int level)
    {
        var (h, score) = Started();
        using var _ = h;
        score.scoreMax = scoreMax;
        Score.num = Score.temp = num;
        h.Run(2); // the level rule reads the score copied on the tick before
        Assert.Equal(level, h.Runtime.Prefs.GetInt("Level"));
    }

    [Fact]
    public void A_real_shot_takes_the_coin_from_the_moving_hoop_on_its_way_down()
    {
        // scenario: at 12 the hoop sweeps sideways; the coin is out. An aimed demo shot goes up
        // past the coin line and drops through the hoop. expected: the ball takes the coin,
        // which rode along with the hoop, while falling; the goal that follows starts the next
        // cycle, and the coin is paid after its flight.
        var (h, score) = Started();
        using var _ = h;
        var demo = new Velmoro.Game.Ball.Autoplay(h.Runtime, 1.0, 7);
        h.Runtime.AddFeeder(demo);
        Score.num = Score.temp = 12;
        Score.coins = 4;
        score.coinsCount = 10;
        var ball = h.Object("Ball");
        var body = h.Get<Rigidbody2D>("Ball");
        var coin = h.Runtime.Objects.Single(o => o.Name == "coin");
        var coinCollider = coin.GetRequired<CircleCollider2D>();
        var bar = h.Object("bar");
        float startX = bar.Position.X;
        float coinOffset = coin.Position.X - bar.Position.X;
        bool rose = false, enabledLow = false;
        (Vector3 Ball, float Vy, Vector3 Coin, Vector3 Bar)? taken = null;
        h.RunUntil(() =>
        {
            rose |= ball.Position.Y > 3.55f;
            enabledLow |= coinCollider.Enabled && !rose;
            if (taken == null && h.Runtime.Find("CoinPickup") != null)
                taken = (ball.Position, body.Velocity.Y, coin.Position, bar.Position);
            return Score.num == 13;
        }, 400, "the goal");
        Assert.False(enabledLow); // collectable only once the ball has been above the coin line
        Assert.NotNull(taken);
        var t = taken.Value;
        Assert.True(t.Vy < 0, $"taken rising at {t.Ball}");
        Assert.True(Math.Abs(t.Bar.X - startX) > 0.05f, "the hoop did not move"); // the case needs a moving hoop
        Assert.Equal(t.Bar.X + coinOffset, t.Coin.X, 1e-4f);
        Assert.Equal(1, score.coinsCount); // taken, then the goal: not paid as an untouched coin
        Assert.Equal(4, Score.coins);
        h.Run(60); // past the 0.8 s flight
        Assert.Equal(5, Score.coins);
    }

    [Fact]
    public void A_shot_off_the_rim_sparks_at_the_rim_not_at_the_ball()
    {
        // scenario: a shot aimed a little right drops onto the right rim. expected: a spark at
        // the rim's own position, not where the ball touched it.
        var (h, _) = Started();
        using var __ = h;
        h.Swipe(new Vector2(540, 400), new Vector2(571, 700));
        var rim = h.Object("RightCollider");
        SceneObject? spark = null;
        Vector3 ballAtHit = default;
        h.RunUntil(() =>
        {
            spark = h.Runtime.Find("RimSpark");
            ballAtHit = h.Object("Ball").Position;
            return spark != null;
        }, 120, "a rim hit");
        Assert.Equal(rim.Position.X, spark!.Position.X, 1e-4f);
        Assert.Equal(rim.Position.Y, spark.Position.Y, 1e-4f);
        Assert.True(Vector3.Distance(ballAtHit, rim.Position) > 0.1f); // the ball is a radius away
    }

    [Fact]
    public void A_goal_glows_above_the_ball_bursts_at_the_bar_and_slows_the_game_for_a_fiftieth_of_a_second()
    {
        // scenario: a goal with the ball at (0.3, 2.0). expected: the glow one unit above the ball,
        // the burst at the bar; a tenth of the speed for 0.02 s of game time, 12 frames of 1/60 s
        var (h, score) = Started();
        using var _ = h;
        var ball = h.Object("Ball");
        ball.Position = new Vector3(0.3f, 2.0f, 0);
        score.OnTriggerEntry(h.Get<PolygonCollider2D>("Goal"));
        Assert.Equal(new Vector3(0.3f, 3.0f, 0), h.Object("GoalGlow").Position);
        Assert.Equal(h.Object("bar").Position, h.Object("GoalBurst").Position);
        int slow = 0;
        while (h.Runtime.Time.TimeScale < 1f && slow < 200) { h.Run(1); slow++; }
        Assert.InRange(slow, 11, 13); // rejects a slow motion ten (or two) times too long
    }

    [Fact]
    public void The_record_sound_plays_once_per_stretch_between_misses()
    {
        var (h, _) = Started(rt => rt.Prefs.SetInt("Highscore", 3));
        using var __ = h;
        h.NewTraceFrames();
        Score.num = 4; h.Run(1);
        Score.num = 5; h.Run(1);
        Assert.Single(Sounds(h.NewTraceFrames()), s => s == "record");
        Assert.Equal(5, h.Runtime.Prefs.GetInt("Highscore"));
        // a miss rearms it; beating the new record plays it again
        Score.temp = 6;
        h.Object("Ball").Position = new Vector3(0, -6f, 0);
        h.Run(1);
        h.Object("Ball").Position = new Vector3(0, -3.2f, 0);
        Score.num = 6; Score.temp = 6; h.Run(1);
        Assert.Single(Sounds(h.NewTraceFrames()), s => s == "record");
    }

    [Fact]
    public void The_stored_skins_are_put_on_and_the_ball_material_is_white_again()
    {
        PlayHarness.ResetProcessState();
        PlayField.BallMaterial.Color = new ColorF(0.2f, 0.9f, 0.1f, 1f); // a hard-mode goal colour
        using var h = new PlayHarness(resetStatics: false, beforeStart: rt =>
        {
            rt.Prefs.SetInt("CurrentBall", 3);
            rt.Prefs.SetInt("CurrentNet", 2);
            rt.Prefs.SetInt("CurrentFloor", 4);
        });
        h.Run(10);
        Assert.Equal("bowlingBall", h.Get<SpriteRenderer>("Ball").Sprite!.Name);
        Assert.Equal("netThree", h.Get<SpriteRenderer>("Net").Sprite!.Name);
        Assert.Equal("floorFive", h.Get<SpriteRenderer>("Floor").Sprite!.Name);
        Assert.Equal(ColorF.White, PlayField.BallMaterial.Color);
        Assert.Equal(ColorF.White, h.Get<Score>("Ball").defaultBallColor);
    }

    [Fact]
    public void The_highest_level_message_pulses_with_a_wrapping_alpha_then_clears()
    {
        var (h, score) = Started();
        using var _ = h;
        score.scoreMax = 20;
        Score.num = 19; Score.temp = 20;
        h.Run(1);
        score.OnTriggerEntry(h.Get<PolygonCollider2D>("Goal"));
        var alphas = new List<int>();
        for (int i = 0; i < 19; i++)
        {
            h.Run(1);
            alphas.Add(score.highestLevel!.Color.A);
        }
        Assert.Equal("Highest Level!", score.highestLevel!.Text);
        Assert.Equal([15, 30, 45], alphas.Take(3));
        Assert.Equal(255, alphas[16]);
        Assert.Equal(14, alphas[17]);
        h.Runtime.Time.TimeScale = 1;
        h.Run(120);
        Assert.Equal(0, score.highestLevel.Color.A);
    }

    [Theory]
    // scenario: stored checkpoint source, with 71 left in the score by an earlier visit of this
    // process / the score the visit starts from
    [InlineData(null, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 10)]
    [InlineData(19, 10)]
    public void A_visit_replaces_the_score_an_earlier_visit_left_with_the_stored_checkpoint(int? stored, int resumed)
    {
        var (h, _) = Started(rt =>
        {
            Score.num = Score.temp = 71;
            if (stored is int s) rt.Prefs.SetInt("HighscoreLevel", s);
        });
        using var __ = h;
        Assert.Equal(resumed, Score.num);
        Assert.Equal(resumed, Score.temp);
    }

    [Theory]
    // scenario: where a pending shot's ball is on a frame / whether it is a miss, and whether the
    // round rearms for the next shot (miss past y -5 or |x| 4, rearm past y -8 or |x| 5)
    [InlineData(-4.1f, 0f, true, false)]
    [InlineData(4.1f, 0f, true, false)]
    [InlineData(0f, -5.1f, true, false)]
    [InlineData(-3.9f, -4.9f, false, false)]
    [InlineData(-5.1f, 0f, true, true)]
    [InlineData(5.1f, 0f, true, true)]
    [InlineData(0f, -8.1f, true, true)]
    public void A_pending_shot_misses_past_y_minus_5_or_x_4_either_side_and_rearms_past_y_minus_8_or_x_5(float x, float y, bool miss, bool rearmed)
    {
        var (h, score) = Started();
        using var _ = h;
        Score.num = 20;
        Score.temp = 21;
        h.Run(1);
        score.isHit = true;
        score.scoreCheck!.Enabled = false;
        h.Object("Ball").Position = new Vector3(x, y, 0f);
        h.NewTraceFrames();
        h.Run(1);
        Assert.Equal(miss, Sounds(h.NewTraceFrames()).Contains("miss"));
        Assert.Equal(20, Score.num); // the checkpoint of 20 is 20 itself
        Assert.Equal(miss ? 20 : 21, Score.temp);
        Assert.Equal(!rearmed, score.isHit);
        Assert.Equal(rearmed, score.scoreCheck.Enabled);
    }

    [Fact]
    public void The_counters_show_a_coin_paid_and_a_beaten_record_at_once()
    {
        // scenario: a record of 3 and 5 coins stored; with the coin out, a goal makes the score 4
        // and pays 1, then the ball takes the next coin at level 1 / the coin counter reads 6 at
        // the goal and 7 after the flight, the record row 4 from the next tick on
        var (h, score) = Started(rt => { rt.Prefs.SetInt("Highscore", 3); rt.Prefs.SetInt("Coins", 5); });
        using var _ = h;
        Assert.Equal("5", score.coinsText!.Text);
        Assert.Equal("3", score.highscoreText!.Text);
        Score.num = 3;
        Score.temp = 4;
        score.coinsCount = 10;
        h.Run(1);
        score.OnTriggerEntry(h.Get<PolygonCollider2D>("Goal"));
        Assert.Equal("6", score.coinsText.Text);
        h.Run(1);
        Assert.Equal("4", score.highscoreText.Text);

        score.coinsCount = 10;
        h.Run(1);
        score.OnTriggerEntry(h.Get<CircleCollider2D>("coin"));
        h.Run(60); // past the 0.8 s flight
        Assert.Equal("7", score.coinsText.Text);
    }

    [Theory]
    // the 540 x 960, 432 x 960 and 720 x 960 windows, at the logical width of 1080
    [InlineData(1920)]
    [InlineData(2400)]
    [InlineData(1440)]
    public void The_flare_stays_under_the_interface_strip_on_every_window_shape(int screenHeight)
    {
        using var h = new PlayHarness(screenHeight: screenHeight);
        h.Run(2);
        var cam = h.Runtime.MainCamera!;
        float strip = PlayControls.Strip(h.Runtime, screenHeight);
        // the strip's buttons are the strip's height, 3 px under the top of the screen
        float stripBottom = cam.Transform.Position.Y + cam.OrthographicSize - (3f + strip) * 2f * cam.OrthographicSize / screenHeight;
        Assert.True(h.Get<SpriteRenderer>("Flare").Bounds.Max.Y < stripBottom);
    }

    [Theory]
    // scenario: the record a save holds before the classic scene starts / whether "FLICK UP" shows
    [InlineData(null, true)]
    [InlineData("Highscore", false)]
    [InlineData("HardModeScore", false)]
    [InlineData("TimeChallengeScore", false)]
    public void A_save_without_a_record_shows_the_flick_hint_until_the_first_launch(string? record, bool shown)
    {
        var (h, _) = Started(rt => { if (record != null) rt.Prefs.SetInt(record, 1); });
        using var _ = h;
        var hint = h.Get<Velmoro.Game.Ball.Swipe>("Ball").hint!;
        Assert.Equal("FLICK UP", hint.GetRequired<Label>().Text);
        Assert.Equal(shown, hint.ActiveSelf);
        h.Run(8);
        int end = h.Swipe(new Vector2(540, 400), new Vector2(600, 900));
        h.Run(end - h.Frame);
        Assert.Equal(shown, hint.ActiveSelf);   // a press alone leaves it
        h.Run(1);
        Assert.False(hint.ActiveSelf);
        // the ball comes back for the next shot; the hint does not
        h.RunUntil(() => h.Object("Ball").Transform.Position.Y < -3f && h.Get<Rigidbody2D>("Ball").Velocity.Y <= 0f, 600, "the ball back at rest");
        h.Run(30);
        Assert.False(hint.ActiveSelf);
    }
}
