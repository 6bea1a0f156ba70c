namespace Velmoro.Game.State;

/// <summary>
/// The player's own settings, kept apart from saved progress (in settings.json in the config folder,
/// never in prefs.json). Read by the play scenes; the settings panel changes them.
/// </summary>
public static class PlayerSettings
{
    /// <summary>Whether the aim guide shows once the keys or a pad aim.</summary>
    public static bool AimGuide = true;
}
