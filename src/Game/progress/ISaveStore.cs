namespace Oskel.Utils;

/// <summary>The persistent key-value preferences store that records are kept in.</summary>
public interface ISaveStore
{
    bool HasKey(string key);

    /// <summary>The value under <paramref name="key"/>, or the empty text when there is none.</summary>
    string GetString(string key);

    void SetString(string key, string value);

    /// <summary>Erases every key of the app, not only the record's.</summary>
    void DeleteAll();

    /// <summary>Writes the store to disk now.</summary>
    void Save();
}
