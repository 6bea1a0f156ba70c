namespace Velmoro.Game.Services;

/// <summary>
/// The identifiers handed to the advertising layer: the application and the four ad units. They
/// name the game's own house adverts; none of them is a secret.
/// </summary>
public sealed record AdSettings
{
    /// <summary>Given to the layer when it is initialised.</summary>
    public string AppId { get; init; } = "velmoro-house";
    /// <summary>The bottom banner.</summary>
    public string BannerUnit { get; init; } = "velmoro-house/banner";
    /// <summary><c>interstitial_ad</c>.</summary>
    public string InterstitialUnit { get; init; } = "velmoro-house/interstitial";
    /// <summary><c>interstitialStill_ad</c>, the one navigation shows.</summary>
    public string InterstitialStillUnit { get; init; } = "velmoro-house/interstitial-still";
    /// <summary>The rewarded advert.</summary>
    public string RewardedUnit { get; init; } = "velmoro-house/rewarded";

    public static AdSettings Default { get; } = new();
}
