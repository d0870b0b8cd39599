namespace Oskel.Utils;

/// <summary>Encrypts texts for storage with the game's save key.</summary>
public static class EncryptionHelper
{
    private static readonly Lazy<SaveCipher> _cipher = new(() => new SaveCipher(SaveCryptoSettings.Current));

    /// <summary>Base64 of the encrypted UTF-16LE bytes of <paramref name="clearText"/>.</summary>
    public static string Encrypt(string clearText) => _cipher.Value.Encrypt(clearText);

    /// <summary>The text that <see cref="Encrypt"/> turned into <paramref name="cipherText"/>.</summary>
    /// <exception cref="FormatException">The text is not Base64, or does not decrypt to UTF-16 text.</exception>
    /// <exception cref="System.Security.Cryptography.CryptographicException">
    /// The text was damaged or encrypted with another key.</exception>
    public static string Decrypt(string cipherText) => _cipher.Value.Decrypt(cipherText);

    /// <summary>The keyed check of an encrypted text, stored beside it to tell damage from a record.</summary>
    /// <exception cref="FormatException">The text is not Base64.</exception>
    public static string Check(string cipherText) => _cipher.Value.Check(cipherText);

    /// <summary>Whether <paramref name="check"/> is the check of <paramref name="cipherText"/>.</summary>
    /// <exception cref="FormatException">The text is not Base64.</exception>
    public static bool Matches(string cipherText, string check) => _cipher.Value.Matches(cipherText, check);
}
