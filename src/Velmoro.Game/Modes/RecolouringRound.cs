using Velmoro.Engine.Audio;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;

namespace Velmoro.Game.Modes;

/// <summary>
/// A round whose goals recolour the scene at random, the time challenge's and the hard mode's:
/// fresh colours are drawn every frame and a goal puts them on the ball, the sky, the hoop and
/// the labels. Its coin spins in the hoop.
/// </summary>
public abstract class RecolouringRound : RoundController
{
    // ---- scene data (the rest is every round's) ----
    public Label? highScoreTitle;
    public Label? coinsTitle;
    public Label? highScore;
    public SpriteRenderer? barLayer;
    public AudioClip? goalSound, loseSound, coinSound, highscoreSound;
    public AudioSource? goalSource, loseSource, coinSource, highscoreSource;

    // ---- state ----
    public byte red, red2, red3, red4, green, green2, green3, green4, blue, blue2, blue3, blue4;

    protected RecolouringRound(string recordKey, string scoreKey, string goalTag, string scoreCheckTag)
        : base(recordKey, scoreKey, goalTag, scoreCheckTag) { }

    /// <summary>The round's state and the colours drawn back at their defaults, where the builder leaves them.</summary>
    protected override void ClearRoundState()
    {
        base.ClearRoundState();
        red = red2 = red3 = red4 = green = green2 = green3 = green4 = blue = blue2 = blue3 = blue4 = 0;
    }

    protected override AudioSource? CoinSound => coinSource;
    protected override AudioSource? RecordSound => highscoreSource;

    /// <summary>The start of the round, with the sounds given their clips.</summary>
    protected override void SetUpRound()
    {
        base.SetUpRound();
        if (goalSource != null) goalSource.Clip = goalSound;
        if (loseSource != null) loseSource.Clip = loseSound;
        if (coinSource != null) coinSource.Clip = coinSound;
        if (highscoreSource != null) highscoreSource.Clip = highscoreSound;
    }

    /// <summary>
    /// The first part of every frame: the coin spun, the next goal's colours drawn, the score shown
    /// and saved, and the goal and coin opened or shut by where the ball is.
    /// </summary>
    protected void TrackRound()
    {
        if (coin != null) coin.Object.Transform.RotationY += 1f;

        DrawColours();
        ShowScore();

        // the goal counts only once the ball came over the rim
        if (OverRim(barLayer))
        {
            if (goal != null) goal.Enabled = true;
        }
        else ReopenGoal();

        GateCoin();
    }

    void DrawColours()
    {
        var r = Runtime.Random;
        red = (byte)r.Range(0, 255); green = (byte)r.Range(0, 255); blue = (byte)r.Range(0, 255);
        red2 = (byte)r.Range(0, 255); green2 = (byte)r.Range(0, 255); blue2 = (byte)r.Range(0, 255);
        red3 = (byte)r.Range(0, 255); green3 = (byte)r.Range(0, 255); blue3 = (byte)r.Range(0, 255);
        red4 = (byte)r.Range(0, 255); green4 = (byte)r.Range(0, 255); blue4 = (byte)r.Range(0, 255);
    }

    protected override void Goal()
    {
        goalSource?.Play();
        ApplyGoalColours();
        CountGoal();
        isHit = true;
    }

    /// <summary>A goal's colours: the ball, the sky, the hoop, and the ink of the score and coin labels. Returns the ink.</summary>
    protected virtual Color32 ApplyGoalColours()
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
}
