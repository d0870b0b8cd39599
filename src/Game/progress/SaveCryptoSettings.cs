namespace Oskel.Utils;

/// <summary>
/// The pass phrase and salt that the save key is derived from. Nothing else is stored with a record, so the
/// built-in values must never change once records exist. The values are never shown: this type has no public
/// accessor for them and its text form names no value.
/// </summary>
public sealed class SaveCryptoSettings
{
    public const string PassPhraseVariable = "TILVO_SAVE_PASSPHRASE";
    public const string SaltVariable = "TILVO_SAVE_SALT";
    public const int PassPhraseLength = 32;
    public const int SaltLength = 13;

    private const string DefaultPassPhrase = "P1YOD1wP0ovBOJFxYVGdauOqmOFoOdNA";
    private const string DefaultSalt = "#sP*I4Ag6}[?,";

    private static readonly Lazy<SaveCryptoSettings> _current = new(FromEnvironment);

    private SaveCryptoSettings(string passPhrase, string salt, bool isBuiltIn, IReadOnlyList<string> problems)
    {
        PassPhrase = passPhrase;
        Salt = salt;
        IsBuiltIn = isBuiltIn;
        Problems = problems;
    }

    /// <summary>The built-in values.</summary>
    public static SaveCryptoSettings Default { get; } = new(DefaultPassPhrase, DefaultSalt, true, []);

    /// <summary>The settings of this process, read from the environment on first use.</summary>
    public static SaveCryptoSettings Current => _current.Value;

    /// <summary>True when both values are the built-in ones.</summary>
    public bool IsBuiltIn { get; }

    /// <summary>Why an override was rejected, for the log. The messages never contain a value.</summary>
    public IReadOnlyList<string> Problems { get; }

    internal string PassPhrase { get; }

    internal string Salt { get; }

    /// <summary>Checked explicit values; a malformed one raises an error that does not contain it.</summary>
    public static SaveCryptoSettings Create(string passPhrase, string salt)
    {
        ArgumentNullException.ThrowIfNull(passPhrase);
        ArgumentNullException.ThrowIfNull(salt);
        if (!IsValidPassPhrase(passPhrase))
        {
            throw new ArgumentException(PassPhraseRule, nameof(passPhrase));
        }

        if (!IsValidSalt(salt))
        {
            throw new ArgumentException(SaltRule, nameof(salt));
        }

        bool builtIn = passPhrase == DefaultPassPhrase && salt == DefaultSalt;
        return new SaveCryptoSettings(passPhrase, salt, builtIn, []);
    }

    public static SaveCryptoSettings FromEnvironment() => Resolve(Environment.GetEnvironmentVariable);

    /// <summary>
    /// Each value comes from its variable when that is set and well formed, otherwise from the built-in value;
    /// an unset or empty variable is not a problem, a malformed one is.
    /// </summary>
    public static SaveCryptoSettings Resolve(Func<string, string?> readVariable)
    {
        ArgumentNullException.ThrowIfNull(readVariable);
        var problems = new List<string>();
        string passPhrase = Pick(readVariable(PassPhraseVariable), DefaultPassPhrase, IsValidPassPhrase,
            PassPhraseVariable, PassPhraseRule, problems);
        string salt = Pick(readVariable(SaltVariable), DefaultSalt, IsValidSalt, SaltVariable, SaltRule, problems);
        bool builtIn = passPhrase == DefaultPassPhrase && salt == DefaultSalt;
        return new SaveCryptoSettings(passPhrase, salt, builtIn, problems);
    }

    public override string ToString() =>
        IsBuiltIn ? "save key settings (built-in)" : "save key settings (from the environment)";

    private const string PassPhraseRule =
        "The save pass phrase must be 32 ASCII letters and digits, with upper case, lower case and digits all present.";

    private const string SaltRule = "The save salt must be 13 printable ASCII characters.";

    private static string Pick(string? value, string fallback, Func<string, bool> isValid, string variable,
        string rule, List<string> problems)
    {
        if (string.IsNullOrEmpty(value))
        {
            return fallback;
        }

        if (isValid(value))
        {
            return value;
        }

        problems.Add($"{variable} is ignored and the built-in value is used. {rule}");
        return fallback;
    }

    private static bool IsValidPassPhrase(string value)
    {
        if (value.Length != PassPhraseLength)
        {
            return false;
        }

        bool upper = false, lower = false, digit = false;
        foreach (char c in value)
        {
            if (char.IsAsciiLetterUpper(c)) upper = true;
            else if (char.IsAsciiLetterLower(c)) lower = true;
            else if (char.IsAsciiDigit(c)) digit = true;
            else return false;
        }

        return upper && lower && digit;
    }

    private static bool IsValidSalt(string value)
    {
        if (value.Length != SaltLength)
        {
            return false;
        }

        foreach (char c in value)
        {
            if (c < ' ' || c > '~')
            {
                return false;
            }
        }

        return true;
    }
}
