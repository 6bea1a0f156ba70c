using System.Numerics;
using Velmoro.Engine.Audio;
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
public class TimeChallenge : Component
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

    // ---- scene data ----
    public SceneObject? ball;
    public SceneObject? bar;
    public SceneObject? ballnet;
    public SceneObject? timesUp;
    public PolygonCollider2D? goal;
    public EdgeCollider2D? scoreCheck;
    public Label? scoreText;
    public Label? highscoreText;
    public Label? highScoreTitle;
    public Label? coinsText;
    public Label? coinsTitle;
    public Label? highScore;
    public Label? threeSeconds;
    public Label? thirtySeconds;
    public Label? timeTitle;
    public Label? timesUpScore;
    public Label? shotsTakenText;
    public SpriteRenderer? barLayer;
    public SpriteRenderer? net;
    public SpriteRenderer? barMover;
    public SpriteRenderer? coin;
    public AudioClip? goalSound, loseSound, coinSound, highscoreSound;
    public AudioSource? goalSource, loseSource, coinSource, highscoreSource;
    public Button? retry;
    public Button? mainMenu;
    public Material? ballMaterial;

    // ---- state ----
    public int score;
    public int coinsCount;
    public byte red, red2, red3, red4, green, green2, green3, green4, blue, blue2, blue3, blue4;
    public bool highscoreMusic;
    public bool switchDirectionX;
    public bool switchDirectionY;
    public float width;
    public float netWidth;
    public bool isHit;
    public bool startGame;
    public float startTimer;
    public float gameTimer;
    public int shotsTaken;

    CircleCollider2D? coinCollider;
    readonly ClockText countdownText = new();
    readonly ClockText clockText = new();

    public override void OnSceneStart()
    {
        startTimer = CountdownSeconds;
        gameTimer = PlaySeconds;
        scoreNum = 0;
        scoreTemp = 0;
        if (coin != null) coin.SortingOrder = -1;
        if (net != null) net.SortingOrder = -2;
        coinCollider = coin?.Object.GetComponent<CircleCollider2D>();
        moveNet = true;
        highscoreMusic = true;

        var prefs = Runtime.Prefs;
        highscoreText?.SetNumber(prefs.GetInt(SavedKeys.TimeChallengeScore, 0));
        coins = prefs.GetInt(SavedKeys.Coins);
        coinsText?.SetNumber(coins);

        var cam = Runtime.MainCamera;
        if (cam != null) width = cam.VisibleWidth;
        if (barMover != null) netWidth = barMover.Bounds.Size.X;

        if (goalSource != null) goalSource.Clip = goalSound;
        if (loseSource != null) loseSource.Clip = loseSound;
        if (coinSource != null) coinSource.Clip = coinSound;
        if (highscoreSource != null) highscoreSource.Clip = highscoreSound;

        retry?.AddClickListener(RetryBtnClick);
        mainMenu?.AddClickListener(MainMenuBtnClick);
    }

    public override void OnFrame()
    {
        var prefs = Runtime.Prefs;

        RunClock();

        if (coin != null) coin.Object.Transform.RotationY += 1f;

        DrawColours();

        score = scoreNum;
        prefs.SetInt(SavedKeys.TimeScore, score);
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
        if ((p.Y < -8f || p.X > 5f || p.X < -5f) && scoreNum != scoreTemp)
        {
            scoreTemp = scoreNum;
            shotsTaken += 1;
            loseSource?.Play();
            if (coin != null && coin.Object.ActiveSelf) coinsCount = 0;
        }

        if (prefs.GetInt(SavedKeys.TimeChallengeScore, 0) < scoreNum)
        {
            prefs.SetInt(SavedKeys.TimeChallengeScore, scoreNum);
            highscoreText?.SetNumber(scoreNum);
            if (highscoreMusic)
            {
                highscoreSource?.Play();
                highscoreMusic = false;
            }
        }

        if (moveNet && startGame) MoveHoop();
    }

    Vector3 BallPosition => ball != null ? ball.Transform.Position : Vector3.Zero;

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
            if (thirtySeconds != null) thirtySeconds.Text = clockText.Format(gameTimer, gameTimer >= 10f ? "f1" : "f");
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

    void DrawColours()
    {
        var r = Runtime.Random;
        red = (byte)r.Range(0, 255); green = (byte)r.Range(0, 255); blue = (byte)r.Range(0, 255);
        red2 = (byte)r.Range(0, 255); green2 = (byte)r.Range(0, 255); blue2 = (byte)r.Range(0, 255);
        red3 = (byte)r.Range(0, 255); green3 = (byte)r.Range(0, 255); blue3 = (byte)r.Range(0, 255);
        red4 = (byte)r.Range(0, 255); green4 = (byte)r.Range(0, 255); blue4 = (byte)r.Range(0, 255);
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
        ApplyColours();
        scoreNum += 1;
        coinsCount += 1;
        shotsTaken += 1;
        if (coinsCount == 11)
        {
            // scored while the coin was out without touching it
            coins += 1;
            coinSource?.Play();
            SaveCoins();
            coinsCount = 0;
        }
        isHit = true;
    }

    void ApplyColours()
    {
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
        if (gameTimer > 0f)
        {
            if (thirtySeconds != null) thirtySeconds.Color = ink;
            if (timeTitle != null) timeTitle.Color = ink;
        }
    }

    void CoinTaken()
    {
        coinSource?.Play();
        coins += 1;
        SaveCoins();
        coinsCount = 0;
    }

    void SaveCoins()
    {
        Runtime.Prefs.SetInt(SavedKeys.Coins, coins);
        coinsText?.SetNumber(coins);
    }

    public void RetryBtnClick() => Runtime.Scenes.LoadScene(3);

    public void MainMenuBtnClick() => Runtime.Scenes.LoadScene(0);

    // ---- hoop ----

    /// <summary>Travel limit: the net's x stays within it, so the whole hoop stays on screen.</summary>
    public float Limit => width * 0.5f - netWidth * 0.5f;

    public HoopPose Pose => new()
    {
        Net = ballnet?.Transform.Position ?? default,
        Bar = bar?.Transform.Position ?? default,
        Coin = coin?.Object.Transform.Position ?? default,
        SwitchX = switchDirectionX,
        SwitchY = switchDirectionY,
    };

    void MoveHoop()
    {
        var before = Pose;
        var after = before;
        CircuitStep(ref after, Limit);
        switchDirectionX = after.SwitchX;
        switchDirectionY = after.SwitchY;
        if (after.Net == before.Net && after.Bar == before.Bar) return;
        if (ballnet != null) ballnet.Transform.Position = after.Net;
        if (bar != null) bar.Transform.Position = after.Bar;
        if (coin != null) coin.Object.Transform.Position = after.Coin;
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
            Move(ref p, new Vector3(-HoopStep, 0, 0));
            if (p.Net.X < -limit) { p.SwitchX = false; p.SwitchY = true; }
        }
        if ((double)p.Net.Y > 1.8 && p.Net.X < -limit && p.SwitchY)
        {
            Move(ref p, new Vector3(0, -HoopStep, 0));
            if ((double)p.Net.Y < 1.8) { p.SwitchX = true; p.SwitchY = false; }
        }
        if ((double)p.Net.Y < 1.8 && p.Net.X < limit && p.SwitchX)
        {
            Move(ref p, new Vector3(HoopStep, 0, 0));
            if (p.Net.X > limit) { p.SwitchX = false; p.SwitchY = true; }
        }
        if ((double)p.Net.Y < 2.47 && p.Net.X > limit && p.SwitchY)
        {
            Move(ref p, new Vector3(0, HoopStep, 0));
            if ((double)p.Net.Y > 2.47) { p.SwitchX = true; p.SwitchY = false; }
        }
    }

    static void Move(ref HoopPose p, Vector3 d)
    {
        p.Net += d;
        p.Bar += d;
        p.Coin += d;
    }
}
