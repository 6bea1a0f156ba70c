using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;
using Velmoro.Game.Scenes;
using Velmoro.Game.State;

namespace Velmoro.Game.Modes.Hard;

/// <summary>
/// The hard-mode round controller, on the ball: an endless run of goals that ends at the first
/// miss. Every goal recolours the scene at random, every tenth puts a coin worth 2 in the hoop, and
/// the hoop runs a bow-tie whose pace is redrawn every second, from once to six times its base.
/// </summary>
public class HardMode : RecolouringRound
{
    // the plain look a miss returns to
    public static readonly Color32 PlainHoop = new(255, 255, 255, 255);
    public static readonly Color32 PlainBackground = new(255, 255, 248, 255);
    public static readonly Color32 PlainText = new(103, 103, 103, 255);

    public const float BaseVerticalSpeed = 0.0175f;
    public const float BaseVerticalDiagSpeed = 0.00342f;
    public const float BaseHorizontalDiagSpeed = 0.0147f;

    // ---- process-wide ----
    public static int scoreNum;
    public static int scoreTemp;
    public static int coins;
    public static bool moveNet;

    // ---- state (the rest, and the scene data, are every recolouring round's) ----
    public bool leftDiag;
    public bool rightDiag;
    public float verticalSpeed = BaseVerticalSpeed;
    public float verticalDiagSpeed = BaseVerticalDiagSpeed;
    public float horizontalDiagSpeed = BaseHorizontalDiagSpeed;
    public float speedMultiplier;

    /// <summary>Flashed for a moment at a miss, over play that goes on: the run ended.</summary>
    public SceneObject? runOver;
    public const float RunOverShown = 1.2f;
    float runOverLeft;
    bool runOverBallBack;

    public HardMode()
        : base(SavedKeys.HardModeScore, SavedKeys.HardScore, HardModeScene.GoalTag, HardModeScene.ScoreCheckTag)
    {
        // the bow-tie starts along the top
        switchDirectionX = true;
    }

    public override ref int Goals => ref scoreNum;
    public override ref int Shots => ref scoreTemp;
    public override ref int Coins => ref coins;
    protected override int CoinWorth => 2;

    public override void OnSceneStart()
    {
        RememberBallColour();
        scoreNum = 0;
        scoreTemp = 0;
        moveNet = true;
        SetUpRound();

        InvokeRepeating(ChangeSpeed, 1.5f, 1f);
    }

    public override void OnFrame()
    {
        TrackRound();
        if (BallIsOut && scoreNum != scoreTemp) Miss();
        if (runOverLeft > 0f) FadeRunOver();
        CheckRecord();
        MoveHoop();
    }

    void Miss()
    {
        scoreNum = 0;
        scoreTemp = 0;
        loseSource?.Play();
        LoseShownCoin();
        highscoreMusic = true;
        runOver?.SetActive(true);
        runOverLeft = RunOverShown;
        runOverBallBack = false;

        RestoreBallColour();
        if (net != null) net.Color = PlainHoop;
        if (barMover != null) barMover.Color = PlainHoop;
        var cam = Runtime.MainCamera;
        if (cam != null) cam.BackgroundColor = PlainBackground;
        // the record's caption keeps the last goal's colour; its number turns grey
        if (scoreText != null) scoreText.Color = PlainText;
        if (highscoreText != null) highscoreText.Color = PlainText;
        if (highScoreTitle != null) highScoreTitle.Color = PlainText;
        if (coinsText != null) coinsText.Color = PlainText;
        if (coinsTitle != null) coinsTitle.Color = PlainText;

        // the run starts again from the hoop's start, along the top
        HoopPose.Start.Put(ballnet, bar, coin);
        KeepFlags(HoopPose.Start);
    }

    // gone after its moment, or as soon as the next shot leaves the launch spot: it stands in the
    // middle of the screen, where that shot flies (the missed ball may still be high when it shows)
    void FadeRunOver()
    {
        runOverLeft -= Time.DeltaTime;
        bool low = ball == null || ball.Transform.Position.Y < NextShotY;
        if (low) runOverBallBack = true;
        if (runOverLeft > 0f && (low || !runOverBallBack)) return;
        runOverLeft = 0f;
        runOver?.SetActive(false);
    }

    const float NextShotY = -2.6f;

    /// <summary>Draws a new speed factor from 1 to 6; every speed of the circuit is its base times it.</summary>
    public void ChangeSpeed()
    {
        int k = Runtime.Random.Range(1, 7);
        horizontalDiagSpeed = k * BaseHorizontalDiagSpeed;
        speedMultiplier = k;
        verticalSpeed = k * BaseVerticalSpeed;
        verticalDiagSpeed = k * BaseVerticalDiagSpeed;
    }

    // ---- hoop ----

    public BowTieSpeeds Speeds => new(verticalSpeed, verticalDiagSpeed, horizontalDiagSpeed);

    public override HoopPose Pose => base.Pose with { LeftDiag = leftDiag, RightDiag = rightDiag };

    /// <summary>The bow-tie at the pace as it stands (the next draw is unknown).</summary>
    public override int StepHoop(ref HoopPose p)
    {
        if (moveNet) HoopMotion.BowTie(ref p, Limit, Speeds);
        return 0;
    }

    protected override void KeepFlags(in HoopPose p)
    {
        base.KeepFlags(p);
        leftDiag = p.LeftDiag;
        rightDiag = p.RightDiag;
    }
}
