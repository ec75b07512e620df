using System.Security.Cryptography;

namespace Quillora;

/// <summary>
/// Three-key TripleDES (encrypt-decrypt-encrypt) in ECB mode with PKCS7 padding, in managed code.
/// The platform's TripleDES loads and initialises the native crypto library on first use, several
/// megabytes kept resident for the life of the process just to read a level file; this gives the same
/// bytes and the same errors without it. The level files' format, not a security boundary.
/// </summary>
/// <remarks>
/// DES as FIPS 46-3 writes it: bits are numbered 1 to 64 from the most significant bit of the first
/// byte, and every table below is the standard's own, 1-based. The permutations are turned once into
/// byte-indexed lookups and the S-boxes are folded with P, so a round is a handful of lookups.
/// </remarks>
internal sealed class TripleDesEcb
{
    public const int BlockSize = 8;
    public const int KeySize = 24;

    // The platform's own messages, which the game shows after "the level text does not decrypt: ".
    const string WeakKeyMessage = "Specified key is a known weak key for 'TripleDES' and cannot be used.";
    const string PaddingMessage = "Padding is invalid and cannot be removed.";
    const string BlockMessage = "The input data is not a complete block.";

    static readonly byte[] InitialPermutation =
    [
        58, 50, 42, 34, 26, 18, 10, 2, 60, 52, 44, 36, 28, 20, 12, 4,
        62, 54, 46, 38, 30, 22, 14, 6, 64, 56, 48, 40, 32, 24, 16, 8,
        57, 49, 41, 33, 25, 17, 9, 1, 59, 51, 43, 35, 27, 19, 11, 3,
        61, 53, 45, 37, 29, 21, 13, 5, 63, 55, 47, 39, 31, 23, 15, 7,
    ];

    static readonly byte[] FinalPermutation =
    [
        40, 8, 48, 16, 56, 24, 64, 32, 39, 7, 47, 15, 55, 23, 63, 31,
        38, 6, 46, 14, 54, 22, 62, 30, 37, 5, 45, 13, 53, 21, 61, 29,
        36, 4, 44, 12, 52, 20, 60, 28, 35, 3, 43, 11, 51, 19, 59, 27,
        34, 2, 42, 10, 50, 18, 58, 26, 33, 1, 41, 9, 49, 17, 57, 25,
    ];

    static readonly byte[] Expansion =
    [
        32, 1, 2, 3, 4, 5, 4, 5, 6, 7, 8, 9,
        8, 9, 10, 11, 12, 13, 12, 13, 14, 15, 16, 17,
        16, 17, 18, 19, 20, 21, 20, 21, 22, 23, 24, 25,
        24, 25, 26, 27, 28, 29, 28, 29, 30, 31, 32, 1,
    ];

    static readonly byte[] RoundPermutation =
    [
        16, 7, 20, 21, 29, 12, 28, 17, 1, 15, 23, 26, 5, 18, 31, 10,
        2, 8, 24, 14, 32, 27, 3, 9, 19, 13, 30, 6, 22, 11, 4, 25,
    ];

    static readonly byte[] PermutedChoice1 =
    [
        57, 49, 41, 33, 25, 17, 9, 1, 58, 50, 42, 34, 26, 18,
        10, 2, 59, 51, 43, 35, 27, 19, 11, 3, 60, 52, 44, 36,
        63, 55, 47, 39, 31, 23, 15, 7, 62, 54, 46, 38, 30, 22,
        14, 6, 61, 53, 45, 37, 29, 21, 13, 5, 28, 20, 12, 4,
    ];

    static readonly byte[] PermutedChoice2 =
    [
        14, 17, 11, 24, 1, 5, 3, 28, 15, 6, 21, 10,
        23, 19, 12, 4, 26, 8, 16, 7, 27, 20, 13, 2,
        41, 52, 31, 37, 47, 55, 30, 40, 51, 45, 33, 48,
        44, 49, 39, 56, 34, 53, 46, 42, 50, 36, 29, 32,
    ];

    static readonly byte[] Shifts = [1, 1, 2, 2, 2, 2, 2, 2, 1, 2, 2, 2, 2, 2, 2, 1];

    /// <summary>S1 to S8, each four rows of sixteen.</summary>
    static readonly byte[][] SBoxes =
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

    static readonly Permutation IP = new(InitialPermutation, 64);
    static readonly Permutation FP = new(FinalPermutation, 64);
    static readonly Permutation E = new(Expansion, 32);
    static readonly Permutation PC1 = new(PermutedChoice1, 64);
    static readonly Permutation PC2 = new(PermutedChoice2, 56);

    /// <summary>S-box j followed by P, at [j * 64 + six]: the 32-bit output of a six-bit input, already in place.</summary>
    static readonly uint[] SP = Build_SP();

    static uint[] Build_SP()
    {
        var p = new Permutation(RoundPermutation, 32);
        var sp = new uint[8 * 64];
        for (int j = 0; j < 8; j++)
        {
            for (int six = 0; six < 64; six++)
            {
                int row = (six >> 4 & 2) | (six & 1); // the outer bits pick the row
                int column = six >> 1 & 15;            // the inner four the column
                ulong s = (ulong)SBoxes[j][row * 16 + column] << (28 - 4 * j);
                sp[j * 64 + six] = (uint)p.Apply(s);
            }
        }
        return sp;
    }

    readonly ulong[] k1, k2, k3;

    /// <summary>A cipher of a 24-byte key: three DES keys, parity bits ignored.</summary>
    /// <exception cref="CryptographicException">the key is not 24 bytes, or its first and second or second and third parts are the same key</exception>
    public TripleDesEcb(ReadOnlySpan<byte> key)
    {
        if (key.Length != KeySize)
            throw new CryptographicException($"a TripleDES key is {KeySize} bytes, not {key.Length}");
        // With K1 = K2 or K2 = K3 the three stages collapse into one single DES; the platform refuses such keys.
        if (Same_Des_Key(key[..8], key[8..16]) || Same_Des_Key(key[8..16], key[16..]))
            throw new CryptographicException(WeakKeyMessage);
        k1 = Schedule(key[..8]);
        k2 = Schedule(key[8..16]);
        k3 = Schedule(key[16..]);
    }

    static bool Same_Des_Key(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        for (int i = 0; i < 8; i++)
            if ((a[i] & 0xFE) != (b[i] & 0xFE)) return false; // the low bit of each byte is parity
        return true;
    }

    /// <summary>Zeroes the round keys.</summary>
    public void Clear()
    {
        Array.Clear(k1);
        Array.Clear(k2);
        Array.Clear(k3);
    }

    /// <summary>The ciphertext of <paramref name="plain"/>, PKCS7-padded to a whole number of blocks.</summary>
    public byte[] Encrypt(ReadOnlySpan<byte> plain)
    {
        int pad = BlockSize - plain.Length % BlockSize;
        var output = new byte[plain.Length + pad];
        plain.CopyTo(output);
        output.AsSpan(plain.Length).Fill((byte)pad);
        for (int at = 0; at < output.Length; at += BlockSize)
        {
            var block = output.AsSpan(at, BlockSize);
            ulong x = System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(block);
            x = Des(Des(Des(x, k1, false), k2, true), k3, false);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt64BigEndian(block, x);
        }
        return output;
    }

    /// <summary>The plaintext of a PKCS7-padded ciphertext.</summary>
    /// <exception cref="CryptographicException">the length is not a whole number of blocks, or the padding is not PKCS7 (a wrong key, most often)</exception>
    public byte[] Decrypt(ReadOnlySpan<byte> cipher)
    {
        if (cipher.Length % BlockSize != 0)
            throw new CryptographicException(BlockMessage);
        if (cipher.Length == 0)
            throw new CryptographicException(PaddingMessage);
        var output = new byte[cipher.Length];
        for (int at = 0; at < cipher.Length; at += BlockSize)
        {
            ulong x = System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(cipher.Slice(at, BlockSize));
            x = Des(Des(Des(x, k3, true), k2, false), k1, true);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt64BigEndian(output.AsSpan(at, BlockSize), x);
        }
        int pad = output[^1];
        bool good = pad is >= 1 and <= BlockSize;
        for (int i = 1; good && i <= pad; i++)
            good = output[^i] == pad;
        if (!good)
        {
            Array.Clear(output);
            throw new CryptographicException(PaddingMessage);
        }
        return output[..^pad];
    }

    /// <summary>The sixteen 48-bit round keys of an 8-byte DES key.</summary>
    static ulong[] Schedule(ReadOnlySpan<byte> key)
    {
        ulong cd = PC1.Apply(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(key));
        uint c = (uint)(cd >> 28) & 0x0FFFFFFF, d = (uint)cd & 0x0FFFFFFF;
        var keys = new ulong[16];
        for (int round = 0; round < 16; round++)
        {
            c = Rotate28(c, Shifts[round]);
            d = Rotate28(d, Shifts[round]);
            keys[round] = PC2.Apply((ulong)c << 28 | d);
        }
        return keys;
    }

    /// <summary>Single DES of one block, for the standard's known answers.</summary>
    internal static ulong Des_Encrypt_Block(ReadOnlySpan<byte> key, ulong block) => Des(block, Schedule(key), false);

    static uint Rotate28(uint half, int by) => (half << by | half >> (28 - by)) & 0x0FFFFFFF;

    /// <summary>One DES block: the round keys in order to encrypt, in reverse to decrypt.</summary>
    static ulong Des(ulong block, ulong[] keys, bool decrypt)
    {
        ulong lr = IP.Apply(block);
        uint l = (uint)(lr >> 32), r = (uint)lr;
        for (int round = 0; round < 16; round++)
        {
            ulong x = E.Apply(r) ^ keys[decrypt ? 15 - round : round];
            uint f = SP[(int)(x >> 42 & 63)] | SP[64 + (int)(x >> 36 & 63)] | SP[128 + (int)(x >> 30 & 63)] | SP[192 + (int)(x >> 24 & 63)]
                   | SP[256 + (int)(x >> 18 & 63)] | SP[320 + (int)(x >> 12 & 63)] | SP[384 + (int)(x >> 6 & 63)] | SP[448 + (int)(x & 63)];
            (l, r) = (r, l ^ f);
        }
        return FP.Apply((ulong)r << 32 | l); // the last round's halves go out swapped
    }

    /// <summary>
    /// A bit selection of the standard: output bit i (1-based from the most significant) is input bit
    /// table[i - 1] of an input <c>width</c> bits wide. Applied eight input bits at a time.
    /// </summary>
    sealed class Permutation
    {
        readonly ulong[] byByte; // [byte index from the low end * 256 + value]
        readonly int bytes;

        public Permutation(byte[] table, int width)
        {
            bytes = width / 8;
            var image = new ulong[width]; // what each input bit, counted from the low end, sets in the output
            for (int i = 0; i < table.Length; i++)
                image[width - table[i]] |= 1UL << (table.Length - 1 - i);
            byByte = new ulong[bytes * 256];
            for (int b = 0; b < bytes; b++)
                for (int v = 1; v < 256; v++)
                {
                    int low = System.Numerics.BitOperations.TrailingZeroCount(v);
                    byByte[b * 256 + v] = byByte[b * 256 + (v & (v - 1))] | image[b * 8 + low];
                }
        }

        public ulong Apply(ulong input)
        {
            ulong output = 0;
            for (int b = 0; b < bytes; b++)
                output |= byByte[b * 256 + (int)(input >> (8 * b) & 0xFF)];
            return output;
        }
    }
}
