/*
 * Checks where the passphrase and salt for save encryption come from and which values are
 * accepted. Resolve hands the settings a lookup built from its two arguments, so each case states
 * both variables itself. The resulting settings are compared through Fingerprint, which encrypts
 * one fixed text with them. Resolve is expected to fall back and report a problem for a bad value,
 * while Create is expected to throw for the same kind of value.
 */
using Oskel.Utils;

namespace Tilvo.Game.Tests.Progress;

public class SaveCryptoSettingsTests
{
    /// <summary>
    /// Exactly 32 ASCII letters and digits with both cases and a digit; the malformed passphrases
    /// below each break one of these conditions.
    /// </summary>
    private const string GoodPassPhrase = "Ab5kYi7iDo3nRt0sTi8vQk2eHh7eEn8B";
    /// <summary>
    /// Exactly 13 printable ASCII characters; unlike the passphrase, spaces and punctuation are
    /// allowed here.
    /// </summary>
    private const string GoodSalt = "pepper~42 !@#";

    private const string ProbeText = "probe";

    /// <summary>
    /// Null stands for an unset variable, and a lookup of any other name also gives null.
    /// </summary>
    private static SaveCryptoSettings Resolve(string? passPhrase, string? salt) =>
        SaveCryptoSettings.Resolve(name => name switch
        {
            SaveCryptoSettings.PassPhraseVariable => passPhrase,
            SaveCryptoSettings.SaltVariable => salt,
            _ => null,
        });

    // Settings are compared by what they encrypt to, since their values are deliberately hidden.
    private static string Fingerprint(SaveCryptoSettings settings) => new SaveCipher(settings).Encrypt(ProbeText);

    [Theory]
    [InlineData(null, null)]
    [InlineData("", "")]
    public void UnsetVariablesGiveTheBuiltInValuesWithoutComplaint(string? passPhrase, string? salt)
    {
        SaveCryptoSettings settings = Resolve(passPhrase, salt);

        Assert.True(settings.IsBuiltIn);
        Assert.Empty(settings.Problems);
        // This comparison relies on equal settings turning the same text into the same ciphertext.
        Assert.Equal(Fingerprint(SaveCryptoSettings.Default), Fingerprint(settings));
    }

    [Fact]
    public void WellFormedVariablesReplaceTheBuiltInValues()
    {
        SaveCryptoSettings settings = Resolve(GoodPassPhrase, GoodSalt);

        Assert.False(settings.IsBuiltIn);
        Assert.Empty(settings.Problems);
        Assert.Equal(Fingerprint(SaveCryptoSettings.Create(GoodPassPhrase, GoodSalt)), Fingerprint(settings));
    }

    [Theory]
    [InlineData("Ab4wKu5yHc0xTa1gAn2xBv0iSu0tOv7", "passphrase")] // 31 characters
    [InlineData("Ab2pRe8nRq4iDq9xQt3aXg0hTw8iEt6RA", "passphrase")] // 33 characters
    [InlineData("abcdefghijklmnopqrstuvwxyz012345", "passphrase")] // no upper case
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ012345", "passphrase")] // no lower case
    [InlineData("AbcdefghijklmnopqrstuvwxyzABCDEF", "passphrase")] // no digit
    [InlineData("Ab8iHn0eHq6xJq2qGz0aMn1aVi6wOk-H", "passphrase")] // punctuation
    [InlineData("Ab3dEf6hIj9lMn2pQr5tUv8xYz1bCdéF", "passphrase")] // not ASCII
    [InlineData("pepper~42 !@", "salt")] // 12 characters
    [InlineData("pepper~42 !@#$", "salt")] // 14 characters
    [InlineData("pepper\t42 !@#", "salt")] // control character
    [InlineData("pepper~42 !@ä", "salt")] // not ASCII
    public void MalformedVariableIsReportedAndFallsBackForThatValueOnly(string value, string which)
    {
        bool passPhraseBad = which == "passphrase";
        SaveCryptoSettings settings = passPhraseBad ? Resolve(value, GoodSalt) : Resolve(GoodPassPhrase, value);

        string problem = Assert.Single(settings.Problems);
        Assert.Contains(passPhraseBad ? SaveCryptoSettings.PassPhraseVariable : SaveCryptoSettings.SaltVariable, problem);
        // The problem has to name the variable without repeating the rejected value.
        Assert.DoesNotContain(value, problem);
        // Only the bad half falls back: a 31-character passphrase beside GoodSalt must act like
        // the default passphrase with GoodSalt.
        SaveCryptoSettings expected = passPhraseBad
            ? SaveCryptoSettings.Create(SaveCryptoSettings.Default.PassPhrase, GoodSalt)
            : SaveCryptoSettings.Create(GoodPassPhrase, SaveCryptoSettings.Default.Salt);
        Assert.Equal(Fingerprint(expected), Fingerprint(settings));
    }

    [Theory]
    [InlineData("short", GoodSalt, "passPhrase")]
    [InlineData(GoodPassPhrase, "short", "salt")]
    public void CreateRejectsMalformedValuesWithoutEchoingThem(string passPhrase, string salt, string parameter)
    {
        var error = Assert.Throws<ArgumentException>(() => SaveCryptoSettings.Create(passPhrase, salt));

        Assert.Equal(parameter, error.ParamName);
        // In both rows "short" is the rejected value, so its absence shows the message does not
        // quote it.
        Assert.DoesNotContain("short", error.Message);
    }

    [Fact]
    public void TextFormNamesNoValue()
    {
        SaveCryptoSettings settings = SaveCryptoSettings.Create(GoodPassPhrase, GoodSalt);

        Assert.DoesNotContain(GoodPassPhrase, settings.ToString());
        Assert.DoesNotContain(GoodSalt, settings.ToString());
        Assert.DoesNotContain(SaveCryptoSettings.Default.PassPhrase, SaveCryptoSettings.Default.ToString());
    }
}
