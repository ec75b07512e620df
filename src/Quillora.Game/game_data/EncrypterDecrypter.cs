using System.Security.Cryptography;
using System.Text;
using Quillora.Engine;

namespace Quillora;

/// <summary>
/// The cipher of the packaged level files: TripleDES in ECB mode with PKCS7 padding, the key being the
/// UTF-8 bytes of a 24-character text (a three-key TripleDES key), the ciphertext in Base64. The cipher
/// is our own managed one (<see cref="TripleDesEcb"/>), so that opening a board never loads the native
/// crypto library.
/// </summary>
public static class EncrypterDecrypter
{
    /// <summary>Name of the setting that holds the level key.</summary>
    public const string KeySetting = "level_key";

    /// <summary>
    /// The level key, from the "level_key" setting (packaged in Config/settings.json, overridable by the
    /// player's settings.json). There is no built-in fallback: without the setting the key is empty and
    /// every call fails with a clear message.
    /// </summary>
    public static string Key => Settings.GetString(KeySetting, "");

    /// <summary>Plain UTF-8 text of a Base64 TripleDES ciphertext.</summary>
    /// <exception cref="FormatException">the input is not Base64</exception>
    /// <exception cref="CryptographicException">the key is wrong for the text, or the text is not a ciphertext of this kind</exception>
    public static string Decrypt(string input, string key)
    {
        ArgumentNullException.ThrowIfNull(input);
        byte[] cipher = Convert.FromBase64String(input.Trim());
        var des = Create(key);
        try
        {
            return new UTF8Encoding(false, true).GetString(des.Decrypt(cipher));
        }
        catch (DecoderFallbackException e)
        {
            throw new CryptographicException("the decrypted bytes are not UTF-8 text (wrong key?)", e);
        }
        finally
        {
            des.Clear();
        }
    }

    /// <summary>Base64 TripleDES ciphertext of UTF-8 text; the inverse of <see cref="Decrypt"/>.</summary>
    public static string Encrypt(string input, string key)
    {
        ArgumentNullException.ThrowIfNull(input);
        var des = Create(key);
        try
        {
            return Convert.ToBase64String(des.Encrypt(Encoding.UTF8.GetBytes(input)));
        }
        finally
        {
            des.Clear();
        }
    }

    private static TripleDesEcb Create(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        byte[] bytes = Encoding.UTF8.GetBytes(key);
        if (bytes.Length != 24)
            throw new CryptographicException(key.Length == 0
                ? $"no level key: the \"{KeySetting}\" setting is missing or empty"
                : $"the level key must be 24 bytes of UTF-8 text, not {bytes.Length}");
        var des = new TripleDesEcb(bytes);
        Array.Clear(bytes);
        return des;
    }
}
