/*
 * Stops a boot part-way, or lays out the files such a stop leaves behind, and checks that the next
 * start repairs the data root. Calling Start again on the same harness stands for a restart: the
 * folders on disk stay, and the boot has to work out from them what is left to do. A stage with a
 * complete journal is finished from disk, while one without a journal is dropped and downloaded
 * again. In the end version, list and files must agree.
 */
using Zeka.Host.Boot;

namespace Zeka.Host.Tests.Boot;

public sealed class InterruptedBootTests : IDisposable
{
    private readonly BootHarness m_Boot = new();

    public void Dispose() => m_Boot.Dispose();

    [Fact]
    public void StoppingAtAnyFrameOfExtractionOrDownloadEndsWithADataRootThatMatchesItsList()
    {
        // Forty files of two bytes, every fourth a script: 10 under lua and 30 under bundles.
        var package = Enumerable.Range(1, 40).ToDictionary(i => i % 4 == 0 ? $"lua/s{i}.lua" : $"bundles/b{i}.bundle", i => new byte[] { (byte)i, 1 });
        var release = new Dictionary<string, byte[]>(package);
        // Steps of three change 14 of the 40 files. The name must follow the same rule as in the
        // package, or the line would add a file instead of replacing one.
        for (int i = 1; i <= 40; i += 3)
        {
            release[i % 4 == 0 ? $"lua/s{i}.lua" : $"bundles/b{i}.bundle"] = [(byte)i, 2, 2];
        }

        for (int i = 0; i < 8; i++)
        {
            release[$"bundles/new{i}.bundle"] = [(byte)i, 3];
        }

        m_Boot.WritePackage("1.0.0.1", package);
        m_Boot.PublishRelease("1.0.0.2", release);

        // Measures the range from which stop points are drawn. It also creates the persistent
        // folder that the first pass of the loop deletes.
        int frames = FramesOfACleanRun();
        // A fixed seed repeats the same draws, though the frame each one gives also depends on the
        // measured count.
        var random = new Random(20240611);
        for (int run = 0; run < 24; run++)
        {
            // Without any local data the boot has to extract the package first, so a stop can fall
            // into extraction as well as download.
            Directory.Delete(m_Boot.PersistentPath, recursive: true);

            // One or two runs stopped at a random frame, then one that is left to finish.
            int stops = run % 3 == 0 ? 2 : 1;
            for (int s = 0; s < stops; s++)
            {
                m_Boot.Start();
                // The upper bound of Next is exclusive, so the + 1 lets the last frame be drawn
                // too.
                int stopAt = random.Next(1, frames + 1);
                for (int f = 0; f < stopAt && !m_Boot.Launched; f++)
                {
                    m_Boot.Step();
                    // Real time between frames lets the server's answers arrive, so that stops
                    // fall into different stages of the work.
                    Thread.Sleep(2);
                }
            }

            m_Boot.Start();
            m_Boot.RunToLaunch();

            Assert.Equal("1.0.0.2", m_Boot.ReadData("version.txt"));
            Assert.Equal(BootHarness.ListOf(release).Replace("\n", Environment.NewLine), m_Boot.ReadData("files.txt"));
            m_Boot.AssertDataRootMatchesList();
            Assert.False(Directory.Exists(m_Boot.StageFolder));
        }
    }

    [Fact]
    public void AStageWithACompleteJournalIsFinishedAtTheNextStart()
    {
        var old = BootHarness.Files(("lua/a.lua", "a1"), ("bundles/b.bundle", "b1"), ("bundles/c.bundle", "c1"));
        var next = BootHarness.Files(("lua/a.lua", "a2"), ("bundles/b.bundle", "b2"), ("bundles/c.bundle", "c2"));
        m_Boot.WritePackage("1.0.0.1", old);
        m_Boot.SeedDataRoot("1.0.0.1", old);
        m_Boot.PublishRelease("1.0.0.2", next);

        // As a run stopped in the middle of its commit leaves it: the journal complete, one file moved.
        m_Boot.StageCompleteJournal("1.0.0.2", next);
        // The journal still counts this file although the stage no longer holds it, so finishing
        // has to accept a file that is already in place.
        File.Move(m_Boot.StageFolder + "files/lua/a.lua", m_Boot.DataRoot + "lua/a.lua", overwrite: true);

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.Equal("1.0.0.2", m_Boot.ReadData("version.txt"));
        Assert.Equal("b2", m_Boot.ReadData("bundles/b.bundle"));
        m_Boot.AssertDataRootMatchesList();
        // No request for the list: the journal and the stage are enough to finish.
        Assert.Equal(0, m_Boot.Server.RequestCount(BootHarness.ListPath));
        Assert.False(Directory.Exists(m_Boot.StageFolder));
    }

    [Fact]
    public void AStageWithoutItsJournalIsThrownAwayAndTheUpdateRunsAgain()
    {
        var old = BootHarness.Files(("lua/a.lua", "a1"), ("bundles/b.bundle", "b1"));
        var next = BootHarness.Files(("lua/a.lua", "a2"), ("bundles/b.bundle", "b2"));
        m_Boot.WritePackage("1.0.0.1", old);
        m_Boot.SeedDataRoot("1.0.0.1", old);
        m_Boot.PublishRelease("1.0.0.2", next);
        string stage = m_Boot.StageFolder;
        Directory.CreateDirectory(stage + "files/lua");
        File.WriteAllText(stage + "files/lua/a.lua", "half a download");

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.Equal("a2", m_Boot.ReadData("lua/a.lua"));
        // One request shows that the staged leftover was not taken for a finished download.
        Assert.Equal(1, m_Boot.Server.RequestCount("/update/lua/a.lua"));
        m_Boot.AssertDataRootMatchesList();
    }

    [Fact]
    public void TemporaryFilesOfAWriteStoppedBeforeItsMoveAreRemovedAtTheNextStart()
    {
        var data = BootHarness.Files(("lua/a.lua", "a1"));
        m_Boot.WritePackage("1.0.0.1", data);
        m_Boot.SeedDataRoot("1.0.0.1", data);
        m_Boot.PublishRelease("1.0.0.1", data);
        // The pattern is a dot, the target's name, a dot, 32 lowercase hex digits and .tmp. The
        // names in kept each break one part: no digits, no leading dot, 31 digits, capitals, or a
        // further ending.
        string[] leftovers = [".files.txt." + Guid.NewGuid().ToString("N") + ".tmp", ".version.txt." + Guid.NewGuid().ToString("N") + ".tmp"];

        // Names close to the pattern are someone else's files.
        string[] kept = [".files.txt.tmp", "files.txt." + Guid.NewGuid().ToString("N") + ".tmp", ".a." + Guid.NewGuid().ToString("N")[1..] + ".tmp", ".a." + Guid.NewGuid().ToString("N").ToUpperInvariant() + ".tmp", ".a." + Guid.NewGuid().ToString("N") + ".tmp.x"];
        foreach (string name in leftovers.Concat(kept))
        {
            File.WriteAllText(m_Boot.DataRoot + name, "part");
        }

        m_Boot.Start();
        m_Boot.RunToLaunch();

        Assert.All(leftovers, name => Assert.False(File.Exists(m_Boot.DataRoot + name), name));
        Assert.All(kept, name => Assert.True(File.Exists(m_Boot.DataRoot + name), name));
        Assert.True(m_Boot.Log.Contains(Zeka.Engine.Platform.LogLevel.Info, "removed 2 temporary files"));
    }

    private int FramesOfACleanRun()
    {
        m_Boot.Start();
        int frames = 0;
        // The condition does the counting, so the result relies on RunUntil asking it once per
        // step.
        m_Boot.RunUntil(() => { frames++; return m_Boot.Launched; }, "a clean run");
        Assert.Equal("1.0.0.2", m_Boot.ReadData("version.txt"));
        return frames;
    }
}
