using Oskel.Games.Tilvo;
using Tilvo.Desktop.Bot;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Scenes;
using Tilvo.Desktop.Services;
using Tilvo.Engine;

namespace Tilvo.Desktop;

/// <summary>Sets up one engine with the game's scenes, the same way for the window, the headless runner and tests.</summary>
public static class TilvoApp
{
    /// <param name="replay">A recorded run the game scene shows being watched (on the record's path) instead of its menu.</param>
    public static void RegisterScenes(GameEngine engine, LaunchOptions options, RunRecord? replay = null)
    {
        // The outside services' stand-ins come first, so their settings hold from the first call the game makes.
        StandInSettings.FromEnvironment().Install(engine);
        engine.Scenes.Register(StartupScene.BuildIndex, StartupScene.Name, StartupScene.Build);
        engine.Scenes.Register(GameScene.BuildIndex, GameScene.Name, () =>
        {
            // A new player is guided; nobody new plays the bot's, the benchmark's or a headless run.
            // Nobody new plays the bot's, the benchmark's or a headless run, and nobody idles on a menu in them or in
            // a run that counts its frames.
            bool person = !options.Autoplay && !options.Bench && !options.Headless;
            var scene = replay is null
                ? GameScene.Build(options.Path, onboarding: person, attract: person && options.Frames is null)
                : GameScene.Build(PathOf(replay), replay: replay);
            if (options.Autoplay)
                AddBot(scene, options.Seed ?? 1, daily: options.Bench, pilot: false);
            else if (replay is null && person && options.Frames is null)
                AddBot(scene, options.Seed ?? 1, daily: false, pilot: true);
            return scene;
        });
        engine.Scenes.Register(TestAdsScene.BuildIndex, TestAdsScene.Name, () => TestAdsScene.Build(options.Platform));
        engine.Scenes.Register(TestGameServicesScene.BuildIndex, TestGameServicesScene.Name, TestGameServicesScene.Build);
    }

    /// <summary>The path kind a recorded run was made on.</summary>
    public static PathKind PathOf(RunRecord record) => record.Path == RunRecord.OpenPath ? PathKind.Open : PathKind.Classic;

    /// <summary>The scenes a player can start in by name.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = [StartupScene.Name, GameScene.Name, TestAdsScene.Name, TestGameServicesScene.Name];

    /// <summary>Null when the options name a scene that exists (or none); otherwise the message for the player.</summary>
    public static string? CheckScene(LaunchOptions options) =>
        options.Scene is { } name && !SceneNames.Contains(name)
            ? $"Unknown scene '{name}'. Scenes: {string.Join(", ", SceneNames)}."
            : null;

    /// <summary>
    /// The scene the game starts in: the one named on the command line, else the start-up scene, which brings in the
    /// game scene and the services. A scene named alone (the game scene too) starts without the services.
    /// </summary>
    public static int StartScene(GameEngine engine, LaunchOptions options) =>
        options.Scene is { } name ? engine.Scenes.IndexOf(name) : StartupScene.BuildIndex;

    private static void AddBot(Scene scene, int seed, bool daily, bool pilot)
    {
        SceneObject? path = null;
        foreach (var root in scene.Roots)
        {
            if (root.Name == "Path")
                path = root;
        }
        scene.Create("Autoplay").AddComponent<AutoplayBot>().Set("_path", path).Set("_seed", seed).Set("_daily", daily).Set("_pilot", pilot);
    }

    public static AutoplayBot? FindBot(GameEngine engine)
    {
        foreach (var scene in engine.Scenes.Loaded)
        {
            foreach (var root in scene.Roots)
            {
                if (root.GetComponent<AutoplayBot>() is { } bot)
                    return bot;
            }
        }
        return null;
    }
}
