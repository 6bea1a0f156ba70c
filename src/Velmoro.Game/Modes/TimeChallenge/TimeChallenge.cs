using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.Ball;
using Velmoro.Game.Scenes;
using Velmoro.Game.State;

namespace Velmoro.Game.Modes.TimeChallenge;

/// <summary>
/// The time-challenge round controller, on the ball: a 3.2 s countdown, then 30 s to score as many
/// goals as possible while the hoop runs a rectangle; every goal recolours the scene at random and
/// every tenth puts a coin worth 1 in the hoop. When the time is up and the ball is down, shooting
/// stops and the result panel shows the goals and the shots taken.
/// </summary>
public class TimeChallenge : RecolouringRound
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

    // ---- scene data (the rest is every recolouring round's) ----
    public SceneObject? timesUp;
    public Label? threeSeconds;
    public Label? thirtySeconds;
    public Label? timeTitle;
    public Label? timesUpScore;
    public Label? shotsTakenText;
    public Button? retry;
    public Button? mainMenu;
    public Label? newBest;
    /// <summary>The play screen's corner buttons, dead while the result panel is up.</summary>
    public Button?[] hudButtons = [];

    // ---- state ----
    public bool startGame;
    public float startTimer;
    public float gameTimer;
    public int shotsTaken;
    public int recordBefore;

    readonly ClockText countdownText = new();
    readonly ClockText clockText = new();
    // made once: a retry's scene start adds them again without allocating
    Action? onRetry, onMainMenu;

    public TimeChallenge()
        : base(SavedKeys.TimeChallengeScore, SavedKeys.TimeScore, TimeChallengeScene.GoalTag, TimeChallengeScene.ScoreCheckTag) { }

    public override ref int Goals => ref scoreNum;
    public override ref int Shots => ref scoreTemp;
    public override ref int Coins => ref coins;
    protected override int CoinWorth => 1;

    public override void OnSceneStart()
    {
        startTimer = CountdownSeconds;
        gameTimer = PlaySeconds;
        scoreNum = 0;
        scoreTemp = 0;
        moveNet = true;
        recordBefore = Runtime.Prefs.GetInt(SavedKeys.TimeChallengeScore, 0);
        SetUpRound();

        retry?.AddClickListener(onRetry ??= RetryBtnClick);
        mainMenu?.AddClickListener(onMainMenu ??= MainMenuBtnClick);
    }

    /// <summary>A retry puts the round back as built: its state at the defaults the builder leaves it at.</summary>
    public override void OnReturnToPool()
    {
        ClearRoundState();
        startGame = false;
        startTimer = gameTimer = 0f;
        shotsTaken = recordBefore = 0;
    }

    public override void OnFrame()
    {
        RunClock();
        TrackRound();

        if (BallIsOut && scoreNum != scoreTemp)
        {
            scoreTemp = scoreNum;
            shotsTaken += 1;
            loseSource?.Play();
            LoseShownCoin();
        }

        CheckRecord();
        MoveHoop();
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
            if (newBest != null) newBest.Enabled = scoreNum > recordBefore;
            for (int i = 0; i < hudButtons.Length; i++)
                if (hudButtons[i] is { } b) b.Interactable = false;
        }
    }

    protected override void Goal()
    {
        shotsTaken += 1;
        base.Goal();
    }

    /// <summary>While the clock runs, a goal recolours it too.</summary>
    protected override Color32 ApplyGoalColours()
    {
        var ink = base.ApplyGoalColours();
        if (gameTimer > 0f)
        {
            if (thirtySeconds != null) thirtySeconds.Color = ink;
            if (timeTitle != null) timeTitle.Color = ink;
        }
        return ink;
    }

    public void RetryBtnClick() => Runtime.Scenes.LoadScene(TimeChallengeScene.Index);

    public void MainMenuBtnClick() => Runtime.Scenes.LoadScene(MainMenuScene.Index);

    // ---- hoop ----

    /// <summary>The rectangle circuit at a fixed 0.035 a tick, once the clock runs and until the round ends.</summary>
    public override int StepHoop(ref HoopPose p)
    {
        if (moveNet && startGame) CircuitStep(ref p, Limit);
        return 0;
    }

    /// <summary>One frame tick of the time challenge's circuit: the rectangle at 0.035 a tick.</summary>
    public static void CircuitStep(ref HoopPose p, float limit) => HoopMotion.Circuit(ref p, HoopStep, limit);
}
