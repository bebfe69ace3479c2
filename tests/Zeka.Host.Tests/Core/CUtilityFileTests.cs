using Zeka.Engine.Scene;
using Zeka.Host.Core;

namespace Zeka.Host.Tests.Core;

public sealed class CUtilityFileTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("zeka-utility-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public void SaveFileCreatesFoldersAndReadFileGivesTheContentBack()
    {
        string folder = m_Folder + "/a/b";

        CUtility.SaveFile("第一 line\n", folder, "save.txt");

        Assert.Equal("第一 line\n", CUtility.ReadFile(folder + "/save.txt"));
        Assert.Equal(CUtility.String2Bytes("第一 line\n"), File.ReadAllBytes(folder + "/save.txt"));
    }

    [Fact]
    public void SaveFileReplacesALongerFile()
    {
        CUtility.SaveFile("a much longer first content", m_Folder, "save.txt");
        CUtility.SaveFile("short", m_Folder, "save.txt");

        Assert.Equal("short", CUtility.ReadFile(m_Folder + "/save.txt"));
    }

    [Fact]
    public void ReadFileOfAMissingFileOrAFolderIsEmpty()
    {
        Assert.Equal("", CUtility.ReadFile(m_Folder + "/none.txt"));
        Assert.Equal("", CUtility.ReadFile(m_Folder + "/no/such/folder/none.txt"));
        Assert.Equal("", CUtility.ReadFile(m_Folder));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("sub/file.txt")]
    [InlineData("sub\\file.txt")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    public void SaveFileRefusesNamesThatLeaveTheFolder(string fileName)
    {
        string folder = m_Folder + "/inner";

        Assert.Throws<ArgumentException>(() => CUtility.SaveFile("x", folder, fileName));
        Assert.False(File.Exists(m_Folder + "/escape.txt"));
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void GetLocalVersionReadsTheDataRootFileUntrimmed()
    {
        var world = new World();
        World.Current = world;
        world.App.PersistentPath = m_Folder;

        Assert.Throws<DirectoryNotFoundException>(() => CUtility.GetLocalVersion());
        Directory.CreateDirectory(m_Folder + "/zeka");
        Assert.Throws<FileNotFoundException>(() => CUtility.GetLocalVersion());

        File.WriteAllText(m_Folder + "/zeka/version.txt", "1.0.3.7\r\n");
        Assert.Equal("1.0.3.7\r\n", CUtility.GetLocalVersion());
    }
}
