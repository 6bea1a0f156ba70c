namespace Velmoro.Engine.Advertising;

/// <summary>
/// The game's word on its own adverts, asked every frame while one is on screen: whether it makes
/// sense now, and whether a tap on it opens what it shows.
/// </summary>
public interface IHouseAdRules
{
    /// <summary>It may be shown now (it does not offer what the player is doing or already has).</summary>
    bool Fits(HouseAd ad);

    /// <summary>A tap on it opens its scene now.</summary>
    bool Leads(HouseAd ad);
}
