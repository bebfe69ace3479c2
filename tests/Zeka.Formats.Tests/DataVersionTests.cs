/*
 * Checks how DataVersion reads and writes dotted versions. TryParse takes three or four parts,
 * while TryParseComplete insists on four. The first three parts make up one comparable number and
 * the fourth is kept apart as Build.
 */
using Zeka.Formats;

namespace Zeka.Formats.Tests;

public sealed class DataVersionTests
{
    [Theory]
    [InlineData("1.0.3.7", 1_000_300, 7)]
    [InlineData(" 1 . 0 . 3 . 7\r\n", 1_000_300, 7)]
    [InlineData("2146.99.99.0", 2_146_999_900, 0)]
    [InlineData("1.2.3", 1_020_300, null)]
    public void VersionsCombineTheirFirstThreeParts(string text, int combined, int? fourth)
    {
        Assert.True(DataVersion.TryParse(text, out DataVersion version, out string error), error);
        // The number is first * 1,000,000 + second * 10,000 + third * 100, so 1.2.3 gives
        // 1,020,300. The fourth part never enters it.
        Assert.Equal(combined, version.Combined);
        Assert.Equal(fourth, version.Build);
    }

    /// <summary>
    /// The second and third parts stop at 99. The first stops at 2146, because 2147.99.99 would
    /// give 2,147,999,900, more than an int holds.
    /// </summary>
    [Theory]
    [InlineData("1.0")]
    [InlineData("1.0.3.7.1")]
    [InlineData("1.0.a.7")]
    [InlineData("1.-1.3.7")]
    [InlineData("1.0.100.7")]
    [InlineData("2147.0.0.0")]
    [InlineData("1..3.7")]
    [InlineData("")]
    [InlineData(null)]
    public void VersionsOutsideTheFormatAreRefusedWithAReason(string? text)
    {
        Assert.False(DataVersion.TryParse(text, out _, out string error));
        Assert.NotEmpty(error);
    }

    [Theory]
    [InlineData("1.0.3.7", "1.0.3.7")]
    [InlineData("01.0.3.7\n", "1.0.3.7")]
    [InlineData("2146.99.99.2147483647", "2146.99.99.2147483647")]
    public void AWrittenVersionReadsBackAsItself(string text, string written)
    {
        Assert.True(DataVersion.TryParseComplete(text, out DataVersion version, out string error), error);

        Assert.Equal(written, version.ToString());
        Assert.True(DataVersion.TryParse(version.ToString(), out DataVersion again, out _));
        Assert.Equal(version, again);
    }

    [Fact]
    public void AReleaseNeedsTheFourthPart()
    {
        Assert.False(DataVersion.TryParseComplete("1.0.3", out _, out string error));
        Assert.Contains("four numbers", error);
    }
}
