using Oskel.Games.Tilvo;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;

namespace Tilvo.Game.Tests.Progress;

/// <summary>
/// The progress objects of the game scene: the save manager and the hero roster with its heroes under it. The
/// scene is built by the caller's engine, so anything stored before <see cref="Load"/> is what the manager reads.
/// </summary>
internal sealed class GameFixture
{
    public GameFixture(int seed = 1, string? dataFolder = null)
    {
        Host = new HeadlessHost(new EngineOptions { Seed = seed, LogToConsole = false, DataFolder = dataFolder });
        Host.Engine.Log.Logged += (severity, text) => Log.Add((severity, text));
        Scene = new Scene("Game");
        Roster = Scene.Create("Heroes");
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public Scene Scene { get; }

    public SceneObject Roster { get; }

    public List<(LogSeverity Severity, string Text)> Log { get; } = new();

    public IEnumerable<string> Errors => Log.Where(e => e.Severity >= LogSeverity.Error).Select(e => e.Text);

    public SaveDataManager Manager { get; private set; } = null!;

    public PlayerSelection Selection { get; private set; } = null!;

    /// <summary>Adds a hero object with its shop record below <paramref name="parent"/> (the roster by default).</summary>
    public SceneObject Hero(string name, int price, SceneObject? parent = null, bool active = true)
    {
        var hero = (parent ?? Roster).CreateChild(name);
        hero.AddComponent<CharacterShopData>().Set("Name", name).Set("Price", price);
        hero.SetActive(active);
        return hero;
    }

    public GameFixture Heroes(int count)
    {
        for (int i = 0; i < count; i++)
            Hero("hero" + i, 100 * i);
        return this;
    }

    /// <summary>Adds the manager and the roster, loads the scene and runs its first frame.</summary>
    public GameFixture Load()
    {
        Manager = Scene.Create("Save").AddComponent<SaveDataManager>();
        Selection = Roster.AddComponent<PlayerSelection>();
        Engine.Scenes.LoadNow(Scene);
        Host.Step(1);
        return this;
    }
}
