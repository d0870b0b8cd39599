using Tilvo.Engine;
using Tilvo.Engine.Storage;

namespace Oskel.Utils;

/// <summary>
/// The save host of the engine running on the calling thread: its preferences store, application identifier
/// and data folder, looked up on every call so each engine keeps its own record. <see cref="Preferences"/> is the
/// store of the engine current at the call, which stays that engine's on any thread; the host used as a store
/// itself looks the engine up on every call.
/// </summary>
public sealed class EngineSaveHost : ISaveHost, ISaveStore
{
    public static EngineSaveHost Instance { get; } = new();

    private EngineSaveHost()
    {
    }

    public ISaveStore Preferences => new PreferencesSaveStore(Engine.Preferences);

    public string ApplicationIdentifier => Engine.Application.Identifier;

    public string PersistentDataPath => Engine.Application.PersistentDataPath;

    private static GameEngine Engine => GameEngine.Current
        ?? throw new InvalidOperationException("No engine runs on this thread, so there is no store to save in.");

    public bool HasKey(string key) => Engine.Preferences.HasKey(key);

    public string GetString(string key) => Engine.Preferences.GetString(key);

    public void SetString(string key, string value) => Engine.Preferences.SetString(key, value);

    public bool TryGetValue(string key, out PreferenceValue value) => Engine.Preferences.TryGetValue(key, out value);

    public void SetValue(string key, PreferenceValue value) => Engine.Preferences.SetValue(key, value);

    public void DeleteAll() => Engine.Preferences.DeleteAll();

    public void Save() => Engine.Preferences.Commit();
}
