namespace Oskel.Utils;

/// <summary>What the save utilities need from the running app.</summary>
public interface ISaveHost
{
    ISaveStore Preferences { get; }

    /// <summary>The app's package name; the record is stored under this key.</summary>
    string ApplicationIdentifier { get; }

    /// <summary>A folder that survives app restarts and updates.</summary>
    string PersistentDataPath { get; }
}
