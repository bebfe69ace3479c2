using Zeka.Host.Core;

namespace Zeka.Player.EndToEnd.Tests;

public sealed class PlayerBuildTests
{
    [Fact]
    public void ThePlayerBuildPacksTheShippedSampleIntoItsStreamingAssets()
    {
        string content = Path.Combine(PlayerOutputFolder(), "StreamingAssets");

        Assert.Equal("1.0.0.0", File.ReadAllText(Path.Combine(content, "version.txt")));
        ListedFile[] list = ListedFile.ReadList(content);
        Assert.Equal(["data/greeting.txt", "lua/luaMain.lua", "hello", "StreamingAssets"], list.Select(f => f.Path));
        foreach (ListedFile file in list)
        {
            file.AssertDescribes(content);
        }

        byte[] script = CUtility.DesDecrypt(File.ReadAllText(Path.Combine(content, "lua", "luaMain.lua")), CDeploymentSettings.DefaultScriptKey);
        Assert.Equal(File.ReadAllBytes(Path.Combine(HelloSample.Shipped, "lua", "luaMain.lua")), script);
    }

    /// <summary>The player's own build output, of the same configuration and framework as this test's.</summary>
    private static string PlayerOutputFolder()
    {
        string ours = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        string framework = Path.GetFileName(ours);
        string configuration = Path.GetFileName(Path.GetDirectoryName(ours))!;
        string repository = Path.GetDirectoryName(Path.GetDirectoryName(HelloSample.Folder))!;
        return Path.Combine(repository, "src", "Zeka.Player", "bin", configuration, framework);
    }
}
