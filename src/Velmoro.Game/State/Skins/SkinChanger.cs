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

    public override void OnSceneStart()
    {
        var prefs = Runtime.Prefs;

        ballSkins = [basketBall, tennisBall, soccerBall, bowlingBall, volleyBall];
        if (ball != null) ball.Sprite = SkinCatalogue.Pick(ballSkins, prefs.GetInt(SavedKeys.CurrentBall));

        netSkins = [netOne, netTwo, netThree, netFour, netFive];
        if (net != null) net.Sprite = SkinCatalogue.Pick(netSkins, prefs.GetInt(SavedKeys.CurrentNet));

        floorSkins = [floorOne, floorTwo, floorThree, floorFour, floorFive];
        if (floor != null) floor.Sprite = SkinCatalogue.Pick(floorSkins, prefs.GetInt(SavedKeys.CurrentFloor));

        var tints = SkinCatalogue.BallTints;
        basketBallColor = tints[0].ToFloat();
        tennisBallColor = tints[1].ToFloat();
        soccerBallColor = tints[2].ToFloat();
        bowlingBallColor = tints[3].ToFloat();
        volleyBallColor = tints[4].ToFloat();
        ballColor = [basketBallColor, tennisBallColor, soccerBallColor, bowlingBallColor, volleyBallColor];

        if (ballMaterial != null) ballMaterial.Color = ballColor[SkinCatalogue.Shown(prefs.GetInt(SavedKeys.CurrentBall))];
    }
}
