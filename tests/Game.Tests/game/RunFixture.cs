using System.Numerics;
using Oskel.Games.Tilvo;
using Oskel.Sound;
using Oskel.Utils;
using Tilvo.Engine;
using Tilvo.Engine.Audio;
using Tilvo.Engine.Curves;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Physics;

namespace Tilvo.Game.Tests.Game;

/// <summary>
/// A small playfield for run tests: the managers, short sounds, the hero with its collider, body and squash, and
/// either one path generator or tiles placed by hand. Counts every run and hero event once loaded.
/// </summary>
internal sealed class RunFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>Length of a tile's exit motion.</summary>
    public const float ExitSeconds = 0.3f;

    private readonly List<(int X, int Z, bool Gem, bool Obstacle)> _handTiles = new();
    private SceneObject? _floor;

    public RunFixture(int seed = 1, float heroSpeed = 5f, Vector3? heroStart = null)
    {
        // Singletons and class-level events outlive a game; every test starts from none.
        GameStatics.ResetForNextGame();
        Host = new HeadlessHost(new EngineOptions { Seed = seed, LogToConsole = false });
        Engine.Log.Logged += (severity, text) => { if (severity >= LogSeverity.Warning) Problems.Add(text); };
        Scene = new Scene("Game");

        var heroObject = Scene.Create("Hero");
        heroObject.Transform.LocalPosition = heroStart ?? Vector3.Zero;
        Squash = heroObject.AddComponent<TweenerScale>().Set("_tag", TweenerTags.PLAY_ON_ENABLE).Set("_duration", 0.3f)
            .Set("_animationCurve", AnimationCurve.Linear(0, 0, 1, 1)).Set("_from", Vector3.One).Set("_to", new Vector3(1.4f, 0.6f, 1.4f));
        Squash.Enabled = false;
        Hero = heroObject.AddComponent<PlayerController>().Set("_movementSpeed", heroSpeed).Set("_obstacleHitScaleTweener", Squash);
        heroObject.AddComponent<BoxCollider>().Set("_center", new Vector3(0, 0.35f, 0)).Set("_size", new Vector3(0.36f, 0.6f, 0.36f))
            .Set("_layer", Layers.Hero);
        heroObject.AddComponent<Body>();
        var roster = heroObject.CreateChild("Roster");
        roster.CreateChild("Runner").AddComponent<CharacterShopData>().Set("Name", "Runner").Set("Price", 0);
        roster.AddComponent<PlayerSelection>();

        var game = Scene.Create("Game");
        Manager = game.AddComponent<GameManager>().Set("_playerController", Hero);
        Input = game.AddComponent<InputManager>();
        Speed = game.AddComponent<RunSpeed>();
        Pause = game.AddComponent<GamePause>();
        Score = game.AddComponent<ScoreManager>();
        Save = game.AddComponent<SaveDataManager>();
        Setup = game.AddComponent<RunSetup>();

        var audio = Scene.Create("Audio");
        audio.AddComponent<SoundManager>();
        audio.AddComponent<Sounds>()
            .Set(nameof(Sounds.ButtonClick), Sound("click"))
            .Set(nameof(Sounds.GemObtained), Sound("gem"))
            .Set(nameof(Sounds.GameOver), Sound("over"))
            .Set(nameof(Sounds.Error), Sound("error"))
            .Set(nameof(Sounds.Tap), Sound("tap"))
            .Set(nameof(Sounds.LevelUp), Sound("level"));
        audio.AddComponent<AudioController>();
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public Scene Scene { get; }

    public PlayerController Hero { get; }

    public TweenerScale Squash { get; }

    public GameManager Manager { get; }

    public InputManager Input { get; }

    public ScoreManager Score { get; }
    public RunSpeed Speed { get; }

    public GamePause Pause { get; }

    public SaveDataManager Save { get; }

    public RunSetup Setup { get; }

    public PathController? Classic { get; private set; }

    public OpenPathController? Open { get; private set; }

    public SceneObject? PathRoot => (Classic as Behaviour ?? Open)?.SceneObject;

    /// <summary>Hand-placed tiles, in the order given.</summary>
    public List<PathElement> Tiles { get; } = new();

    public List<string> Problems { get; } = new();

    public int StartGames, EndGames, ContinueGames, ResetGames, NewPaths, ChangeDirections, Crashings, ScoreChanges, HighScoreChanges;

    public RecordingAudioOutput Audio => Engine.Audio.Recording!;

    public int Heard(string clip) => Audio.Heard.Count(r => r.Clip == clip);

    public Vector3 HeroPosition => Hero.Transform.Position;

    public RunFixture WithClassicPath(int poolSize, int initialLength, int treePoolSize = 30)
    {
        Classic = Scene.Create("Path").AddComponent<PathController>()
            .Set("_pathElementPrefab", BuildTile(new SceneObject("Tile")))
            .Set("_pathPoolSize", poolSize)
            .Set("_initialPathLength", initialLength)
            .Set("_treePrefab", BuildTree())
            .Set("_treePoolSize", treePoolSize);
        Manager.Set("_pathController", Classic);
        return this;
    }

    public RunFixture WithOpenPath(int width = 5)
    {
        Open = Scene.Create("Path").AddComponent<OpenPathController>()
            .Set("_pathElementPrefab", BuildTile(new SceneObject("Tile")))
            .Set("_pathWidth", width);
        Manager.Set("_pathController", Open);
        return this;
    }

    /// <summary>The guide for a new player, with a bare hint object standing in for the in-game panel's.</summary>
    public RunFixture WithOnboarding(bool enabled = true)
    {
        Hint = Scene.Create("Hint");
        Guide = Manager.SceneObject.AddComponent<Onboarding>().Set("_guideNewPlayers", enabled).Set("_hint", Hint).Set("_cornerSlow", 0.25f);
        return this;
    }

    public Onboarding? Guide { get; private set; }

    public SceneObject? Hint { get; private set; }

    /// <summary>A tile laid by hand at (x, 0, z), shown with its content once loaded.</summary>
    public RunFixture Tile(int x, int z, bool gem = false, bool obstacle = false)
    {
        _handTiles.Add((x, z, gem, obstacle));
        return this;
    }

    /// <summary>Tiles from x = <paramref name="from"/> to <paramref name="to"/> along z = 0.</summary>
    public RunFixture Row(int from, int to)
    {
        for (int x = from; x <= to; x++)
            Tile(x, 0);
        return this;
    }

    /// <summary>Loads the scene, runs its first frame, shows the hand-placed tiles and starts counting events.</summary>
    public RunFixture Load()
    {
        if (_handTiles.Count > 0)
        {
            _floor = Scene.Create("Floor");
            foreach (var t in _handTiles)
            {
                var tile = BuildTile(_floor.CreateChild($"Tile {t.X},{t.Z}"));
                tile.Transform.LocalPosition = new Vector3(t.X, 0, t.Z);
                Tiles.Add(tile);
            }
        }
        Engine.Scenes.LoadNow(Scene);
        Host.Step(1, Frame);
        for (int i = 0; i < _handTiles.Count; i++)
        {
            Tiles[i].Deactivate(false, null);
            Tiles[i].Transform.LocalPosition = new Vector3(_handTiles[i].X, 0, _handTiles[i].Z);
            Tiles[i].Activate(_handTiles[i].Gem, _handTiles[i].Obstacle);
        }
        if (_handTiles.Count > 0)
            Seconds(0.2f);

        GameManager.OnStartGame += () => StartGames++;
        GameManager.OnEndGame += () => EndGames++;
        GameManager.OnContinueGame += () => ContinueGames++;
        GameManager.OnResetGame += () => ResetGames++;
        ScoreManager.OnScoreChange += () => ScoreChanges++;
        ScoreManager.OnHighScoreChange += () => HighScoreChanges++;
        Hero.OnNewPath += () => NewPaths++;
        Hero.OnChangeDirection += () => ChangeDirections++;
        Hero.OnCrashing += () => Crashings++;
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames, Frame);

    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>Steps until the condition holds; fails the test when it never does within the budget.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds, string what)
    {
        Assert.True(Host.StepUntil(condition, (int)(maxSeconds / Frame), Frame), $"never: {what}");
    }

    /// <summary>Every tile below the generator (or the hand-placed floor), shown or not.</summary>
    public List<PathElement> AllTiles()
    {
        var all = new List<PathElement>();
        (PathRoot ?? _floor)!.GetComponentsInChildren(all, includeInactive: true);
        return all;
    }

    public static bool Shown(PathElement tile) => tile.SceneObject.ActiveInHierarchy;

    public static bool ShowsObstacle(PathElement tile) => Shown(tile) && tile.SceneObject.Find("Obstacles")!.ActiveSelf;

    public static bool ShowsGem(PathElement tile) => Shown(tile) && tile.SceneObject.Find("Gem")!.ActiveSelf;

    /// <summary>The tile's grid cell; its height carries a small random sink.</summary>
    public static (int X, int Z) Cell(PathElement tile)
    {
        var p = tile.Transform.LocalPosition;
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Z));
    }

    private static SoundData Sound(string name) => new() { AudioClip = new AudioClip(name, new float[400], 8000) };

    /// <summary>
    /// Builds a tile on <paramref name="tile"/>: a floor trigger the hero's ray finds, a gem, an obstacle holder with
    /// two variants whose solid colliders (wide enough that the hero strikes them from the tile before) sit on a child
    /// below a variant carrying a disabled hit tweener, and an
    /// animator whose exit motion lasts <see cref="ExitSeconds"/>.
    /// </summary>
    public static PathElement BuildTile(SceneObject tile)
    {
        tile.AddComponent<BoxCollider>().Set("_center", new Vector3(0, -0.5f, 0)).Set("_size", Vector3.One)
            .Set("_layer", Layers.Floor).Set("_isTrigger", true);
        var model = tile.CreateChild("Model");
        Tween(model, TweenerTags.CUSTOM_ENTER, 0.1f, new Vector3(0.5f, 0.5f, 0.5f), Vector3.One);
        Tween(model, TweenerTags.CUSTOM_EXIT, ExitSeconds, Vector3.One, Vector3.Zero);
        var gem = tile.CreateChild("Gem");
        Tween(gem, TweenerTags.CUSTOM_1, 0.1f, Vector3.One, Vector3.Zero);
        var holder = tile.CreateChild("Obstacles");
        var variants = new List<SceneObject>();
        foreach (var name in new[] { "Rock", "Wall" })
        {
            var variant = holder.CreateChild(name);
            var hit = Tween(variant, TweenerTags.PLAY_ON_ENABLE, 0.3f, Vector3.One, new Vector3(1.3f, 0.7f, 1.3f));
            hit.Enabled = false;
            variant.CreateChild("Body").AddComponent<BoxCollider>().Set("_center", new Vector3(0, 0.25f, 0))
                .Set("_size", new Vector3(0.8f, 0.5f, 0.8f)).Set("_layer", Layers.Obstacle);
            variants.Add(variant);
        }
        var animator = tile.AddComponent<TweenerAnimator>();
        return tile.AddComponent<PathElement>().Set("_gemGameObject", gem).Set("_obstacleGameObject", holder)
            .Set("_obstacles", variants).Set("_animator", animator);
    }

    private static SceneObject BuildTree()
    {
        var tree = new SceneObject("Tree");
        tree.CreateChild("Crown");
        return tree;
    }

    private static TweenerScale Tween(SceneObject obj, TweenerTags tag, float duration, Vector3 from, Vector3 to) =>
        obj.AddComponent<TweenerScale>().Set("_tag", tag).Set("_duration", duration)
            .Set("_animationCurve", AnimationCurve.Linear(0, 0, 1, 1)).Set("_from", from).Set("_to", to);
}
