/*
 * Tests the file helpers of CUtility against a temporary folder that is disposed after each test.
 * SaveFile and ReadFile work as a pair on UTF-16 text, and a failed read gives an empty string.
 * GetLocalVersion behaves differently: it finds its file through World.Current and lets the
 * exceptions for missing files through.
 */
using Zeka.Engine.Scene;
using Zeka.Host.Core;

namespace Zeka.Host.Tests.Core;

public sealed class CUtilityFileTests : IDisposable
{
    private readonly TempFolder m_Folder = new();

    public void Dispose() => m_Folder.Dispose();

    [Fact]
    public void SaveFileCreatesFoldersAndReadFileGivesTheContentBack()
    {
        string folder = m_Folder.Path + "/a/b";

        CUtility.SaveFile("第一 line\n", folder, "save.txt");

        Assert.Equal("第一 line\n", CUtility.ReadFile(folder + "/save.txt"));
        Assert.Equal(CUtility.String2Bytes("第一 line\n"), File.ReadAllBytes(folder + "/save.txt"));
    }

    [Fact]
    public void SaveFileReplacesALongerFile()
    {
        CUtility.SaveFile("a much longer first content", m_Folder.Path, "save.txt");
        // The second save has to cut the file down, or the tail of the longer text would stay
        // behind "short".
        CUtility.SaveFile("short", m_Folder.Path, "save.txt");

        Assert.Equal("short", CUtility.ReadFile(m_Folder.Path + "/save.txt"));
    }

    [Fact]
    public void ReadFileOfAMissingFileOrAFolderIsEmpty()
    {
        Assert.Equal("", CUtility.ReadFile(m_Folder.Path + "/none.txt"));
        Assert.Equal("", CUtility.ReadFile(m_Folder.Path + "/no/such/folder/none.txt"));
        Assert.Equal("", CUtility.ReadFile(m_Folder.Path));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("sub/file.txt")]
    [InlineData("sub\\file.txt")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    public void SaveFileRefusesNamesThatLeaveTheFolder(string fileName)
    {
        string folder = m_Folder.Path + "/inner";

        Assert.Throws<ArgumentException>(() => CUtility.SaveFile("x", folder, fileName));
        Assert.False(File.Exists(m_Folder.Path + "/escape.txt"));
        // The folder must not exist either, so the name is checked before anything is created on
        // disk.
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void GetLocalVersionReadsTheDataRootFileUntrimmed()
    {
        var world = new World();
        World.Current = world;
        world.App.PersistentPath = m_Folder.Path;

        Assert.Throws<DirectoryNotFoundException>(() => CUtility.GetLocalVersion());
        Directory.CreateDirectory(m_Folder.Path + "/zeka");
        // With the folder in place the exception type changes, so a caller can tell a missing
        // folder from a missing file.
        Assert.Throws<FileNotFoundException>(() => CUtility.GetLocalVersion());

        // WriteAllText writes UTF-8, so this file is not in the UTF-16 form that SaveFile uses.
        File.WriteAllText(m_Folder.Path + "/zeka/version.txt", "1.0.3.7\r\n");
        Assert.Equal("1.0.3.7\r\n", CUtility.GetLocalVersion());
    }
}
