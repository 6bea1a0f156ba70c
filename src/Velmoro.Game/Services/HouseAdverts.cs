using Velmoro.Engine.Advertising;
using Velmoro.Engine.Rendering;
using Velmoro.Game.Art;

namespace Velmoro.Game.Services;

/// <summary>What the game advertises in its own slots: its modes and the shop's skins. A line fits the banner up to about 40 characters.</summary>
public static class HouseAdverts
{
    public static IReadOnlyList<HouseAd> All()
    {
        var art = GameArt.Shared;
        return
        [
            new("TIME CHALLENGE", "30 seconds. How many can you sink?", art.BasketBall, new Color32(255, 180, 69)),
            new("HARD MODE", "One miss and the run is over. Dare?", art.BowlingBall, new Color32(255, 61, 168)),
            new("NEW BALLS", "New balls for 20 coins in the shop.", art.TennisBall, new Color32(61, 230, 255)),
            new("NEON FLOOR", "Light up the court. Only in the shop.", art.FloorFive, new Color32(141, 255, 62)),
            new("CLASSIC", "Ten goals a level. How far can you climb?", art.VolleyBall, new Color32(255, 134, 43)),
        ];
    }
}
