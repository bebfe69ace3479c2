using System.Security.Cryptography;
using System.Text;

namespace Zeka.Formats;

/// <summary>
/// DES in hex text, the form of the encrypted script files and of the host's DES text functions:
/// key and IV are both the UTF-8 bytes of the key text, CBC with PKCS#7 padding, two hex digits
/// per byte, upper case out and either case in.
/// </summary>
public static class DesHexCodec
{
    /// <summary>The built-in key of the script files; a deployment may choose another.</summary>
    public const string DefaultScriptKey = "MaLoPeQu";

    /// <summary>Encrypts <paramref name="plaintext"/> and writes the ciphertext as upper-case hex.</summary>
    public static string Encrypt(ReadOnlySpan<byte> plaintext, string key)
    {
        byte[] keyBytes = KeyBytes(key);
        byte[] ciphertext = new DesCipher(keyBytes).EncryptCbc(plaintext, keyBytes);
        return Convert.ToHexString(ciphertext);
    }

    /// <summary>
    /// Reads <paramref name="hex"/> as pairs of hex digits (a last unpaired character is ignored)
    /// and decrypts them. A non-hex pair raises <see cref="FormatException"/>; a wrong length or
    /// padding (a wrong key, for instance) raises <see cref="CryptographicException"/>.
    /// </summary>
    public static byte[] Decrypt(ReadOnlySpan<char> hex, string key)
    {
        byte[] keyBytes = KeyBytes(key);
        byte[] ciphertext = DecodeHex(hex);
        return new DesCipher(keyBytes).DecryptCbc(ciphertext, keyBytes);
    }

    /// <summary>Reads pairs of hex digits of either case into bytes; a last unpaired character is ignored.</summary>
    public static byte[] DecodeHex(ReadOnlySpan<char> hex)
    {
        byte[] bytes = new byte[hex.Length / 2];
        for (int i = 0; i < bytes.Length; i++)
        {
            int high = DigitValue(hex[2 * i]);
            int low = DigitValue(hex[2 * i + 1]);
            if (high < 0 || low < 0)
            {
                throw new FormatException(
                    $"Characters {2 * i} and {2 * i + 1} ({Describe(hex[2 * i])}, {Describe(hex[2 * i + 1])}) are not a hexadecimal pair.");
            }

            bytes[i] = (byte)((high << 4) | low);
        }

        return bytes;
    }

    /// <summary>The key text as the 8 UTF-8 bytes used for both key and IV.</summary>
    public static byte[] KeyBytes(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        byte[] bytes = Encoding.UTF8.GetBytes(key);
        if (bytes.Length != DesCipher.KeySize)
        {
            // The key itself stays out of the message: it is a secret.
            throw new ArgumentException(
                $"A DES key must be {DesCipher.KeySize} bytes in UTF-8; this one is {bytes.Length}.", nameof(key));
        }

        return bytes;
    }

    private static int DigitValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'A' and <= 'F' => c - 'A' + 10,
        >= 'a' and <= 'f' => c - 'a' + 10,
        _ => -1,
    };

    private static string Describe(char c) =>
        c is >= ' ' and <= '~' ? $"'{c}'" : $"U+{(int)c:X4}";
}
