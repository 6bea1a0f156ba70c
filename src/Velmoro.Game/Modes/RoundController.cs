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

namespace Velmoro.Game.Modes;

/// <summary>
/// What every mode's round controller does, on the ball: counts goals and shots from the ball's
/// contacts, opens the goal and the coin by where the ball is, pays for the coin in the hoop, keeps
/// the record, and moves the hoop group one step of its pattern a frame. A mode gives its record
/// key, its tags, its coin's worth and its hoop pattern; its counters stay statics of its own
/// class, under the names the trace shows, reached here by reference.
/// </summary>
public abstract class RoundController : Component
{
    // ---- scene data ----
    public SceneObject? ball;
    public SceneObject? bar;
    public SceneObject? ballnet;
    public SpriteRenderer? coin;
    public PolygonCollider2D? goal;
    public EdgeCollider2D? scoreCheck;
    public SpriteRenderer? net;
    public SpriteRenderer? barMover;
    public Label? scoreText;
    public Label? highscoreText;
    public Label? coinsText;
    public Material? ballMaterial;

    // ---- state ----
    public int score;
    public int coinsCount;
    public bool isHit;
    public bool highscoreMusic;
    public float width;
    public float netWidth;
    public bool switchDirectionX;
    public bool switchDirectionY;
    public ColorF defaultBallColor;

    readonly string recordKey;
    readonly string scoreKey;
    readonly string goalTag;
    readonly string scoreCheckTag;
    CircleCollider2D? coinCollider;

    protected RoundController(string recordKey, string scoreKey, string goalTag, string scoreCheckTag)
    {
        this.recordKey = recordKey;
        this.scoreKey = scoreKey;
        this.goalTag = goalTag;
        this.scoreCheckTag = scoreCheckTag;
    }

    /// <summary>The mode's goal count.</summary>
    public abstract ref int Goals { get; }
    /// <summary>The mode's shot count, raised as the ball passes the score check: a ball that leaves the field with it ahead of the goals missed.</summary>
    public abstract ref int Shots { get; }
    /// <summary>The coins as the mode holds them.</summary>
    public abstract ref int Coins { get; }
    /// <summary>Coins for a goal scored while the coin is out, and, unless the mode says otherwise, for the coin taken.</summary>
    protected abstract int CoinWorth { get; }
    protected abstract AudioSource? CoinSound { get; }
    protected abstract AudioSource? RecordSound { get; }

    protected Vector3 BallPosition => ball != null ? ball.Transform.Position : Vector3.Zero;

    /// <summary>Off the field sideways or below it.</summary>
    protected bool BallIsOut
    {
        get
        {
            var p = BallPosition;
            return p.Y < -8f || p.X > 5f || p.X < -5f;
        }
    }

    /// <summary>Travel limit: the hoop's reference x stays within ±L, so the whole hoop stays on screen.</summary>
    public float Limit => width * 0.5f - netWidth * 0.5f;

    /// <summary>The round's own state back at its defaults, where the builder leaves it, for a round put back as built.</summary>
    protected virtual void ClearRoundState()
    {
        score = coinsCount = 0;
        isHit = highscoreMusic = switchDirectionX = switchDirectionY = false;
        width = netWidth = 0f;
        defaultBallColor = default;
        coinCollider = null;
    }

    /// <summary>The start of every round: the coin behind the net, the record and coins shown, the field measured.</summary>
    protected virtual void SetUpRound()
    {
        if (coin != null) coin.SortingOrder = -1;
        if (net != null) net.SortingOrder = -2;
        coinCollider = coin?.Object.GetComponent<CircleCollider2D>();
        highscoreMusic = true;

        var prefs = Runtime.Prefs;
        highscoreText?.SetNumber(prefs.GetInt(recordKey, 0));
        Coins = prefs.GetInt(SavedKeys.Coins);
        coinsText?.SetNumber(Coins);

        var cam = Runtime.MainCamera;
        if (cam != null) width = cam.VisibleWidth;
        if (barMover != null) netWidth = barMover.Bounds.Size.X;
    }

    /// <summary>Records the ball's colour a moment after the start, once the skin is on, for a miss to restore.</summary>
    protected void RememberBallColour() => StartRoutine(ExecuteAfterTime(0.1f));

    IEnumerator ExecuteAfterTime(float time)
    {
        yield return new WaitSeconds(time);
        if (ballMaterial != null) defaultBallColor = ballMaterial.Color;
    }

    protected void RestoreBallColour()
    {
        if (ballMaterial != null) ballMaterial.Color = defaultBallColor;
    }

    /// <summary>The score taken from the mode's count, shown and saved.</summary>
    protected void ShowScore()
    {
        score = Goals;
        Runtime.Prefs.SetInt(scoreKey, score);
        scoreText?.SetNumber(score);
    }

    /// <summary>Whether the ball is drawn behind the hoop's front: it came over the rim.</summary>
    protected static bool OverRim(SpriteRenderer? front) => front != null && front.SortingLayerName == PlayField.FrontLayer;

    /// <summary>The goal shut and the shot counter open again, for the next shot.</summary>
    protected void ReopenGoal()
    {
        if (goal != null) goal.Enabled = false;
        if (scoreCheck != null) scoreCheck.Enabled = true;
        isHit = false;
    }

    /// <summary>The shot counter shut once the ball is up; the coin out, and takeable high up, while the count stands at ten.</summary>
    protected void GateCoin()
    {
        var p = BallPosition;
        if (p.Y > -1f && scoreCheck != null) scoreCheck.Enabled = false;
        if ((double)p.Y > 3.55 && coinCollider != null) coinCollider.Enabled = coinsCount == 10;
        coin?.Object.SetActive(coinsCount == 10);
    }

    /// <summary>A miss while the coin is out restarts the coin cycle.</summary>
    protected void LoseShownCoin()
    {
        if (coin != null && coin.Object.ActiveSelf) coinsCount = 0;
    }

    /// <summary>A new record is saved and shown at once; its fanfare plays once a run.</summary>
    protected void CheckRecord()
    {
        int goals = Goals;
        var prefs = Runtime.Prefs;
        if (prefs.GetInt(recordKey, 0) >= goals) return;
        prefs.SetInt(recordKey, goals);
        highscoreText?.SetNumber(goals);
        if (highscoreMusic)
        {
            RecordSound?.Play();
            highscoreMusic = false;
        }
    }

    public override void OnTriggerEntry(Collider2D other)
    {
        var tag = other.Object.Tag;
        if (tag == goalTag) { if (!isHit) Goal(); }
        else if (tag == PlayField.CoinTag) CoinTaken();
        else if (tag == scoreCheckTag) Shots = Saturating.Add(Shots, 1);
    }

    protected abstract void Goal();

    /// <summary>A goal counted, and the coin paid when the goal was scored while it was out without taking it.</summary>
    protected void CountGoal()
    {
        Goals = Saturating.Add(Goals, 1);
        coinsCount += 1;
        if (coinsCount == 11) EarnCoin(CoinWorth);
    }

    protected virtual void CoinTaken() => EarnCoin(CoinWorth);

    /// <summary>The coin taken from the hoop, or earned by a goal scored past it: <paramref name="worth"/> more, saved, and the count starts again.</summary>
    protected void EarnCoin(int worth)
    {
        // a hand-edited balance at the 32-bit limit stays there instead of turning negative
        Coins = Saturating.Add(Coins, worth);
        CoinSound?.Play();
        SaveCoins();
        coinsCount = 0;
    }

    protected void SaveCoins()
    {
        Runtime.Prefs.SetInt(SavedKeys.Coins, Coins);
        coinsText?.SetNumber(Coins);
    }

    // ---- hoop ----

    /// <summary>The hoop group as it stands.</summary>
    public virtual HoopPose Pose => HoopPose.Of(ballnet, bar, coin, switchDirectionX, switchDirectionY);

    /// <summary>
    /// One frame tick of this round's hoop pattern as the round stands now (its score, pace and
    /// pause): the step the round takes, and the one the demo player looks ahead with. Returns the
    /// level the step writes, or 0.
    /// </summary>
    public abstract int StepHoop(ref HoopPose p);

    /// <summary>Keeps the pattern's flags of a pose the group was put in.</summary>
    protected virtual void KeepFlags(in HoopPose p)
    {
        switchDirectionX = p.SwitchX;
        switchDirectionY = p.SwitchY;
    }

    /// <summary>Steps the hoop group and puts it there (nothing is written when it stayed). Returns the level the step writes, or 0.</summary>
    protected int MoveHoop()
    {
        var before = Pose;
        var after = before;
        int level = StepHoop(ref after);
        KeepFlags(after);
        after.Place(before, ballnet, bar, coin);
        return level;
    }
}
