/*
 * Assembles the time challenge scene in one pass: the field comes first because the scenery, round
 * and controls are built on it, then the HUD, whose labels and buttons are handed to the round.
 */
using Velmoro.Engine;
using Velmoro.Engine.Rendering;
using Velmoro.Game.Modes.TimeChallenge;

namespace Velmoro.Game.Scenes;

/// <summary>The time challenge: a countdown, 30 seconds of shooting, and the result.</summary>
public static class TimeChallengeScene
{
    public const int Index = 3;
    /// <summary>
    /// House adverts open this mode by this name and compare it with the active scene's, so the
    /// mode's own advert is held back during play.
    /// </summary>
    public const string Name = "TimeChallenge";
    public const string GoalTag = "TimeChallengeBar";
    public const string ScoreCheckTag = "TimeChallengeScoreCheck";

    public static readonly Color32 Background = new(18, 22, 48, 255);

    public static void Build(GameRuntime rt)
    {
        var field = PlayField.Build(rt, GoalTag, ScoreCheckTag);
        ModeScenery.Dress(rt, field, Background);
        var hud = TimeChallengeHud.Build(rt);
        ClockText.Prepare();

        var round = ModeScenery.AddRound<TimeChallenge>(field, hud.Rows);
        // The whole dimming layer, built inactive: activating it brings up the result card and its
        // tap blocker together.
        round.timesUp = hud.TimesUp;
        round.threeSeconds = hud.Countdown;
        round.thirtySeconds = hud.Clock;
        round.timeTitle = hud.ClockTitle;
        round.timesUpScore = hud.TimesUpScore;
        round.shotsTakenText = hud.ShotsTaken;
        round.retry = hud.Retry;
        round.mainMenu = hud.MainMenu;
        round.newBest = hud.NewBest;
        PlayControls.Build(rt, field.Swipe, reset: true, restartPanel: false);
        var swipe = field.Swipe;
        // Read only after PlayControls.Build has been given this same swipe.
        round.hudButtons = [swipe.pause, swipe.reset, swipe.mute, swipe.unmute];
        // last, so the round's frame tick runs before the ball is put back
        field.AddBallReset(rt);
    }
}
