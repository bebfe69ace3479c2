using Zeka.Host.Boot;

namespace Zeka.Host.Tests.Boot;

public sealed class BootFormatTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("zeka-boot-format-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Theory]
    [InlineData("1.0.3.7", 1_000_300, 7)]
    [InlineData(" 1 . 0 . 3 . 7\r\n", 1_000_300, 7)]
    [InlineData("2146.99.99.0", 2_146_999_900, 0)]
    [InlineData("1.2.3", 1_020_300, null)]
    public void VersionsCombineTheirFirstThreeParts(string text, int combined, int? fourth)
    {
        Assert.True(DataVersion.TryParse(text, out DataVersion version, out string error), error);
        Assert.Equal(new DataVersion(combined, fourth), version);
    }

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
    [InlineData("lua/luaMain.lua", true)]
    [InlineData("bundles/a b/c.bundle", true)]
    [InlineData("StreamingAssets", true)]
    [InlineData("..", false)]
    [InlineData("../x", false)]
    [InlineData("a/../../x", false)]
    [InlineData("a/..", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a\\..\\..\\x", false)]
    [InlineData("\\\\server\\share\\x", false)]
    [InlineData("C:/x", false)]
    [InlineData("a:stream", false)]
    [InlineData("a//b", false)]
    [InlineData("./a", false)]
    [InlineData("a/", false)]
    [InlineData("", false)]
    [InlineData("a\nb", false)]
    [InlineData("files.txt", false)]
    [InlineData("VERSION.TXT", false)]
    [InlineData("sub/files.txt", true)]
    public void OnlyPlainRelativePathsInsideTheDataRootAreAccepted(string path, bool accepted)
    {
        string root = m_Folder + "/zeka/";

        bool result = DataRootPath.TryResolve(root, path, out string full, out string reason);

        Assert.Equal(accepted, result);
        Assert.Equal(accepted ? root + path : string.Empty, full);
        Assert.Equal(accepted, reason.Length == 0);
    }

    [Theory]
    [InlineData("a/b.bundle|0123456789abcdef0123456789ABCDEF|12\r", "a/b.bundle", 12L, true)]
    [InlineData("a|md5| 7 ", "a", 7L, false)]
    public void ListLinesGiveTheirPathDigestAndSize(string line, string path, long size, bool checkable)
    {
        Assert.True(FileListEntry.TryParse(line, out FileListEntry entry, out string error), error);
        Assert.Equal(path, entry.Path);
        Assert.Equal(size, entry.Size);
        Assert.Equal(checkable, entry.HasCheckableMd5);
    }

    [Theory]
    [InlineData("a|md5")]
    [InlineData("a|md5|")]
    [InlineData("a|md5|-3")]
    [InlineData("a|md5|12|extra")]
    [InlineData("a|md5|1e3")]
    public void ShortOrBadListLinesAreRefused(string line)
    {
        Assert.False(FileListEntry.TryParse(line, out _, out string error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void AnAtomicWriteReplacesTheFileAndLeavesNoTemporaryFile()
    {
        string path = m_Folder + "/sub/list.txt";
        AtomicFile.WriteAllBytes(path, "a much longer first content"u8);
        AtomicFile.WriteAllBytes(path, "short"u8);

        Assert.Equal("short", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(m_Folder + "/sub").Select(p => p.Replace('\\', '/')));
    }

    [Fact]
    public void AFailedAtomicWriteKeepsTheTargetAndCleansUp()
    {
        // The target is a folder: the final move fails after the bytes were written aside.
        string target = m_Folder + "/taken";
        Directory.CreateDirectory(target);
        File.WriteAllText(target + "/inside.txt", "kept");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(target, "new"u8));

        Assert.Equal("kept", File.ReadAllText(target + "/inside.txt"));
        Assert.Equal([target], Directory.GetFileSystemEntries(m_Folder).Select(p => p.Replace('\\', '/')));
    }
}
