using Velmoro.Engine.Preferences;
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

    /// <summary>
    /// First launch: a skin mask absent from the store is written with 1, so skin 0 of its kind is owned;
    /// a mask present is kept. Every scene that reads the masks first completes them here.
    /// </summary>
    public static void CompleteMasks(PreferencesStore prefs)
    {
        if (!prefs.HasKey(SavedKeys.BallAvailability)) prefs.SetInt(SavedKeys.BallAvailability, 1);
        if (!prefs.HasKey(SavedKeys.NetAvailability)) prefs.SetInt(SavedKeys.NetAvailability, 1);
        if (!prefs.HasKey(SavedKeys.FloorAvailability)) prefs.SetInt(SavedKeys.FloorAvailability, 1);
    }

    public static IReadOnlyList<Sprite> Sprites(SkinKind kind) => kind switch
    {
        SkinKind.Ball => GameArt.Shared.Balls,
        SkinKind.Net => GameArt.Shared.Nets,
        _ => GameArt.Shared.Floors,
    };
}
