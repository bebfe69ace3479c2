/*
 * Encrypts and decrypts byte arrays, or single 64-bit blocks, under one 8-byte key. The
 * constructor expands the key into sixteen round keys, which later calls only read, so one
 * instance can serve many messages. The CBC methods handle padding and chaining and pass each
 * block to Crypt, which runs the same sixteen rounds in both directions and only reverses the
 * order of the round keys. Static tables are derived once from the listed ones, and bytes enter
 * and leave as big-endian numbers so that bit 1 is the top bit of the first byte.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Zeka.Formats;

/// <summary>
/// DES with 64-bit blocks in CBC mode with PKCS#7 padding. Our own implementation because the
/// platform cipher refuses weak and semi-weak keys, and scripts may pick any 8-byte key.
/// </summary>
public sealed class DesCipher
{
    public const int BlockSize = 8;
    public const int KeySize = 8;

    // Bit positions below are 1-based from the most significant bit, as in the DES standard.
    private static readonly byte[] s_InitialPermutation =
    [
        58, 50, 42, 34, 26, 18, 10, 2, 60, 52, 44, 36, 28, 20, 12, 4,
        62, 54, 46, 38, 30, 22, 14, 6, 64, 56, 48, 40, 32, 24, 16, 8,
        57, 49, 41, 33, 25, 17, 9, 1, 59, 51, 43, 35, 27, 19, 11, 3,
        61, 53, 45, 37, 29, 21, 13, 5, 63, 55, 47, 39, 31, 23, 15, 7,
    ];

    private static readonly byte[] s_RoundPermutation =
    [
        16, 7, 20, 21, 29, 12, 28, 17, 1, 15, 23, 26, 5, 18, 31, 10,
        2, 8, 24, 14, 32, 27, 3, 9, 19, 13, 30, 6, 22, 11, 4, 25,
    ];

    /// <summary>
    /// Picks 56 of the 64 key bits. No multiple of 8 is listed, so the lowest bit of each key byte
    /// has no effect: keys differing only there give the same round keys.
    /// </summary>
    private static readonly byte[] s_KeyChoice1 =
    [
        57, 49, 41, 33, 25, 17, 9, 1, 58, 50, 42, 34, 26, 18,
        10, 2, 59, 51, 43, 35, 27, 19, 11, 3, 60, 52, 44, 36,
        63, 55, 47, 39, 31, 23, 15, 7, 62, 54, 46, 38, 30, 22,
        14, 6, 61, 53, 45, 37, 29, 21, 13, 5, 28, 20, 12, 4,
    ];

    /// <summary>
    /// Picks the 48 bits of a round key from the 56 bits of the two rotated halves joined together.
    /// </summary>
    private static readonly byte[] s_KeyChoice2 =
    [
        14, 17, 11, 24, 1, 5, 3, 28, 15, 6, 21, 10,
        23, 19, 12, 4, 26, 8, 16, 7, 27, 20, 13, 2,
        41, 52, 31, 37, 47, 55, 30, 40, 51, 45, 33, 48,
        44, 49, 39, 56, 34, 53, 46, 42, 50, 36, 29, 32,
    ];

    /// <summary>
    /// Left rotation of both key halves before each round key is taken; the steps add up from round
    /// to round.
    /// </summary>
    private static readonly byte[] s_KeyShifts = [1, 1, 2, 2, 2, 2, 2, 2, 1, 2, 2, 2, 2, 2, 2, 1];

    /// <summary>
    /// Each box is four rows of sixteen 4-bit values stored flat, so an entry sits at row * 16 +
    /// column.
    /// </summary>
    private static readonly byte[][] s_SBoxes =
    [
        [
            14, 4, 13, 1, 2, 15, 11, 8, 3, 10, 6, 12, 5, 9, 0, 7,
            0, 15, 7, 4, 14, 2, 13, 1, 10, 6, 12, 11, 9, 5, 3, 8,
            4, 1, 14, 8, 13, 6, 2, 11, 15, 12, 9, 7, 3, 10, 5, 0,
            15, 12, 8, 2, 4, 9, 1, 7, 5, 11, 3, 14, 10, 0, 6, 13,
        ],
        [
            15, 1, 8, 14, 6, 11, 3, 4, 9, 7, 2, 13, 12, 0, 5, 10,
            3, 13, 4, 7, 15, 2, 8, 14, 12, 0, 1, 10, 6, 9, 11, 5,
            0, 14, 7, 11, 10, 4, 13, 1, 5, 8, 12, 6, 9, 3, 2, 15,
            13, 8, 10, 1, 3, 15, 4, 2, 11, 6, 7, 12, 0, 5, 14, 9,
        ],
        [
            10, 0, 9, 14, 6, 3, 15, 5, 1, 13, 12, 7, 11, 4, 2, 8,
            13, 7, 0, 9, 3, 4, 6, 10, 2, 8, 5, 14, 12, 11, 15, 1,
            13, 6, 4, 9, 8, 15, 3, 0, 11, 1, 2, 12, 5, 10, 14, 7,
            1, 10, 13, 0, 6, 9, 8, 7, 4, 15, 14, 3, 11, 5, 2, 12,
        ],
        [
            7, 13, 14, 3, 0, 6, 9, 10, 1, 2, 8, 5, 11, 12, 4, 15,
            13, 8, 11, 5, 6, 15, 0, 3, 4, 7, 2, 12, 1, 10, 14, 9,
            10, 6, 9, 0, 12, 11, 7, 13, 15, 1, 3, 14, 5, 2, 8, 4,
            3, 15, 0, 6, 10, 1, 13, 8, 9, 4, 5, 11, 12, 7, 2, 14,
        ],
        [
            2, 12, 4, 1, 7, 10, 11, 6, 8, 5, 3, 15, 13, 0, 14, 9,
            14, 11, 2, 12, 4, 7, 13, 1, 5, 0, 15, 10, 3, 9, 8, 6,
            4, 2, 1, 11, 10, 13, 7, 8, 15, 9, 12, 5, 6, 3, 0, 14,
            11, 8, 12, 7, 1, 14, 2, 13, 6, 15, 0, 9, 10, 4, 5, 3,
        ],
        [
            12, 1, 10, 15, 9, 2, 6, 8, 0, 13, 3, 4, 14, 7, 5, 11,
            10, 15, 4, 2, 7, 12, 9, 5, 6, 1, 13, 14, 0, 11, 3, 8,
            9, 14, 15, 5, 2, 8, 12, 3, 7, 0, 4, 10, 1, 13, 11, 6,
            4, 3, 2, 12, 9, 5, 15, 10, 11, 14, 1, 7, 6, 0, 8, 13,
        ],
        [
            4, 11, 2, 14, 15, 0, 8, 13, 3, 12, 9, 7, 5, 10, 6, 1,
            13, 0, 11, 7, 4, 9, 1, 10, 14, 3, 5, 12, 2, 15, 8, 6,
            1, 4, 11, 13, 12, 3, 7, 14, 10, 15, 6, 8, 0, 5, 9, 2,
            6, 11, 13, 8, 1, 4, 10, 7, 9, 5, 0, 15, 14, 2, 3, 12,
        ],
        [
            13, 2, 8, 4, 6, 15, 11, 1, 10, 9, 3, 14, 5, 0, 12, 7,
            1, 15, 13, 8, 10, 3, 7, 4, 12, 5, 6, 11, 0, 14, 9, 2,
            7, 11, 4, 1, 9, 12, 14, 2, 0, 6, 10, 13, 15, 3, 5, 8,
            2, 1, 14, 7, 4, 10, 8, 13, 15, 12, 9, 0, 3, 5, 6, 11,
        ],
    ];

    /// <summary>
    /// Static initialisers run in textual order, so this field must stay below
    /// s_InitialPermutation, and s_SpBoxes below s_SBoxes and s_RoundPermutation; otherwise the
    /// builders would read null.
    /// </summary>
    private static readonly byte[] s_FinalPermutation = Invert(s_InitialPermutation);

    // S-box lookups already passed through the round permutation, one table per box.
    private static readonly uint[][] s_SpBoxes = BuildSpBoxes();

    /// <summary>
    /// Sixteen 48-bit round keys in encryption order, each in the low bits of its element.
    /// </summary>
    private readonly ulong[] m_SubKeys;

    /// <summary>Prepares the cipher for an 8-byte key; every key is accepted, weak ones included.</summary>
    public DesCipher(ReadOnlySpan<byte> key)
    {
        if (key.Length != KeySize)
        {
            throw new ArgumentException($"A DES key is {KeySize} bytes, not {key.Length}.", nameof(key));
        }

        m_SubKeys = BuildSubKeys(BinaryPrimitives.ReadUInt64BigEndian(key));
    }

    /// <summary>Encrypts one block given as a big-endian 64-bit value.</summary>
    public ulong EncryptBlock(ulong block) => Crypt(block, decrypt: false);

    /// <summary>Decrypts one block given as a big-endian 64-bit value.</summary>
    public ulong DecryptBlock(ulong block) => Crypt(block, decrypt: true);

    /// <summary>CBC with PKCS#7 padding: n bytes give 8 × (n / 8 + 1) bytes.</summary>
    public byte[] EncryptCbc(ReadOnlySpan<byte> plaintext, ReadOnlySpan<byte> iv)
    {
        // The IV is not written to the output, so the caller must keep it and give the same one to
        // DecryptCbc.
        ulong chain = ReadIv(iv);
        // Always 1 to 8, never 0: 5 bytes get three bytes of value 3, while 8 bytes get a whole
        // extra block of eights, so the last byte always tells how much to strip.
        int padding = BlockSize - plaintext.Length % BlockSize;
        byte[] output = new byte[plaintext.Length + padding];
        plaintext.CopyTo(output);
        output.AsSpan(plaintext.Length).Fill((byte)padding);
        for (int offset = 0; offset < output.Length; offset += BlockSize)
        {
            Span<byte> block = output.AsSpan(offset, BlockSize);
            // The block is read before it is overwritten in place, and the result becomes the
            // chain value for the next block.
            chain = EncryptBlock(BinaryPrimitives.ReadUInt64BigEndian(block) ^ chain);
            BinaryPrimitives.WriteUInt64BigEndian(block, chain);
        }

        return output;
    }

    /// <summary>The inverse of <see cref="EncryptCbc"/>; a wrong length or padding raises <see cref="CryptographicException"/>.</summary>
    public byte[] DecryptCbc(ReadOnlySpan<byte> ciphertext, ReadOnlySpan<byte> iv)
    {
        // Empty input is refused too, because even an empty plaintext encrypts to one block.
        if (ciphertext.Length == 0 || ciphertext.Length % BlockSize != 0)
        {
            throw new CryptographicException(
                $"The ciphertext is {ciphertext.Length} bytes, not a whole number of {BlockSize}-byte blocks.");
        }

        ulong chain = ReadIv(iv);
        byte[] output = new byte[ciphertext.Length];
        for (int offset = 0; offset < ciphertext.Length; offset += BlockSize)
        {
            ulong cipherBlock = BinaryPrimitives.ReadUInt64BigEndian(ciphertext.Slice(offset, BlockSize));
            BinaryPrimitives.WriteUInt64BigEndian(output.AsSpan(offset, BlockSize), DecryptBlock(cipherBlock) ^ chain);
            // Chaining continues with the ciphertext block, not the decrypted one, since that is
            // what encryption mixed into the next block.
            chain = cipherBlock;
        }

        int padding = output[^1];
        // The range test comes first and stops the loop: a last byte of 200 would otherwise index
        // before the start of a short output.
        bool valid = padding is >= 1 and <= BlockSize;
        for (int i = 1; valid && i <= padding; i++)
        {
            valid = output[^i] == padding;
        }

        if (!valid)
        {
            throw new CryptographicException("Padding is invalid: wrong key or damaged ciphertext.");
        }

        // A full block of padding leaves an empty array when it was the only block.
        return output[..^padding];
    }

    private static ulong ReadIv(ReadOnlySpan<byte> iv)
    {
        if (iv.Length != BlockSize)
        {
            throw new ArgumentException($"A DES IV is {BlockSize} bytes, not {iv.Length}.", nameof(iv));
        }

        return BinaryPrimitives.ReadUInt64BigEndian(iv);
    }

    private ulong Crypt(ulong block, bool decrypt)
    {
        ulong permuted = Permute(block, 64, s_InitialPermutation);
        uint left = (uint)(permuted >> 32);
        uint right = (uint)permuted;
        for (int round = 0; round < 16; round++)
        {
            // Taking the round keys from last to first undoes the rounds, so decryption needs no
            // code of its own.
            ulong subKey = m_SubKeys[decrypt ? 15 - round : round];
            uint next = left ^ Feistel(right, subKey);
            left = right;
            right = next;
        }

        // The halves swap once more at the end.
        return Permute(((ulong)right << 32) | left, 64, s_FinalPermutation);
    }

    private static uint Feistel(uint right, ulong subKey)
    {
        uint result = 0;
        for (int box = 0; box < 8; box++)
        {
            // The expansion gives box i the bits 4i .. 4i+5 of the half, wrapping around.
            uint expanded = (uint.RotateLeft(right, (4 * box + 31) % 32) >> 26) & 0x3F;
            // Box 0 takes the top six of the 48 key bits (shift 42) and box 7 the lowest six
            // (shift 0).
            uint keyBits = (uint)(subKey >> (42 - 6 * box)) & 0x3F;
            // OR is enough to combine the boxes, because each table sets bits at four positions
            // that no other box uses.
            result |= s_SpBoxes[box][expanded ^ keyBits];
        }

        return result;
    }

    private static ulong[] BuildSubKeys(ulong key)
    {
        ulong chosen = Permute(key, 64, s_KeyChoice1);
        uint c = (uint)(chosen >> 28) & 0x0FFFFFFF;
        uint d = (uint)chosen & 0x0FFFFFFF;
        ulong[] subKeys = new ulong[16];
        for (int round = 0; round < 16; round++)
        {
            c = Rotate28(c, s_KeyShifts[round]);
            d = Rotate28(d, s_KeyShifts[round]);
            subKeys[round] = Permute(((ulong)c << 28) | d, 56, s_KeyChoice2);
        }

        return subKeys;
    }

    /// <summary>
    /// Rotates within 28 bits; the mask drops what was shifted past them. For example, 0x08000001
    /// by 1 gives 0x00000003.
    /// </summary>
    private static uint Rotate28(uint value, int count) => ((value << count) | (value >> (28 - count))) & 0x0FFFFFFF;

    /// <summary>
    /// Builds the output from its top bit down, one bit per table entry, so the table's length sets
    /// the output width. Positions count from the top of inputBits, which must therefore be the
    /// true input width: position 58 of 64 is read with a shift of 6.
    /// </summary>
    private static ulong Permute(ulong input, int inputBits, byte[] table)
    {
        ulong output = 0;
        foreach (byte position in table)
        {
            output = (output << 1) | ((input >> (inputBits - position)) & 1);
        }

        return output;
    }

    private static byte[] Invert(byte[] permutation)
    {
        byte[] inverse = new byte[permutation.Length];
        for (int i = 0; i < permutation.Length; i++)
        {
            // Output bit i + 1 came from input bit permutation[i], so the inverse sends it back: a
            // first entry of 58 puts 1 at index 57. This needs each position from 1 to the length
            // exactly once.
            inverse[permutation[i] - 1] = (byte)(i + 1);
        }

        return inverse;
    }

    private static uint[][] BuildSpBoxes()
    {
        uint[][] tables = new uint[8][];
        for (int box = 0; box < 8; box++)
        {
            tables[box] = new uint[64];
            for (int input = 0; input < 64; input++)
            {
                // The outer two of the six input bits choose the row and the middle four the
                // column: input 43 (101011) gives row 3, column 5, so entry 53.
                int row = ((input >> 4) & 2) | (input & 1);
                int column = (input >> 1) & 0xF;
                // Places the 4-bit value in its box's slot of the 32-bit half, box 0 at the top,
                // before the round permutation scatters it.
                uint output = (uint)s_SBoxes[box][row * 16 + column] << (28 - 4 * box);
                tables[box][input] = (uint)Permute(output, 32, s_RoundPermutation);
            }
        }

        return tables;
    }
}
