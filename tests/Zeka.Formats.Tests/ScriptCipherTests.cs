/*
 * Checks the script encryption, which turns bytes into upper-case hex and back, and the MD5
 * helper. Encryption and decryption are tested as a round trip with the default key, then with a
 * wrong key, damaged text and a key of the wrong length.
 */
using System.Security.Cryptography;
using Zeka.Formats;

namespace Zeka.Formats.Tests;

public sealed class ScriptCipherTests
{
    /// <summary>
    /// DES works in blocks of 8 bytes and padding adds at least one byte. So 7 bytes fill one
    /// block, 16 hex digits, while 8 bytes need a second one, 32 digits.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(7, 16)]
    [InlineData(8, 32)]
    [InlineData(1000, 2016)]
    public void EncryptedHexDecryptsBackInEitherCase(int length, int hexLength)
    {
        byte[] plaintext = new byte[length];
        new Random(length).NextBytes(plaintext);

        string hex = DesHexCodec.Encrypt(plaintext, DesHexCodec.DefaultScriptKey);

        Assert.Equal(hexLength, hex.Length);
        Assert.Equal(hex.ToUpperInvariant(), hex);
        Assert.Equal(plaintext, DesHexCodec.Decrypt(hex.ToLowerInvariant(), DesHexCodec.DefaultScriptKey));
        // A single digit left over at the end is ignored.
        Assert.Equal(plaintext, DesHexCodec.Decrypt(hex + "F", DesHexCodec.DefaultScriptKey));
    }

    [Fact]
    public void AWrongKeyOrDamagedTextIsAnError()
    {
        string hex = DesHexCodec.Encrypt("luaMain = {}"u8, DesHexCodec.DefaultScriptKey);

        Assert.ThrowsAny<CryptographicException>(() => DesHexCodec.Decrypt(hex, "Other_K1"));
        // Replacing the first two digits keeps the length intact, so the failure comes from "G"
        // not being a hex digit.
        Assert.Throws<FormatException>(() => DesHexCodec.Decrypt("0G" + hex[2..], DesHexCodec.DefaultScriptKey));
        Assert.Throws<ArgumentException>(() => DesHexCodec.Encrypt([], "short"));
    }

    [Fact]
    public void DigestsAreLowerCaseHexOfTheBytes()
    {
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, "abc"u8.ToArray());

            Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Md5Digest.OfText(""));
            Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Md5Digest.OfFile(path));
            Assert.Equal(Md5Digest.OfFile(path), Md5Digest.OfBytes("abc"u8));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
