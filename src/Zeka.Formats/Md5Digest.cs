using System.Security.Cryptography;
using System.Text;

namespace Zeka.Formats;

/// <summary>MD5 as every list writes it: 32 lower-case hexadecimal digits.</summary>
public static class Md5Digest
{
    public static string OfBytes(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>Of the UTF-8 bytes of <paramref name="text"/>.</summary>
    public static string OfText(string text) => OfBytes(Encoding.UTF8.GetBytes(text));

    /// <summary>Of a file's bytes, read as a stream; file system errors reach the caller.</summary>
    public static string OfFile(string path)
    {
        using FileStream stream = File.OpenRead(path);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }
}
