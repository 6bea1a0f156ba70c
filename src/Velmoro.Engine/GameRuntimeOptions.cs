using Velmoro.Engine.Input;

namespace Velmoro.Engine;

/// <summary>How a host starts the engine.</summary>
public sealed class GameRuntimeOptions
{
    /// <summary>No window: every frame lasts exactly 1/60 s.</summary>
    public bool Headless { get; init; }

    /// <summary>Seed of the game's random numbers; null draws one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Folder of prefs.json and velmoro.log; null keeps everything in memory (tests).</summary>
    public string? DataDir { get; init; }

    /// <summary>Where one JSON line per frame goes; null records nothing.</summary>
    public TextWriter? Trace { get; init; }

    /// <summary>Temporary cache folder (shared screenshots); null uses the data folder's cache/, or none.</summary>
    public string? CacheDir { get; init; }

    /// <summary>Scripted touches, clicks and keys by frame.</summary>
    public InputScript? Input { get; init; }

    /// <summary>Adverts are turned off: every load fails and nothing is shown.</summary>
    public bool NoAds { get; init; }

    /// <summary>Where the player's settings are kept; null keeps them in memory for this runtime.</summary>
    public Preferences.ISettingsStore? Settings { get; init; }

    /// <summary>Also write log lines to standard error.</summary>
    public bool LogToStandardError { get; init; } = true;
}
