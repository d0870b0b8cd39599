/*
 * Keeps texts in a dictionary that tests also edit directly, so a record seeded or damaged through
 * Values leaves both counters alone, while SetString and DeleteAll count as writes and Save only
 * as a commit.
 */
using Oskel.Utils;
using Tilvo.Engine.Storage;

namespace Tilvo.Game.Tests.Progress;

/// <summary>A preferences store of texts in memory that counts its writes and commits.</summary>
internal sealed class InMemorySaveStore : ISaveStore
{
    public Dictionary<string, string> Values { get; } = new();

    public int Writes { get; private set; }

    public int Commits { get; private set; }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public string GetString(string key) => Values.TryGetValue(key, out string? value) ? value : "";

    public void SetString(string key, string value)
    {
        Values[key] = value;
        Writes++;
    }

    public bool TryGetValue(string key, out PreferenceValue value)
    {
        // A value is built even when the key is missing, so only the returned flag tells.
        bool found = Values.TryGetValue(key, out string? text);
        value = PreferenceValue.Of(text ?? "");
        return found;
    }

    /// <summary>
    /// Other kinds throw before anything is stored or counted.
    /// </summary>
    public void SetValue(string key, PreferenceValue value) =>
        SetString(key, value.Kind == PreferenceKind.String ? value.Text : throw new NotSupportedException("Texts only."));

    public void DeleteAll()
    {
        Values.Clear();
        Writes++;
    }

    public void Save() => Commits++;
}
