using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Audio;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Velmoro.Game.Art;
using Velmoro.Game.Effects;
using Velmoro.Game.Modes.Classic;

namespace Velmoro.Game.Scenes;

/// <summary>The classic scene: an endless run of levels of ten goals.</summary>
public static class ClassicScene
{
    public const int Index = 1;
    public const string Name = "Basketball";

    /// <summary>The design ratio of the default window, 540 × 960.</summary>
    public const float DesignAspect = 9f / 16f;

    public static void Build(GameRuntime rt)
    {
        var art = GameArt.Shared;
        var field = PlayField.Build(rt);

        var fit = field.Camera.Object.AddComponent<AspectRatioScript>();
        fit.targetAspect = DesignAspect;

        var goalCamObj = rt.CreateObject("GoalCamera");
        goalCamObj.Position = new Vector3(0, 2.2f, -10);
        var goalCamera = goalCamObj.AddComponent<Camera>();
        goalCamera.OrthographicSize = 2f;

        // the score painted on the court wall, behind the hoop
        var wallScore = rt.CreateObject("WallScore");
        wallScore.Position = new Vector3(0, 0.2f, 0);
        var wallText = wallScore.AddComponent<TextMesh>();
        wallText.CharacterSize = 2.4f;
        wallText.Color = new Color32(255, 255, 255, 34);
        wallText.SortingOrder = -6;

        // under the interface strip, even on the tallest window: behind the pause and restart
        // buttons it read as part of them
        var flare = rt.CreateObject("Flare");
        flare.Position = new Vector3(-2.1f, 3.55f, 0);
        flare.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        var flareSprite = flare.AddComponent<SpriteRenderer>();
        flareSprite.Sprite = art.Spark;
        flareSprite.Color = new Color32(255, 255, 255, 90);
        flareSprite.SortingLayerName = "Floor Layer";
        flareSprite.SortingOrder = -9;
        flare.AddComponent<SelfRotating>().Speed = -0.6f;
        field.CoinObject.AddComponent<SelfRotating>().Speed = -2f;

        // a box across the ring that the round only ever switches off, once the ball is low
        var goalCheckObj = rt.CreateObject("GoalCheck", field.Bar);
        goalCheckObj.Position = new Vector3(0, PlayField.RimY, 0);
        var goalCheck = goalCheckObj.AddComponent<BoxCollider2D>();
        goalCheck.Size = new Vector2(1.0f, 0.05f);
        goalCheck.IsTrigger = true;

        var hud = ClassicHud.Build(rt);
        field.Swipe.hint = FlickHint(rt, hud.Root, field.Camera);
        PlayControls.Build(rt, field.Swipe, reset: true, restartPanel: true);

        var ball = field.Ball;
        var score = ball.AddComponent<Score>();
        score.ball = ball;
        score.bar = field.Bar;
        score.ballnet = field.BallNet;
        score.coin = field.Coin;
        score.goal = field.Goal;
        score.scoreCheck = field.ScoreCheck;
        score.goalCheck = goalCheck;
        score.net = field.Net;
        score.ball2 = field.HoopFront;
        score.barMover = field.HoopFront;
        score.scoreText = hud.Score;
        score.scoreTextMesh = wallText;
        score.coinsText = hud.Coins;
        score.highscoreText = hud.Record;
        score.levelText = hud.Level;
        score.expBar = hud.Experience;
        score.highestLevel = hud.HighestLevel;
        score.plusTwo = hud.PlusTwo;
        score.ballMaterial = PlayField.BallMaterial;
        score.goalCamera = goalCamera;
        score.coinPos = field.CoinObject;

        score.MusicClip = art.Goal;
        score.MusicClip2 = art.Miss;
        score.MusicClip3 = art.Chime;
        score.MusicClip4 = art.Record;
        score.MusicClip5 = art.CoinSound;
        score.MusicSource = ball.AddComponent<AudioSource>();
        score.MusicSource2 = ball.AddComponent<AudioSource>();
        score.MusicSource3 = ball.AddComponent<AudioSource>();
        score.MusicSource4 = ball.AddComponent<AudioSource>();
        score.MusicSource5 = ball.AddComponent<AudioSource>();

        score.goalEffect = Effect("GoalBurst", art.GoalBurst, 0.9f, 0.45f, 1.25f, Vector3.Zero, 90f);
        score.goalBallEffect = Effect("GoalGlow", art.Glow, 0.9f, 0.6f, 1.4f, new Vector3(0, 0.4f, 0), 0f);
        score.hitEffect = Effect("RimSpark", art.Spark, 0.5f, 0.35f, 0.9f, Vector3.Zero, 360f);
        score.getEffect = Effect("CoinPickup", art.PickupBurst, 0.8f, 0.4f, 1.3f, Vector3.Zero, -120f);
        score.coinEffect = CoinFlight(art);

        var playerData = hud.Root.AddComponent<PlayerData>();
        playerData.levelText = hud.LevelTitle;

        field.AddSkinChanger(rt);

        // last: after the round (its frame tick first) and the screen fit (its scene start first)
        field.AddBallReset(rt);
    }

    /// <summary>Over the resting ball, where the eye already is; the swipe shows it to a new player and hides it at the launch.</summary>
    static SceneObject FlickHint(GameRuntime rt, SceneObject root, Camera cam)
    {
        var hint = Widgets.Text(rt, root, "FlickHint", "FLICK UP", 72f, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(700f, 110f));
        var spot = new Vector3(0f, -2.1f, 0f);
        hint.Object.AddComponent<ScreenFit>().layout = _ => hint.Offset = new Vector2(0f, cam.WorldToScreenPoint(spot).Y);
        hint.Object.SetActive(false);
        return hint.Object;
    }

    static Template Effect(string name, Sprite sprite, float life, float from, float to, Vector3 drift, float spin) =>
        new(name, rt =>
        {
            var o = rt.CreateObject(name);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingLayerName = PlayField.FrontLayer;
            r.SortingOrder = 20;
            var fx = o.AddComponent<EffectAnimator>();
            fx.life = life;
            fx.startScale = from;
            fx.endScale = to;
            fx.drift = drift;
            fx.spin = spin;
            return o;
        }, pooled: true);

    static Template CoinFlight(GameArt art) =>
        new("CoinFlight", rt =>
        {
            var o = rt.CreateObject("CoinFlight");
            // a little under the hoop's coin (0.7), so it settles on the counter's coin without
            // spilling over the counter
            o.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = art.Coin;
            // over the interface: it lands on the counter's coin
            r.SortingLayerName = SortingLayers.Overlay;
            var trace = o.AddComponent<TracingEffect>();
            // 0.625 s of flight, then it rests on the counter's coin until it goes at 0.8 s
            trace.speed = 1.6f;
            trace.initialPosName = PlayField.CoinTag;
            trace.targetName = ClassicHud.CoinIconName;
            return o;
        }, pooled: true);
}
