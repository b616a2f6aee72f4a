/*
 * Checks that Views.Stamp writes a time in UTC with three decimals and a Z.
 */
using Wrenmark.Server.Game;

namespace Wrenmark.Server.Tests;

public sealed class StampTests
{
    /// <summary>
    /// Further digits are cut, not rounded: 01.2349999 gives 01.234. An offset is removed: 03:04:05
    /// at -05:30 becomes 08:34:05.
    /// </summary>
    [Theory]
    [InlineData("2030-03-10T10:00:00.0000000+00:00", "2030-03-10T10:00:00.000Z")]
    [InlineData("2030-03-10T10:00:01.2349999+00:00", "2030-03-10T10:00:01.234Z")]
    [InlineData("2030-12-31T23:59:59.9990000+00:00", "2030-12-31T23:59:59.999Z")]
    [InlineData("2030-01-02T03:04:05.0070000+00:00", "2030-01-02T03:04:05.007Z")]
    [InlineData("2030-01-02T03:04:05.0500000-05:30", "2030-01-02T08:34:05.050Z")]
    [InlineData("0001-01-01T00:00:00.0000000+00:00", "0001-01-01T00:00:00.000Z")]
    public void Times_go_out_in_utc_to_the_millisecond(string at, string expected) =>
        Assert.Equal(expected, Views.Stamp(DateTimeOffset.Parse(at, System.Globalization.CultureInfo.InvariantCulture)));
}
