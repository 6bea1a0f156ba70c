namespace Velmoro.Engine.SystemServices;

/// <summary>The machine's real clock. Everything else gets dates through <see cref="IClock"/>.</summary>
public sealed class SystemClock : IClock
{
    public DateTime LocalNow => DateTime.Now;

    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;

    // Only for file names (e.g. setting a broken prefs.json aside), never for game dates.
    internal static DateTime UtcNow => DateTime.UtcNow;
}
