using Tilvo.Engine.Storage;

namespace Oskel.Utils;

/// <summary>The persistent key-value preferences store that records are kept in.</summary>
public interface ISaveStore
{
    bool HasKey(string key);

    /// <summary>The value under <paramref name="key"/>, or the empty text when there is none or it is not a text.</summary>
    string GetString(string key);

    void SetString(string key, string value);

    /// <summary>The value under <paramref name="key"/> as it is, whatever its type.</summary>
    bool TryGetValue(string key, out PreferenceValue value);

    /// <summary>Stores <paramref name="value"/> with its own type, replacing whatever the key held.</summary>
    void SetValue(string key, PreferenceValue value);

    /// <summary>Erases every key of the app, not only the record's.</summary>
    void DeleteAll();

    /// <summary>Writes the store to disk now.</summary>
    /// <exception cref="IOException">The store was not written (its values stay in memory); the message says why.</exception>
    void Save();
}
