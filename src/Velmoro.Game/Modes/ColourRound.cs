using System.Numerics;
using Velmoro.Engine.Audio;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.Modes.Classic;
using Velmoro.Game.State;

namespace Velmoro.Game.Modes;

/// <summary>
/// What the time challenge and the hard mode share, on the ball: a hoop that runs a circuit of
/// its own, every goal recolouring the scene at random, and a coin in the hoop after every tenth.
/// Each mode keeps its own score, coins and hoop pattern.
/// </summary>
public abstract class ColourRound : Component
{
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
    public bool switchDirectionX;
    public bool switchDirectionY;
    public float width;
    public float netWidth;
    public bool isHit;

    CircleCollider2D? coinCollider;

    protected Vector3 BallPosition => ball != null ? ball.Transform.Position : Vector3.Zero;

    /// <summary>Travel limit: the net's x stays within ±L, so the whole hoop stays on screen.</summary>
    public float Limit => width * 0.5f - netWidth * 0.5f;

    /// <summary>The start of every round: the record shown, the field measured, the sounds given their clips. Returns the coins saved.</summary>
    protected int SetUpRound(string recordKey)
    {
        if (coin != null) coin.SortingOrder = -1;
        if (net != null) net.SortingOrder = -2;
        coinCollider = coin?.Object.GetComponent<CircleCollider2D>();
        highscoreMusic = true;

        var prefs = Runtime.Prefs;
        highscoreText?.SetNumber(prefs.GetInt(recordKey, 0));
        int coins = prefs.GetInt(SavedKeys.Coins);
        coinsText?.SetNumber(coins);

        var cam = Runtime.MainCamera;
        if (cam != null) width = cam.VisibleWidth;
        if (barMover != null) netWidth = barMover.Bounds.Size.X;

        if (goalSource != null) goalSource.Clip = goalSound;
        if (loseSource != null) loseSource.Clip = loseSound;
        if (coinSource != null) coinSource.Clip = coinSound;
        if (highscoreSource != null) highscoreSource.Clip = highscoreSound;
        return coins;
    }

    /// <summary>
    /// The first part of every frame: the coin spun, the next goal's colours drawn, the score shown
    /// and saved under <paramref name="scoreKey"/>, and the goal and coin opened or shut by where
    /// the ball is.
    /// </summary>
    protected void TrackRound(int scoreNow, string scoreKey)
    {
        if (coin != null) coin.Object.Transform.RotationY += 1f;

        DrawColours();

        score = scoreNow;
        Runtime.Prefs.SetInt(scoreKey, score);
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
    }

    /// <summary>Off the field sideways or below it.</summary>
    protected bool BallIsOut
    {
        get
        {
            var p = BallPosition;
            return p.Y < -8f || p.X > 5f || p.X < -5f;
        }
    }

    /// <summary>A new record is saved and shown at once; its fanfare plays once a run.</summary>
    protected void CheckRecord(int scoreNow, string recordKey)
    {
        var prefs = Runtime.Prefs;
        if (prefs.GetInt(recordKey, 0) >= scoreNow) return;
        prefs.SetInt(recordKey, scoreNow);
        highscoreText?.SetNumber(scoreNow);
        if (highscoreMusic)
        {
            highscoreSource?.Play();
            highscoreMusic = false;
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

    /// <summary>A goal's colours: the ball, the sky, the hoop, and the ink of the score and coin labels. Returns the ink.</summary>
    protected Color32 ApplyGoalColours()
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
        return ink;
    }

    /// <summary>The coin taken from the hoop, or earned by a goal scored past it: <paramref name="worth"/> more, saved, and the count starts again.</summary>
    protected void EarnCoin(ref int coins, int worth)
    {
        // a hand-edited balance at the 32-bit limit stays there instead of turning negative
        coins = Saturating.Add(coins, worth);
        coinSource?.Play();
        Runtime.Prefs.SetInt(SavedKeys.Coins, coins);
        coinsText?.SetNumber(coins);
        coinsCount = 0;
    }

    /// <summary>The hoop group as it stands.</summary>
    protected HoopPose CurrentHoop => HoopPose.Of(ballnet, bar, coin, switchDirectionX, switchDirectionY);

    /// <summary>Puts the hoop group where a step of its pattern took it (nothing is written when it stayed).</summary>
    protected void PlaceHoop(in HoopPose before, in HoopPose after)
    {
        switchDirectionX = after.SwitchX;
        switchDirectionY = after.SwitchY;
        after.Place(before, ballnet, bar, coin);
    }
}
