using System.Collections;
using System.Numerics;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Timing;
using Velmoro.Game.Modes.Classic;
using Velmoro.Game.State;

namespace Velmoro.Game.Modes.Hard;

/// <summary>Where the hard-mode hoop group stands and which runs of the bow-tie are due.</summary>
public struct BowTiePose
{
    public HoopPose Hoop;
    public bool LeftDiag;
    public bool RightDiag;
}

/// <summary>The bow-tie's speeds, world units per frame tick.</summary>
public readonly record struct BowTieSpeeds(float Vertical, float VerticalDiag, float HorizontalDiag)
{
    public static BowTieSpeeds Times(int k) => new(k * HardMode.BaseVerticalSpeed, k * HardMode.BaseVerticalDiagSpeed, k * HardMode.BaseHorizontalDiagSpeed);
}

/// <summary>
/// The hard-mode round controller, on the ball: an endless run of goals that ends at the first
/// miss. Every goal recolours the scene at random, every tenth puts a coin worth 2 in the hoop, and
/// the hoop runs a bow-tie whose pace is redrawn every second, from once to six times its base.
/// </summary>
public class HardMode : ColourRound
{
    public const float BaseVerticalSpeed = 0.0175f;
    public const float BaseVerticalDiagSpeed = 0.00342f;
    public const float BaseHorizontalDiagSpeed = 0.0147f;
    public const int CoinWorth = 2;

    public static readonly Vector3 NetStart = new(0f, 2.474f, 0f);
    public static readonly Vector3 BarStart = new(0f, 1.9203f, 0f);
    public static readonly Vector3 CoinStart = new(0f, 2.374f, 0f);

    public static readonly Color32 PlainHoop = new(255, 255, 255, 255);
    public static readonly Color32 PlainBackground = new(255, 255, 248, 255);
    public static readonly Color32 PlainText = new(103, 103, 103, 255);

    // ---- process-wide ----
    public static int scoreNum;
    public static int scoreTemp;
    public static int coins;
    public static bool moveNet;

    // ---- state (the rest, and the scene data, are every colour round's) ----
    public bool leftDiag;
    public bool rightDiag;
    public float verticalSpeed = BaseVerticalSpeed;
    public float verticalDiagSpeed = BaseVerticalDiagSpeed;
    public float horizontalDiagSpeed = BaseHorizontalDiagSpeed;
    public float speedMultiplier;
    public ColorF defaultBallColor = new(0, 0, 0, 0);

    // the bow-tie starts along the top
    public HardMode() => switchDirectionX = true;

    public override void OnSceneStart()
    {
        StartRoutine(ExecuteAfterTime(0.1f));
        scoreNum = 0;
        scoreTemp = 0;
        moveNet = true;
        coins = SetUpRound(SavedKeys.HardModeScore);

        InvokeRepeating(ChangeSpeed, 1.5f, 1f);
    }

    public override void OnFrame()
    {
        TrackRound(scoreNum, SavedKeys.HardScore);
        if (BallIsOut && scoreNum != scoreTemp) Miss();
        CheckRecord(scoreNum, SavedKeys.HardModeScore);
        if (moveNet) MoveHoop();
    }

    void Miss()
    {
        scoreNum = 0;
        scoreTemp = 0;
        loseSource?.Play();
        if (coin != null && coin.Object.ActiveSelf) coinsCount = 0;
        highscoreMusic = true;

        if (ballMaterial != null) ballMaterial.Color = defaultBallColor;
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

        if (ballnet != null) ballnet.Transform.Position = NetStart;
        if (bar != null) bar.Transform.Position = BarStart;
        if (coin != null) coin.Object.Transform.Position = CoinStart;

        switchDirectionX = true;
        switchDirectionY = false;
        leftDiag = false;
        rightDiag = false;
    }

    public override void OnTriggerEntry(Collider2D other)
    {
        var tag = other.Object.Tag;
        if (tag == "HardModeBar" && !isHit) Goal();
        else if (tag == "Coin") CoinTaken();
        else if (tag == "HardModeScoreCheck") scoreTemp += 1;
    }

    void Goal()
    {
        goalSource?.Play();
        ApplyGoalColours();
        scoreNum += 1;
        coinsCount += 1;
        // scored while the coin was out without touching it
        if (coinsCount == 11) EarnCoin(ref coins, CoinWorth);
        isHit = true;
    }

    void CoinTaken() => EarnCoin(ref coins, CoinWorth);

    /// <summary>Draws a new speed factor from 1 to 6; every speed of the circuit is its base times it.</summary>
    public void ChangeSpeed()
    {
        int k = Runtime.Random.Range(1, 7);
        horizontalDiagSpeed = k * BaseHorizontalDiagSpeed;
        speedMultiplier = k;
        verticalSpeed = k * BaseVerticalSpeed;
        verticalDiagSpeed = k * BaseVerticalDiagSpeed;
    }

    IEnumerator ExecuteAfterTime(float time)
    {
        yield return new WaitSeconds(time);
        if (ballMaterial != null) defaultBallColor = ballMaterial.Color;
    }

    // ---- hoop ----

    public BowTieSpeeds Speeds => new(verticalSpeed, verticalDiagSpeed, horizontalDiagSpeed);

    public BowTiePose Pose => new() { Hoop = CurrentHoop, LeftDiag = leftDiag, RightDiag = rightDiag };

    void MoveHoop()
    {
        var before = Pose;
        var after = before;
        BowTieStep(ref after, Limit, Speeds);
        leftDiag = after.LeftDiag;
        rightDiag = after.RightDiag;
        PlaceHoop(before.Hoop, after.Hoop);
    }

    /// <summary>
    /// One frame tick of the bow-tie: along the top to the left limit once a run, then diagonals
    /// across the field joined by climbs up the sides. Each test reads the net as the earlier
    /// moves of the same tick left it.
    /// </summary>
    public static void BowTieStep(ref BowTiePose p, float limit, BowTieSpeeds v)
    {
        ref var h = ref p.Hoop;
        // the y limits are compared in double precision on the float y, the x limits in single
        if ((double)h.Net.Y > 2.47 && h.Net.X > -limit && h.SwitchX && !p.RightDiag)
        {
            h.Shift(new Vector3(-v.Vertical, 0, 0));
            if (h.Net.X < -limit) { h.SwitchY = true; p.LeftDiag = true; }
        }
        if (((double)h.Net.Y > 1.8 || h.Net.X < limit) && h.SwitchY && h.SwitchX && p.LeftDiag)
        {
            h.Shift(new Vector3(v.HorizontalDiag, -v.VerticalDiag, 0));
            if ((double)h.Net.Y < 1.8 && h.Net.X > limit) { h.SwitchX = false; p.LeftDiag = false; }
        }
        if ((double)h.Net.Y < 2.47 && !h.SwitchX)
        {
            h.Shift(new Vector3(0, v.Vertical, 0));
            if ((double)h.Net.Y > 2.47)
            {
                h.SwitchX = true;
                if (h.Net.X > limit) p.RightDiag = true;
                if (h.Net.X < -limit) p.LeftDiag = true;
            }
        }
        if (h.SwitchX && p.RightDiag)
        {
            h.Shift(new Vector3(-v.HorizontalDiag, -v.VerticalDiag, 0));
            if (h.Net.X < -limit) { h.SwitchX = false; p.RightDiag = false; }
        }
    }
}
