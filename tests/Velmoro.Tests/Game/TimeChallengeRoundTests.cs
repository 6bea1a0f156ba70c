using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Ui;
using Velmoro.Game.Ball;
using Velmoro.Game.Modes;
using Velmoro.Game.Modes.TimeChallenge;
using Velmoro.Game.Scenes;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

public class TimeChallengeRoundTests
{
    static string Text(JsonElement frame, string obj) => frame.GetProperty("objects").GetProperty(obj).GetProperty("text").GetString()!;
    static bool Active(JsonElement frame, string obj) => frame.GetProperty("objects").GetProperty(obj).GetProperty("active").GetBoolean();

    static List<string> Sounds(List<JsonElement> frames) =>
        frames.SelectMany(f => f.GetProperty("sounds").EnumerateArray().Select(s => s.GetString()!)).ToList();

    /// <summary>The hoop held at its start, as a pause holds it, so a straight shot scores.</summary>
    static void HoldHoopAtStart(PlayHarness h)
    {
        TimeChallenge.moveNet = false;
        h.Object("ballnet").Position = HoopPose.Start.Net;
        h.Object("bar").Position = HoopPose.Start.Bar;
        h.Runtime.Objects.Single(o => o.Name == "coin").Position = HoopPose.Start.Coin;
    }

    [Theory]
    // scenario: value, format / text on the clock (decimal point unless another separator is given)
    [InlineData(3.1833334f, "f0", "3", null)]
    [InlineData(2.5f, "f0", "3", null)]          // halves away from zero
    [InlineData(2.4833333f, "f0", "2", null)]
    [InlineData(0.4833333f, "f0", "0", null)]
    [InlineData(-0.016666f, "f0", "0", null)]    // the countdown's last step goes just under zero
    [InlineData(29.983334f, "f1", "30.0", null)]
    [InlineData(10.0f, "f1", "10.0", null)]
    [InlineData(9.983f, "f", "9.98", null)]
    [InlineData(0.0033f, "f", "0.00", null)]
    [InlineData(-0.0034f, "f", "0.00", null)]
    [InlineData(-1.25f, "f", "-1.25", null)]     // only a rounded zero loses its sign
    [InlineData(0.25f, "f1", "0.3", null)]
    [InlineData(29.9f, "f1", "29,9", ",")]       // the platform's decimal separator
    [InlineData(9.98f, "f", "9,98", ",")]
    public void Clock_texts_follow_the_numeric_formats(float value, string format, string expected, string? separator)
    {
        var before = CultureInfo.CurrentCulture;
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        if (separator != null) culture.NumberFormat.NumberDecimalSeparator = separator;
        CultureInfo.CurrentCulture = culture;
        try
        {
            var clock = new ClockText();
            Assert.Equal(expected, clock.Format(value, format));
            // the same text again is the same string: no new one per frame
            Assert.Same(clock.Format(value, format), clock.Format(value, format));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void The_countdown_reads_3_2_1_0_then_the_clock_runs_and_the_hoop_starts()
    {
        // scenario: a fresh round, no touches / 3 until 2.5 s are left, 2, 1, 0 for the last half
        // second; the first play tick shows 30.0, opens shooting and moves the hoop 0.035 left
        using var h = new PlayHarness(scene: TimeChallengeScene.Name);
        var round = h.Get<TimeChallenge>("Ball");
        h.Run(10);
        Assert.False(round.scoreText!.Enabled);
        h.Run(250);
        var frames = h.NewTraceFrames();
        // 3.2 less 192 frames of 1/60 s in single precision leaves a hair above zero: the
        // countdown takes a 193rd tick, which ends just under zero and still reads 0
        string[] countdown = frames.Take(193).Select(f => Text(f, "ThreeSeconds")).ToArray();
        Assert.Equal(Enumerable.Repeat("3", 42), countdown[..42]);     // 3.2 - 42/60 = 2.5 still reads 3
        Assert.Equal(Enumerable.Repeat("2", 60), countdown[42..102]);
        Assert.Equal(Enumerable.Repeat("1", 60), countdown[102..162]);
        Assert.Equal(Enumerable.Repeat("0", 31), countdown[162..193]);
        for (int i = 0; i < 193; i++)
        {
            Assert.False(frames[i].GetProperty("statics").GetProperty("Swipe.swipeBall").GetBoolean());
            Assert.Equal(0f, frames[i].GetProperty("objects").GetProperty("ballnet").GetProperty("x").GetSingle());
        }
        var first = frames[193];
        Assert.Equal("30.0", Text(first, "ThirtySeconds"));
        Assert.True(first.GetProperty("statics").GetProperty("Swipe.swipeBall").GetBoolean());
        Assert.Equal(-0.035f, first.GetProperty("objects").GetProperty("ballnet").GetProperty("x").GetSingle(), 1e-6f);
        Assert.Equal("30.0", Text(frames[195], "ThirtySeconds"));
        Assert.Equal("29.9", Text(frames[196], "ThirtySeconds"));
        Assert.False(round.threeSeconds!.Enabled);
        Assert.True(round.scoreText!.Enabled);

        // ten seconds from the end the clock takes a second decimal
        round.gameTimer = 10.02f;
        h.Run(3);
        var late = h.NewTraceFrames().Select(f => Text(f, "ThirtySeconds")).ToArray();
        Assert.Equal(["10.0", "9.99", "9.97"], late);
    }

    [Theory]
    // scenario: time left, length of the last running frame / the clock's last reading is 0.00,
    // never a time below zero (a window stall of a third of a second; an ordinary frame a hair long)
    [InlineData(0.2f, 1.0 / 3.0)]
    [InlineData(0.011f, 1.0 / 60.0)]
    public void The_clock_never_reads_below_zero_when_the_last_frame_overshoots(float left, double frameSeconds)
    {
        using var h = new PlayHarness(scene: TimeChallengeScene.Name);
        var round = h.Get<TimeChallenge>("Ball");
        h.Run(200);
        round.gameTimer = left;
        h.Runtime.RunFrame(frameSeconds);
        Assert.True(round.gameTimer < 0f);            // the round's own clock did run past zero
        Assert.Equal("0.00", round.thirtySeconds!.Text);
    }

    [Fact]
    public void At_time_up_a_shot_in_flight_finishes_and_its_goal_is_on_the_panel()
    {
        // scenario: a straight shot leaves with 0.3 s on the clock / "0.00" in red at once, the
        // panel waits for the ball to come down, then shows 1 goal of 1 shot and stops the round
        using var h = new PlayHarness(scene: TimeChallengeScene.Name);
        var round = h.Get<TimeChallenge>("Ball");
        h.Run(200);
        HoldHoopAtStart(h);
        h.Run(1);
        round.gameTimer = 0.3f;
        h.NewTraceFrames();
        h.Swipe(new Vector2(540, 400), new Vector2(540, 900));
        var ball = h.Object("Ball");
        int redAt = -1, panelAt = -1, goalAt = -1;
        h.RunUntil(() =>
        {
            if (redAt < 0 && round.thirtySeconds!.Color == TimeChallenge.TimeUpColor) redAt = h.Frame;
            if (goalAt < 0 && TimeChallenge.scoreNum == 1) goalAt = h.Frame;
            if (round.timesUp!.ActiveSelf) { panelAt = h.Frame; return true; }
            Assert.True(redAt < 0 || ball.Position.Y > -3.1f || h.Frame == redAt);
            return false;
        }, 400, "the result panel");
        Assert.InRange(redAt, 1, goalAt - 1);     // time ran out while the ball flew
        Assert.True(goalAt < panelAt);
        var frames = h.NewTraceFrames();
        var shown = frames.Where(f => Text(f, "ThirtySeconds") == "0.00").ToList();
        Assert.All(shown.SkipWhile(f => !Active(f, "TimesUp")), f => Assert.True(Active(f, "TimesUp")));
        Assert.True(ball.Position.Y <= -3.1f);
        Assert.Equal(TimeChallenge.TimeUpColor, round.timeTitle!.Color);
        Assert.Equal("1", round.timesUpScore!.Text);
        Assert.Equal("1", round.shotsTakenText!.Text);
        Assert.False(Swipe.swipeBall);
        Assert.False(TimeChallenge.moveNet);
        Assert.Equal(1, h.Runtime.Prefs.GetInt("TimeChallengeScore"));
    }

    [Fact]
    public void A_goal_in_the_physics_ticks_of_the_panel_frame_shows_one_tick_later()
    {
        // scenario: the panel is up with the ball resting; a goal enters before the next frame
        // tick / that tick's panel still reads the stored score of the tick before, the next one the goal
        using var h = new PlayHarness(scene: TimeChallengeScene.Name);
        var round = h.Get<TimeChallenge>("Ball");
        h.Run(200);
        round.gameTimer = 0.02f;
        h.Run(1);
        Assert.False(round.timesUp!.ActiveSelf);   // this tick still formats the clock
        h.Run(1);
        Assert.True(round.timesUp!.ActiveSelf);    // red and the panel in the same tick
        Assert.Equal("0", round.timesUpScore!.Text);
        TimeChallenge.scoreTemp = 1;
        round.OnTriggerEntry(h.Get<PolygonCollider2D>("Goal"));
        h.Run(1);
        Assert.Equal("0", round.timesUpScore.Text);
        Assert.Equal("1", round.shotsTakenText!.Text);
        h.Run(1);
        Assert.Equal("1", round.timesUpScore.Text);
    }

    [Fact]
    public void A_wide_shot_is_one_miss_and_one_shot_taken()
    {
        using var h = new PlayHarness(scene: TimeChallengeScene.Name);
        var round = h.Get<TimeChallenge>("Ball");
        h.Run(200);
        h.NewTraceFrames();
        h.Swipe(new Vector2(540, 400), new Vector2(700, 700));
        var ball = h.Object("Ball");
        h.RunUntil(() => ball.Position.Y < -8f, 300, "the ball out of the field");
        h.Run(20);
        Assert.Single(Sounds(h.NewTraceFrames()), s => s == "miss");
        Assert.Equal(0, TimeChallenge.scoreNum);
        Assert.Equal(0, TimeChallenge.scoreTemp);
        Assert.Equal(1, round.shotsTaken);
    }

    [Fact]
    public void Retry_reloads_the_challenge_and_main_menu_asks_for_the_menu()
    {
        using var h = new PlayHarness(scene: TimeChallengeScene.Name);
        var round = h.Get<TimeChallenge>("Ball");
        h.Run(200);
        TimeChallenge.scoreNum = 7;
        round.timesUp!.SetActive(true);
        var retry = (Button)h.Runtime.FindUi("Retry")!;
        var at = retry.Rect.Center;
        h.Touch(h.Frame, Velmoro.Engine.Input.TouchPhase.Began, at.X, at.Y);
        h.Touch(h.Frame + 1, Velmoro.Engine.Input.TouchPhase.Ended, at.X, at.Y);
        h.Run(2);
        Assert.Equal(TimeChallengeScene.Index, h.Runtime.Scenes.ActiveSceneIndex);
        // a new round: the countdown at its start, the result panel gone
        var again = h.Get<TimeChallenge>("Ball");
        Assert.Equal(0, TimeChallenge.scoreNum);
        Assert.Equal(TimeChallenge.CountdownSeconds, again.startTimer);
        Assert.False(again.timesUp!.ActiveSelf);
        h.NewTraceFrames();
        h.Get<TimeChallenge>("Ball").MainMenuBtnClick();
        h.Run(1);
        Assert.Contains(h.NewTraceFrames(), f => f.GetProperty("loads").EnumerateArray().Any(l => l.GetString() == "0"));
    }

    [Fact]
    public void The_result_panel_shows_the_rounds_goals_and_shots_not_the_stored_record()
    {
        // scenario: a record of 40 stored; two goals and a miss, then the time runs out with the
        // ball on its spot / the panel reads 2 goals of 3 shots, the record row still 40
        using var h = new PlayHarness(scene: TimeChallengeScene.Name, beforeStart: rt => rt.Prefs.SetInt("TimeChallengeScore", 40));
        var round = h.Get<TimeChallenge>("Ball");
        var ball = h.Object("Ball");
        h.Run(200);
        var goal = h.Get<PolygonCollider2D>("Goal");
        for (int i = 0; i < 2; i++)
        {
            TimeChallenge.scoreTemp++;
            round.isHit = false;
            round.OnTriggerEntry(goal);
            h.Run(1);
        }
        TimeChallenge.scoreTemp++;   // the next shot crossed the check and left the field
        ball.Position = new Vector3(0f, -8.5f, 0f);
        h.RunUntil(() => ball.Position.Y == -3.2f, 60, "the ball back on its spot");
        Assert.Equal(3, round.shotsTaken);
        round.gameTimer = 0.005f;
        h.Run(1);
        Assert.True(round.timesUp!.ActiveSelf);
        Assert.Equal("2", round.timesUpScore!.Text);
        Assert.Equal("3", round.shotsTakenText!.Text);
        Assert.Equal("40", round.highscoreText!.Text);
    }

    [Fact]
    public void A_goal_gives_the_running_clock_the_labels_colour_and_time_up_turns_it_red()
    {
        // scenario: a goal while the clock runs, then the time runs out, then a goal with the clock
        // at 0 / the clock and its caption take the goal's label colour, then (245, 66, 66), which
        // the late goal leaves as it is
        using var h = new PlayHarness(scene: TimeChallengeScene.Name);
        var round = h.Get<TimeChallenge>("Ball");
        var goal = h.Get<PolygonCollider2D>("Goal");
        h.Run(200);
        var ink = new Velmoro.Engine.Rendering.Color32(round.red4, round.green4, round.blue4, 255);
        TimeChallenge.scoreTemp++;
        round.OnTriggerEntry(goal);
        Assert.Equal(ink, round.thirtySeconds!.Color);
        Assert.Equal(ink, round.timeTitle!.Color);

        round.gameTimer = 0.005f;
        h.Run(1);
        var red = new Velmoro.Engine.Rendering.Color32(245, 66, 66, 255);
        Assert.Equal("0.00", round.thirtySeconds.Text);
        Assert.Equal(red, round.thirtySeconds.Color);
        Assert.Equal(red, round.timeTitle.Color);

        round.gameTimer = 0f;
        TimeChallenge.scoreTemp++;
        round.isHit = false;
        round.OnTriggerEntry(goal);
        Assert.Equal(2, TimeChallenge.scoreNum);
        Assert.Equal(red, round.thirtySeconds.Color);
        Assert.Equal(red, round.timeTitle.Color);
    }

    [Fact]
    public void The_result_panels_main_menu_button_opens_the_menu()
    {
        using var h = new PlayHarness(scene: TimeChallengeScene.Name);
        var round = h.Get<TimeChallenge>("Ball");
        h.Run(200);
        round.gameTimer = 0.005f;
        h.Run(1);
        Assert.True(round.timesUp!.ActiveSelf);
        h.Tap("MainMenu");
        h.WaitForScene("MainMenu", 2);
    }

    [Fact]
    public void After_time_up_the_panel_waits_for_the_ball_to_come_down_to_y_minus_3_1()
    {
        // scenario: the time is up with the ball just above the launch spot, at y -3.05 and
        // falling / no panel while it is above y -3.1, the panel on the tick it is at or below
        using var h = new PlayHarness(scene: TimeChallengeScene.Name);
        var round = h.Get<TimeChallenge>("Ball");
        var ball = h.Object("Ball");
        h.Run(200);
        round.gameTimer = 0.005f;
        ball.Position = new Vector3(0f, -3.05f, 0f);
        h.Get<Rigidbody2D>("Ball").Velocity = Vector2.Zero;
        h.Run(1);
        Assert.Equal("0.00", round.thirtySeconds!.Text);
        Assert.True(ball.Position.Y > -3.1f);
        Assert.False(round.timesUp!.ActiveSelf);
        h.RunUntil(() => round.timesUp.ActiveSelf, 60, "the result panel");
        Assert.True(ball.Position.Y <= -3.1f);
    }

    /// <summary>A round run to its result panel with the record at <paramref name="record"/> and <paramref name="goals"/> scored.</summary>
    static PlayHarness AtResult(int record = 0, int goals = 0)
    {
        var h = new PlayHarness(scene: TimeChallengeScene.Name, beforeStart: rt => rt.Prefs.SetInt("TimeChallengeScore", record));
        var round = h.Get<TimeChallenge>("Ball");
        h.Run(200);
        TimeChallenge.scoreNum = goals;
        TimeChallenge.scoreTemp = goals;
        round.gameTimer = 0.005f;
        h.RunUntil(() => round.timesUp!.ActiveSelf, 60, "the result panel");
        return h;
    }

    [Fact]
    public void Under_the_result_panel_the_corner_buttons_are_dead()
    {
        // scenario: the result shows / a tap on pause opens no pause panel, a tap on reset reloads nothing,
        // and no corner button is live to a press or the mouse
        using var h = AtResult();
        var swipe = h.Get<Swipe>("Ball");
        h.Tap("pause");
        Assert.False(swipe.pauseMenu!.ActiveSelf);
        h.Tap("reset");
        h.Run(3);
        Assert.True(h.Get<TimeChallenge>("Ball").timesUp!.ActiveSelf);
        foreach (var b in new[] { swipe.pause!, swipe.reset!, swipe.mute!, swipe.unmute! })
            Assert.False(b.Interactable, b.Object.Name);
    }

    [Fact]
    public void Esc_on_the_result_leaves_for_the_menu_without_the_pause_panel()
    {
        using var h = AtResult();
        var swipe = h.Get<Swipe>("Ball");
        h.Key("Escape");
        Assert.False(swipe.pauseMenu!.ActiveSelf);
        h.WaitForScene("MainMenu", 3);
    }

    [Theory]
    // scenario: the record before the round, the goals / whether "NEW BEST" shows on the result
    [InlineData(0, 0, false)]
    [InlineData(0, 1, true)]
    [InlineData(5, 5, false)]
    [InlineData(5, 3, false)]
    [InlineData(5, 6, true)]
    public void New_best_shows_only_when_the_round_beat_the_record(int record, int goals, bool shown)
    {
        using var h = AtResult(record, goals);
        var label = h.Get<Label>("NewBest");
        Assert.Equal("NEW BEST", label.Text);
        Assert.Equal(shown, label.Enabled && label.IsActiveAndEnabled);
    }
}
