using System.Collections;
using System.Numerics;
using Velmoro.Engine.Audio;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Timing;
using Velmoro.Engine.Ui;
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
public class HardMode : Component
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

    // ---- scene data ----
    public SceneObject? ball;
    public SceneObject? bar;
    public SceneObject? ballnet;
    public PolygonCollider2D? goal;
    public EdgeCollider2D? scoreCheck;
    public Label? scoreText;
    public Label? highscoreText;
    public Label? highScoreTitle;
    public Label? coinsText;
    public Label? coinsTitle;
    public Label? highScore;
    public SpriteRenderer? barLayer;
    public SpriteRenderer? net;
    public SpriteRenderer? barMover;
    public SpriteRenderer? coin;
    public AudioClip? goalSound, loseSound, coinSound, highscoreSound;
    public AudioSource? goalSource, loseSource, coinSource, highscoreSource;
    public Material? ballMaterial;

    // ---- state ----
    public int score;
    public int coinsCount;
    public byte red, red2, red3, red4, green, green2, green3, green4, blue, blue2, blue3, blue4;
    public bool highscoreMusic;
    public bool switchDirectionX = true;
    public bool switchDirectionY;
    public bool leftDiag;
    public bool rightDiag;
    public float width;
    public float netWidth;
    public float verticalSpeed = BaseVerticalSpeed;
    public float verticalDiagSpeed = BaseVerticalDiagSpeed;
    public float horizontalDiagSpeed = BaseHorizontalDiagSpeed;
    public float speedMultiplier;
    public bool isHit;
    public ColorF defaultBallColor = new(0, 0, 0, 0);

    CircleCollider2D? coinCollider;

    public override void OnSceneStart()
    {
        StartRoutine(ExecuteAfterTime(0.1f));
        scoreNum = 0;
        scoreTemp = 0;
        if (coin != null) coin.SortingOrder = -1;
        if (net != null) net.SortingOrder = -2;
        coinCollider = coin?.Object.GetComponent<CircleCollider2D>();
        moveNet = true;
        highscoreMusic = true;

        var prefs = Runtime.Prefs;
        highscoreText?.SetNumber(prefs.GetInt(SavedKeys.HardModeScore, 0));
        coins = prefs.GetInt(SavedKeys.Coins);
        coinsText?.SetNumber(coins);

        var cam = Runtime.MainCamera;
        if (cam != null) width = cam.VisibleWidth;
        if (barMover != null) netWidth = barMover.Bounds.Size.X;

        if (goalSource != null) goalSource.Clip = goalSound;
        if (loseSource != null) loseSource.Clip = loseSound;
        if (coinSource != null) coinSource.Clip = coinSound;
        if (highscoreSource != null) highscoreSource.Clip = highscoreSound;

        InvokeRepeating(ChangeSpeed, 1.5f, 1f);
    }

    public override void OnFrame()
    {
        var prefs = Runtime.Prefs;

        if (coin != null) coin.Object.Transform.RotationY += 1f;

        DrawColours();

        score = scoreNum;
        prefs.SetInt(SavedKeys.HardScore, score);
        scoreText?.SetNumber(score);

        // the goal counts only once the ball came over the rim
        if (barLayer != null && barLayer.SortingLayerName == "New Layer")
        {
            if (goal != null) goal.Enabled = true;
        }
        else
        {
            if (goal != null) goal.Enabled = false;
            if (scoreCheck != null) scoreCheck.Enabled = true;
            isHit = false;
        }

        var p = BallPosition;
        if (p.Y > -1f && scoreCheck != null) scoreCheck.Enabled = false;
        if ((double)p.Y > 3.55 && coinCollider != null) coinCollider.Enabled = coinsCount == 10;
        coin?.Object.SetActive(coinsCount == 10);

        p = BallPosition;
        if ((p.Y < -8f || p.X > 5f || p.X < -5f) && scoreNum != scoreTemp) Miss();

        if (prefs.GetInt(SavedKeys.HardModeScore, 0) < scoreNum)
        {
            prefs.SetInt(SavedKeys.HardModeScore, scoreNum);
            highscoreText?.SetNumber(scoreNum);
            if (highscoreMusic)
            {
                highscoreSource?.Play();
                highscoreMusic = false;
            }
        }

        if (moveNet) MoveHoop();
    }

    Vector3 BallPosition => ball != null ? ball.Transform.Position : Vector3.Zero;

    void DrawColours()
    {
        var r = Runtime.Random;
        red = (byte)r.Range(0, 255); green = (byte)r.Range(0, 255); blue = (byte)r.Range(0, 255);
        red2 = (byte)r.Range(0, 255); green2 = (byte)r.Range(0, 255); blue2 = (byte)r.Range(0, 255);
        red3 = (byte)r.Range(0, 255); green3 = (byte)r.Range(0, 255); blue3 = (byte)r.Range(0, 255);
        red4 = (byte)r.Range(0, 255); green4 = (byte)r.Range(0, 255); blue4 = (byte)r.Range(0, 255);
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
        if (ballMaterial != null) ballMaterial.Color = new Color32(red, green, blue, 255).ToFloat();
        var cam = Runtime.MainCamera;
        if (cam != null) cam.BackgroundColor = new Color32(red2, green2, blue2, 255);
        var hoop = new Color32(red3, green3, blue3, 255);
        if (net != null) net.Color = hoop;
        if (barMover != null) barMover.Color = hoop;
        var ink = new Color32(red4, green4, blue4, 255);
        if (scoreText != null) scoreText.Color = ink;
        if (highScoreTitle != null) highScoreTitle.Color = ink;
        if (highScore != null) highScore.Color = ink;
        if (coinsText != null) coinsText.Color = ink;
        if (coinsTitle != null) coinsTitle.Color = ink;

        scoreNum += 1;
        coinsCount += 1;
        if (coinsCount == 11)
        {
            // scored while the coin was out without touching it
            coins += CoinWorth;
            coinSource?.Play();
            SaveCoins();
            coinsCount = 0;
        }
        isHit = true;
    }

    void CoinTaken()
    {
        coinSource?.Play();
        coins += CoinWorth;
        SaveCoins();
        coinsCount = 0;
    }

    void SaveCoins()
    {
        Runtime.Prefs.SetInt(SavedKeys.Coins, coins);
        coinsText?.SetNumber(coins);
    }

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

    /// <summary>Travel limit: the net's x runs between -L and +L.</summary>
    public float Limit => width * 0.5f - netWidth * 0.5f;

    public BowTieSpeeds Speeds => new(verticalSpeed, verticalDiagSpeed, horizontalDiagSpeed);

    public BowTiePose Pose => new()
    {
        Hoop = new HoopPose
        {
            Net = ballnet?.Transform.Position ?? default,
            Bar = bar?.Transform.Position ?? default,
            Coin = coin?.Object.Transform.Position ?? default,
            SwitchX = switchDirectionX,
            SwitchY = switchDirectionY,
        },
        LeftDiag = leftDiag,
        RightDiag = rightDiag,
    };

    void MoveHoop()
    {
        var before = Pose;
        var after = before;
        BowTieStep(ref after, Limit, Speeds);
        switchDirectionX = after.Hoop.SwitchX;
        switchDirectionY = after.Hoop.SwitchY;
        leftDiag = after.LeftDiag;
        rightDiag = after.RightDiag;
        if (after.Hoop.Net == before.Hoop.Net && after.Hoop.Bar == before.Hoop.Bar) return;
        if (ballnet != null) ballnet.Transform.Position = after.Hoop.Net;
        if (bar != null) bar.Transform.Position = after.Hoop.Bar;
        if (coin != null) coin.Object.Transform.Position = after.Hoop.Coin;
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
            Move(ref h, new Vector3(-v.Vertical, 0, 0));
            if (h.Net.X < -limit) { h.SwitchY = true; p.LeftDiag = true; }
        }
        if (((double)h.Net.Y > 1.8 || h.Net.X < limit) && h.SwitchY && h.SwitchX && p.LeftDiag)
        {
            Move(ref h, new Vector3(v.HorizontalDiag, -v.VerticalDiag, 0));
            if ((double)h.Net.Y < 1.8 && h.Net.X > limit) { h.SwitchX = false; p.LeftDiag = false; }
        }
        if ((double)h.Net.Y < 2.47 && !h.SwitchX)
        {
            Move(ref h, new Vector3(0, v.Vertical, 0));
            if ((double)h.Net.Y > 2.47)
            {
                h.SwitchX = true;
                if (h.Net.X > limit) p.RightDiag = true;
                if (h.Net.X < -limit) p.LeftDiag = true;
            }
        }
        if (h.SwitchX && p.RightDiag)
        {
            Move(ref h, new Vector3(-v.HorizontalDiag, -v.VerticalDiag, 0));
            if (h.Net.X < -limit) { h.SwitchX = false; p.RightDiag = false; }
        }
    }

    static void Move(ref HoopPose p, Vector3 d)
    {
        p.Net += d;
        p.Bar += d;
        p.Coin += d;
    }
}
