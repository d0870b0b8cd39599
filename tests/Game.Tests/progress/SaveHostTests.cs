/*
 * Checks the save calls that take no store or path, which find both through SaveHost.Current.
 * WithHost installs a fake host with an in-memory store and a temporary folder, runs the test body
 * and resets the host. The last test uses the headless engine's own store instead, to show that a
 * failed write reaches the caller as an exception.
 */
using Oskel.Games.Tilvo;
using Oskel.Utils;
using Tilvo.Engine;

namespace Tilvo.Game.Tests.Progress;

public sealed class SaveHostTests : IDisposable
{
    private readonly FakeHost _host = new();

    /// <summary>
    /// The test framework builds a new instance for each test, so every test has its own folder to
    /// remove.
    /// </summary>
    public void Dispose() => Directory.Delete(_host.PersistentDataPath, recursive: true);

    // The host is per thread, so it is set and reset inside the test body itself.
    private void WithHost(Action test)
    {
        SaveHost.Current = _host;
        try
        {
            test();
        }
        finally
        {
            // Runs even when an assertion fails, so the fake host does not stay set for a later
            // test on this thread.
            SaveHost.Reset();
        }
    }

    [Fact]
    public void ParameterlessJsonFormsUseTheHostsStoreUnderItsIdentifier() => WithHost(() =>
    {
        // With nothing stored, loading gives a default record and writes nothing.
        Assert.Null(JsonSerialization.LoadJSON<SaveData>().BoughtHeroes);
        Assert.Equal(0, _host.Store.Writes);

        JsonSerialization.SaveJSON(new SaveData { Gems = 12 });

        // Sorted because the store's key order is not the point; record and check go in with a
        // single commit.
        Assert.Equal([_host.ApplicationIdentifier, _host.ApplicationIdentifier + JsonSerialization.CheckKeySuffix], _host.Store.Values.Keys.Order());
        Assert.Equal(1, _host.Store.Commits);
        Assert.Equal(12, JsonSerialization.LoadJSON<SaveData>().Gems);

        JsonSerialization.DeleteJSON();

        Assert.Empty(_host.Store.Values);
    });

    [Fact]
    public void ParameterlessBinaryFormsUseTheFileInTheHostsDataFolder() => WithHost(() =>
    {
        BinarySerialization.SaveBinary(new SaveData { CurrentHero = 3 });

        Assert.True(File.Exists(Path.Join(_host.PersistentDataPath, "playerInfo.dat")));
        Assert.Equal(3, BinarySerialization.LoadBinary<SaveData>().CurrentHero);

        BinarySerialization.DeleteBinaryFile();

        Assert.Empty(Directory.GetFiles(_host.PersistentDataPath));
    });

    [Fact]
    public void TheEnginesStoreReportsAWriteThatFailedToTheSaver()
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        string file = host.Engine.Preferences.FilePath;
        // A folder at the temp file's path makes the write fail.
        Directory.CreateDirectory(file + ".tmp");

        var error = Assert.Throws<IOException>(() => JsonSerialization.SaveJSON(new SaveData { Gems = 3 }));

        Assert.Contains(file, error.Message);
        Assert.False(File.Exists(file));
    }

    private sealed class FakeHost : ISaveHost
    {
        public InMemorySaveStore Store { get; } = new();

        public ISaveStore Preferences => Store;

        public string ApplicationIdentifier => "com.example.hosted";

        public string PersistentDataPath { get; } = Directory.CreateTempSubdirectory("tilvo-host-").FullName;
    }
}
