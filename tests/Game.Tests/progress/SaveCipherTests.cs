/*
 * Exercises SaveCipher in both directions: text becomes UTF-16 bytes, is padded to blocks of 16,
 * encrypted and written as Base64, and Decrypt undoes this. The tests share three ciphers that are
 * never changed after creation. Output depends only on the settings and the text, which lets the
 * last test compare it with a pinned cipher text.
 */
using System.Security.Cryptography;
using Oskel.Utils;

namespace Tilvo.Game.Tests.Progress;

public class SaveCipherTests
{
    /// <summary>
    /// The two ciphers below differ from this one in a single character, the last of the pass
    /// phrase or the last of the salt, so even the smallest change of either has to matter.
    /// </summary>
    private static readonly SaveCipher Cipher = new(SaveCryptoSettings.Create("Tq4Lm0Zr8Wx2Nc6Vb1Ky9Hd3Fs7Gp5Ja", "salt-0123456!"));
    private static readonly SaveCipher OtherPassPhrase = new(SaveCryptoSettings.Create("Tq4Lm0Zr8Wx2Nc6Vb1Ky9Hd3Fs7Gp5JB", "salt-0123456!"));
    private static readonly SaveCipher OtherSalt = new(SaveCryptoSettings.Create("Tq4Lm0Zr8Wx2Nc6Vb1Ky9Hd3Fs7Gp5Ja", "salt-0123456?"));

    [Theory]
    [InlineData("", 16)]
    [InlineData("a", 16)]
    [InlineData("1234567", 16)]
    [InlineData("12345678", 32)] // 16 clear bytes: the padding takes a whole block
    [InlineData("123456789", 32)]
    [InlineData("1234567890123456", 48)]
    public void CipherLengthIsTheUtf16BytesPaddedToTheNextWholeBlock(string clearText, int expectedBytes)
    {
        // Seven characters are 14 bytes and fill one block with 2 bytes of padding; sixteen are 32
        // bytes and take a further block, which makes 48.
        string cipherText = Cipher.Encrypt(clearText);

        Assert.Equal(expectedBytes, Convert.FromBase64String(cipherText).Length);
        Assert.DoesNotContain('\n', cipherText);
    }

    [Fact]
    public void EmptyTextIsOneBase64BlockEndingInPadding()
    {
        string cipherText = Cipher.Encrypt("");

        // 16 bytes are five groups of three and one byte over: 20 characters, then 2 more and
        // "==", 24 in all.
        Assert.Equal(24, cipherText.Length);
        Assert.EndsWith("==", cipherText);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"HighestScore\":12}")]
    [InlineData("Grüße, Ærø — 日本語")]
    [InlineData("emoji 🎮 pair")]
    [InlineData("lone \ud800 surrogate")]
    [InlineData("  spaces and + plus / slash  ")]
    public void DecryptReturnsTheEncryptedText(string clearText)
    {
        // The lone surrogate has to survive as well, so the step from text to bytes must not swap
        // it for U+FFFD, as Encoding.Unicode does by default.
        Assert.Equal(clearText, Cipher.Decrypt(Cipher.Encrypt(clearText)));
    }

    [Fact]
    public void SameTextAlwaysGivesTheSameCipherText()
    {
        // A separate instance with equal settings shows that the output does not hang on the
        // instance or on what it encrypted before.
        var secondCipher = new SaveCipher(SaveCryptoSettings.Create("Tq4Lm0Zr8Wx2Nc6Vb1Ky9Hd3Fs7Gp5Ja", "salt-0123456!"));

        Assert.Equal(Cipher.Encrypt("same text"), Cipher.Encrypt("same text"));
        Assert.Equal(Cipher.Encrypt("same text"), secondCipher.Encrypt("same text"));
    }

    [Fact]
    public void PlusSignsTurnedIntoSpacesStillDecrypt()
    {
        // Find a text whose cipher text carries a '+', so the case really is exercised.
        string clearText = "";
        string cipherText = "";
        for (int i = 0; i < 200 && !cipherText.Contains('+'); i++)
        {
            clearText = "record " + i;
            cipherText = Cipher.Encrypt(clearText);
        }

        // Fails if none of the 200 tries produced a '+', since the replacement below would then
        // change nothing and prove nothing.
        Assert.Contains('+', cipherText);
        Assert.Equal(clearText, Cipher.Decrypt(cipherText.Replace('+', ' ')));
    }

    [Fact]
    public void AnotherPassPhraseOrSaltCannotDecrypt()
    {
        string cipherText = Cipher.Encrypt("{\"Gems\":250}");

        Assert.ThrowsAny<CryptographicException>(() => OtherPassPhrase.Decrypt(cipherText));
        Assert.ThrowsAny<CryptographicException>(() => OtherSalt.Decrypt(cipherText));
    }

    /// <summary>
    /// Each case breaks a different step. The good text is 28 characters, so 56 bytes and 8 of
    /// padding make 64. Byte 47, the 17th from the end, closes the third block; with chained blocks
    /// its flipped bit reappears in the last byte of the fourth, turning the padding value 8 into
    /// 9. Dropping four Base64 characters leaves 63 bytes, which is no multiple of 16.
    /// </summary>
    public static TheoryData<string, Type> DamagedTexts()
    {
        string good = Cipher.Encrypt("{\"HighestScore\":40,\"Gems\":3}");
        byte[] paddingFlipped = Convert.FromBase64String(good);
        paddingFlipped[^17] ^= 0x01; // lands on the last clear byte, which is padding
        return new TheoryData<string, Type>
        {
            { "", typeof(CryptographicException) },
            { "not base64 at all!", typeof(FormatException) },
            { good[..^1], typeof(FormatException) }, // Base64 broken off mid-quantum
            { good[..^4], typeof(CryptographicException) }, // a few bytes short of whole blocks
            { Convert.ToBase64String(paddingFlipped), typeof(CryptographicException) },
            { Convert.ToBase64String(new byte[32]), typeof(CryptographicException) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void DamagedTextRaisesAFormatOrCryptographicError(string cipherText, Type expected)
    {
        Exception error = Record.Exception(() => Cipher.Decrypt(cipherText));

        Assert.NotNull(error);
        // Subclasses pass too, so the test fixes the family of the error and not its exact type.
        Assert.IsAssignableFrom(expected, error);
    }

    [Fact]
    public void BuiltInKeyStillProducesTheFormatOfEarlierRecords()
    {
        // Pinned output: if this changes, every record already on a device becomes unreadable.
        var builtIn = new SaveCipher(SaveCryptoSettings.Default);
        const string record = "{\"HighestScore\":125,\"Gems\":37,\"CurrentHero\":2,\"AudioMuted\":true,"
            + "\"BoughtHeroes\":[true,false,true],\"DailyGemsCurrentTier\":4,\"DailyGemsLastClaimDate\":133500000000000000}";

        // Both directions are needed: the first guards what is written from now on, the second
        // that stored records can still be read.
        Assert.Equal(PinnedRecordCipherText, builtIn.Encrypt(record));
        Assert.Equal(record, builtIn.Decrypt(PinnedRecordCipherText));
    }

    /// <summary>
    /// Do not regenerate this when the test fails: a new value would hide that the key, the text
    /// encoding or the padding has changed.
    /// </summary>
    private const string PinnedRecordCipherText =
        "FHoaGpoykUgYXcm0lWPe9yp2Cm3F4Q6Q6zntMCrSm8wXsYLCyr+xwdqFWWJ3le0vw5HX0+vq6H/x3gfrXXQ+rEj2HhQpXsrA"
        + "Y9hjmF0JZ9C/82E3PLdboBpzPSQcBlXN/Y95YWVQnpcIVuyu1Sj4yacFtqjGn5J5e4gxOJ2ZfHVKszBJF0fFn9zpl/1A/lYW"
        + "YiRJe6eaaXcVx55TICGUXOFLjt5m91k8k8H7oPAOLmMiKCNHbluqW7LnXtmeZtjWnhYB01I99rOYK7RQMZ4oppyuNZEQz8gr"
        + "FMCnk7fAouHK0quMxBKg3AITg7WW8OnbpTU8vvbEoxZdwN9iHczGpiGlJEMRxoHlJhWNCDHx/EfO/IhSzBGHcgs/rDE64FLt"
        + "vkuuzI2xePaW72+XsrDBL+9IbP6PTtSuHvCwjbBJGoXrTLx5YRl2RaYBjq7xvjdx";
}
