/*
 * Tests DesCipher, which works on raw bytes, and the CUtility calls built on it, which turn bytes
 * into hex text and back. The cipher is first held against known vectors and against the
 * platform's own DES. After that the tests cover the text layer: padding, letter case, odd
 * lengths, characters that are not hex, and key size. DesEncrypt and DesDecrypt take one key
 * string and use its UTF-8 bytes both as key and as starting vector.
 */
using System.Security.Cryptography;
using System.Text;
using Zeka.Formats;
using Zeka.Host.Core;

namespace Zeka.Host.Tests.Core;

public sealed class CUtilityDesTests
{
    private const string Key = "MaLoPeQu";

    [Fact]
    public void BlockCipherMatchesPublishedVectors()
    {
        // Single-block and CBC examples from the DES standards' worked examples.
        var single = new DesCipher(Convert.FromHexString("133457799BBCDFF1"));
        Assert.Equal(0x85E813540F0AB405UL, single.EncryptBlock(0x0123456789ABCDEFUL));
        Assert.Equal(0x0123456789ABCDEFUL, single.DecryptBlock(0x85E813540F0AB405UL));

        var cbc = new DesCipher(Convert.FromHexString("0123456789ABCDEF"));
        byte[] ciphertext = cbc.EncryptCbc(Encoding.ASCII.GetBytes("Now is the time for all "), Convert.FromHexString("1234567890ABCDEF"));
        // The input is exactly 24 bytes, so padding adds a fourth block that the known example
        // does not contain; the first 24 bytes are compared.
        Assert.Equal("E5C7CDDE872BF27C43E934008C389C0F683788499A7C05F6", Convert.ToHexString(ciphertext, 0, 24));
    }

    [Fact]
    public void AgreesWithPlatformDesForManyKeysAndLengths()
    {
        // The fixed seed gives the same keys and data on every run, so a failure can be repeated.
        var random = new Random(1234);
        for (int length = 0; length <= 40; length++)
        {
            byte[] key = new byte[8];
            // The platform class throws when it is given a weak or semi-weak key, so such draws
            // are thrown away.
            do
            {
                random.NextBytes(key);
            }
            while (DES.IsWeakKey(key) || DES.IsSemiWeakKey(key));

            byte[] iv = new byte[8];
            byte[] plaintext = new byte[length];
            random.NextBytes(iv);
            random.NextBytes(plaintext);

            using DES platform = DES.Create();
            platform.Key = key;
            byte[] expected = platform.EncryptCbc(plaintext, iv);

            var ours = new DesCipher(key);
            Assert.Equal(expected, ours.EncryptCbc(plaintext, iv));
            Assert.Equal(plaintext, ours.DecryptCbc(expected, iv));
        }
    }

    /// <summary>
    /// Padding adds 1 to 8 bytes, so a length that is already a multiple of 8 gains a whole block.
    /// The digits are 16 * (length / 8 + 1): 7 gives 16, 8 gives 32 and 17 gives 48.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(7, 16)]
    [InlineData(8, 32)]
    [InlineData(17, 48)]
    public void EncryptGivesWholePaddedBlocksInUpperCaseHex(int length, int digits)
    {
        byte[] plaintext = Enumerable.Range(0, length).Select(i => (byte)(i * 37)).ToArray();

        string hex = CUtility.DesEncrypt(plaintext, Key);

        Assert.Equal(digits, hex.Length);
        Assert.Matches("^[0-9A-F]*$", hex);
        Assert.Equal(plaintext, CUtility.DesDecrypt(hex, Key));
    }

    [Fact]
    public void DecryptAcceptsLowerCaseAndIgnoresOneTrailingCharacter()
    {
        byte[] chunk = Encoding.UTF8.GetBytes("print('héllo')\n");
        string hex = CUtility.DesEncrypt(chunk, Key);

        Assert.Equal(chunk, CUtility.DesDecrypt(hex.ToLowerInvariant(), Key));
        // Hex is read in pairs, so a single leftover character is dropped without being looked at,
        // whether it is a line feed or a "Z".
        Assert.Equal(chunk, CUtility.DesDecrypt(hex + "\n", Key));
        Assert.Equal(chunk, CUtility.DesDecrypt(hex + "Z", Key));
    }

    [Fact]
    public void NonHexPairsFail()
    {
        string hex = CUtility.DesEncrypt(Encoding.UTF8.GetBytes("return 1"), Key);

        // A CR LF ending is one more pair, and not a hex one.
        Assert.Throws<FormatException>(() => CUtility.DesDecrypt(hex + "\r\n", Key));
        Assert.Throws<FormatException>(() => CUtility.DesDecrypt("0G" + hex[2..], Key));
        // Moving the digits along by one keeps the length even and makes the first pair a space
        // and a digit, which a parser that skips white space would accept.
        Assert.Throws<FormatException>(() => CUtility.DesDecrypt(" " + hex[..^1], Key));
    }

    [Fact]
    public void WrongKeyOrBadPaddingOrLengthFails()
    {
        string hex = CUtility.DesEncrypt(Encoding.UTF8.GetBytes("return { a = 1 }"), Key);
        Assert.Throws<CryptographicException>(() => CUtility.DesDecrypt(hex, "OtherKey"));

        // A block that decrypts to eight zero bytes: the padding byte 0 is never valid.
        byte[] keyBytes = Encoding.UTF8.GetBytes(Key);
        var cipher = new DesCipher(keyBytes);
        ulong iv = Convert.ToUInt64(Convert.ToHexString(keyBytes), 16);
        // In CBC the first block is decrypted and then XORed with the starting vector. Encrypting
        // the vector itself therefore gives a block whose plaintext is vector XOR vector, which is
        // zero. X16 keeps leading zeros, so the text is 16 digits long.
        string zeroBlock = cipher.EncryptBlock(iv).ToString("X16");
        Assert.Throws<CryptographicException>(() => CUtility.DesDecrypt(zeroBlock, Key));

        // 30 digits are 15 bytes, which is not a whole number of blocks.
        Assert.Throws<CryptographicException>(() => CUtility.DesDecrypt(hex[..30], Key));
        Assert.Throws<CryptographicException>(() => CUtility.DesDecrypt("", Key));
        // The lone character is dropped as a leftover, which leaves no bytes at all, so this is a
        // length error and not a FormatException.
        Assert.Throws<CryptographicException>(() => CUtility.DesDecrypt("A", Key));
    }

    /// <summary>
    /// The size is counted in UTF-8 bytes: "ñññab" has five characters but 3 * 2 + 2 = 8 bytes. The
    /// key of 1f and 0e bytes is one the platform class refuses, and it has to work here.
    /// </summary>
    [Theory]
    [InlineData("\0\0\0\0\0\0\0\0")]
    [InlineData("\u001f\u001f\u001f\u001f\u000e\u000e\u000e\u000e")]
    [InlineData("ñññab")]
    [InlineData("12345678")]
    public void AnyKeyOfEightUtf8BytesWorks(string key)
    {
        byte[] plaintext = Encoding.UTF8.GetBytes("local t = {}");

        Assert.Equal(plaintext, CUtility.DesDecrypt(CUtility.DesEncrypt(plaintext, key), key));
    }

    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("ninechars")]
    [InlineData("ñññññ")]
    public void KeysOfOtherSizesAreRejectedWithoutShowingTheKey(string key)
    {
        var error = Assert.Throws<ArgumentException>(() => CUtility.DesEncrypt([1, 2, 3], key));
        // Every text contains the empty string, so the check would fail for an empty key.
        if (key.Length > 0)
        {
            Assert.DoesNotContain(key, error.Message);
        }
    }
}
