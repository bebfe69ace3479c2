using System.IO.Compression;
using System.Text;
using Zeka.Engine.Net;

namespace Zeka.Engine.Tests.Net;

public sealed class WebRequestLocalTests : IDisposable
{
    /// <summary>
    /// 0xFE and 0xFF never occur in valid UTF-8 and the array ends in CR LF, so decoding to text or
    /// translating line ends on the way would break the equality checks.
    /// </summary>
    private static readonly byte[] s_Binary = [0x00, 0x01, 0xFE, 0xFF, 0x0D, 0x0A];

    private readonly TempFolder m_Folder = new();

    public void Dispose() => m_Folder.Dispose();

    /// <summary>
    /// The caller owns the returned request and must dispose it.
    /// </summary>
    private static WebRequest Read(string url)
    {
        var request = WebRequest.Get(url);
        request.Send();
        Eventually.True(() => request.IsDone, "the read is done");
        return request;
    }

    [Fact]
    public void FileAddressReadsTheFileAndAMissingFileIsAnError()
    {
        // The path is joined to the scheme as it stands, so the space reaches the reader
        // unescaped.
        string path = m_Folder["content with space.bin"];
        File.WriteAllBytes(path, s_Binary);

        using WebRequest found = Read("file://" + path);
        Assert.Equal(string.Empty, found.Error);
        Assert.Equal(s_Binary, found.Bytes);
        Assert.Equal(0, found.StatusCode);
        Assert.Equal(1f, found.DownloadProgress);

        using WebRequest missing = Read("file://" + m_Folder["absent.txt"]);
        Assert.StartsWith("File not found: ", missing.Error);
        Assert.Equal(0, missing.StatusCode);
        Assert.Empty(missing.Bytes);
    }

    [Fact]
    public void FileAddressTakesOnlyGet()
    {
        string path = m_Folder["a.txt"];
        File.WriteAllText(path, "x");

        using var request = WebRequest.Post("file://" + path, "y");
        request.Send();

        // There is no wait here: a refused method must leave the request done by the time Send
        // returns.
        Assert.True(request.IsDone);
        Assert.NotEqual(string.Empty, request.Error);
        // Still "x" and not the posted "y", so the refusal came before anything was written.
        Assert.Equal("x", File.ReadAllText(path));
    }

    /// <summary>
    /// A null text with no expected error means the entry holds s_Binary. Names match by exact
    /// case, so "Assets/files.txt" is not found. "../outside.txt" and "assets/" do exist in the
    /// package, and "assets/../assets/files.txt" would resolve to a real entry, so those refusals
    /// come from the shape of the name and not from absence.
    /// </summary>
    [Theory]
    [InlineData("assets/files.txt", "a.txt|md5|1\n", "")]
    [InlineData("assets/sub/data.bin", null, "")]
    [InlineData("assets/absent.txt", null, "Entry not found in package: ")]
    [InlineData("Assets/files.txt", null, "Entry not found in package: ")]
    [InlineData("../outside.txt", null, "Invalid entry name in package: ")]
    [InlineData("assets/../assets/files.txt", null, "Invalid entry name in package: ")]
    [InlineData("/assets/files.txt", null, "Invalid entry name in package: ")]
    [InlineData("assets/", null, "Invalid entry name in package: ")]
    [InlineData("", null, "Invalid entry name in package: ")]
    public void PackageAddressReadsOneExactEntry(string entry, string? expectedText, string expectedError)
    {
        string package = MakePackage();

        using WebRequest request = Read("jar:file://" + package + "!/" + entry);

        Assert.StartsWith(expectedError, request.Error);
        Assert.Equal(0, request.StatusCode);
        if (expectedError.Length > 0)
        {
            Assert.Empty(request.Bytes);
        }
        else if (expectedText is not null)
        {
            Assert.Equal(expectedText, request.Text);
        }
        else
        {
            Assert.Equal(s_Binary, request.Bytes);
        }
    }

    [Theory]
    [InlineData("missing.apk!/assets/files.txt", "Package not found: ")]
    [InlineData("not-a-zip.apk!/assets/files.txt", "Cannot read package ")]
    [InlineData("base.apk", "Package address has no")]
    public void PackageProblemsAreErrors(string rest, string expectedError)
    {
        // The third row needs base.apk to exist, so that its error is about the missing "!/" and
        // not about a missing package.
        MakePackage();
        File.WriteAllText(m_Folder["not-a-zip.apk"], "plain text");

        using WebRequest request = Read("jar:file://" + m_Folder.Path + "/" + rest);

        Assert.StartsWith(expectedError, request.Error);
        Assert.Empty(request.Bytes);
    }

    /// <summary>
    /// An existing package is reused because ZipArchiveMode.Create fails on a file that is already
    /// there. The archive is disposed as the method returns, which writes the zip directory; before
    /// that the file cannot be read as a package.
    /// </summary>
    private string MakePackage()
    {
        string package = m_Folder["base.apk"];
        if (File.Exists(package))
        {
            return package;
        }

        using ZipArchive zip = ZipFile.Open(package, ZipArchiveMode.Create);
        Write(zip, "assets/files.txt", Encoding.UTF8.GetBytes("a.txt|md5|1\n"));
        Write(zip, "assets/sub/data.bin", s_Binary);
        Write(zip, "../outside.txt", Encoding.UTF8.GetBytes("must not be served"));
        zip.CreateEntry("assets/");
        return package;
    }

    /// <summary>
    /// An archive in create mode allows one open entry at a time, so the stream must be closed
    /// before the next entry is created.
    /// </summary>
    private static void Write(ZipArchive zip, string name, byte[] bytes)
    {
        using Stream stream = zip.CreateEntry(name).Open();
        stream.Write(bytes);
    }
}
