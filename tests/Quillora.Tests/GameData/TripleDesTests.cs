/*
 * Tests TripleDesEcb and the text layer over it, EncrypterDecrypter, using .NET's own TripleDES as
 * the reference. Platform builds the reference for a key; both sides then get the same input, and
 * their bytes or error messages must match. Random data comes from fixed seeds, so a failing case
 * can be repeated. One test uses published answers instead, and the last runs the packaged level
 * files through both implementations.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Quillora.Tests.GameData;

/// <summary>Our managed TripleDES beside the platform's: the same bytes and the same errors.</summary>
public class TripleDesTests
{
    /// <summary>
    /// Assigning Key is where .NET rejects a key whose first and second, or second and third, parts
    /// are equal, so callers that expect this must call Platform inside their try. The caller
    /// disposes the result.
    /// </summary>
    static TripleDES Platform(byte[] key)
    {
        var des = TripleDES.Create();
        des.Key = key;
        return des;
    }

    public static TheoryData<string> Keys => new()
    {
        "0123456789ABCDEF23456789ABCDEF01456789ABCDEF0123", // the three keys of the standard's example
        "6162636465666768696A6B6C6D6E6F707172737475767778", // "abcdefghijklmnopqrstuvwx"
        "6162636465666768696A6B6C6D6E6F706162636465666768", // K1 = K3: two-key TripleDES, allowed
        "0101010101010101FEFEFEFEFEFEFEFE1F1F1F1F0E0E0E0E", // three weak DES keys, still a valid TripleDES key
        "F0E1D2C3B4A5968778695A4B3C2D1E0F0011223344556677",
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Encrypts_and_decrypts_as_the_platform_does_for_every_length(string hex)
    {
        byte[] key = Convert.FromHexString(hex);
        var ours = new TripleDesEcb(key);
        using var theirs = Platform(key);
        // The seed depends only on the key text: the first key gives 48 * 31 + 51 = 1539, 51 being
        // the code of '3'.
        var rnd = new Random(hex.Length * 31 + hex[3]);
        // Lengths 0 to 40 cover each remainder of the 8-byte block several times. PKCS7 adds a
        // whole block to full ones, so 0 bytes encrypt to 8 and 40 to 48.
        for (int length = 0; length <= 40; length++)
        {
            byte[] plain = new byte[length];
            rnd.NextBytes(plain);
            byte[] cipher = theirs.EncryptEcb(plain, PaddingMode.PKCS7);
            Assert.Equal(cipher, ours.Encrypt(plain));
            Assert.Equal(plain, ours.Decrypt(cipher));
        }
    }

    [Fact]
    public void Known_answers_of_des_and_tripledes()
    {
        // The classic worked example of DES, and the three-key example of the TripleDES recommendation.
        Assert.Equal(0x85E813540F0AB405UL, TripleDesEcb.Des_Encrypt_Block(Convert.FromHexString("133457799BBCDFF1"), 0x0123456789ABCDEFUL));
        var des = new TripleDesEcb(Convert.FromHexString("0123456789ABCDEF23456789ABCDEF01456789ABCDEF0123"));
        // The odd spelling belongs to the known answer; correcting it would change the first
        // block. The text fills exactly 24 bytes, so Encrypt adds a fourth block of padding, which
        // the slice below leaves out.
        byte[] cipher = des.Encrypt("The qufck brown fox jump"u8);
        Assert.Equal("A826FD8CE53B855FCCE21C8112256FE668D5C05DD9B6B900", Convert.ToHexString(cipher[..24]));
    }

    [Fact]
    public void Decrypting_any_last_block_fails_or_succeeds_as_the_platform_does()
    {
        // Every padding a last block can carry, good and bad, and a ciphertext of random blocks.
        byte[] key = Encoding.ASCII.GetBytes("abcdefghijklmnopqrstuvwx");
        var ours = new TripleDesEcb(key);
        using var theirs = Platform(key);
        var rnd = new Random(8);
        var cases = new List<byte[]>();
        // pad is the count written in the last byte; 0 and 9 are outside the valid 1 to 8. bad
        // picks a padding byte to spoil, counted from the end, and -1 spoils none. With pad = 3
        // and bad = 1 the block ends in 03 43 03.
        for (int pad = 0; pad <= 9; pad++)
            for (int bad = -1; bad < Math.Min(pad, 8); bad++)
            {
                byte[] plain = new byte[16];
                rnd.NextBytes(plain);
                for (int i = 0; i < Math.Min(pad, 8); i++) plain[15 - i] = (byte)pad;
                if (bad >= 0) plain[15 - bad] ^= 0x40;
                // Keeps the count in the last byte. For pad 0 the loop above writes nothing, so
                // the byte would otherwise stay random.
                plain[15] = (byte)pad;
                // PaddingMode.None encrypts the handmade padding as it stands.
                cases.Add(theirs.EncryptEcb(plain, PaddingMode.None));
            }
        for (int i = 0; i < 50; i++)
        {
            // The upper bound of Next is exclusive, so the junk is one to three blocks long.
            byte[] junk = new byte[8 * rnd.Next(1, 4)];
            rnd.NextBytes(junk);
            cases.Add(junk);
        }
        foreach (var cipher in cases)
        {
            // Turns success and failure into one string, so a single comparison covers the bytes,
            // whether it failed and the message.
            string Outcome(Func<byte[]> f)
            {
                try { return Convert.ToHexString(f()); }
                catch (CryptographicException e) { return "error: " + e.Message; }
            }
            Assert.Equal(Outcome(() => theirs.DecryptEcb(cipher, PaddingMode.PKCS7)), Outcome(() => ours.Decrypt(cipher)));
        }
    }

    /// <summary>
    /// A null input means the sample text encrypted under the right key. "not whole blocks" decodes
    /// to 9 bytes. In the parity case 'a' (0x61) and '`' (0x60) differ only in the lowest bit,
    /// which DES ignores, so the first two key parts still count as equal.
    /// </summary>
    [Theory]
    // What is wrong, the key, the Base64 input
    [InlineData("wrong key", "abcdefghijklmnopqrstuvwz", null)]
    [InlineData("no blocks", "abcdefghijklmnopqrstuvwx", "")]
    [InlineData("not whole blocks", "abcdefghijklmnopqrstuvwx", "AAECAwQFBgcI")]
    [InlineData("K1 = K2", "abcdefghabcdefghqrstuvwx", null)]
    [InlineData("K2 = K3", "abcdefghijklmnopijklmnop", null)]
    [InlineData("K1 = K2 but for parity", "abcdefgh`bcdefghqrstuvwx", null)]
    public void A_bad_key_or_ciphertext_fails_with_the_platforms_error(string what, string key, string? input)
    {
        string text = "{\"disorderLevel\":[{\"Position\":0,\"Name\":\"Empty\"}]}";
        input ??= EncrypterDecrypter.Encrypt(text, "abcdefghijklmnopqrstuvwx");
        string expected;
        try
        {
            using var des = Platform(Encoding.UTF8.GetBytes(key));
            byte[] plain = des.DecryptEcb(Convert.FromBase64String(input), PaddingMode.PKCS7);
            // The strict decoder throws on invalid UTF-8. A wrong key can leave padding that
            // happens to look valid, and then the bad text is the only sign, for which our own
            // message is expected.
            expected = "decoded: " + new UTF8Encoding(false, true).GetString(plain);
        }
        catch (CryptographicException e)
        {
            expected = e.Message;
        }
        catch (DecoderFallbackException)
        {
            expected = "the decrypted bytes are not UTF-8 text (wrong key?)";
        }
        var ours = Assert.Throws<CryptographicException>(() => EncrypterDecrypter.Decrypt(input, key));
        Assert.True(expected == ours.Message, $"{what}: ours \"{ours.Message}\", the platform's \"{expected}\"");
        // Cases named with a capital K have keys that are refused as such, so encrypting must fail
        // with the same message. A merely wrong key encrypts normally.
        if (what.StartsWith("K"))
            Assert.Equal(expected, Assert.Throws<CryptographicException>(() => EncrypterDecrypter.Encrypt(text, key)).Message);
    }

    /// <summary>
    /// Length counts UTF-8 bytes, not characters: the key ending in "é" has 24 characters but 25
    /// bytes. An empty key must produce a message that names the setting.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnopqrstuvw", "must be 24 bytes")]
    [InlineData("abcdefghijklmnopqrstuvwxy", "must be 24 bytes")]
    [InlineData("abcdefghijklmnopqrstuvwé", "not 25")]
    [InlineData("", "level_key")]
    public void A_key_that_is_not_24_bytes_is_refused_both_ways(string key, string message)
    {
        string cipher = EncrypterDecrypter.Encrypt("level", "abcdefghijklmnopqrstuvwx");
        Assert.Contains(message, Assert.Throws<CryptographicException>(() => EncrypterDecrypter.Decrypt(cipher, key)).Message);
        Assert.Contains(message, Assert.Throws<CryptographicException>(() => EncrypterDecrypter.Encrypt("level", key)).Message);
        Assert.Throws<CryptographicException>(() => new TripleDesEcb(Encoding.UTF8.GetBytes(key)));
    }

    [Fact]
    public void Text_that_is_not_base64_is_a_format_error_before_the_key_is_looked_at()
    {
        Assert.Throws<FormatException>(() => EncrypterDecrypter.Decrypt("not base64!", "abcdefghijklmnopqrstuvwx"));
        // The key is also unusable here, so getting FormatException rather than
        // CryptographicException proves that the Base64 step runs first.
        Assert.Throws<FormatException>(() => EncrypterDecrypter.Decrypt("abc", ""));
    }

    [Fact]
    public void Every_shipped_level_file_decrypts_to_the_same_text_as_through_the_platform()
    {
        // Straight from the game's assembly: other tests register level files of their own in Resources.
        var assembly = typeof(GameDataManager).Assembly;
        string Read(string name)
        {
            using var reader = new StreamReader(assembly.GetManifestResourceStream(name)!);
            return reader.ReadToEnd();
        }
        string key = System.Text.Json.JsonDocument.Parse(Read("Config/settings.json")).RootElement.GetProperty(EncrypterDecrypter.KeySetting).GetString()!;
        using var theirs = Platform(Encoding.UTF8.GetBytes(key));
        var levels = assembly.GetManifestResourceNames().Where(p => Regex.IsMatch(p, @"^Data/\w+/Pack\d+/\d+(\.txt)?$")).ToList();
        // Guards against a pattern that matches nothing, which would let the loop pass without
        // checking a file.
        Assert.True(levels.Count >= 600, $"{levels.Count} level files");
        foreach (var path in levels)
        {
            string file = Read(path);
            string expected = Encoding.UTF8.GetString(theirs.DecryptEcb(Convert.FromBase64String(file.Trim()), PaddingMode.PKCS7));
            string text = EncrypterDecrypter.Decrypt(file, key);
            Assert.True(expected == text, path);
            // ECB uses no initialisation vector, so the same text and key give the same Base64
            // each time and the file can be compared whole. Trim drops white space around it,
            // which encryption would not reproduce.
            Assert.Equal(file.Trim(), EncrypterDecrypter.Encrypt(text, key));
        }
    }
}
