using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;

namespace Velmoro.Game.State.Skins;

/// <summary>Puts the chosen ball, net and floor on the play objects at scene start and resets the ball tint.</summary>
public class SkinChanger : Component
{
    public SpriteRenderer? ball;
    public SpriteRenderer? net;
    public SpriteRenderer? floor;

    public Sprite?[] ballSkins = [];
    public Sprite? basketBall, tennisBall, soccerBall, bowlingBall, volleyBall;
    public Sprite?[] netSkins = [];
    public Sprite? netOne, netTwo, netThree, netFour, netFive;
    public Sprite?[] floorSkins = [];
    public Sprite? floorOne, floorTwo, floorThree, floorFour, floorFive;

    public ColorF[] ballColor = [];
    public Material? ballMaterial;
    public ColorF basketBallColor, tennisBallColor, soccerBallColor, bowlingBallColor, volleyBallColor;

    // everything it shows is worked out again at scene start
    public override void OnReturnToPool() { }

    public override void OnSceneStart()
    {
        var prefs = Runtime.Prefs;

        ballSkins = Five(ballSkins, basketBall, tennisBall, soccerBall, bowlingBall, volleyBall);
        if (ball != null) ball.Sprite = SkinCatalogue.Pick(ballSkins, prefs.GetInt(SavedKeys.CurrentBall));

        netSkins = Five(netSkins, netOne, netTwo, netThree, netFour, netFive);
        if (net != null) net.Sprite = SkinCatalogue.Pick(netSkins, prefs.GetInt(SavedKeys.CurrentNet));

        floorSkins = Five(floorSkins, floorOne, floorTwo, floorThree, floorFour, floorFive);
        if (floor != null) floor.Sprite = SkinCatalogue.Pick(floorSkins, prefs.GetInt(SavedKeys.CurrentFloor));

        var tints = SkinCatalogue.BallTints;
        basketBallColor = tints[0].ToFloat();
        tennisBallColor = tints[1].ToFloat();
        soccerBallColor = tints[2].ToFloat();
        bowlingBallColor = tints[3].ToFloat();
        volleyBallColor = tints[4].ToFloat();
        ballColor = Five(ballColor, basketBallColor, tennisBallColor, soccerBallColor, bowlingBallColor, volleyBallColor);

        if (ballMaterial != null) ballMaterial.Color = ballColor[SkinCatalogue.Shown(prefs.GetInt(SavedKeys.CurrentBall))];
    }

    /// <summary>The five in order, in the array of a scene start before when there is one: a retry allocates nothing.</summary>
    static T[] Five<T>(T[] kept, T a, T b, T c, T d, T e)
    {
        var five = kept.Length == 5 ? kept : new T[5];
        five[0] = a;
        five[1] = b;
        five[2] = c;
        five[3] = d;
        five[4] = e;
        return five;
    }
}
