namespace Velmoro.Engine.SystemServices;

/// <summary>Wall-clock time as the player sees it; the game asks this instead of DateTime.Now.</summary>
public interface IClock
{
    /// <summary>Current wall-clock time in <see cref="LocalZone"/>.</summary>
    DateTime LocalNow { get; }

    /// <summary>The zone <see cref="LocalNow"/> is expressed in.</summary>
    TimeZoneInfo LocalZone { get; }
}
