namespace Velmoro.Game;

/// <summary>The game's settings that are not scene data.</summary>
public static class GameSettings
{
    /// <summary>The application identifier of the store listing, used by the rate link.</summary>
    public const string ApplicationId = "com.velmoro.basketball";

    /// <summary>The store that shared screenshots point to.</summary>
    public const string StoreHost = "play.google.com";

    /// <summary>The listing shared screenshots point to: its own identifier, so shares can be told from rates.</summary>
    public const string ShareApplicationId = "com.velmoro.basketball.shared";

    /// <summary>The text that goes with a shared screenshot.</summary>
    public const string StoreLink = "https://" + StoreHost + "/store/apps/details?id=" + ShareApplicationId;
}
