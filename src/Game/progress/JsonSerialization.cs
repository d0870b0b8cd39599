using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tilvo.Engine.Storage;

namespace Oskel.Utils;

/// <summary>
/// Keeps one record per app in the preferences store, as encrypted JSON under the application identifier.
/// The parameterless forms use <see cref="SaveHost.Current"/>.
/// </summary>
public static class JsonSerialization
{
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

        return FromJson<T>(EncryptionHelper.Decrypt(stored.Text));
    }

    /// <summary>Stores <paramref name="data"/> under <paramref name="key"/> and writes the store to disk.</summary>
    /// <exception cref="IOException">
    /// The store could not be written: the record is stored in memory only, and the message says why.</exception>
    public static void SaveJSON<T>(T data, ISaveStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(key);
        store.SetString(key, EncryptionHelper.Encrypt(ToJson(data)));
        store.Save();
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

    /// <summary>Whether <paramref name="error"/> is one that <see cref="LoadJSON{T}()"/> raises for a stored text that cannot be read.</summary>
    public static bool IsUnreadableRecord(Exception error) =>
        error is FormatException or CryptographicException or JsonException;

    /// <summary>What was wrong with a stored text that could not be read, in words for players (no error type names).</summary>
    public static string DescribeUnreadableRecord(Exception error) => error switch
    {
        CryptographicException =>
            "it does not decrypt with this build's save key (it is damaged, or was saved with another pass phrase or salt)",
        JsonException => "it decrypts, but to something that is not a saved record",
        _ => "it is not an encrypted record text",
    };

    private static JsonTypeInfo<T> TypeInfo<T>() => (JsonTypeInfo<T>)s_options.GetTypeInfo(typeof(T));
}
