/*
 * Checks that StoredSettings keeps its values on disk. A test writes through one instance, then
 * builds a second one over the same folder, which plays the part of a restarted program and can
 * only know what reached settings.json. Other tests plant or inspect files directly (a leftover
 * .tmp, corrupt content, a folder in the way) to pin down what loading and saving do when
 * something goes wrong. The last test reaches the same store through World and its persistent
 * path.
 */
using System.Text.Json;
using Zeka.Engine.Platform;
using Zeka.Engine.Scene;

namespace Zeka.Engine.Tests.Platform;

public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test and each theory row, so no two cases
    /// share a folder; Dispose runs after each.
    /// </summary>
    private readonly TempFolder m_Folder = new();

    private string FilePath => m_Folder["settings.json"];

    public void Dispose() => m_Folder.Dispose();

    [Fact]
    public void ValuesOfEachKindSurviveARestart()
    {
        var settings = new StoredSettings(m_Folder.Path);
        settings.SetString("shouldCopyPersistent", "1.2.0");
        settings.SetInt("count", -7);
        settings.SetFloat("volume", 0.1f);
        // JSON has no literal for NaN or the infinities, so these two values come back only if
        // they are stored as something other than a plain JSON number.
        settings.SetFloat("odd", float.NaN);
        settings.SetFloat("far", float.NegativeInfinity);
        settings.SetString("text", "quote \" and ünïcode");

        // Nothing is saved or flushed explicitly before this point: each setter has to have
        // written the file by itself.
        var restarted = new StoredSettings(m_Folder.Path);

        Assert.Equal("1.2.0", restarted.GetString("shouldCopyPersistent"));
        Assert.Equal(-7, restarted.GetInt("count"));
        Assert.Equal(0.1f, restarted.GetFloat("volume"));
        Assert.True(float.IsNaN(restarted.GetFloat("odd")));
        Assert.Equal(float.NegativeInfinity, restarted.GetFloat("far"));
        Assert.Equal("quote \" and ünïcode", restarted.GetString("text"));
        Assert.True(restarted.HasKey("count"));
        Assert.False(restarted.HasKey("UpdateTipVersion"));
    }

    [Fact]
    public void AValueOfAnotherKindOrAMissingKeyGivesTheDefault()
    {
        var settings = new StoredSettings(m_Folder.Path);
        settings.SetString("s", "5");
        settings.SetInt("i", 5);

        // The string "5" is not parsed into a number. A read of the wrong kind acts like a missing
        // key and gives the default, 0 here and the caller's 3 on the next line.
        Assert.Equal(0, settings.GetInt("s"));
        Assert.Equal(3, settings.GetInt("s", 3));
        // Not even int to float is converted: the stored 5 reads as 0, not 5.
        Assert.Equal(0f, settings.GetFloat("i"));
        Assert.Equal("", settings.GetString("i"));
        Assert.Equal("none", settings.GetString("missing", "none"));

        // Setting a value of another kind under an existing key replaces the entry together with
        // its kind.
        settings.SetFloat("s", 2f);
        Assert.Equal(2f, new StoredSettings(m_Folder.Path).GetFloat("s"));
    }

    [Fact]
    public void DeletingKeysIsStoredToo()
    {
        var settings = new StoredSettings(m_Folder.Path);
        settings.SetInt("a", 1);
        settings.SetInt("b", 2);
        settings.SetInt("c", 3);

        settings.DeleteKey("a");
        // Each check loads a new instance, so it proves the deletion reached the file and not just
        // the memory of the instance that made it.
        Assert.False(new StoredSettings(m_Folder.Path).HasKey("a"));
        Assert.True(new StoredSettings(m_Folder.Path).HasKey("b"));

        settings.DeleteAll();
        var restarted = new StoredSettings(m_Folder.Path);
        Assert.False(restarted.HasKey("b"));
        Assert.False(restarted.HasKey("c"));
    }

    [Fact]
    public void EveryChangeLeavesACompleteFileAndNoTemporaryOne()
    {
        var settings = new StoredSettings(m_Folder.Path);
        for (int i = 0; i < 5; i++)
        {
            // After pass i the file holds n0 to n(i), so i + 1 properties. Parsing throws on a
            // truncated file, and the folder listing shows that no .tmp outlives a write.
            settings.SetInt("n" + i, i);
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(FilePath));
            Assert.Equal(i + 1, document.RootElement.EnumerateObject().Count());
            Assert.Equal(["settings.json"], Directory.GetFiles(m_Folder.Path).Select(Path.GetFileName));
        }

        using JsonDocument last = JsonDocument.Parse(File.ReadAllText(FilePath));
        // Pins the stored form, an object with "type" and "value" for each key; the tests that
        // plant files by hand depend on the same layout.
        Assert.Equal("int", last.RootElement.GetProperty("n4").GetProperty("type").GetString());
        Assert.Equal(4, last.RootElement.GetProperty("n4").GetProperty("value").GetInt32());
    }

    [Fact]
    public void AFileLeftHalfWrittenByACrashIsIgnoredAndTheLastGoodOneRead()
    {
        new StoredSettings(m_Folder.Path).SetString("version", "1");
        // Imitates a crash in the middle of a write: the .tmp is cut off inside a string while
        // settings.json is still whole.
        File.WriteAllText(FilePath + ".tmp", "{ \"version\": { \"type\": \"str");

        var restarted = new StoredSettings(m_Folder.Path);
        Assert.Equal("1", restarted.GetString("version"));
        // A stale .tmp must not block the next save, which also has to leave none behind.
        restarted.SetString("version", "2");

        Assert.Equal("2", new StoredSettings(m_Folder.Path).GetString("version"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// Three ways to be unreadable: JSON that breaks off, an empty file, and valid JSON whose top
    /// level is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\": { \"type\": \"int\", ")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    public void ACorruptFileIsLoggedMovedAsideAndTheSettingsStartEmpty(string content)
    {
        // The capture starts before the settings are built, because the error is logged while they
        // load.
        using var log = new LogCapture();
        File.WriteAllText(FilePath, content);

        var settings = new StoredSettings(m_Folder.Path);
        Assert.False(settings.HasKey("a"));

        LogEntry error = Assert.Single(log.Errors);
        Assert.Contains("is corrupt", error.Message);
        Assert.Contains("settings.json.bad", error.Message);
        // The bad content is kept word for word under .bad, and settings.json is gone until the
        // next write creates it again.
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));
        Assert.False(File.Exists(FilePath));

        settings.SetInt("a", 1);
        Assert.Equal(1, new StoredSettings(m_Folder.Path).GetInt("a"));
    }

    [Fact]
    public void BadEntriesAreDroppedWithAWarningAndTheRestIsKept()
    {
        using var log = new LogCapture();
        // Three of the four entries are bad, one warning each: 1e12 exceeds the int maximum of
        // 2147483647, "colour" is no known kind, and "bare" is a number where an object is
        // expected.
        File.WriteAllText(FilePath, """
            { "good": { "type": "int", "value": 4 }, "big": { "type": "int", "value": 1e12 },
              "odd": { "type": "colour", "value": "red" }, "bare": 3 }
            """);

        var settings = new StoredSettings(m_Folder.Path);

        Assert.Equal(4, settings.GetInt("good"));
        Assert.False(settings.HasKey("big"));
        Assert.Equal(3, log.Warnings.Count);
        Assert.Empty(log.Errors);
        // Bad entries alone do not make the file corrupt, so it stays in place and no error is
        // logged.
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void AFailedWriteIsAnErrorThatKeepsTheOldFileAndTheValueForThisRun()
    {
        using var log = new LogCapture();
        var settings = new StoredSettings(m_Folder.Path);
        settings.SetString("k", "old");
        // A folder where the temporary file would go makes every write fail.
        Directory.CreateDirectory(FilePath + ".tmp");

        // The failed save must not throw: memory moves on to "new" while the file keeps "old".
        settings.SetString("k", "new");

        Assert.Equal("new", settings.GetString("k"));
        Assert.Equal("old", new StoredSettings(m_Folder.Path).GetString("k"));
        // Single also covers the load on the line before, which must log no error although a
        // folder sits at the .tmp path.
        Assert.Contains("could not be saved", Assert.Single(log.Errors).Message);
    }

    [Fact]
    public void TheWorldsSettingsLiveInThePersistentPath()
    {
        var world = new World();
        // The path is set before Settings is first read, since every later read hands back the
        // same instance.
        world.App.PersistentPath = m_Folder.Path;

        world.Settings.SetString("UpdateTipVersion", "3");

        Assert.Same(world.Settings, world.Settings);
        Assert.Equal(FilePath, world.Settings.FilePath);
        Assert.Equal("3", new StoredSettings(m_Folder.Path).GetString("UpdateTipVersion"));
    }
}
