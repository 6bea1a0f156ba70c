using System.Numerics;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.Ball;
using Velmoro.Game.Modes.Classic;
using Velmoro.Game.State;

namespace Velmoro.Game.Modes.TimeChallenge;

/// <summary>
/// The time-challenge round controller, on the ball: a 3.2 s countdown, then 30 s to score as many
/// goals as possible while the hoop runs a rectangle; every goal recolours the scene at random and
/// every tenth puts a coin worth 1 in the hoop. When the time is up and the ball is down, shooting
/// stops and the result panel shows the goals and the shots taken.
/// </summary>
public class TimeChallenge : ColourRound
{
    public const float CountdownSeconds = 3.2f;
    public const float PlaySeconds = 30f;
    public const float HoopStep = 0.035f;
    public const string TimeUpText = "0.00";
    public static readonly Color32 TimeUpColor = new(245, 66, 66, 255);

    // ---- process-wide ----
    public static int scoreNum;
    public static int scoreTemp;
    public static int coins;
    public static bool moveNet;

    // ---- scene data (the rest is every colour round's) ----
    public SceneObject? timesUp;
    public Label? threeSeconds;
    public Label? thirtySeconds;
    public Label? timeTitle;
    public Label? timesUpScore;
    public Label? shotsTakenText;
    public Button? retry;
    public Button? mainMenu;

    // ---- state ----
    public bool startGame;
    public float startTimer;
    public float gameTimer;
    public int shotsTaken;

    readonly ClockText countdownText = new();
    readonly ClockText clockText = new();

    public override void OnSceneStart()
    {
        startTimer = CountdownSeconds;
        gameTimer = PlaySeconds;
        scoreNum = 0;
        scoreTemp = 0;
        moveNet = true;
        coins = SetUpRound(SavedKeys.TimeChallengeScore);

        retry?.AddClickListener(RetryBtnClick);
        mainMenu?.AddClickListener(MainMenuBtnClick);
    }

    public override void OnFrame()
    {
        RunClock();
        TrackRound(scoreNum, SavedKeys.TimeScore);

        if (BallIsOut && scoreNum != scoreTemp)
        {
            scoreTemp = scoreNum;
            shotsTaken += 1;
            loseSource?.Play();
            if (coin != null && coin.Object.ActiveSelf) coinsCount = 0;
        }

        CheckRecord(scoreNum, SavedKeys.TimeChallengeScore);

        if (moveNet && startGame) MoveHoop();
    }

    void RunClock()
    {
        if (startTimer > 0f)
        {
            Swipe.swipeBall = false;
            if (scoreText != null) scoreText.Enabled = false;
            startGame = false;
            startTimer -= Time.DeltaTime;
            if (threeSeconds != null) threeSeconds.Text = countdownText.Format(startTimer, "f0");
            return;
        }

        Swipe.swipeBall = true;
        if (threeSeconds != null) threeSeconds.Enabled = false;
        if (scoreText != null) scoreText.Enabled = true;
        startGame = true;
        if (gameTimer > 0.01f)
        {
            gameTimer -= Time.DeltaTime;
            // a long last frame (a stalled window) overshoots zero: the clock stops at 0.00
            if (thirtySeconds != null) thirtySeconds.Text = clockText.Format(MathF.Max(gameTimer, 0f), gameTimer >= 10f ? "f1" : "f");
            return;
        }

        if (thirtySeconds != null)
        {
            thirtySeconds.Text = TimeUpText;
            thirtySeconds.Color = TimeUpColor;
        }
        if (timeTitle != null) timeTitle.Color = TimeUpColor;
        if (BallPosition.Y <= -3.1f)
        {
            moveNet = false;
            Swipe.swipeBall = false;
            timesUp?.SetActive(true);
            timesUpScore?.SetNumber(Runtime.Prefs.GetInt(SavedKeys.TimeScore, 0));
            shotsTakenText?.SetNumber(shotsTaken);
        }
    }

    public override void OnTriggerEntry(Collider2D other)
    {
        var tag = other.Object.Tag;
        if (tag == "TimeChallengeBar" && !isHit) Goal();
        else if (tag == "Coin") CoinTaken();
        else if (tag == "TimeChallengeScoreCheck") scoreTemp += 1;
    }

    void Goal()
    {
        goalSource?.Play();
        var ink = ApplyGoalColours();
        if (gameTimer > 0f)
        {
            if (thirtySeconds != null) thirtySeconds.Color = ink;
            if (timeTitle != null) timeTitle.Color = ink;
        }
        scoreNum += 1;
        coinsCount += 1;
        shotsTaken += 1;
        // scored while the coin was out without touching it
        if (coinsCount == 11) EarnCoin(ref coins, 1);
        isHit = true;
    }

    void CoinTaken() => EarnCoin(ref coins, 1);

    public void RetryBtnClick() => Runtime.Scenes.LoadScene(3);

    public void MainMenuBtnClick() => Runtime.Scenes.LoadScene(0);

    // ---- hoop ----

    public HoopPose Pose => CurrentHoop;

    void MoveHoop()
    {
        var before = Pose;
        var after = before;
        CircuitStep(ref after, Limit);
        PlaceHoop(before, after);
    }

    /// <summary>
    /// One frame tick of the rectangle circuit: anticlockwise between y 1.8 and 2.47 and x ±L at a
    /// fixed 0.035 a tick. A leg that ends hands over to the next in the same tick.
    /// </summary>
    public static void CircuitStep(ref HoopPose p, float limit)
    {
        p.SwitchX = true;
        // the y limits are compared in double precision on the float y, the x limits in single
        if ((double)p.Net.Y > 2.47 && p.Net.X > -limit && p.SwitchX)
        {
            p.Shift(new Vector3(-HoopStep, 0, 0));
            if (p.Net.X < -limit) { p.SwitchX = false; p.SwitchY = true; }
        }
        if ((double)p.Net.Y > 1.8 && p.Net.X < -limit && p.SwitchY)
        {
            p.Shift(new Vector3(0, -HoopStep, 0));
            if ((double)p.Net.Y < 1.8) { p.SwitchX = true; p.SwitchY = false; }
        }
        if ((double)p.Net.Y < 1.8 && p.Net.X < limit && p.SwitchX)
        {
            p.Shift(new Vector3(HoopStep, 0, 0));
            if (p.Net.X > limit) { p.SwitchX = false; p.SwitchY = true; }
        }
        if ((double)p.Net.Y < 2.47 && p.Net.X > limit && p.SwitchY)
        {
            p.Shift(new Vector3(0, HoopStep, 0));
            if ((double)p.Net.Y > 2.47) { p.SwitchX = true; p.SwitchY = false; }
        }
    }
}
