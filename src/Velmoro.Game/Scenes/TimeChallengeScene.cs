using Velmoro.Engine;
using Velmoro.Engine.Audio;
using Velmoro.Engine.Rendering;
using Velmoro.Game.Art;
using Velmoro.Game.Modes.TimeChallenge;

namespace Velmoro.Game.Scenes;

/// <summary>The time challenge: a countdown, 30 seconds of shooting, and the result.</summary>
public static class TimeChallengeScene
{
    public const int Index = 3;
    public const string Name = "TimeChallenge";

    public static readonly Color32 Background = new(18, 22, 48, 255);

    public static void Build(GameRuntime rt)
    {
        var art = GameArt.Shared;
        var field = PlayField.Build(rt, goalTag: "TimeChallengeBar", scoreCheckTag: "TimeChallengeScoreCheck");
        ModeScenery.Dress(rt, field, Background);
        var hud = TimeChallengeHud.Build(rt);
        ClockText.Prepare();

        var ball = field.Ball;
        var round = ball.AddComponent<TimeChallenge>();
        round.ball = ball;
        round.bar = field.Bar;
        round.ballnet = field.BallNet;
        round.timesUp = hud.TimesUp;
        round.goal = field.Goal;
        round.scoreCheck = field.ScoreCheck;
        round.scoreText = hud.Rows.Score;
        round.highscoreText = hud.Rows.Record;
        round.highScoreTitle = hud.Rows.RecordTitle;
        round.coinsText = hud.Rows.Coins;
        round.coinsTitle = hud.Rows.CoinsTitle;
        round.highScore = hud.Rows.ModeTitle;
        round.threeSeconds = hud.Countdown;
        round.thirtySeconds = hud.Clock;
        round.timeTitle = hud.ClockTitle;
        round.timesUpScore = hud.TimesUpScore;
        round.shotsTakenText = hud.ShotsTaken;
        round.barLayer = field.HoopFront;
        round.net = field.Net;
        round.barMover = field.HoopFront;
        round.coin = field.Coin;
        round.goalSound = art.Goal;
        round.loseSound = art.Miss;
        round.coinSound = art.CoinSound;
        round.highscoreSound = art.Record;
        round.goalSource = ball.AddComponent<AudioSource>();
        round.loseSource = ball.AddComponent<AudioSource>();
        round.coinSource = ball.AddComponent<AudioSource>();
        round.highscoreSource = ball.AddComponent<AudioSource>();
        round.retry = hud.Retry;
        round.mainMenu = hud.MainMenu;
        round.ballMaterial = PlayField.BallMaterial;
        PlayControls.Build(rt, field.Swipe, reset: true, restartPanel: false);
        // last, so the round's frame tick runs before the ball is put back
        field.AddBallReset(rt);
    }
}
