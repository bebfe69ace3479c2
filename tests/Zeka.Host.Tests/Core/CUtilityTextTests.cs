/*
 * Tests the CUtility conversions between text, bytes, binary digits and Base64. They share one
 * byte form, UTF-16 with the low byte first and no byte order mark, so "A" is 0x41 0x00 in each of
 * them.
 */
using Zeka.Host.Core;

namespace Zeka.Host.Tests.Core;

public sealed class CUtilityTextTests
{
    [Fact]
    public void OneLetterTextInUtf16()
    {
        Assert.Equal(new byte[] { 0x41, 0x00 }, CUtility.String2Bytes("A"));
        Assert.Equal("0100000100000000", CUtility.String2Binary("A"));
        Assert.Equal("QQA=", CUtility.String2Base64("A"));
        Assert.Equal("A", CUtility.Base642String("QQA="));
        Assert.Equal("A", CUtility.Bytes2String([0x41, 0x00]));
    }

    [Theory]
    [InlineData("")]
    [InlineData("中文 ✓")]
    [InlineData("😀")]
    public void ConversionsRoundTripWithoutByteOrderMark(string text)
    {
        byte[] bytes = CUtility.String2Bytes(text);

        // Length counts UTF-16 units, so the emoji, a surrogate pair, has length 2 and gives 4
        // bytes. A byte order mark would add 2 more.
        Assert.Equal(text.Length * 2, bytes.Length);
        Assert.Equal(text, CUtility.Bytes2String(bytes));
        Assert.Equal(text, CUtility.Base642String(CUtility.String2Base64(text)));
        Assert.Equal(bytes.Length * 8, CUtility.String2Binary(text).Length);
    }

    [Fact]
    public void BinaryKeepsLeadingZerosOfEveryByte()
    {
        // U+0102 is the bytes 0x02 0x01.
        Assert.Equal("0000001000000001", CUtility.String2Binary("\u0102"));
    }

    [Fact]
    public void BadBase64Raises()
    {
        Assert.Throws<FormatException>(() => CUtility.Base642String("not base64!"));
    }
}
