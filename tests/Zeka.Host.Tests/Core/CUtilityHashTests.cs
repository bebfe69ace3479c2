/*
 * Tests the MD5 and file length helpers of CUtility, for text and for files on disk. The same
 * sample is hashed both ways and must give the same digest, which ties Md5 to the UTF-8 bytes of
 * its text.
 */
using Zeka.Host.Core;

namespace Zeka.Host.Tests.Core;

public sealed class CUtilityHashTests : IDisposable
{
    private readonly TempFolder m_Folder = new();

    public void Dispose() => m_Folder.Dispose();

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("héllo 中文", "62d47f4fce7b559706ce968eff013965")]
    public void Md5HashesTheUtf8BytesInLowerCase(string source, string expected)
    {
        Assert.Equal(expected, CUtility.Md5(source));
    }

    [Fact]
    public void Md5fileAndLenOfFileReadTheFileBytes()
    {
        string path = m_Folder["data.bin"];
        File.WriteAllBytes(path, "héllo 中文"u8.ToArray());

        Assert.Equal("62d47f4fce7b559706ce968eff013965", CUtility.Md5file(path));
        // 13 is the byte count: "é" takes two bytes, the two Chinese characters three each, and
        // the other five one each.
        Assert.Equal(13, CUtility.LenOfFile(path));
    }

    [Fact]
    public void MissingFilesRaise()
    {
        string path = m_Folder["missing.bin"];

        // Throws wants exactly IOException, so Md5file must wrap the missing file error, whereas
        // LenOfFile below lets it through as it is.
        var error = Assert.Throws<IOException>(() => CUtility.Md5file(path));
        Assert.StartsWith("md5file() fail, error:", error.Message);
        Assert.Contains("missing.bin", error.Message);
        Assert.IsType<FileNotFoundException>(error.InnerException);

        Assert.Throws<FileNotFoundException>(() => CUtility.LenOfFile(path));
    }
}
