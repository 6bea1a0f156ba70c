namespace Velmoro.Game;

/// <summary>The game's settings that are not scene data.</summary>
public static class GameSettings
{
    /// <summary>The application identifier of the store listing, used by the rate link.</summary>
    public const string ApplicationId = "com.velmoro.basketball";
}
