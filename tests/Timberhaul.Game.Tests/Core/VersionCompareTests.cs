/*
 * Checks that MyUtils.CompareVersion orders versions by the numeric value of each part, from left
 * to right, and that it logs which argument is invalid and returns 2.
 */
using Timberhaul.Game.Core;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.Core;

public sealed class VersionCompareTests
{
    [Theory]
    [InlineData("0.0.0", "1.2.0", -1)]
    [InlineData("1.10.0", "1.9.9", 1)]
    [InlineData("1.2.3", "1.2.3", 0)]
    [InlineData("2.0.0", "10.0.0", -1)]
    [InlineData("1.2.10", "1.2.9", 1)]
    public void Versions_compare_part_by_part_as_numbers(string a, string b, int expected) =>
        Assert.Equal(expected, MyUtils.CompareVersion(a, b));

    /// <summary>
    /// Exactly three non-empty parts are required: two parts, four parts, an empty text and an
    /// empty middle part all fail.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", "version1(1.2) not valid")]
    [InlineData("1.2.0", "", "version2() not valid")]
    [InlineData("1..0", "1.2.0", "version1(1..0) not valid")]
    [InlineData("1.2.0", "1.2.0.4", "version2(1.2.0.4) not valid")]
    public void An_invalid_version_is_reported_and_compares_as_2(string a, string b, string line)
    {
        using var cap = Log.Capture();
        Assert.Equal(2, MyUtils.CompareVersion(a, b));
        Assert.True(cap.Contains(line));
    }
}
