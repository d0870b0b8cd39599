using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tilvo.Engine.Storage;

namespace Oskel.Utils;

/// <summary>
/// Keeps one record per app in the preferences store, as encrypted JSON under the application identifier, with a
/// keyed check of that text under a key of its own beside it (<see cref="CheckKeySuffix"/>). The stored text is the
/// same as it ever was, so a record from before the check still loads; what was damaged on disk no longer does. The
/// parameterless forms use <see cref="SaveHost.Current"/>.
/// </summary>
public static class JsonSerialization
{
    /// <summary>Appended to the record's key for the key that holds its check.</summary>
    public const string CheckKeySuffix = ".check";

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // The save record uses its generated metadata; any other plain record falls back to reflection under the same
    // rules (fields included, compact, strict numbers, absent lists written as empty).
    private static readonly JsonSerializerOptions s_options = new(SaveJsonContext.Default.Options)
    {
        TypeInfoResolver = JsonTypeInfoResolver.Combine(SaveJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };

    /// <summary>The stored record, or a new one when nothing is stored; storing nothing either way.</summary>
    /// <exception cref="FormatException">The stored value is not a text, not Base64, or not UTF-16 text.</exception>
    /// <exception cref="System.Security.Cryptography.CryptographicException">The stored text does not decrypt.</exception>
    /// <exception cref="JsonException">The decrypted text is not a JSON object of the record.</exception>
    /// <exception cref="SaveCheckException">The stored text does not match its check.</exception>
    public static T LoadJSON<T>() where T : new()
    {
        ISaveHost host = SaveHost.Current;
        return LoadJSON<T>(host.Preferences, host.ApplicationIdentifier);
    }

    /// <inheritdoc cref="SaveJSON{T}(T, ISaveStore, string)"/>
    public static void SaveJSON<T>(T data)
    {
        ISaveHost host = SaveHost.Current;
        SaveJSON(data, host.Preferences, host.ApplicationIdentifier);
    }

    /// <summary>Erases every key of the app's preferences store, not only the record's.</summary>
    public static void DeleteJSON() => DeleteJSON(SaveHost.Current.Preferences);

    /// <inheritdoc cref="LoadJSON{T}()"/>
    public static T LoadJSON<T>(ISaveStore store, string key) where T : new()
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(key);
        if (!store.TryGetValue(key, out PreferenceValue stored))
        {
            return new T();
        }

        if (stored.Kind != PreferenceKind.String)
        {
            throw new FormatException("The stored record is a number, not a text.");
        }

        string text = stored.Text;
        if (store.TryGetValue(key + CheckKeySuffix, out PreferenceValue check))
        {
            if (check.Kind != PreferenceKind.String || !EncryptionHelper.Matches(text, check.Text))
            {
                throw new SaveCheckException();
            }

            return FromJson<T>(EncryptionHelper.Decrypt(text));
        }

        // Written before records had checks: the only sign of damage left is a key set the game never writes.
        string json = EncryptionHelper.Decrypt(text);
        T record = FromJson<T>(json);
        CheckKeySet<T>(json);
        return record;
    }

    /// <summary>Stores <paramref name="data"/> under <paramref name="key"/> and writes the store to disk.</summary>
    /// <exception cref="IOException">
    /// The store could not be written: the record is stored in memory only, and the message says why.</exception>
    public static void SaveJSON<T>(T data, ISaveStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(key);
        string text = EncryptionHelper.Encrypt(ToJson(data));
        store.SetString(key, text);
        store.SetString(key + CheckKeySuffix, EncryptionHelper.Check(text));
        store.Save();
    }

    /// <summary>Whether the store holds <paramref name="data"/> under <paramref name="key"/> as a save would write it, check included.</summary>
    public static bool IsStored<T>(T data, ISaveStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        string text = EncryptionHelper.Encrypt(ToJson(data));
        return store.TryGetValue(key, out PreferenceValue stored)
            && stored.Kind == PreferenceKind.String
            && stored.Text == text
            && store.TryGetValue(key + CheckKeySuffix, out PreferenceValue check)
            && check.Kind == PreferenceKind.String
            && check.Text == EncryptionHelper.Check(text);
    }

    public static void DeleteJSON(ISaveStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.DeleteAll();
    }

    /// <summary>The compact stored JSON form of a record.</summary>
    public static string ToJson<T>(T data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return JsonSerializer.Serialize(data, TypeInfo<T>());
    }

    /// <summary>A record from its JSON form: present keys set, missing ones left as constructed, unknown ignored.</summary>
    /// <exception cref="JsonException">The text is not a JSON object of the record, or not valid UTF-16 text.</exception>
    public static T FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        byte[] utf8;
        try
        {
            utf8 = s_strictUtf8.GetBytes(json);
        }
        catch (EncoderFallbackException e)
        {
            // A lone surrogate: the reader would refuse it with an argument error, which is no parse error.
            throw new JsonException("The save text is not valid UTF-16 text.", e);
        }

        return JsonSerializer.Deserialize(utf8, TypeInfo<T>())
            ?? throw new JsonException("The save text holds null instead of a record.");
    }

    /// <summary>
    /// Every build writes every field of the record, each once; a text with another set of keys was changed after
    /// it was written.
    /// </summary>
    private static void CheckKeySet<T>(string json)
    {
        JsonTypeInfo<T> info = TypeInfo<T>();
        var expected = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonPropertyInfo property in info.Properties)
        {
            expected.Add(property.Name);
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.PropertyName && reader.CurrentDepth == 1)
            {
                string name = reader.GetString()!;
                if (!expected.Contains(name) || !seen.Add(name))
                {
                    throw new JsonException("The saved record holds a key that the game does not write.");
                }
            }
        }

        if (seen.Count != expected.Count)
        {
            throw new JsonException("The saved record lacks a key that the game writes.");
        }
    }

    /// <summary>Whether <paramref name="error"/> is one that <see cref="LoadJSON{T}()"/> raises for a stored text that cannot be read.</summary>
    public static bool IsUnreadableRecord(Exception error) =>
        error is FormatException or CryptographicException or JsonException;

    /// <summary>What was wrong with a stored text that could not be read, in words for players (no error type names).</summary>
    public static string DescribeUnreadableRecord(Exception error) => error switch
    {
        SaveCheckException => "it does not match the check stored beside it (it was changed or damaged on disk)",
        CryptographicException =>
            "it does not decrypt with this build's save key (it is damaged, or was saved with another pass phrase or salt)",
        JsonException => "it decrypts, but to something that is not a saved record",
        _ => "it is not an encrypted record text",
    };

    private static JsonTypeInfo<T> TypeInfo<T>() => (JsonTypeInfo<T>)s_options.GetTypeInfo(typeof(T));
}
