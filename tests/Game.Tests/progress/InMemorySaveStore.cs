using Oskel.Utils;

namespace Tilvo.Game.Tests.Progress;

/// <summary>A preferences store in memory that counts its writes and commits.</summary>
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

    public void DeleteAll()
    {
        Values.Clear();
        Writes++;
    }

    public void Save() => Commits++;
}
