using System.Numerics;
using Oskel.Games.Tilvo;
using Oskel.Sound;
using Oskel.Utils;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Content;
using Tilvo.Desktop.Content.Art;
using Tilvo.Engine;
using Tilvo.Engine.Curves;
using Tilvo.Engine.Physics;
using Tilvo.Engine.Rendering;
using static Tilvo.Desktop.Scenes.SceneKit;

namespace Tilvo.Desktop.Scenes;

/// <summary>The playfield (build index 1): managers, sound, the hero roster, one path generator, camera and light, and the interface canvas.</summary>
public static class GameScene
{
    public const int BuildIndex = 1;
    public const string Name = "Game";

    /// <summary>Tiles the classic path keeps: the stretch ahead (4 + initial length) plus a long tail behind the hero.</summary>
    public const int ClassicPoolSize = 48;
    public const int ClassicInitialLength = 15;
    public const int TreePoolSize = 30;

    /// <summary>
    /// Tiles the open path makes up front: a band of five rows, plus the three rows a reset lays while the old band
    /// leaves (40 at most in every seed tried), with a row to spare.
    /// </summary>
    public const int OpenPathWidth = 5;

    /// <summary>Seconds without input on the main menu before the attract mode starts.</summary>
    public const float AttractAfterSeconds = 30f;
    public const int OpenPoolSize = 45;

    /// <summary>Width and depth of an obstacle's collider: more than the hero's reach into a tile within one frame.</summary>
    public const float ObstacleFootprint = 0.86f;

    /// <param name="onboarding">
    /// Guide a new player through the first corner; off where nobody new plays (the bot, the benchmark, headless runs).
    /// </param>
    /// <param name="replay">A recorded run the scene shows being watched, in place of the menu (the path is the record's).</param>
    /// <param name="attract">After a while without input on the menu, show the best run behind it (never where nobody idles).</param>
    public static Scene Build(PathKind path, bool onboarding = false, RunRecord? replay = null, bool attract = false)
    {
        var scene = new Scene(Name, BuildIndex);

        // First in the scene, so its set-up stands before the path generator lays its first path.
        // The replay player steps first of all the playfield: it puts each recorded moment back ahead of the hero.
        var run = scene.Create("Run");
        run.AddComponent<RunSetup>();
        run.AddComponent<ReplayPlayer>();
        var recorder = run.AddComponent<RunRecorder>();
        // A scene for watching a recorded run keeps no runs of its own.
        if (replay is null)
            run.AddComponent<ReplayStore>();
        var hero = BuildHero(scene);
        var pathObject = scene.Create("Path");
        Behaviour generator = path == PathKind.Open
            ? pathObject.AddComponent<OpenPathController>()
                .Set("_pathElementPrefab", BuildTileTemplate())
                .Set("_pathWidth", OpenPathWidth)
                .Set("_pathPoolSize", OpenPoolSize)
            : pathObject.AddComponent<PathController>()
                .Set("_pathElementPrefab", BuildTileTemplate())
                .Set("_pathPoolSize", ClassicPoolSize)
                .Set("_initialPathLength", ClassicInitialLength)
                .Set("_treePrefab", BuildTreeTemplate())
                .Set("_treePoolSize", TreePoolSize);

        var game = scene.Create("Game");
        game.AddComponent<GameManager>().Set("_playerController", hero).Set("_pathController", generator);
        game.AddComponent<InputManager>();
        game.AddComponent<RunSpeed>();
        game.AddComponent<GamePause>().Set("_countdownSeconds", 1.5f).Set("_countdownSteps", 3);
        game.AddComponent<ScoreManager>().Set("_pointsToAddOnNewPath", 10).Set("_pointsFactorToLevelUp", 50);
        game.AddComponent<SaveDataManager>();
        game.AddComponent<AchievementsManager>();
        // After the game manager, which starts runs in its step: the ghost moves in the steps the hero does.
        BuildGhost(scene);

        BuildSound(scene);
        BuildCamera(scene, path);
        var canvas = CanvasBuilder.Build(scene, replay);
        canvas.SceneObject.AddComponent<AttractMode>()
            .Set("_idleSeconds", attract ? AttractAfterSeconds : 0f)
            .Set("_cover", CanvasBuilder.BuildAttractCover(canvas.SceneObject))
            .Set("_pauseBetween", 1.5f);
        var guide = game.AddComponent<Onboarding>()
            .Set("_guideNewPlayers", onboarding)
            .Set("_hint", canvas.SceneObject.Find("PanelGame")!.Find(CanvasBuilder.HintName))
            .Set("_cornerSlow", 0.25f);
        recorder.Set("_onboarding", guide);
        return scene;
    }

    private static PlayerController BuildHero(Scene scene)
    {
        var root = scene.Create("Hero");
        var squash = Tween<TweenerScale>(root, TweenerTags.PLAY_ON_ENABLE, 0.3f, Bump(), Vector3.One, new Vector3(1.35f, 0.6f, 1.35f));
        // Played only by the hero's obstacle hit; disabled so nothing plays it on enable.
        squash.Enabled = false;
        var controller = root.AddComponent<PlayerController>().Set("_movementSpeed", 5f).Set("_obstacleHitScaleTweener", squash);
        Collider(root, new Vector3(0, 0.35f, 0), new Vector3(0.36f, 0.6f, 0.36f), Layers.Hero);
        root.AddComponent<Body>();

        var roster = root.CreateChild("Roster");
        var models = HeroModels.All;
        for (int i = 0; i < models.Count; i++)
        {
            var heroObject = roster.CreateChild(models[i].Name);
            heroObject.AddComponent<CharacterShopData>().Set("Name", models[i].Name).Set("Price", models[i].Price);
            Model(heroObject, "Model", models[i].Mesh);
            var shadow = Model(heroObject, "Shadow", PropModels.ShadowBlob);
            shadow.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
            shadow.AddComponent<FreezePosition>().Set("_freezeY", true);
            heroObject.AddComponent<AnimationManager>().Set("_shadow", shadow);
            heroObject.SetActive(i == 0);
        }
        roster.AddComponent<PlayerSelection>();
        return controller;
    }

    /// <summary>
    /// The see-through hero of the day's best run: the hero's model (given at each race) in a pale glass tint, a size
    /// larger, so where it runs on the hero (the same turns on the one-tile path) its glow still shows round it.
    /// </summary>
    private static void BuildGhost(Scene scene)
    {
        var ghost = scene.Create("Ghost");
        var body = ghost.CreateChild("Body");
        body.Transform.LocalScale = new Vector3(1.2f, 1.15f, 1.2f);
        var model = Model(body, "Model", HeroModels.All[0].Mesh, new Material(GhostTint, "Ghost"));
        ghost.AddComponent<GhostRunner>().Set("_body", body).Set("_model", model.GetComponent<MeshRenderer>());
        body.SetActive(false);
    }

    /// <summary>The ghost's tint: a cool white, under half opaque.</summary>
    public static readonly Color GhostTint = new(0.75f, 0.88f, 1f, 0.45f);

    /// <summary>A tile: block, gem and obstacle variants, with its enter, exit and pick-up motions.</summary>
    internal static PathElement BuildTileTemplate()
    {
        var tile = new SceneObject("Tile");
        Collider(tile, new Vector3(0, -0.5f, 0), new Vector3(1, 1, 1), Layers.Floor, trigger: true);

        // Gem and obstacles stand on the block, so they rise and sink with it instead of hanging in the air.
        var model = Model(tile, "Block", PropModels.Tile);
        Tween<TweenerPositionLocal>(model, TweenerTags.CUSTOM_ENTER, 0.25f, AnimationCurve.BackOut(0.12f), new Vector3(0, -0.9f, 0), Vector3.Zero);
        Tween<TweenerPositionLocal>(model, TweenerTags.CUSTOM_EXIT, 0.3f, AnimationCurve.EaseInOut(0, 0, 1, 1), Vector3.Zero, new Vector3(0, -1.2f, 0));
        Tween<TweenerScale>(model, TweenerTags.CUSTOM_EXIT, 0.3f, AnimationCurve.EaseInOut(0, 0, 1, 1), Vector3.One, new Vector3(0.4f, 0.4f, 0.4f));

        var gem = model.CreateChild("Gem");
        gem.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        Tween<TweenerScale>(gem, TweenerTags.CUSTOM_1, 0.22f, Anticipate(), Vector3.One, Vector3.Zero);
        var gemModel = Model(gem, "Model", PropModels.Gem);
        gemModel.AddComponent<SimpleRotation>().Set("MinY", 0f).Set("MaxY", 359f).Set("Speed", 120f);

        var holder = model.CreateChild("Obstacles");
        // Returned to its start value whenever the tile is shown.
        Tween<TweenerScale>(holder, TweenerTags.CUSTOM_2, 0.2f, AnimationCurve.Linear(0, 0, 1, 1), Vector3.One, new Vector3(1, 0.2f, 1));
        // Obstacles fill most of their tile, so the hero touches one while it still stands on the tile before:
        // a continued run then starts from a free tile, not inside the obstacle.
        var footprint = new Vector3(ObstacleFootprint, 0, ObstacleFootprint);
        var variants = new List<SceneObject>
        {
            Obstacle(holder, "Spikes", PropModels.Spikes, new Vector3(0, 0.2f, 0), footprint + new Vector3(0, 0.4f, 0)),
            Obstacle(holder, "Wall", PropModels.Wall, new Vector3(0, 0.2f, 0), footprint + new Vector3(0, 0.4f, 0)),
            Obstacle(holder, "Block", PropModels.Block, new Vector3(0, 0.35f, 0), footprint + new Vector3(0, 0.7f, 0)),
        };

        var animator = tile.AddComponent<TweenerAnimator>();
        return tile.AddComponent<PathElement>()
            .Set("_gemGameObject", gem)
            .Set("_obstacleGameObject", holder)
            .Set("_obstacles", variants)
            .Set("_animator", animator)
            // No sink: tiles side by side at rest read as one level floor.
            .Set("_maxSink", 0f);
    }

    // The struck collider sits on a child, and the variant above it carries the hit motion the hero plays.
    private static SceneObject Obstacle(SceneObject holder, string name, Mesh mesh, Vector3 center, Vector3 size)
    {
        var variant = holder.CreateChild(name);
        var hit = Tween<TweenerScale>(variant, TweenerTags.PLAY_ON_ENABLE, 0.3f, Bump(), Vector3.One, new Vector3(1.25f, 0.75f, 1.25f));
        hit.Enabled = false;
        var body = Model(variant, "Model", mesh);
        Collider(body, center, size, Layers.Obstacle);
        return variant;
    }

    internal static SceneObject BuildTreeTemplate()
    {
        var tree = new SceneObject("Tree");
        Model(tree, "Clod", PropModels.Clod);
        Model(tree, "Trunk", PropModels.Trunk);
        var crown = Model(tree, "Crown", PropModels.Crown, new Material(Palette.Crowns[0], "Leaves"));
        crown.AddComponent<RandomMaterial>().Set("Materials", TreeMaterials);
        crown.AddComponent<RandomRotation>().Set("RotateY", true).Set("RotateOnEnable", true);
        return tree;
    }

    private static readonly List<Material> TreeMaterials = Palette.Crowns.Select((c, i) => new Material(c, "Leaves" + i)).ToList();

    private static void BuildSound(Scene scene)
    {
        var audio = scene.Create("Audio");
        audio.AddComponent<SoundManager>();
        audio.AddComponent<Sounds>()
            .Set("ButtonClick", Sound(SynthClip.Click, 0.8f))
            .Set("GemObtained", Sound(SynthClip.Gem, 0.7f))
            .Set("GameOver", Sound(SynthClip.GameOver, 0.9f))
            .Set("Error", Sound(SynthClip.Error, 0.8f))
            .Set("Tap", Sound(SynthClip.Tap, 0.6f))
            .Set("LevelUp", Sound(SynthClip.LevelUp, 0.9f))
            .Set("NewBest", Sound(SynthClip.NewBest, 0.9f));
        audio.AddComponent<AudioController>();
    }

    private static SoundData Sound(SynthClip clip, float volume) => new() { AudioClip = GameClips.Get(clip), VolumeScale = volume };

    /// <summary>How the rig follows the hero and where the menu framing puts the camera (offset from the rig, point looked at).</summary>
    private readonly record struct RigValues(float Smooth, Vector3 MenuPosition, Vector3 MenuLookAt);

    private static RigValues RigFor(PathKind path) => path == PathKind.Open
        // The band is five tiles wide and reaches four ahead: a steeper view raises it into the upper screen, and a
        // slightly wider one with a quicker follow keeps its corners in the picture while the rig trails the hero.
        ? new(6f, new Vector3(-10.57f, 21.67f, -10.57f), new Vector3(1.4f, 0, 1.4f))
        : new(4f, new Vector3(-11f, 15.5f, -11f), new Vector3(2.2f, 0, 2.2f));

    private static void BuildCamera(Scene scene, PathKind path)
    {
        var values = RigFor(path);
        var rig = scene.Create("CameraRig");
        var camera = rig.CreateChild("Camera");
        camera.AddComponent<Camera>()
            .Set("_orthographic", false)
            .Set("_fieldOfView", 30f)
            .Set("_nearClip", 0.3f)
            .Set("_farClip", 120f)
            .Set("_backgroundColor", Palette.Sky);
        var menu = Framing(rig, "MenuFraming", values.MenuPosition, values.MenuLookAt);
        var shop = Framing(rig, "ShopFraming", new Vector3(-2.6f, 2.4f, -3.4f), new Vector3(0, 0.35f, 0));
        camera.Transform.LocalPosition = menu.Transform.LocalPosition;
        camera.Transform.LocalRotation = menu.Transform.LocalRotation;
        rig.AddComponent<CameraController>()
            .Set("_movementSmooth", values.Smooth)
            .Set("_camLocalTransform", camera.Transform)
            .Set("_menuLocalTransform", menu.Transform)
            .Set("_shopLocalTransform", shop.Transform);

        var sun = scene.Create("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(55, 20, 0);
        sun.AddComponent<DirectionalLight>()
            .Set("_color", Color.FromHex("#FFF4E0"))
            .Set("_intensity", 1f)
            .Set("_ambient", new Color(0.5f, 0.52f, 0.6f));
    }

    private static SceneObject Framing(SceneObject rig, string name, Vector3 position, Vector3 lookAt)
    {
        var marker = rig.CreateChild(name);
        marker.Transform.LocalPosition = position;
        marker.Transform.LocalEulerAngles = LookAtEuler(position, lookAt);
        return marker;
    }
}
