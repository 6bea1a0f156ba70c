using Velmoro.Engine;
using Velmoro.Engine.Rendering;
using Velmoro.Game.Art;
using Velmoro.Game.Effects;
using Velmoro.Game.State.Skins;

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

        var art = GameArt.Shared;
        var skins = rt.CreateObject("SkinChanger").AddComponent<SkinChanger>();
        skins.ball = field.BallRenderer;
        skins.net = field.Net;
        skins.floor = field.Floor;
        skins.basketBall = art.BasketBall; skins.tennisBall = art.TennisBall; skins.soccerBall = art.SoccerBall;
        skins.bowlingBall = art.BowlingBall; skins.volleyBall = art.VolleyBall;
        skins.netOne = art.NetOne; skins.netTwo = art.NetTwo; skins.netThree = art.NetThree;
        skins.netFour = art.NetFour; skins.netFive = art.NetFive;
        skins.floorOne = art.FloorOne; skins.floorTwo = art.FloorTwo; skins.floorThree = art.FloorThree;
        skins.floorFour = art.FloorFour; skins.floorFive = art.FloorFive;
        skins.ballMaterial = PlayField.BallMaterial;
    }
}
