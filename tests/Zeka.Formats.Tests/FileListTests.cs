/*
 * Checks the file list format, in which each line holds a path, a digest and a size separated by
 * bars. FileListEntry reads a single line; FileList reads a whole text, keeps its lines and
 * refuses contradictions between entries. The last test covers the stored form, which is written
 * from raw lines and read back as lines and then as a map from path to digest.
 */
using Zeka.Formats;

namespace Zeka.Formats.Tests;

public sealed class FileListTests
{
    [Theory]
    [InlineData("a/b.bundle|0123456789abcdef0123456789ABCDEF|12\r", "a/b.bundle", 12L, true)]
    [InlineData("a|md5| 7 ", "a", 7L, false)]
    public void ListLinesGiveTheirPathDigestAndSize(string line, string path, long size, bool checkable)
    {
        Assert.True(FileListEntry.TryParse(line, out FileListEntry entry, out string error), error);
        Assert.Equal(path, entry.Path);
        Assert.Equal(size, entry.Size);
        // A digest is checkable when it is 32 hex digits in either case. Text such as "md5" does
        // not make the line invalid; it only clears this flag.
        Assert.Equal(checkable, entry.HasCheckableMd5);
    }

    /// <summary>
    /// The size must be plain non-negative digits and the last of exactly three fields, so a
    /// missing field, a fourth one, a sign or an exponent is refused.
    /// </summary>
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
    public void AFormattedListReadsBackAsItsEntries()
    {
        // The entries cover a path with a space, an upper-case digest and a size beyond the int
        // range, which only a long can carry.
        FileListEntry[] entries =
        [
            new("lua/luaMain.lua", Md5Digest.OfText("main"), 4),
            new("bundles/a b/c.bundle", Md5Digest.OfText(""), 0),
            new("data/big.bin", "ABCDEF0123456789ABCDEF0123456789", 5_000_000_000),
        ];

        string text = FileList.Format(entries);

        Assert.False(text.EndsWith('\n'));
        Assert.True(FileList.TryRead(text, out FileList list, out string error), error);
        Assert.Equal(entries, list.Entries);
        Assert.Equal(entries.Select(e => e.ToLine()), list.Lines);
        Assert.Empty(list.Refused);
    }

    [Fact]
    public void AServerListKeepsItsLinesAsReceivedAndRefusesBadOnesAlone()
    {
        // Only the third line is bad, as "x" is not a size. The line without a bar is no entry,
        // but it stays in Lines and is not refused.
        string text = "a|m1|1\r\nnote without a bar\r\nb|m2|x\nc|m3|3\n";

        Assert.True(FileList.TryRead(text, out FileList list, out string error), error);

        // The carriage returns stay: the stored list is the server's, line for line.
        Assert.Equal(["a|m1|1\r", "note without a bar\r", "c|m3|3"], list.Lines);
        Assert.Equal(["a", "c"], list.Entries.Select(e => e.Path));
        FileList.RefusedLine refused = Assert.Single(list.Refused);
        // Line numbers count from one and include the note, so the bad line is number 3.
        Assert.Equal(3, refused.Number);
        Assert.Contains("size", refused.Error);
    }

    /// <summary>
    /// A clash refuses the whole list whichever line comes first and however deep the folder lies.
    /// A repeated path clashes as soon as its digest or its size differs.
    /// </summary>
    [Theory]
    [InlineData("data/x|m1|1\ndata/x/y|m2|2\n", "\"data/x\" is listed as a file and as the folder of \"data/x/y\"")]
    [InlineData("data/x/y/z|m2|2\ndata/x|m1|1\n", "\"data/x\" is listed as a file and as the folder of \"data/x/y/z\"")]
    [InlineData("a|m1|1\na|m2|1\n", "\"a\" is listed twice, with m1|1 and m2|1")]
    [InlineData("a|m1|1\na|m1|2\n", "\"a\" is listed twice")]
    public void AListThatContradictsItselfIsRefusedWhole(string text, string reason)
    {
        Assert.False(FileList.TryRead(text, out _, out string error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// An exact repeat is harmless. A shared prefix is a folder clash only at a slash, so "data/x"
    /// goes together with "data/xy/z" and "data/x.d/z".
    /// </summary>
    [Theory]
    [InlineData("a|m1|1\na|m1|1\n")]
    [InlineData("data/x|m1|1\ndata/xy/z|m2|2\n")]
    [InlineData("data/x|m1|1\ndata/x.d/z|m2|2\n")]
    public void ListsWithoutAClashAreRead(string text)
    {
        Assert.True(FileList.TryRead(text, out _, out string error), error);
    }

    [Fact]
    public void AStoredListReadsBackLineForLine()
    {
        string[] lines = ["a|m1|1\r", "b|m2|2", "no bar"];

        byte[] stored = FileList.Store(lines);

        // The line reader takes the kept carriage return and the platform's line end as one line end.
        Assert.Equal(["a|m1|1", "b|m2|2", "no bar"], FileList.ReadStoredLines(stored));
        // The line without a bar has no digest and is left out of the map.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "m1", ["b"] = "m2" }, FileList.ReadStoredMd5s(FileList.ReadStoredLines(stored)));
    }
}
