/*
 * Builds a small game with two bundles, packs it and opens the results to check the bundle files,
 * the manifest and the file list. The constructor writes a valid game before each test; a test
 * then packs it as it is, changes one image, or adds one bad source and expects the pack to fail
 * with a reason. Bundle files are read back as zip archives holding an index entry.
 */
using System.IO.Compression;
using Zeka.Formats;

namespace Zeka.Tools.Tests;

/// <summary>"zeka pack" makes the bundle files and their manifest from bundles/NAME/ and lists them like any data file.</summary>
public sealed class PackBundleTests : IDisposable
{
    private readonly TempFolder m_Temp = new();

    /// <summary>
    /// The panel in UI_Main uses a sprite from common, which makes the one dependency between the
    /// bundles. Its reference says "Star" while the file is star.png, so the tests also rely on
    /// asset names matching without regard to case.
    /// </summary>
    public PackBundleTests()
    {
        m_Temp.Write("game/version.txt", "1.0.0.0\n");
        m_Temp.Write("game/lua/luaMain.lua", "luaMain = {}");
        WriteBytes("game/bundles/UI_Main/logo.png", PngImage.Solid(2, 2, 255, 0, 0));
        m_Temp.Write("game/bundles/UI_Main/panel.prefab.json", """{ "name": "Panel", "components": [ { "type": "Image", "Sprite": { "asset": "common:Star" } } ] }""");
        WriteBytes("game/bundles/common/star.png", PngImage.Solid(2, 2, 0, 255, 0));
        WriteBytes("game/bundles/common/sfx/click.wav", WavFile.Tone(440, 0.01));
        m_Temp.Write("game/bundles/common/hero.skeleton.json", """{ "bones": [ { "name": "root" } ] }""");
    }

    public void Dispose() => m_Temp.Dispose();

    [Fact]
    public void PackWritesOneFilePerBundleAndTheManifestAndListsThem()
    {
        ToolRun run = ToolRun.Of("pack", m_Temp["game"], m_Temp["out"]);

        Assert.Equal(0, run.ExitCode);
        Assert.Equal("", run.Error);
        // The four files are the script, the two bundles and the manifest; version.txt is not
        // counted.
        Assert.Contains("pack: 100% (4/4)", run.Output);
        ListedFile[] list = ListedFile.ReadList(m_Temp["out"]);
        // Bundles follow the ordinary files under lower-case names, so UI_Main is listed as
        // ui_main, and the manifest comes last.
        Assert.Equal(["lua/luaMain.lua", "common", "ui_main", "StreamingAssets"], list.Select(f => f.Path));
        foreach (ListedFile file in list)
        {
            file.AssertDescribes(m_Temp["out"]);
        }

        using ZipArchive ui = ZipFile.OpenRead(m_Temp["out/ui_main"]);
        BundleIndex index = BundleIndex.Parse(new StreamReader(ui.GetEntry(BundleIndex.EntryName)!.Open()).ReadToEnd());
        // No source file declares this dependency; it follows from the "common:Star" reference in
        // the panel.
        Assert.Equal(["common"], index.Dependencies);
        // One PNG yields two assets, a texture and a sprite of the same name, while a prefab
        // yields one template.
        Assert.Equal(["logo:texture", "logo:sprite", "panel:template"], index.Assets.Select(a => a.Name + ":" + a.Kind));

        using ZipArchive manifest = ZipFile.OpenRead(m_Temp["out/StreamingAssets"]);
        string json = new StreamReader(manifest.GetEntry(BundleManifestFile.EntryName)!.Open()).ReadToEnd();
        // Each bundle is shown as name, colon and dependencies, so "common:" is a bundle that
        // depends on nothing.
        Assert.Equal(["common:", "ui_main:common"], BundleManifestFile.Parse(json).Select(b => b.Key + ":" + string.Join(",", b.Value)));
    }

    /// <summary>
    /// A player downloads what has a new digest, so packing must give equal bytes for equal
    /// sources. Here ui_main refers to the changed star by name only, and the manifest holds the
    /// same dependencies as before, so neither may change.
    /// </summary>
    [Fact]
    public void ChangingOneImageChangesOnlyItsBundle()
    {
        Assert.Equal(0, ToolRun.Of("pack", m_Temp["game"], m_Temp["before"]).ExitCode);
        WriteBytes("game/bundles/common/star.png", PngImage.Solid(2, 2, 0, 0, 255));
        Assert.Equal(0, ToolRun.Of("pack", m_Temp["game"], m_Temp["after"]).ExitCode);

        Dictionary<string, string> before = ListedFile.ReadList(m_Temp["before"]).ToDictionary(f => f.Path, f => f.Md5);
        string[] changed = ListedFile.ReadList(m_Temp["after"]).Where(f => before[f.Path] != f.Md5).Select(f => f.Path).ToArray();

        Assert.Equal(["common"], changed);
    }

    /// <summary>
    /// Null content stands for a valid one-pixel PNG, and an empty message marks the case that must
    /// succeed. Each case adds one file to the valid game: loop.prefab.json, for instance, closes a
    /// circle because ui_main already depends on common, and sub/star.png collides because the
    /// subfolder is not part of an asset's name.
    /// </summary>
    [Theory]
    [InlineData("bundles/UI_Main/bad.prefab.json", """{ "name": "B", "x": { "asset": "nowhere:logo" } }""", "names a bundle that the game does not have")]
    [InlineData("bundles/UI_Main/bad.prefab.json", """{ "name": "B", "x": { "asset": "common:nothing" } }""", "the bundle common has no asset of that name")]
    [InlineData("bundles/common/loop.prefab.json", """{ "name": "L", "x": { "asset": "ui_main:logo" } }""", "in a circle: common -> ui_main -> common")]
    [InlineData("bundles/common/noise.ogg", "RIFF not ogg", "noise.ogg: not a OGG file")]
    [InlineData("bundles/common/photo.jpg", "text", "photo.jpg: not a PNG or JPEG file")]
    [InlineData("bundles/common/LOGO.png", "", "not a PNG or JPEG file")]
    [InlineData("bundles/Common/other.txt", "x", "two folders are both the bundle \"common\"")]
    [InlineData("bundles/common/Star.txt", "x", "")]
    [InlineData("bundles/common/sub/star.png", null, "already has a texture named \"star\"")]
    [InlineData("bundles/stray.txt", "x", "only folders (one per bundle)")]
    public void BundleSourcesOutsideTheLayoutFailThePackWithTheReason(string file, string? content, string message)
    {
        if (content is null)
        {
            WriteBytes("game/" + file, PngImage.Solid(1, 1, 0, 0, 0));
        }
        else
        {
            m_Temp.Write("game/" + file, content);
        }

        ToolRun run = ToolRun.Of("pack", m_Temp["game"], m_Temp["out"]);

        if (message.Length == 0)
        {
            // A text and a texture may share a name: they are different kinds.
            Assert.Equal(0, run.ExitCode);
            return;
        }

        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains(message, run.Error, StringComparison.Ordinal);
        // The output folder must not exist after a failure, not even partly filled.
        Assert.False(Directory.Exists(m_Temp["out"]));
    }

    /// <summary>
    /// Creates the parent folders first, since WriteAllBytes does not.
    /// </summary>
    private void WriteBytes(string relative, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(m_Temp[relative])!);
        File.WriteAllBytes(m_Temp[relative], bytes);
    }
}
