using Velmoro.Engine;
using Velmoro.Engine.Audio;
using Velmoro.Engine.Rendering;
using Velmoro.Game.Art;
using Velmoro.Game.Effects;
using Velmoro.Game.Modes;

namespace Velmoro.Game.Scenes;

/// <summary>What the time challenge and the hard mode add to the play field before their interface.</summary>
public static class ModeScenery
{
    /// <summary>
    /// The arena as light and shade over the camera's colour, which goals redraw; the classic
    /// screen fit; the skins.
    /// </summary>
    public static void Dress(GameRuntime rt, PlayField field, Color32 background)
    {
        field.Camera.BackgroundColor = background;
        if (rt.Find("Court")?.GetComponent<SpriteRenderer>() is { } court) court.Sprite = ModeArt.ArenaOverlay;
        field.Camera.Object.AddComponent<AspectRatioScript>().targetAspect = ClassicScene.DesignAspect;

        field.AddSkinChanger(rt);
    }

    /// <summary>
    /// The mode's round controller on the ball, handed the field, the rows of labels and the
    /// sounds every recolouring round has; the scene adds what is its own.
    /// </summary>
    public static T AddRound<T>(PlayField field, ModeHud hud) where T : RecolouringRound, new()
    {
        var art = GameArt.Shared;
        var ball = field.Ball;
        var round = ball.AddComponent<T>();
        round.ball = ball;
        round.bar = field.Bar;
        round.ballnet = field.BallNet;
        round.goal = field.Goal;
        round.scoreCheck = field.ScoreCheck;
        round.scoreText = hud.Score;
        round.highscoreText = hud.Record;
        round.highScoreTitle = hud.RecordTitle;
        round.coinsText = hud.Coins;
        round.coinsTitle = hud.CoinsTitle;
        round.highScore = hud.ModeTitle;
        round.barLayer = field.HoopFront;
        round.net = field.Net;
        // the travel limit is read off this sprite's bounds
        round.barMover = field.HoopFront;
        round.coin = field.Coin;
        round.goalSound = art.Goal;
        round.loseSound = art.Miss;
        round.coinSound = art.CoinSound;
        round.highscoreSound = art.Record;
        round.goalSource = ball.AddComponent<AudioSource>();
        round.loseSource = ball.AddComponent<AudioSource>();
        round.coinSource = ball.AddComponent<AudioSource>();
        round.highscoreSource = ball.AddComponent<AudioSource>();
        round.ballMaterial = PlayField.BallMaterial;
        return round;
    }
}
