using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Audio;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Physics;
using Velmoro.Engine.Rendering;
using Velmoro.Game.Art;
using Velmoro.Game.Ball;
using Velmoro.Game.Modes;
using Velmoro.Game.State.Skins;

namespace Velmoro.Game.Scenes;

/// <summary>The objects every play scene has: camera, court, floor, ball and hoop, with their tuning.</summary>
public sealed class PlayField
{
    // Drawing layers, back to front: the resting floor, the play (ball, hoop back), and the hoop's
    // front, which covers a ball dropping through once it came over the rim; the interface comes
    // next, and only what flies onto it (the collected coin) is drawn over it.
    public const string FrontLayer = "New Layer";
    public static readonly string[] Layers = ["Floor Layer", "Default", FrontLayer, SortingLayers.Overlay];

    // names and tags the rounds, the ball and the demo player look for
    public const string BallName = "Ball";
    public const string BallTag = "Ball";
    public const string PressGlowName = "BallPressGlow";
    public const string AimGuideName = "AimGuide";
    public const string AimDotName = "AimDot";
    public const string GoalName = "Goal";
    public const string GoalTag = "Bar";
    public const string ScoreCheckTag = "ScoreCheck";
    public const string CoinTag = "Coin";

    // Gravity scale 6.5: a straight shot at 30.8 u/s peaks near y 4.24, above the coin line 3.55
    // and under the top of the screen (5), then drops back through the hoop in about 0.75 s.
    public const float BallGravityScale = 6.5f;
    // Ball circle: 124 of the ball sprite's 128 px half-width, so the collider matches the drawing.
    public const float BallRadius = 1.24f;
    // The rim's inner edges stand 1.0 apart: a 0.45-wide flying ball clears them by 0.27 a side
    // when it comes straight down, and one aimed a unit off lands outside the rim.
    public const float RimCentreX = 0.56f;
    public static readonly Vector2 RimSize = new(0.12f, 0.08f);
    // Rim line: the hoop's ring is drawn at the coin's height, inside the group laid out below.
    public const float RimY = 2.374f;
    // A lively but not wild rim: bounces off the rim look like a real hoop, spins stay readable.
    public static readonly PhysicsMaterial2D FlightMaterial = new("mat", friction: 0.2f, bounciness: 0.45f);

    public static readonly Vector3 BallStart = new(0f, -3.2f, 0f);

    /// <summary>The one ball material of the process: its colour tints the ball in every scene.</summary>
    public static readonly Material BallMaterial = new("BallMaterial");

    public required Camera Camera;
    public required SceneObject Ball;
    public required SpriteRenderer BallRenderer;
    public required CircleCollider2D BallCollider;
    public required Rigidbody2D BallBody;
    public required Swipe Swipe;
    public required KeyAim KeyAim;
    public required SpriteRenderer Floor;
    public required BoxCollider2D FloorCollider;
    public required SceneObject BallNet;
    public required SpriteRenderer Net;
    public required SceneObject Bar;
    public required SpriteRenderer HoopFront;
    public required SceneObject CoinObject;
    public required SpriteRenderer Coin;
    public required CircleCollider2D CoinCollider;
    public required BoxCollider2D LeftRim;
    public required BoxCollider2D RightRim;
    public required PolygonCollider2D Goal;
    public required EdgeCollider2D ScoreCheck;
    /// <summary>Set by <see cref="AddBallReset"/>.</summary>
    public BarCollider? BarCollider;

    /// <summary>Builds the field; <paramref name="goalTag"/> and <paramref name="scoreCheckTag"/> are what the scene's round controller looks for.</summary>
    public static PlayField Build(GameRuntime rt, string goalTag = GoalTag, string scoreCheckTag = ScoreCheckTag)
    {
        var art = GameArt.Shared;
        rt.DefineSortingLayers(Layers);

        var camObj = rt.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = new Color32(18, 22, 48);

        var court = rt.CreateObject("Court");
        court.Position = new Vector3(0, 0.6f, 0);
        // a little wider than the picture: covers windows up to 3:4 and down to 9:20
        court.Transform.LocalScale = new Vector3(1.1f, 1f, 1f);
        var courtSprite = court.AddComponent<SpriteRenderer>();
        courtSprite.Sprite = art.Court;
        courtSprite.SortingLayerName = "Floor Layer";
        courtSprite.SortingOrder = -10;

        // floor: its top lip sits just above where the resting ball touches it; stretched so it
        // reaches the sides of a 3:4 window and the bottom of a 9:20 one
        var floorObj = rt.CreateObject("Floor");
        floorObj.Transform.LocalScale = new Vector3(1.3f, 1.2f, 1f);
        floorObj.Position = new Vector3(0, -3.40f - 1.3f * 1.2f, 0);
        var floor = floorObj.AddComponent<SpriteRenderer>();
        floor.Sprite = art.FloorOne;
        floor.SortingLayerName = "Floor Layer";

        var floorColliderObj = rt.CreateObject("FloorCollider");
        // top face at -3.5522: the resting ball (radius 0.3472 at scale 0.28) settles on the
        // physics skin of 0.005 exactly at the launch height, y -3.2
        floorColliderObj.Position = new Vector3(0, -3.6522f, 0);
        var floorCollider = floorColliderObj.AddComponent<BoxCollider2D>();
        floorCollider.Size = new Vector2(8f, 0.2f);

        // hoop group: net, bar and coin move together
        var ballnet = rt.CreateObject("ballnet");
        ballnet.Position = HoopPose.Start.Net;
        var board = rt.CreateObject("Backboard", ballnet);
        board.Position = new Vector3(0, RimY + 0.50f, 0);
        var boardSprite = board.AddComponent<SpriteRenderer>();
        boardSprite.Sprite = art.Backboard;
        boardSprite.SortingOrder = -3;
        var netObj = rt.CreateObject("Net", ballnet);
        // the ring is drawn 10 px under the top of the 76 px net picture
        netObj.Position = new Vector3(0, RimY + 0.10f - 0.38f, 0);
        var net = netObj.AddComponent<SpriteRenderer>();
        net.Sprite = art.NetOne;
        var left = MakeRim(rt, ballnet, "LeftCollider", -RimCentreX);
        var right = MakeRim(rt, ballnet, "RightCollider", RimCentreX);

        var bar = rt.CreateObject("bar");
        bar.Position = HoopPose.Start.Bar;
        var frontObj = rt.CreateObject("HoopFront", bar);
        frontObj.Position = netObj.Position;
        var front = frontObj.AddComponent<SpriteRenderer>();
        front.Sprite = art.HoopFront;
        front.SortingOrder = 2;
        var goalObj = rt.CreateObject(GoalName, bar);
        goalObj.Tag = goalTag;
        goalObj.Position = new Vector3(0, RimY - 0.22f, 0);
        var goal = goalObj.AddComponent<PolygonCollider2D>();
        // a short funnel under the ring: only a ball dropping between the rims meets it
        goal.Points = [new(-0.26f, -0.10f), new(0.26f, -0.10f), new(0.32f, 0.10f), new(-0.32f, 0.10f)];
        goal.IsTrigger = true;
        goal.Enabled = false;

        var coinObj = rt.CreateObject("coin");
        coinObj.Tag = CoinTag;
        coinObj.Position = HoopPose.Start.Coin;
        coinObj.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        var coin = coinObj.AddComponent<SpriteRenderer>();
        coin.Sprite = art.Coin;
        var coinCollider = coinObj.AddComponent<CircleCollider2D>();
        coinCollider.Radius = 0.32f;
        coinCollider.IsTrigger = true;
        coinCollider.Enabled = false;
        coinObj.SetActive(false);

        var checkObj = rt.CreateObject("ScoreCheck");
        checkObj.Tag = scoreCheckTag;
        // just over the resting ball's top (-2.853), well under -1 where it is switched off
        checkObj.Position = new Vector3(0, -2.6f, 0);
        var check = checkObj.AddComponent<EdgeCollider2D>();
        check.PointA = new Vector2(-4f, 0);
        check.PointB = new Vector2(4f, 0);
        check.IsTrigger = true;

        var ball = rt.CreateObject(BallName);
        ball.Tag = BallTag;
        ball.Position = BallStart;
        ball.Transform.LocalScale = Swipe.FullScale;
        var ballRenderer = ball.AddComponent<SpriteRenderer>();
        ballRenderer.Sprite = art.BasketBall;
        ballRenderer.SharedMaterial = BallMaterial;
        ballRenderer.SortingOrder = 5;
        // a warm halo under the ball while a press on it is held; only drawn, it has no body
        var pressGlow = rt.CreateObject(PressGlowName, ball);
        pressGlow.Position = BallStart;
        pressGlow.Transform.LocalScale = new Vector3(3.4f, 3.4f, 1f);
        var glow = pressGlow.AddComponent<SpriteRenderer>();
        glow.Sprite = art.Glow;
        glow.Color = new Color32(255, 240, 210, 255);
        glow.SortingOrder = 4;
        pressGlow.SetActive(false);
        var ballCollider = ball.AddComponent<CircleCollider2D>();
        ballCollider.Radius = BallRadius;
        var body = ball.AddComponent<Rigidbody2D>();
        body.GravityScale = BallGravityScale;
        body.FreezeRotation = true;
        var launchSource = ball.AddComponent<AudioSource>();
        var swipe = ball.AddComponent<Swipe>();
        swipe.ballSize = art.BasketBall;
        swipe.ballCollider = ballCollider;
        swipe.mat = FlightMaterial;
        swipe.MusicClip = art.Launch;
        swipe.MusicSource = launchSource;
        swipe.ballPos = ball;
        swipe.cam = cam;
        swipe.pressGlow = pressGlow;

        // aim and shoot by key and pad; its guide is drawn in front of the ball, under the hoop's front
        var aim = ball.AddComponent<KeyAim>();
        aim.swipe = swipe;
        aim.cam = cam;
        aim.body = body;
        var guide = rt.CreateObject(AimGuideName);
        aim.dots = new SpriteRenderer[8];
        for (int i = 0; i < aim.dots.Length; i++)
        {
            var dot = rt.CreateObject(AimDotName, guide).AddComponent<SpriteRenderer>();
            dot.Sprite = art.AimDot;
            dot.SortingOrder = 6;
            aim.dots[i] = dot;
        }
        guide.SetActive(false);
        aim.guide = guide;

        return new PlayField
        {
            Camera = cam, Ball = ball, BallRenderer = ballRenderer, BallCollider = ballCollider, BallBody = body,
            Swipe = swipe, KeyAim = aim, Floor = floor, FloorCollider = floorCollider, BallNet = ballnet, Net = net, Bar = bar,
            HoopFront = front, CoinObject = coinObj, Coin = coin, CoinCollider = coinCollider, LeftRim = left,
            RightRim = right, Goal = goal, ScoreCheck = check,
        };
    }

    /// <summary>The chosen ball, net and floor skins, put on this field at scene start.</summary>
    public SkinChanger AddSkinChanger(GameRuntime rt)
    {
        var art = GameArt.Shared;
        var skins = rt.CreateObject("SkinChanger").AddComponent<SkinChanger>();
        skins.ball = BallRenderer;
        skins.net = Net;
        skins.floor = Floor;
        skins.basketBall = art.BasketBall; skins.tennisBall = art.TennisBall; skins.soccerBall = art.SoccerBall;
        skins.bowlingBall = art.BowlingBall; skins.volleyBall = art.VolleyBall;
        skins.netOne = art.NetOne; skins.netTwo = art.NetTwo; skins.netThree = art.NetThree;
        skins.netFour = art.NetFour; skins.netFive = art.NetFive;
        skins.floorOne = art.FloorOne; skins.floorTwo = art.FloorTwo; skins.floorThree = art.FloorThree;
        skins.floorFour = art.FloorFour; skins.floorFive = art.FloorFive;
        skins.ballMaterial = BallMaterial;
        return skins;
    }

    /// <summary>
    /// The ball reset; a scene adds it after its round controller and screen fit. Frame ticks run in
    /// creation order, so the round sees a ball that left the field in a long frame before it is
    /// put back, and the reset's scene start reads the camera the fit has already widened.
    /// </summary>
    public BarCollider AddBallReset(GameRuntime rt)
    {
        var reset = rt.CreateObject("BallReset").AddComponent<BarCollider>();
        reset.one = LeftRim;
        reset.two = RightRim;
        reset.three = FloorCollider;
        reset.floor = Floor;
        reset.barLayer = HoopFront;
        reset.ballCollider = BallCollider;
        reset.rb = BallBody;
        return BarCollider = reset;
    }

    static BoxCollider2D MakeRim(GameRuntime rt, SceneObject parent, string name, float x)
    {
        var obj = rt.CreateObject(name, parent);
        obj.Position = new Vector3(x, RimY, 0);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = RimSize;
        box.IsTrigger = true;
        return box;
    }
}
