using Velmoro.Engine;
using Velmoro.Engine.Preferences;

namespace Velmoro.Game.State;

/// <summary>
/// The player's own settings, kept apart from saved progress (in settings.json in the config folder,
/// never in prefs.json). Read by the play scenes; the settings panel changes them.
/// </summary>
public static class PlayerSettings
{
    public const int VolumeStep = 10, MostVolume = 100;
    public const int FitScreen = 0;

    /// <summary>Whether the aim guide shows once the keys or a pad aim.</summary>
    public static bool AimGuide = true;

    /// <summary>Sound volume in percent, 0 to 100 in steps of 10.</summary>
    public static int Volume = MostVolume;

    public static bool FullScreen;

    /// <summary>The window size last picked, an index of <see cref="WindowSizes"/>.</summary>
    public static int WindowSize = 1;

    /// <summary>The play screen's mute: on top of the volume, for the rest of the process, never kept.</summary>
    public static bool Muted;

    /// <summary>The sizes the panel offers, in screen pixels; the first fits the screen.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(0, 0), (540, 960), (720, 1280)];

    /// <summary>The settings as the file names them, in its order.</summary>
    public static readonly SettingRule[] Rules =
    [
        SettingRule.Number("volume", 0, MostVolume, VolumeStep),
        SettingRule.Switch("fullScreen"),
        SettingRule.Choice("windowSize", "fit", "540x960", "720x1280"),
        SettingRule.Switch("aimGuide"),
    ];

    // a save that keeps failing is told once, not at every press
    static string? lastProblem;

    /// <summary>What the audio plays at: nothing while muted, else the volume.</summary>
    public static float MasterVolume => Muted ? 0f : Volume / (float)MostVolume;

    /// <summary>The mute pair: muting silences all sound; unmuting gives back the volume set.</summary>
    public static void SetMuted(GameRuntime rt, bool muted)
    {
        Muted = muted;
        rt.Audio.Volume = MasterVolume;
    }

    /// <summary>The volume one step up (+1) or down (-1), heard at once unless muted, and kept.</summary>
    public static void StepVolume(GameRuntime rt, int steps)
    {
        Volume = Math.Clamp(Volume + steps * VolumeStep, 0, MostVolume);
        rt.Audio.Volume = MasterVolume;
        Save(rt);
    }

    /// <summary>At start: the kept settings, the defaults where none are (a full screen left by F11 stays).</summary>
    public static void Load(GameRuntime rt)
    {
        var kept = rt.Settings.Read(Rules, out string? problem);
        if (problem != null) rt.Log.Info(problem);
        Volume = kept[0] ?? MostVolume;
        FullScreen = kept[1] is int full ? full != 0 : rt.Backend.FullScreen;
        WindowSize = kept[2] ?? 1;
        AimGuide = kept[3] is not int guide || guide != 0;
        rt.Audio.Volume = MasterVolume;
        if (rt.Backend.FullScreen != FullScreen) rt.Backend.SetFullScreen(FullScreen);
    }

    /// <summary>Writes them all; a failed write is told in one line and play goes on.</summary>
    public static void Save(GameRuntime rt)
    {
        string? problem = rt.Settings.Write(Rules, [Volume, FullScreen ? 1 : 0, WindowSize, AimGuide ? 1 : 0]);
        if (problem != null && problem != lastProblem) rt.Log.Info(problem);
        lastProblem = problem;
    }

    /// <summary>As a fresh process has them.</summary>
    public static void Reset()
    {
        AimGuide = true;
        Volume = MostVolume;
        FullScreen = false;
        WindowSize = 1;
        Muted = false;
        lastProblem = null;
    }

    public static string Describe() => $"volume {Volume}{(Muted ? " muted" : "")}, full screen {FullScreen}, window {WindowSize}, aim guide {AimGuide}";
}
