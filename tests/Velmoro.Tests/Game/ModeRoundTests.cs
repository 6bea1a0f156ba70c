using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Game.Ball;
using Velmoro.Game.Modes;
using Velmoro.Game.Modes.Hard;
using Velmoro.Game.Modes.TimeChallenge;
using Velmoro.Game.Scenes;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

/// <summary>What the time challenge and the hard mode share: coins, colours, records.</summary>
public class ModeRoundTests
{
    static PlayHarness Playing(string scene, Action<Velmoro.Engine.GameRuntime>? prefs = null)
    {
        var h = new PlayHarness(scene: scene, beforeStart: prefs);
        h.Run(200); // past the time challenge's countdown
        return h;
    }

    static RecolouringRound Round(PlayHarness h) => h.Object("Ball").GetRequired<RecolouringRound>();

    static int Coins(string scene) => scene == TimeChallengeScene.Name ? TimeChallenge.coins : HardMode.coins;
    static int Goals(string scene) => scene == TimeChallengeScene.Name ? TimeChallenge.scoreNum : HardMode.scoreNum;

    [Theory]
    // scenario: mode, how the shown coin is won, balance before / coins after, "Coins" stored,
    // cycle restarted; a balance at the 32-bit limit stays there instead of wrapping negative
    [InlineData("TimeChallenge", "touch", 5, 6)]
    [InlineData("TimeChallenge", "goal", 5, 6)]
    [InlineData("HardMode", "touch", 5, 7)]
    [InlineData("HardMode", "goal", 5, 7)]
    [InlineData("TimeChallenge", "goal", int.MaxValue, int.MaxValue)]
    [InlineData("HardMode", "touch", int.MaxValue - 1, int.MaxValue)]
    public void The_coin_in_the_hoop_pays_the_modes_worth(string scene, string how, int before, int after)
    {
        using var h = Playing(scene, rt => rt.Prefs.SetInt("Coins", before));
        var round = Round(h);
        Assert.Equal(before, Coins(scene));
        var coin = h.Runtime.Objects.Single(o => o.Name == "coin");
        for (int i = 0; i < 10; i++)
        {
            Assert.False(coin.ActiveSelf);
            round.Shots++;
            round.isHit = false;
            round.OnTriggerEntry(h.Get<PolygonCollider2D>("Goal"));
            h.Run(1);
        }
        Assert.True(coin.ActiveSelf);
        if (how == "touch") round.OnTriggerEntry(coin.GetRequired<CircleCollider2D>());
        else
        {
            round.isHit = false;
            round.OnTriggerEntry(h.Get<PolygonCollider2D>("Goal"));
        }
        Assert.Equal(after, Coins(scene));
        Assert.Equal(after, h.Runtime.Prefs.GetInt("Coins"));
        Assert.Equal(0, round.coinsCount);
        h.Run(1);
        Assert.False(coin.ActiveSelf);
        Assert.Equal(how == "goal" ? 11 : 10, Goals(scene));
    }

    [Theory]
    [InlineData("TimeChallenge")]
    [InlineData("HardMode")]
    public void Colours_are_drawn_from_0_to_254_and_each_goal_applies_those_drawn_before_it(string scene)
    {
        // scenario: 600 frames of demo play / every byte drawn stays below 255, both ends of the
        // range come up, and every goal leaves the ball, background and hoop in such colours
        using var h = Playing(scene);
        h.Runtime.AddFeeder(new Autoplay(h.Runtime, 1.0, 4));
        var round = Round(h);
        int max = 0, min = 255, goals = 0, last = Goals(scene);
        for (int i = 0; i < 600; i++)
        {
            // a goal applies the colours drawn in the frame before it: the contact comes before the frame's own drawing
            byte[] before = Bytes(round);
            h.Run(1);
            byte[] drawn = Bytes(round);
            max = Math.Max(max, drawn.Max());
            min = Math.Min(min, drawn.Min());
            if (Goals(scene) > last)
            {
                goals++;
                var bg = h.Runtime.MainCamera!.BackgroundColor;
                var ball = PlayField.BallMaterial.Color.ToBytes();
                var net = h.Get<SpriteRenderer>("Net").Color;
                Assert.All(new[] { bg.R, bg.G, bg.B, ball.R, ball.G, ball.B, net.R, net.G, net.B }, c => Assert.True(c < 255));
                // the rim in front of the ball takes the net's colour: the hoop is recoloured whole
                Assert.Equal(net, h.Get<SpriteRenderer>("HoopFront").Color);
                // each part takes its own of the four colours
                Assert.Equal(new Color32(before[0], before[1], before[2], 255), ball);
                Assert.Equal(new Color32(before[3], before[4], before[5], 255), bg);
                Assert.Equal(new Color32(before[6], before[7], before[8], 255), net);
                Assert.Equal(new Color32(before[9], before[10], before[11], 255), round.scoreText!.Color);
            }
            last = Goals(scene);
        }
        Assert.Equal(254, max);
        Assert.Equal(0, min);
        // guards that the per-goal checks above ran on several goals, not on none
        Assert.True(goals >= 5, $"{goals} goals");
    }

    static byte[] Bytes(RecolouringRound m) =>
        [m.red, m.green, m.blue, m.red2, m.green2, m.blue2, m.red3, m.green3, m.blue3, m.red4, m.green4, m.blue4];

    [Theory]
    // scenario: mode, stored record / record after demo play: kept when higher, raised when beaten
    [InlineData("TimeChallenge", "TimeChallengeScore", 500)]
    [InlineData("TimeChallenge", "TimeChallengeScore", 1)]
    [InlineData("HardMode", "HardModeScore", 500)]
    [InlineData("HardMode", "HardModeScore", 1)]
    public void Records_are_never_lowered(string scene, string key, int stored)
    {
        using var h = Playing(scene, rt => rt.Prefs.SetInt(key, stored));
        h.Runtime.AddFeeder(new Autoplay(h.Runtime, 0.7, 9));
        int best = 0, lowest = int.MaxValue;
        for (int i = 0; i < 1500; i++)
        {
            h.Run(1);
            best = Math.Max(best, Goals(scene));
            lowest = Math.Min(lowest, h.Runtime.Prefs.GetInt(key));
        }
        Assert.Equal(stored, lowest);
        // guards that the demo beat the stored record of 1, so that row checks a real raise
        Assert.True(best > 1, "the demo scored");
        Assert.Equal(Math.Max(stored, best), h.Runtime.Prefs.GetInt(key));
    }

    [Theory]
    // scenario: mode, goals toward the coin when a shot misses / goals toward it after the miss:
    // the shown coin is lost without pay, a count short of it survives
    [InlineData("TimeChallenge", 10, 0)]
    [InlineData("TimeChallenge", 7, 7)]
    [InlineData("HardMode", 10, 0)]
    [InlineData("HardMode", 7, 7)]
    public void A_miss_while_the_coin_shows_loses_it_and_a_miss_before_it_keeps_the_count(string scene, int before, int after)
    {
        using var h = Playing(scene, rt => rt.Prefs.SetInt("Coins", 5));
        var round = Round(h);
        var coin = h.Runtime.Objects.Single(o => o.Name == "coin");
        round.coinsCount = before;
        h.Run(1);
        Assert.Equal(before == 10, coin.ActiveSelf);
        if (scene == TimeChallengeScene.Name) TimeChallenge.scoreTemp++; else HardMode.scoreTemp++;
        h.Object("Ball").Position = new System.Numerics.Vector3(0f, -8.5f, 0f);
        h.Run(1);
        Assert.Equal(after, round.coinsCount);
        h.Run(1);
        Assert.False(coin.ActiveSelf);
        Assert.Equal(5, Coins(scene));
        Assert.Equal(5, h.Runtime.Prefs.GetInt("Coins"));
    }

    [Theory]
    [InlineData("TimeChallenge")]
    [InlineData("HardMode")]
    public void A_goal_gives_the_score_coins_and_record_captions_and_the_modes_name_one_colour_and_leaves_the_record(string scene)
    {
        // scenario: a goal / the fourth colour drawn before it on the score, the coin count and
        // its caption, the record's caption and the mode's name; the record's number keeps its own
        using var h = Playing(scene);
        var round = Round(h);
        var record = round.highscoreText!.Color;
        var ink = new Color32(round.red4, round.green4, round.blue4, 255);
        Assert.NotEqual(ink, round.highScore!.Color);
        if (scene == TimeChallengeScene.Name) TimeChallenge.scoreTemp++; else HardMode.scoreTemp++;
        round.OnTriggerEntry(h.Get<PolygonCollider2D>("Goal"));
        Assert.Equal(1, Goals(scene));
        Assert.Equal(ink, round.scoreText!.Color);
        Assert.Equal(ink, round.coinsText!.Color);
        Assert.Equal(ink, round.coinsTitle!.Color);
        Assert.Equal(ink, round.highScoreTitle!.Color);
        Assert.Equal(ink, round.highScore.Color);
        Assert.Equal(record, round.highscoreText.Color);
    }

    [Theory]
    // scenario: mode, where a shot's ball is on a frame / whether it is a miss (past y -8 or |x| 5)
    [InlineData("TimeChallenge", -5.1f, 0f, true)]
    [InlineData("TimeChallenge", 5.1f, 0f, true)]
    [InlineData("TimeChallenge", 0f, -8.1f, true)]
    [InlineData("TimeChallenge", -4.9f, -7.9f, false)]
    [InlineData("HardMode", -5.1f, 0f, true)]
    [InlineData("HardMode", 5.1f, 0f, true)]
    [InlineData("HardMode", 0f, -8.1f, true)]
    [InlineData("HardMode", 4.9f, -7.9f, false)]
    public void A_shot_that_crossed_the_check_misses_past_y_minus_8_or_x_5_either_side(string scene, float x, float y, bool miss)
    {
        using var h = Playing(scene);
        if (scene == TimeChallengeScene.Name) TimeChallenge.scoreTemp++; else HardMode.scoreTemp++;
        h.Object("Ball").Position = new System.Numerics.Vector3(x, y, 0f);
        h.NewTraceFrames();
        h.Run(1);
        bool heard = h.NewTraceFrames().Any(f => f.GetProperty("sounds").EnumerateArray().Any(s => s.GetString() == "miss"));
        Assert.Equal(miss, heard);
        int temp = scene == TimeChallengeScene.Name ? TimeChallenge.scoreTemp : HardMode.scoreTemp;
        Assert.Equal(miss ? 0 : 1, temp);
    }

    [Theory]
    // scenario: mode, goals toward the coin, height of the ball / whether the ball can take the
    // coin: only the shown coin, and only once the ball has been above y 3.55
    [InlineData("TimeChallenge", 10, 3.45f, false)]
    [InlineData("TimeChallenge", 10, 3.65f, true)]
    [InlineData("TimeChallenge", 9, 3.65f, false)]
    [InlineData("HardMode", 10, 3.45f, false)]
    [InlineData("HardMode", 10, 3.65f, true)]
    [InlineData("HardMode", 9, 3.65f, false)]
    public void The_coin_can_be_taken_only_while_shown_and_once_the_ball_was_above_3_55(string scene, int count, float y, bool live)
    {
        using var h = Playing(scene);
        var round = Round(h);
        var collider = h.Runtime.Objects.Single(o => o.Name == "coin").GetRequired<CircleCollider2D>();
        round.coinsCount = count;
        h.Object("Ball").Position = new System.Numerics.Vector3(0f, y, 0f);
        h.Run(1);
        Assert.Equal(live, collider.Enabled);
    }

    [Theory]
    // scenario: mode, record key, coin worth / with 5 coins and a record of 1 stored, the labels
    // read 5 and 1; two goals show 2 on the score and the record, a coin taken the new balance
    [InlineData("TimeChallenge", "TimeChallengeScore", 1)]
    [InlineData("HardMode", "HardModeScore", 2)]
    public void The_labels_show_the_stored_coins_and_record_then_goals_a_beaten_record_and_a_coin_at_once(string scene, string recordKey, int worth)
    {
        using var h = Playing(scene, rt => { rt.Prefs.SetInt("Coins", 5); rt.Prefs.SetInt(recordKey, 1); });
        var round = Round(h);
        Assert.Equal("5", round.coinsText!.Text);
        Assert.Equal("1", round.highscoreText!.Text);
        for (int i = 0; i < 2; i++)
        {
            if (scene == TimeChallengeScene.Name) TimeChallenge.scoreTemp++; else HardMode.scoreTemp++;
            round.isHit = false;
            round.OnTriggerEntry(h.Get<PolygonCollider2D>("Goal"));
            h.Run(1);
        }
        Assert.Equal("2", round.scoreText!.Text);
        Assert.Equal("2", round.highscoreText.Text);
        round.coinsCount = 10;
        h.Run(1);
        round.OnTriggerEntry(h.Runtime.Objects.Single(o => o.Name == "coin").GetRequired<CircleCollider2D>());
        Assert.Equal((5 + worth).ToString(System.Globalization.CultureInfo.InvariantCulture), round.coinsText.Text);
    }

    [Theory]
    [InlineData("TimeChallenge")]
    [InlineData("HardMode")]
    public void A_ball_entering_the_goal_twice_on_one_shot_scores_once(string scene)
    {
        // scenario: the ball drops into the goal, bounces and enters it again in the physics
        // ticks of the same frame / one goal, one goal sound
        using var h = Playing(scene);
        var round = Round(h);
        var goal = h.Get<PolygonCollider2D>("Goal");
        if (scene == TimeChallengeScene.Name) TimeChallenge.scoreTemp++; else HardMode.scoreTemp++;
        h.NewTraceFrames();
        round.OnTriggerEntry(goal);
        round.OnTriggerEntry(goal);
        h.Run(1);
        Assert.Equal(1, Goals(scene));
        var sounds = h.NewTraceFrames().SelectMany(f => f.GetProperty("sounds").EnumerateArray().Select(s => s.GetString())).ToList();
        Assert.Single(sounds, s => s == "goal");
        if (round is TimeChallenge challenge) Assert.Equal(1, challenge.shotsTaken);
    }
}
