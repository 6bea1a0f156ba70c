using Velmoro.Engine.Rendering;
using Velmoro.Game.Art;

namespace Velmoro.Game.State.Skins;

public enum SkinKind { Ball, Net, Floor }

/// <summary>
/// The fifteen skins in their fixed order: a stored skin index means the same skin in every scene.
/// </summary>
public static class SkinCatalogue
{
    public const int Count = 5;

    public static readonly string[] BallNames = ["basketBall", "tennisBall", "soccerBall", "bowlingBall", "volleyBall"];
    public static readonly string[] NetNames = ["netOne", "netTwo", "netThree", "netFour", "netFive"];
    public static readonly string[] FloorNames = ["floorOne", "floorTwo", "floorThree", "floorFour", "floorFive"];

    /// <summary>The tint of each ball on the ball material: all white, so the ball keeps its own colours.</summary>
    public static readonly Color32[] BallTints =
    [
        new(255, 255, 255, 255), new(255, 255, 255, 255), new(255, 255, 255, 255), new(255, 255, 255, 255), new(255, 255, 255, 255),
    ];

    public static IReadOnlyList<Sprite> Sprites(SkinKind kind) => kind switch
    {
        SkinKind.Ball => GameArt.Shared.Balls,
        SkinKind.Net => GameArt.Shared.Nets,
        _ => GameArt.Shared.Floors,
    };
}
