/*
 * Checks how BinaryDate packs a wall-clock time in a given zone into a signed 64-bit number: the
 * UTC ticks in the low bits and the top bit set, as DateTime.ToBinary does for local times. The
 * zones are built in code, so the expected values don't depend on the machine's time zone data;
 * one test alone uses the machine's zone, to compare with the runtime. The edge cases cover
 * moments that fall outside DateTime's range once moved to UTC.
 */
using System.Text.RegularExpressions;
using Velmoro.Game.State;
using Xunit;

namespace Velmoro.Tests.Game;

public sealed class BinaryDateTests
{
    private static readonly TimeZoneInfo Kolkata =
        TimeZoneInfo.CreateCustomTimeZone("Test/PlusFiveThirty", TimeSpan.FromMinutes(330), "+05:30", "+05:30");

    private static readonly TimeZoneInfo Pacific =
        TimeZoneInfo.CreateCustomTimeZone("Test/MinusEight", TimeSpan.FromHours(-8), "-08:00", "-08:00");

    /// <summary>
    /// Fourteen hours is the largest offset TimeZoneInfo accepts; it pushes early hours of year 1
    /// below zero UTC ticks.
    /// </summary>
    private static readonly TimeZoneInfo FarEast =
        TimeZoneInfo.CreateCustomTimeZone("Test/PlusFourteen", TimeSpan.FromHours(14), "+14:00", "+14:00");

    private static readonly TimeZoneInfo FarWest =
        TimeZoneInfo.CreateCustomTimeZone("Test/MinusTwelve", TimeSpan.FromHours(-12), "-12:00", "-12:00");

    // +01:00, +02:00 from the last Sunday of March 02:00 to the last Sunday of October 03:00.
    private static readonly TimeZoneInfo Summer = TimeZoneInfo.CreateCustomTimeZone(
        "Test/Summer", TimeSpan.FromHours(1), "Summer", "Winter", "Summer",
        new[]
        {
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
                DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        });

    /// <summary>
    /// Attribute arguments must be constants, so the cases name their zone and this looks it up. An
    /// unknown name throws rather than falling back to some zone.
    /// </summary>
    private static TimeZoneInfo Zone(string name) => name switch
    {
        "utc" => TimeZoneInfo.Utc,
        "+05:30" => Kolkata,
        "-08:00" => Pacific,
        "summer" => Summer,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    // Local wall-clock time in a zone, and the same moment in UTC worked out by hand.
    [Theory]
    [InlineData("utc", "2000-01-01T00:00:00", "2000-01-01T00:00:00")]
    [InlineData("+05:30", "2024-03-15T12:00:00", "2024-03-15T06:30:00")]
    [InlineData("+05:30", "2024-01-01T02:10:00", "2023-12-31T20:40:00")]
    [InlineData("-08:00", "2023-12-31T20:00:00", "2024-01-01T04:00:00")]
    [InlineData("-08:00", "2024-02-28T23:59:59.9999999", "2024-02-29T07:59:59.9999999")]
    [InlineData("summer", "2024-01-15T12:00:00", "2024-01-15T11:00:00")]
    [InlineData("summer", "2024-07-01T12:00:00", "2024-07-01T10:00:00")]
    public void Encode_IsUtcTicksWithTheTopBitSet(string zone, string local, string utc)
    {
        // RoundtripKind leaves a text without a suffix unconverted, so the machine's zone cannot
        // shift the ticks.
        long utcTicks = DateTime.Parse(utc, null, System.Globalization.DateTimeStyles.RoundtripKind).Ticks;

        long encoded = BinaryDate.Encode(DateTime.Parse(local, null, System.Globalization.DateTimeStyles.RoundtripKind), Zone(zone));

        // long.MinValue is the top bit alone. Ticks of a valid date never reach that bit, so
        // masking it off below gives them back unchanged.
        Assert.Equal(utcTicks | long.MinValue, encoded);
        Assert.True(encoded < 0);
        Assert.Equal(utcTicks, encoded & long.MaxValue);
    }

    [Fact]
    public void Encode_MomentBeforeYearOneInUtc_WrapsInto2To62()
    {
        long encoded = BinaryDate.Encode(new DateTime(1, 1, 1, 3, 0, 0), FarEast);

        // The raw value is -396,000,000,000 ticks. Being negative it already has its top bit set,
        // so adding 2^62 first brings it to a positive number just under 2^62, and only then does
        // the top bit act as the marker.
        long utcTicks = TimeSpan.FromHours(3 - 14).Ticks; // negative: 11 hours before year 1
        Assert.Equal((utcTicks + (1L << 62)) | long.MinValue, encoded);
    }

    [Fact]
    public void Encode_LastTickInAWesternZone_GoesPastDateTimeMaxValue()
    {
        long encoded = BinaryDate.Encode(DateTime.MaxValue, FarWest);

        // The sum is 12 hours more than a DateTime can hold, so it has to be formed on plain
        // longs. It stays below 2^62 and cannot be mistaken for a wrapped early date.
        Assert.Equal((DateTime.MaxValue.Ticks + TimeSpan.FromHours(12).Ticks) | long.MinValue, encoded);
    }

    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Local)]
    public void Encode_ReadsTheValueAsWallClockTimeInTheZone_WhateverItsKind(DateTimeKind kind)
    {
        var local = new DateTime(2024, 3, 15, 12, 0, 0, kind);

        // Noon less 5:30 is 06:30 for both kinds. Honouring Utc would keep 12:00, and honouring
        // Local would bring in the machine's offset.
        Assert.Equal(new DateTime(2024, 3, 15, 6, 30, 0).Ticks | long.MinValue, BinaryDate.Encode(local, Kolkata));
    }

    [Fact]
    public void Encode_MatchesToBinaryOfALocalDateTime_InTheMachineZone()
    {
        // Same packing as DateTime.ToBinary for Kind=Local, so values match ones the runtime writes.
        foreach (var date in new[] { new DateTime(2000, 1, 1), new DateTime(2024, 7, 1, 12, 34, 56), new DateTime(2031, 12, 24, 23, 0, 0) })
        {
            // ToBinary applies the zone offset only to Kind=Local; an unspecified date would be
            // stored with its ticks as they are.
            var local = new DateTime(date.Ticks, DateTimeKind.Local);
            Assert.Equal(local.ToBinary(), BinaryDate.Encode(local, TimeZoneInfo.Local));
        }
    }

    /// <summary>
    /// 2000-01-01 is 630822816000000000 ticks, and adding long.MinValue gives -8592549220854775808.
    /// The +05:30 case is the same moment and must give the same text, while zero ticks leave
    /// long.MinValue itself.
    /// </summary>
    [Theory]
    [InlineData("utc", "2000-01-01T00:00:00", "-8592549220854775808")]
    [InlineData("+05:30", "2000-01-01T05:30:00", "-8592549220854775808")]
    [InlineData("utc", "0001-01-01T00:00:00", "-9223372036854775808")]
    public void EncodeText_IsPlainDecimal(string zone, string local, string expected)
    {
        string text = BinaryDate.EncodeText(DateTime.Parse(local, null, System.Globalization.DateTimeStyles.RoundtripKind), Zone(zone));

        Assert.Equal(expected, text);
        // The set top bit makes the number negative, so a minus sign always leads; group
        // separators or padding would fail the pattern.
        Assert.Matches(new Regex(@"^-\d+$"), text);
    }
}
