using Velmoro.Engine.Input;

namespace Velmoro.Desktop;

/// <summary>Window size in screen pixels, as given by --window WxH.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public const int Min = 100, Max = 8000;
    public static readonly WindowSize Default = new(540, 960);
}

/// <summary>A command line that passed every check: what the program will run with.</summary>
public sealed record DesktopOptions
{
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Scene name or index as typed; null starts at the first scene.</summary>
    public string? Scene { get; init; }

    public string? InputPath { get; init; }

    /// <summary>The loaded --input script, already checked line by line.</summary>
    public InputScript? Input { get; init; }

    public string? TracePath { get; init; }

    /// <summary>--record: where the window run's input goes as a replayable script.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Folder of prefs.json and velmoro.log, from --data-dir, VELMORO_DATA_DIR or the user's folder; a full path.</summary>
    public required string DataDir { get; init; }

    /// <summary>The data folder was named (--data-dir or VELMORO_DATA_DIR), not the user's usual one.</summary>
    public bool DataDirGiven { get; init; }

    /// <summary>The temporary cache folder: the data folder's cache/ when one was given, else the user's cache + Velmoro.</summary>
    public string? CacheDir { get; init; }

    /// <summary>Folder of window.json: the data folder's config/ when one was given, else the user's config + Velmoro.</summary>
    public required string ConfigDir { get; init; }

    public int? Seed { get; init; }

    public string? ScreenshotPath { get; init; }

    public WindowSize Window { get; init; } = WindowSize.Default;

    /// <summary>The size was asked for (--window or a recording); else the remembered one is used.</summary>
    public bool WindowGiven { get; init; }

    /// <summary>Share of autoplay 0..1 from --autoplay; null when the option is absent.</summary>
    public double? Autoplay { get; init; }

    /// <summary>--no-ads: every advert load fails and nothing is shown.</summary>
    public bool NoAds { get; init; }

    /// <summary>--uncapped: the window ignores the game's frame pacing and draws as fast as it can.</summary>
    public bool Uncapped { get; init; }
}
