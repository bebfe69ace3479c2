/*
 * Checks two file helpers of the boot against a temporary folder: DataRootPath.TryResolve, which
 * decides whether a listed path may be joined to the data root, and AtomicFile.WriteAllBytes,
 * which replaces a file by a final move. xUnit builds a new instance for each test case, so
 * m_Folder is fresh each time and no case sees files of another.
 */
using Zeka.Formats;
using Zeka.Host.Boot;

namespace Zeka.Host.Tests.Boot;

public sealed class BootFormatTests : IDisposable
{
    private readonly TempFolder m_Folder = new();

    public void Dispose() => m_Folder.Dispose();

    /// <summary>
    /// Escapes are judged by what they decode to: "%2e%2e" counts as "..", and "files%2etxt" as the
    /// reserved files.txt, while "%25" and the malformed "%zz" pass. The list names are reserved in
    /// any letter case, but only at the root, so "sub/files.txt" passes.
    /// </summary>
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
    [InlineData("data/%2e%2e/x11", false)]
    [InlineData("data/%2E%2E/%2e%2e/x11", false)]
    [InlineData("data/.%2e/x11", false)]
    [InlineData("%2e/x", false)]
    [InlineData("data/a%2f..%2f..%2fx", false)]
    [InlineData("files%2etxt", false)]
    [InlineData("data/100%25.txt", true)]
    [InlineData("data/%zz.txt", true)]
    public void OnlyPlainRelativePathsInsideTheDataRootAreAccepted(string path, bool accepted)
    {
        string root = m_Folder.Path + "/zeka/";

        bool result = DataRootPath.TryResolve(root, path, out string full, out string reason);

        Assert.Equal(accepted, result);
        // An accepted path is joined as given, so "100%25.txt" keeps its escape on disk.
        Assert.Equal(accepted ? root + path : string.Empty, full);
        Assert.Equal(accepted, reason.Length == 0);
    }

    [Fact]
    public void AnAtomicWriteReplacesTheFileAndLeavesNoTemporaryFile()
    {
        string path = m_Folder.Path + "/sub/list.txt";
        // The folder "sub" does not exist yet, so the write has to create it. The second content
        // is shorter, so a tail of the first would show.
        AtomicFile.WriteAllBytes(path, "a much longer first content"u8);
        AtomicFile.WriteAllBytes(path, "short"u8);

        Assert.Equal("short", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(m_Folder.Path + "/sub").Select(p => p.Replace('\\', '/')));
    }

    [Fact]
    public void AFailedAtomicWriteKeepsTheTargetAndCleansUp()
    {
        // The target is a folder: the final move fails after the bytes were written aside.
        string target = m_Folder.Path + "/taken";
        Directory.CreateDirectory(target);
        File.WriteAllText(target + "/inside.txt", "kept");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(target, "new"u8));

        Assert.Equal("kept", File.ReadAllText(target + "/inside.txt"));
        Assert.Equal([target], Directory.GetFileSystemEntries(m_Folder.Path).Select(p => p.Replace('\\', '/')));
    }
}
