/*
 * Passes each save-store call straight to the one Preferences object given at construction and
 * keeps no copy of its own, so whoever else holds that object works on the same values.
 */
using Tilvo.Engine.Storage;

namespace Oskel.Utils;

/// <summary>A given preferences store as a save store: for tools that open one outside a running engine.</summary>
public sealed class PreferencesSaveStore : ISaveStore
{
    private readonly Preferences _preferences;

    public PreferencesSaveStore(Preferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        _preferences = preferences;
    }

    public bool HasKey(string key) => _preferences.HasKey(key);

    public string GetString(string key) => _preferences.GetString(key);

    public void SetString(string key, string value) => _preferences.SetString(key, value);

    public bool TryGetValue(string key, out PreferenceValue value) => _preferences.TryGetValue(key, out value);

    /// <summary>
    /// Carries a value of whatever type, which lets an unreadable record be copied aside as it is.
    /// </summary>
    public void SetValue(string key, PreferenceValue value) => _preferences.SetValue(key, value);

    public void DeleteAll() => _preferences.DeleteAll();

    /// <summary>
    /// The setters above do not commit; callers must call this after them.
    /// </summary>
    public void Save() => _preferences.Commit();
}
