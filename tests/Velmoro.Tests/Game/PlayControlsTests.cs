/*
 * Plays whole scenes through a PlayHarness, by taps, keys, a swipe or direct calls to the Swipe
 * handlers, and checks what pausing, restarting, leaving and muting do to the run. Each test
 * builds its own harness, sets up a state, acts, runs frames and then reads the outcome from the
 * runtime (objects found by name, time scale, volume, stored values) or from static fields of the
 * modes. Several tests first prove that the thing under test is moving or open, because the later
 * check would otherwise pass without testing anything.
 */
using System.Numerics;
using Velmoro.Game.Ball;
using Velmoro.Game.Modes.Classic;
using Velmoro.Game.Modes.Hard;
using Velmoro.Game.Modes.TimeChallenge;
using Velmoro.Game.State;
using Velmoro.Tests.Support;
using Xunit;

namespace Velmoro.Tests.Game;

public class PlayControlsTests
{
    /// <summary>
    /// Returns a callback for beforeStart, so the level is stored before the scene reads it. The
    /// run then starts at a checkpoint, not at the stored number: 34 gives a score of 30.
    /// </summary>
    static Action<Velmoro.Engine.GameRuntime> Checkpoint(int highscoreLevel) => rt => rt.Prefs.SetInt(SavedKeys.HighscoreLevel, highscoreLevel);

    [Theory]
    // scenario: how the player pauses and resumes
    [InlineData("buttons")]
    [InlineData("keys")]
    public void Pausing_mid_shot_freezes_ball_hoop_and_shrink_and_resuming_continues_them(string how)
    {
        // from 20 on the hoop sweeps side to side
        using var h = new PlayHarness(beforeStart: Checkpoint(20));
        h.Run(2);
        var ball = h.Object("Ball");
        var bar = h.Object("bar");
        var from = h.BallOnScreen();
        h.Swipe(from, from + new Vector2(0, 300));
        // Waits until the ball is both rising and shrinking, since the comparisons below prove a
        // freeze only if both were under way.
        h.RunUntil(() => ball.Transform.Position.Y > -1f && ball.Transform.LocalScale.X < 0.27f, 60, "the ball rising and shrinking");

        if (how == "buttons") h.Tap("pause"); else h.Key("Escape");
        Assert.NotNull(h.Runtime.Find("pauseMenu"));
        // Taken after the pause, so whatever moved before it took hold does not count.
        var (pos, scale, hoop) = (ball.Transform.Position, ball.Transform.LocalScale, bar.Transform.Position);
        h.Run(30);
        Assert.Equal(pos, ball.Transform.Position);
        Assert.Equal(scale, ball.Transform.LocalScale);
        Assert.Equal(hoop, bar.Transform.Position);
        // The flags are static and belong to all three modes, yet pausing the classic scene clears
        // the lot; a single one left set fails here.
        Assert.False(Score.moveNet || HardMode.moveNet || TimeChallenge.moveNet || BarCollider.shrinkBall);

        if (how == "buttons") h.Tap("resume"); else h.Key("Escape");
        Assert.Null(h.Runtime.Find("pauseMenu"));
        Assert.True(Score.moveNet && HardMode.moveNet && TimeChallenge.moveNet && BarCollider.shrinkBall);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        h.Run(3);
        Assert.NotEqual(pos, ball.Transform.Position);
        // Smaller, not merely different: a shrink that started over from full size would fail.
        Assert.True(ball.Transform.LocalScale.X < scale.X);
        Assert.NotEqual(hoop, bar.Transform.Position);
    }

    [Fact]
    public void Resuming_during_the_goal_slow_motion_ends_it()
    {
        using var h = new PlayHarness();
        h.Run(2);
        // Sets the slowed scale by hand, so no goal has to be scored first.
        h.Runtime.Time.TimeScale = 0.1f;
        var swipe = h.Object("Ball").GetRequired<Swipe>();
        swipe.PauseButtonClick();
        // Resuming has to give 1, not the 0.1 that was in force when the pause began.
        swipe.ResumeButtonClick();
        h.Run(1);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
    }

    [Theory]
    // scenario: how the classic run at 57 is left / the score of the next classic visit
    [InlineData(new[] { "reset", "continueButton" }, 0)]   // start over: the run is abandoned
    [InlineData(new[] { "pause", "mainMenu" }, 50)]        // main menu: it resumes at its checkpoint
    public void Leaving_a_run_at_57_decides_where_the_next_classic_visit_starts(string[] taps, int next)
    {
        using var h = new PlayHarness();
        h.Run(1);
        // Puts the run at 57 without playing it, keeping both counts equal; the next frame stores
        // the level.
        Score.num = Score.temp = 57;
        h.Run(1);
        // Both rows leave from the same stored 57, so the different starting scores come from the
        // taps alone.
        Assert.Equal(57, h.Runtime.Prefs.GetInt(SavedKeys.HighscoreLevel));
        foreach (var t in taps) h.Tap(t);
        h.WaitForScene("MainMenu", 2);
        h.WaitForMenu();
        h.Tap("play");
        h.WaitForScene("Basketball", 40);
        h.Run(1);
        // After the main menu 57 resumes at 50, while starting over leads to 0 despite the 57
        // stored earlier.
        Assert.Equal(next, Score.num);
    }

    [Fact]
    public void The_restart_panel_closes_with_close_or_escape_and_the_run_goes_on()
    {
        using var h = new PlayHarness(beforeStart: Checkpoint(34));
        h.Run(1);
        Assert.Null(h.Runtime.Find("restartMenu"));
        h.Tap("reset");
        Assert.NotNull(h.Runtime.Find("restartMenu"));
        h.Tap("close");
        Assert.Null(h.Runtime.Find("restartMenu"));
        // Opened a second time because close has already dismissed it, and Escape needs its own
        // check.
        h.Tap("reset");
        h.Key("Escape");
        Assert.Null(h.Runtime.Find("restartMenu"));
        // Escape also opens the pause menu during play, so here it must close the panel and do
        // nothing more.
        Assert.Null(h.Runtime.Find("pauseMenu"));
        // Still the checkpoint that 34 led to: neither way of closing restarted the run.
        Assert.Equal(30, Score.num);
        Assert.Equal("Basketball", h.Runtime.Scenes.ActiveSceneName);
    }

    [Theory]
    // scenario: scene / what the reset handler does there
    [InlineData("Basketball", "panel")]
    [InlineData("TimeChallenge", "reload")]
    [InlineData("HardMode", "nothing")]
    public void Reset_opens_the_panel_in_classic_reloads_the_time_challenge_and_does_nothing_in_hard_mode(string scene, string effect)
    {
        using var h = new PlayHarness(scene: scene);
        h.Run(1);
        // Discards the frames traced so far, so that index 0 below is the frame run after the
        // reset.
        h.NewTraceFrames();
        // Calls the handler directly because the hard mode has no reset button to tap.
        h.Object("Ball").GetRequired<Swipe>().ResetButtonClick();
        h.Run(1);
        var loads = h.NewTraceFrames()[0].GetProperty("loads");
        Assert.Equal(effect == "reload" ? 1 : 0, loads.GetArrayLength());
        if (effect == "reload") Assert.Equal("3", loads[0].GetString());
        Assert.Equal(effect == "panel", h.Runtime.Find("restartMenu") != null);
        // the hard mode's row leaves the button out, as it would do nothing
        Assert.Equal(scene != "HardMode", h.Runtime.FindUi("reset") != null);
    }

    [Fact]
    public void Muting_in_one_scene_shows_unmute_in_the_next_and_M_unmutes_there()
    {
        using var h = new PlayHarness();
        h.Run(1);
        h.Tap("mute");
        Assert.Equal(0f, h.Runtime.Audio.Volume);
        // Only one of the two buttons can be found at a time, so each check looks for one and the
        // absence of the other.
        Assert.Null(h.Runtime.Find("mute"));
        Assert.NotNull(h.Runtime.Find("unmute"));

        h.Tap("pause");
        h.Tap("mainMenu");
        h.WaitForMenu();
        h.Tap("modes");
        h.Tap("TimeChallengeButton");
        h.WaitForScene("TimeChallenge", 40);
        h.Run(1);
        // The volume has to survive two scene changes, and the new scene has to pick its button
        // from it.
        Assert.Equal(0f, h.Runtime.Audio.Volume);
        Assert.Null(h.Runtime.Find("mute"));
        Assert.NotNull(h.Runtime.Find("unmute"));

        h.Key("M");
        Assert.Equal(1f, h.Runtime.Audio.Volume);
        Assert.NotNull(h.Runtime.Find("mute"));
        Assert.Null(h.Runtime.Find("unmute"));
        // A second press mutes again, which shows that the key toggles and does not only unmute.
        h.Key("M");
        Assert.Equal(0f, h.Runtime.Audio.Volume);
    }

    [Theory]
    [InlineData("Basketball")]
    [InlineData("TimeChallenge")]
    [InlineData("HardMode")]
    public void Every_play_scene_pauses_and_returns_to_the_menu(string scene)
    {
        using var h = new PlayHarness(scene: scene);
        h.Run(1);
        Assert.Null(h.Runtime.Find("pauseMenu"));
        h.Tap("pause");
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        // Tapped while the time scale is still 0, so leaving must work from a paused scene without
        // resuming first.
        h.Tap("mainMenu");
        h.WaitForScene("MainMenu", 2);
    }

    [Theory]
    // scenario: a mode whose hoop runs a circuit from the start, paused with the pause button /
    // the hoop stands where it was for half a second of frames, and runs on after resume
    [InlineData("HardMode")]
    [InlineData("TimeChallenge")]
    public void Pausing_stops_the_hoop_of_the_hard_mode_and_the_time_challenge_and_resuming_runs_it_again(string scene)
    {
        using var h = new PlayHarness(scene: scene);
        h.Run(200); // past the time challenge's countdown, when its hoop starts
        var net = h.Object("ballnet");
        var running = net.Position;
        // One frame is enough to show that the hoop is running; a hoop that never moved would pass
        // the paused check too.
        h.Run(1);
        Assert.NotEqual(running, net.Position);

        h.Tap("pause");
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        // Read again after the tap, as the hoop has moved on since the earlier reading.
        var paused = net.Position;
        h.Run(30);
        Assert.Equal(paused, net.Position);

        h.Tap("resume");
        h.Run(1);
        Assert.NotEqual(paused, net.Position);
    }
}
