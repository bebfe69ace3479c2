/*
 * Inspects the StreamingAssets folder that building the player leaves in its output. It compares
 * the file list there with the shipped sample, checks each listed file against its entry, and
 * decrypts the scripts to compare them with their sources. The player must already be built in the
 * same configuration and framework as these tests, because the folder is worked out from the
 * tests' own path.
 */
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
        Assert.Equal(StarCatchSample.ListedPaths(StarCatchSample.Shipped), list.Select(f => f.Path));
        Assert.DoesNotContain(list, f => f.Path == "pack_night");
        foreach (ListedFile file in list)
        {
            file.AssertDescribes(content);
        }

        foreach (ListedFile script in list.Where(f => f.Path.StartsWith("lua/", StringComparison.Ordinal)))
        {
            // Packed scripts are stored as encrypted text, so they are read as text and decrypted
            // with the default key before the bytes are compared with the source.
            byte[] plain = CUtility.DesDecrypt(File.ReadAllText(Path.Combine(content, script.Path)), CDeploymentSettings.DefaultScriptKey);
            Assert.Equal(File.ReadAllBytes(Path.Combine(StarCatchSample.Shipped, script.Path)), plain);
        }
    }

    /// <summary>The player's own build output, of the same configuration and framework as this test's.</summary>
    private static string PlayerOutputFolder()
    {
        // The trailing separator has to go first, or GetFileName would return an empty string. For
        // a path ending in bin/Debug/net the framework is then "net" and the configuration
        // "Debug".
        string ours = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        string framework = Path.GetFileName(ours);
        string configuration = Path.GetFileName(Path.GetDirectoryName(ours))!;
        // The sample folder lies two levels below the repository root, so moving it to another
        // depth would break this path.
        string repository = Path.GetDirectoryName(Path.GetDirectoryName(StarCatchSample.Folder))!;
        return Path.Combine(repository, "src", "Zeka.Player", "bin", configuration, framework);
    }
}
