/*
 * Checks the update control text, which holds three pairs of lines: version with forced flag, base
 * address and store address. Within each pair the first line belongs to Android and the second to
 * iPhone, and Read picks by slot. A reading can be partial, so the tests check which values
 * survive as well as the error.
 */
using Zeka.Formats;

namespace Zeka.Formats.Tests;

public sealed class UpdateControlFileTests
{
    [Theory]
    [InlineData(UpdateControlSlot.Android, false)]
    [InlineData(UpdateControlSlot.IPhone, true)]
    public void AWrittenFileReadsBackOnBothPlatforms(UpdateControlSlot slot, bool forced)
    {
        var file = new UpdateControlFile(new DataVersion(1, 0, 3, 9), forced, "http://127.0.0.1:8080/update/", "https://store.example/zeka");

        UpdateControlReading reading = UpdateControlFile.Read(file.Format(), slot);

        Assert.True(reading.IsComplete, reading.Error);
        Assert.Equal("1.0.3.9", reading.VersionText);
        Assert.Equal(forced, reading.Forced);
        // The trailing slash given above is gone after the round trip.
        Assert.Equal("http://127.0.0.1:8080/update", reading.BaseUrl);
        Assert.Equal("https://store.example/zeka", reading.StoreUrl);
    }

    /// <summary>
    /// Both "10" and "01" count as forced, not just "1". The base address loses its carriage
    /// return, while the store address keeps it.
    /// </summary>
    [Theory]
    [InlineData("1.0.0.2,10\n1.0.0.2,0\nhttp://u\r\nhttp://u\nstore\r\nstore\n", true, "http://u", "store\r")]
    [InlineData("1.0.0.2,0\n1.0.0.2,0\nhttp://u\nhttp://u", false, "http://u", null)]
    [InlineData("1.0.0.2,01\n", true, null, null)]
    public void ReadingKeepsWhatCameBeforeAMissingLine(string text, bool forced, string? baseUrl, string? storeUrl)
    {
        UpdateControlReading reading = UpdateControlFile.Read(text, UpdateControlSlot.Android);

        Assert.Equal("1.0.0.2", reading.VersionText);
        Assert.Equal(forced, reading.Forced);
        Assert.Equal(baseUrl, reading.BaseUrl);
        Assert.Equal(storeUrl, reading.StoreUrl);
        // The store address is the last value read, so a reading is complete exactly when it is
        // present.
        Assert.Equal(storeUrl is null, !reading.IsComplete);
    }

    /// <summary>
    /// Unlike a missing later line, a bad version line leaves even the valid lines after it unread.
    /// In the last row the iPhone version is fine, but the Android slot does not fall back to it.
    /// </summary>
    [Theory]
    [InlineData("", "no forced-update field")]
    [InlineData("1.0.0.2\n1.0.0.2\na\na\ns\ns", "no forced-update field")]
    [InlineData("1.0.x.2,0\n1.0.0.2,0\na\na\ns\ns", "part 3")]
    public void ABadVersionLineGivesNothing(string text, string reason)
    {
        UpdateControlReading reading = UpdateControlFile.Read(text, UpdateControlSlot.Android);

        Assert.Null(reading.VersionText);
        Assert.Null(reading.BaseUrl);
        Assert.Contains(reason, reading.Error);
    }
}
