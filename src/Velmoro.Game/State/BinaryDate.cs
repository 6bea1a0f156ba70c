using System.Globalization;

namespace Velmoro.Game.State;

/// <summary>
/// Dates as saved in the preferences: a moment in UTC ticks, flagged with the top bit the way
/// a local-time DateTime is packed into a long, stored as decimal text.
/// </summary>
public static class BinaryDate
{
    private const long NegativeTicksBias = 1L << 62;

    /// <summary>Packs <paramref name="local"/>, read as wall-clock time in <paramref name="zone"/>.</summary>
    public static long Encode(DateTime local, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        // A Local value from DateTime.Now knows which of the two repeated autumn hours it is in;
        // keep that when it is in the machine's own zone. Otherwise the Kind is dropped, as
        // GetUtcOffset would reinterpret a Utc or Local value in another zone.
        var wallClock = local.Kind == DateTimeKind.Local && zone.Equals(TimeZoneInfo.Local)
            ? local
            : new DateTime(local.Ticks); // same wall-clock time, no Kind
        // GetUtcOffset rather than ConvertTimeToUtc: it does not throw inside a daylight-saving gap
        // and does not clamp moments that fall before year 1 in UTC.
        long ticks = wallClock.Ticks - zone.GetUtcOffset(wallClock).Ticks;
        if (ticks < 0)
            ticks += NegativeTicksBias;
        return ticks | long.MinValue;
    }

    /// <summary><see cref="Encode"/> as plain decimal text, e.g. "-8592549220854775808".</summary>
    public static string EncodeText(DateTime local, TimeZoneInfo zone)
    {
        return Encode(local, zone).ToString(CultureInfo.InvariantCulture);
    }
}
