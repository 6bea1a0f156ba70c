using System.Collections;
using System.Numerics;
using Velmoro.Engine.Audio;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Timing;
using Velmoro.Engine.Ui;
using Velmoro.Game.Scenes;
using Velmoro.Game.State;

namespace Velmoro.Game.Modes.Classic;

/// <summary>
/// The classic round controller, on the ball: counts shots and goals from the ball's contacts,
/// puts out the coin every ten goals, drops the run to its checkpoint on a miss, moves the hoop by
/// score band, keeps levels and records, and dresses goals with effects and a moment of slow motion.
/// </summary>
public class Score : RoundController
{
    // ---- process-wide ----
    public static int num;
    public static int temp;
    public static int coins;
    public static bool moveNet;

    // ---- scene data: round (the rest is every round's) ----
    public BoxCollider2D? goalCheck;
    public SpriteRenderer? ball2;
    public TextMesh? scoreTextMesh;
    public AudioClip? MusicClip, MusicClip2, MusicClip3, MusicClip4, MusicClip5;
    public AudioSource? MusicSource, MusicSource2, MusicSource3, MusicSource4, MusicSource5;
    public Slider? expBar;

    // ---- scene data: levels and records ----
    public int scoreMax = 999;
    public int levelMax = 99;
    public int highscoreLevel;
    public Label? levelText;

    // ---- scene data: messages and effects ----
    public Camera? goalCamera;
    public Template? goalEffect;
    public Template? goalBallEffect;
    public Template? coinEffect;
    public Template? getEffect;
    public Template? hitEffect;
    public SceneObject? coinPos;
    public Label? highestLevel;
    public Label? plusTwo;

    // ---- state ----
    public int level;
    public bool fade;
    public bool fadeIn;
    public byte a;
    public byte alpha;

    const string HighestLevelMessage = "Highest Level!";
    const float HighestLevelSeconds = 1.5f;

    // started on goals and coins: made on first use, so later goals allocate nothing
    DelayedCall? switchCamera, coinInc, lastLevelEnd;

    public Score()
        : base(SavedKeys.Highscore, SavedKeys.Score, PlayField.GoalTag, PlayField.ScoreCheckTag)
    {
        // the sweep starts to the right
        switchDirectionX = true;
    }

    protected override AudioSource? CoinSound => MusicSource5;
    protected override AudioSource? RecordSound => MusicSource4;
    public override ref int Goals => ref num;
    public override ref int Shots => ref temp;
    public override ref int Coins => ref coins;
    protected override int CoinWorth => CoinReward(level);

    public override void OnSceneStart()
    {
        goalCamera?.Object.SetActive(false);
        RememberBallColour();

        // resume from the last ten reached, at most 90
        int h = Runtime.Prefs.GetInt(SavedKeys.HighscoreLevel);
        if (h <= 9) num = temp = 0;
        for (int k = 10; k <= 90; k += 10)
            if (h >= k) num = temp = k;

        moveNet = true;

        var prefs = Runtime.Prefs;
        scoreText?.SetNumber(prefs.GetInt(SavedKeys.Score, 0));
        scoreTextMesh?.SetNumber(prefs.GetInt(SavedKeys.Score, 0));
        SetUpRound();
        levelText?.SetNumber(prefs.GetInt(SavedKeys.Level, 1));

        if (MusicSource != null) MusicSource.Clip = MusicClip;
        if (MusicSource2 != null) MusicSource2.Clip = MusicClip2;
        if (MusicSource3 != null) MusicSource3.Clip = MusicClip3;
        if (MusicSource4 != null) MusicSource4.Clip = MusicClip4;
        if (MusicSource5 != null) MusicSource5.Clip = MusicClip5;
    }

    public override void OnFrame()
    {
        var prefs = Runtime.Prefs;

        LevelUpdate();

        ShowScore();
        scoreTextMesh?.SetNumber(score);

        prefs.SetInt(SavedKeys.Level, level);
        levelText?.SetNumber(level);

        prefs.SetInt(SavedKeys.HighscoreLevel, highscoreLevel);

        if (OverRim(ball2) && goal != null) goal.Enabled = true;
        GateCoin();

        var p = BallPosition;
        if ((p.Y < -5f || p.X > 4f || p.X < -4f) && num != temp) Miss();
        if (BallIsOut) ReopenGoal();

        if (ball != null && ball.Transform.Position.Y < 1f && goalCheck != null) goalCheck.Enabled = false;

        CheckRecord();
        RecordHighscoreLevel();
        int written = MoveHoop();
        if (written != 0) level = written;
        PulseMessages();
    }

    public override void OnTriggerEntry(Collider2D other)
    {
        base.OnTriggerEntry(other);
        if (other.Object.Name == PlayField.GoalName) GoalEffects();
    }

    public override void OnCollisionEntry(Collision2D contact)
    {
        var o = contact.Object;
        if (o.Name is "LeftCollider" or "RightCollider") Spawn(hitEffect, o.Transform.Position, 1f);
    }

    // ---- round ----

    protected override void Goal()
    {
        CountGoal();
        if (num != 10 && num != 20) MusicSource?.Play();
        if (num % 10 == 0)
        {
            MusicSource3?.Play();
            if (num == scoreMax) LastLevel();
        }
        isHit = true;
    }

    /// <summary>Coins for a goal scored while the coin is out: by level, none from level 6 on.</summary>
    public static int CoinReward(int level) => level < 5 ? 1 : level == 5 ? 2 : 0;

    protected override void CoinTaken()
    {
        if (ball != null) Spawn(getEffect, ball.Transform.Position, 0.8f);
        if (coinEffect != null && coinPos != null) Instantiate(coinEffect, coinPos.Transform.Position);
        if (level <= 4) (coinInc ??= new DelayedCall(this, 0.8f, CoinInc)).Start();
        // the sound, the save and a new cycle now; the coin itself pays once it has flown to the counter
        EarnCoin(0);
    }

    void Miss()
    {
        if (expBar != null) expBar.Value = 0;
        CheckpointAfterMiss();
        LoseShownCoin();
        highscoreMusic = true;
        MusicSource2?.Play();
        RestoreBallColour();
    }

    // ---- levels, checkpoints, records ----

    /// <summary>Level from the previous tick's score: one per ten goals, <see cref="levelMax"/> at the top.</summary>
    public void LevelUpdate()
    {
        if (score < 10) level = 1;
        else if (score % 10 == 0) level = score / 10 + 1;
        if (score >= scoreMax) level = levelMax;
    }

    public void ExpUpdate()
    {
        if (expBar != null) expBar.Value = (float)(score + 1) % 10f / 10f;
    }

    void CheckpointAfterMiss()
    {
        int s = score;
        if (s <= 9) num = temp = 0;
        for (int k = 10; k <= 90; k += 10)
        {
            if (s < k) break;
            num = temp = k;
        }
        if (s >= scoreMax)
        {
            score = scoreMax;
            temp = scoreMax;
        }
    }

    void RecordHighscoreLevel()
    {
        var prefs = Runtime.Prefs;
        if (num > prefs.GetInt(SavedKeys.HighscoreLevel, 0)) prefs.SetInt(SavedKeys.HighscoreLevel, num);
    }

    // ---- hoop motion ----

    /// <summary>The classic pattern by score band.</summary>
    public override int StepHoop(ref HoopPose p) => HoopMotion.Step(ref p, score, Limit, moveNet);

    // ---- messages and effects ----

    void GoalEffects()
    {
        // the burst rides with the hoop, which keeps moving through the slow motion
        if (bar != null && Spawn(goalEffect, bar.Transform.Position, 0.9f) is { } burst) burst.Parent = bar;
        if (ball != null) Spawn(goalBallEffect, ball.Transform.Position + new Vector3(0, 1, 0), 0.9f);
        Time.TimeScale = 0.1f;
        ExpUpdate();
        (switchCamera ??= new DelayedCall(this, 0.02f, SwitchCameraBack)).Start();
    }

    SceneObject? Spawn(Template? template, Vector3 at, float lifetime)
    {
        if (template == null) return null;
        var copy = Instantiate(template, at);
        Destroy(copy, lifetime);
        return copy;
    }

    void PulseMessages()
    {
        if (fade)
        {
            a = unchecked((byte)(a + 15));
            if (plusTwo != null) plusTwo.Color = new Color32(103, 103, 103, a);
        }
        if (fadeIn)
        {
            alpha = unchecked((byte)(alpha + 15));
            if (highestLevel != null) highestLevel.Color = new Color32(103, 103, 103, alpha);
        }
    }

    void SwitchCameraBack() => Time.TimeScale = 1f;

    void CoinInc()
    {
        coins = Saturating.Add(coins, 1);
        SaveCoins();
    }

    void LastLevel()
    {
        if (highestLevel != null) highestLevel.Text = HighestLevelMessage;
        fadeIn = true;
        (lastLevelEnd ??= new DelayedCall(this, HighestLevelSeconds, LastLevelEnd)).Start();
    }

    void LastLevelEnd()
    {
        fadeIn = false;
        if (highestLevel != null) highestLevel.Color = new Color32(103, 103, 103, 0);
    }

    IEnumerator ShowMessage(string message, float delay)
    {
        if (plusTwo != null) plusTwo.Text = message;
        fade = true;
        yield return new WaitSeconds(delay);
        fade = false;
        if (plusTwo != null)
        {
            plusTwo.Color = new Color32(103, 103, 103, 0);
            plusTwo.Enabled = false;
        }
    }

    /// <summary>The second message label's routine; nothing in the round shows it yet.</summary>
    public void StartShowMessage(string message, float delay) => StartRoutine(ShowMessage(message, delay));
}
