using System.Security.Cryptography;
using System.Text;

namespace Oskel.Utils;

/// <summary>
/// Text to Base64 of AES-256-CBC over the text's UTF-16LE bytes, and back. Key and vector are fixed per
/// settings, so equal texts give equal ciphertexts; that is the stored format and cannot change.
/// </summary>
internal sealed class SaveCipher
{
    private const int Iterations = 1000;
    private const int KeySize = 32;
    private const int VectorSize = 16;
    private const int CheckSize = 32;

    private readonly byte[] _key;
    private readonly byte[] _vector;
    private readonly byte[] _checkKey;

    public SaveCipher(SaveCryptoSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        byte[] password = Encoding.UTF8.GetBytes(settings.PassPhrase);
        byte[] salt = Encoding.ASCII.GetBytes(settings.Salt);
        // One output stream: the vector continues where the key ends.
        byte[] stream = Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA1,
            KeySize + VectorSize);
        _key = stream[..KeySize];
        _vector = stream[KeySize..];
        // A key of its own for the check, so the check says nothing about the cipher's key.
        _checkKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, stream, CheckSize, salt, "record check"u8.ToArray());
        CryptographicOperations.ZeroMemory(stream);
    }

    public string Encrypt(string clearText)
    {
        ArgumentNullException.ThrowIfNull(clearText);
        byte[] plain = ToUtf16LittleEndian(clearText);
        using Aes aes = Aes.Create();
        aes.Key = _key;
        return Convert.ToBase64String(aes.EncryptCbc(plain, _vector, PaddingMode.PKCS7));
    }

    /// <exception cref="FormatException">Not Base64, or the clear bytes are not UTF-16 text.</exception>
    /// <exception cref="CryptographicException">Not whole blocks, or bad padding (wrong key, damaged text).</exception>
    public string Decrypt(string cipherText)
    {
        ArgumentNullException.ThrowIfNull(cipherText);
        // A '+' that travelled through a form or URL may arrive as a space.
        byte[] cipher = Convert.FromBase64String(cipherText.Replace(' ', '+'));
        if (cipher.Length == 0 || cipher.Length % VectorSize != 0)
        {
            throw new CryptographicException("The save text is not a whole number of cipher blocks.");
        }

        using Aes aes = Aes.Create();
        aes.Key = _key;
        return FromUtf16LittleEndian(aes.DecryptCbc(cipher, _vector, PaddingMode.PKCS7));
    }

    /// <summary>
    /// The keyed check of a stored text: Base64 of HMAC-SHA256 over the cipher bytes it holds, so any change to
    /// them, however it happened, no longer matches.
    /// </summary>
    /// <exception cref="FormatException">The text is not Base64.</exception>
    public string Check(string cipherText)
    {
        ArgumentNullException.ThrowIfNull(cipherText);
        byte[] cipher = Convert.FromBase64String(cipherText.Replace(' ', '+'));
        return Convert.ToBase64String(HMACSHA256.HashData(_checkKey, cipher));
    }

    /// <summary>Whether <paramref name="check"/> is the check of <paramref name="cipherText"/>.</summary>
    /// <exception cref="FormatException">The cipher text is not Base64.</exception>
    public bool Matches(string cipherText, string check)
    {
        ArgumentNullException.ThrowIfNull(check);
        byte[] expected = Convert.FromBase64String(Check(cipherText));
        Span<byte> given = stackalloc byte[CheckSize + 3];
        return Convert.TryFromBase64String(check, given, out int written)
            && written == CheckSize
            && CryptographicOperations.FixedTimeEquals(expected, given[..written]);
    }

    // Code units are copied as they are, so even a lone surrogate survives the round trip.
    private static byte[] ToUtf16LittleEndian(string text)
    {
        var bytes = new byte[text.Length * 2];
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bytes[2 * i] = (byte)c;
            bytes[2 * i + 1] = (byte)(c >> 8);
        }

        return bytes;
    }

    private static string FromUtf16LittleEndian(byte[] bytes)
    {
        if (bytes.Length % 2 != 0)
        {
            throw new FormatException("The decrypted save is not UTF-16 text: its byte count is odd.");
        }

        return string.Create(bytes.Length / 2, bytes, static (chars, source) =>
        {
            for (int i = 0; i < chars.Length; i++)
            {
                chars[i] = (char)(source[2 * i] | (source[2 * i + 1] << 8));
            }
        });
    }
}
