namespace Velmoro.Engine.SystemServices;

/// <summary>A clock that never moves, so tests and headless runs see the same date every time.</summary>
public sealed class FixedClock : IClock
{
    public FixedClock(DateTime localNow, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        LocalNow = localNow;
        LocalZone = zone;
    }

    public DateTime LocalNow { get; }

    public TimeZoneInfo LocalZone { get; }
}
