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

    /// <summary>Whether a stored choice names a skin. Only the shop writes one, always 0-4; a hand-edited file may hold any number.</summary>
    public static bool IsSkin(int stored) => stored is >= 0 and < Count;

    /// <summary>The skin a stored choice shows: the first skin for a number that is no skin, rather than a failure.</summary>
    public static int Shown(int stored) => IsSkin(stored) ? stored : 0;

    /// <summary>The picture of the stored choice among <paramref name="skins"/>, in catalogue order.</summary>
    public static Sprite? Pick(Sprite?[] skins, int stored) => skins[Shown(stored)];

    public static IReadOnlyList<Sprite> Sprites(SkinKind kind) => kind switch
    {
        SkinKind.Ball => GameArt.Shared.Balls,
        SkinKind.Net => GameArt.Shared.Nets,
        _ => GameArt.Shared.Floors,
    };
}
