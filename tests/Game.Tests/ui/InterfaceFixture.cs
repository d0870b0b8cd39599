using System.Numerics;
using Oskel.Games.Tilvo;
using Oskel.Sound;
using Oskel.UI;
using Oskel.Utils;
using Tilvo.Engine;
using Tilvo.Engine.Audio;
using Tilvo.Engine.Curves;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.UI;
using Tilvo.Platform.Consent;
using Tilvo.Platform.RemoteConfig;
using Tilvo.Platform.Social;

namespace Tilvo.Game.Tests.Ui;

/// <summary>
/// The game scene's managers, a hero standing still, a roster of heroes with the given prices, the sound, and a canvas with every panel
/// as the game builds them (in a plain layout), plus a journal-keeping stand-in panel outside it (<see cref="Probe"/>).
/// The journal also records every panel's OnOpen and OnClose. Every panel opens in <see cref="OpenSeconds"/> and
/// closes in <see cref="CloseSeconds"/>. With <c>hub</c> the scene has the service object, whose services never
/// start on their own (the test makes them ready). The view is 540 x 960. The game-over card comes at the end of a
/// run and takes presses at once unless <c>gameOverDelay</c> and <c>pressDelay</c> ask for the game's pauses.
/// </summary>
internal sealed class InterfaceFixture
{
    public const float Frame = 1f / 60f;
    public const float OpenSeconds = 0.25f;
    public const float CloseSeconds = 0.2f;
    public static readonly Color PriceColor = new(0.1f, 0.2f, 0.3f, 1f);

    public InterfaceFixture(int[]? prices = null, bool hub = false, SaveData? stored = null, string? dataFolder = null, TimeProvider? clock = null,
        float gameOverDelay = 0, float pressDelay = 0)
    {
        // Singletons and class-level events outlive a game; every test starts from none.
        GameStatics.ResetForNextGame();
        // A phone's services report to the local game services stand-in, so unlocks can be read back there.
        Host = new HeadlessHost(new EngineOptions
        {
            Seed = 1, LogToConsole = false, DataFolder = dataFolder, WallClock = clock ?? TimeProvider.System,
            Platform = hub ? AppPlatform.IPhone : AppPlatform.Desktop,
        });
        Engine.Log.Logged += (severity, text) => { if (severity >= LogSeverity.Warning) Problems.Add(text); };
        Engine.Ui.SetViewSize(540, 960);
        if (stored is not null)
            JsonSerialization.SaveJSON(stored);
        Scene = new Scene("Game");

        var hero = Scene.Create("Hero").AddComponent<PlayerController>();
        var game = Scene.Create("Game");
        game.AddComponent<GameManager>().Set("_playerController", hero);
        game.AddComponent<InputManager>();
        game.AddComponent<ScoreManager>();
        Save = game.AddComponent<SaveDataManager>();
        game.AddComponent<AchievementsManager>();
        if (hub)
        {
            RemoteSettings.Install(Engine, new RemoteSettingsOptions { Answers = RemoteSettingsAnswers.Never });
            var services = Scene.Create("Services");
            services.AddComponent<ThirdPartyAds>();
            services.AddComponent<ThirdPartyGameServices>();
            Hub = services.AddComponent<ThirdPartyManager>().Set("_remoteSettingsTimeout", float.PositiveInfinity);
        }

        var roster = Scene.Create("Heroes");
        foreach (int price in prices ?? [0, 50, 80])
            roster.CreateChild("hero" + roster.Children.Count).AddComponent<CharacterShopData>().Set("Price", price);
        Selection = roster.AddComponent<PlayerSelection>();

        var audio = Scene.Create("Audio");
        audio.AddComponent<SoundManager>();
        audio.AddComponent<Sounds>()
            .Set(nameof(Sounds.ButtonClick), Sound("click"))
            .Set(nameof(Sounds.GemObtained), Sound("gem"))
            .Set(nameof(Sounds.GameOver), Sound("over"))
            .Set(nameof(Sounds.Error), Sound("error"))
            .Set(nameof(Sounds.Tap), Sound("tap"))
            .Set(nameof(Sounds.LevelUp), Sound("level"))
            .Set(nameof(Sounds.NewBest), Sound("best"));
        audio.AddComponent<AudioController>();

        CanvasObject = Scene.Create("Canvas");
        CanvasObject.AddComponent<Canvas>();
        Game = Journaled(BuildGamePanel().Set("_gameOverDelay", gameOverDelay));
        Menu = Journaled(BuildMenu());
        GameOver = Journaled(BuildGameOver().Set("_pressDelay", pressDelay));
        Shop = Journaled(BuildShop());
        Settings = Journaled(BuildSettings());
        Probe = BuildProbe();
        Canvas = CanvasObject.AddComponent<GameCanvas>()
            .Set("_panelGame", Game).Set("_panelGameOver", GameOver).Set("_panelMainMenu", Menu)
            .Set("_panelSettings", Settings).Set("_panelShop", Shop);
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public Scene Scene { get; }
    public SaveDataManager Save { get; }
    public PlayerSelection Selection { get; }
    public ThirdPartyManager? Hub { get; }
    public SceneObject CanvasObject { get; }
    public GameCanvas Canvas { get; }
    public PanelGame Game { get; }
    public PanelMainMenu Menu { get; }
    public PanelShop Shop { get; }
    public PanelGameOver GameOver { get; }
    public PanelSettings Settings { get; }

    /// <summary>A panel that only writes its hooks into the journal ("Probe.Hook").</summary>
    public ProbePanel Probe { get; }
    public List<string> Journal { get; } = new();
    public List<string> Problems { get; } = new();
    public int Inputs { get; private set; }

    public static readonly Sprite SoundOn = new(SpriteShape.SoundOn);
    public static readonly Sprite SoundOff = new(SpriteShape.SoundOff);
    public const string PrivacyAddress = "https://example.org/privacy";

    public RecordingAudioOutput Audio => Engine.Audio.Recording!;

    public int Heard(string clip) => Audio.Heard.Count(r => r.Clip == clip);

    /// <summary>Loads the scene and runs its first frame.</summary>
    public InterfaceFixture Load()
    {
        Engine.Scenes.LoadNow(Scene);
        InputManager.OnInputDown += () => Inputs++;
        Step();
        return this;
    }

    public void Step(int frames = 1) => Host.Step(frames, Frame);

    /// <summary>Starts the services as the remote settings' answer would, and waits until they are ready.</summary>
    public InterfaceFixture StartServices()
    {
        // Answered in an earlier run, so no consent card takes the input.
        Engine.Preferences.SetString(ConsentRuntime.AnswerKey, ConsentRuntime.Granted);
        Hub!.OnRemoteSettingsDownloaded(true, false, 200);
        Assert.True(Host.StepUntil(() => Hub.ThirdPartiesLoaded, 120, Frame), "the services never got ready");
        return this;
    }

    public SocialPlatform Social => SocialPlatform.For(Engine);

    /// <summary>Indices of the game's achievements unlocked on the game services stand-in.</summary>
    public string Unlocked() =>
        string.Join(' ', GameServicesIds.Achievements.Select((id, i) => Social.ProgressOf(id).Unlocked ? i.ToString() : null).OfType<string>());

    public void Seconds(float seconds) => Host.Step((int)MathF.Ceiling(seconds / Frame) + 1, Frame);

    public SceneObject Find(OskelPanel panel, string name) => Find(panel.SceneObject, name)
        ?? throw new InvalidOperationException($"No '{name}' below '{panel.Name}'.");

    /// <summary>The first object named <paramref name="name"/> at or below <paramref name="root"/>, depth first.</summary>
    public static SceneObject? Find(SceneObject root, string name)
    {
        if (root.Name == name)
            return root;
        foreach (var child in root.Children)
        {
            if (Find(child, name) is { } found)
                return found;
        }
        return null;
    }

    public T Get<T>(OskelPanel panel, string name) where T : class => Find(panel, name).GetComponent<T>()!;

    /// <summary>A held press and its release at the middle of the object, as a player's finger does it.</summary>
    public void Tap(SceneObject obj)
    {
        Press(obj);
        Release(obj);
    }

    public void Press(SceneObject obj)
    {
        Engine.Input.QueuePointerDown(Centre(obj));
        Step();
    }

    public void Release(SceneObject obj)
    {
        Engine.Input.QueuePointerUp(Centre(obj));
        Step();
    }

    private static Vector2 Centre(SceneObject obj) => obj.GetComponent<RectTransform>()!.ScreenRect.Center;

    public int SavedCount => Engine.Preferences.HasKey(Engine.Application.Identifier) ? 1 : 0;

    public SaveData Stored() =>
        JsonSerialization.FromJson<SaveData>(EncryptionHelper.Decrypt(Engine.Preferences.GetString(Engine.Application.Identifier)));

    // ---- panels, in a plain layout of reference units (a 1080 x 1920 canvas) ----

    private SceneObject Panel(string name)
    {
        var panel = CanvasObject.CreateChild(name);
        panel.AddComponent<RectTransform>().Stretch();
        Motion(panel, TweenerTags.PANEL_OPEN, OpenSeconds, new Vector3(0.9f, 0.9f, 1), Vector3.One);
        Motion(panel, TweenerTags.PANEL_CLOSE, CloseSeconds, Vector3.One, new Vector3(0.9f, 0.9f, 1));
        panel.AddComponent<TweenerAnimator>();
        return panel;
    }

    private static void Motion(SceneObject panel, TweenerTags tag, float seconds, Vector3 from, Vector3 to) =>
        panel.AddComponent<TweenerScale>().Set("_tag", tag).Set("_duration", seconds)
            .Set("_animationCurve", AnimationCurve.Linear(0, 0, 1, 1)).Set("_from", from).Set("_to", to);

    private static SceneObject Box(SceneObject parent, string name, float x, float y, float w = 200, float h = 150)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(w, h), new Vector2(x, -y));
        return obj;
    }

    private static OskelButton Button(SceneObject parent, string name, float x, float y)
    {
        var obj = Box(parent, name, x, y);
        obj.AddComponent<Image>();
        obj.AddComponent<Button>();
        return obj.AddComponent<OskelButton>();
    }

    private static Text Label(SceneObject parent, string name, float x, float y)
    {
        var text = Box(parent, name, x, y).AddComponent<Text>();
        text.HitTarget = false;
        return text;
    }

    private ProbePanel BuildProbe()
    {
        var panel = Panel("Probe").AddComponent<ProbePanel>();
        panel.Journal = Journal;
        return Journaled(panel);
    }

    // "Name.OnOpen" (with " (hidden)" while the panel's object is still inactive) and "Name.OnClose".
    private T Journaled<T>(T panel) where T : OskelPanel
    {
        string name = panel.Name;
        panel.OnOpen += () => Journal.Add($"{name}.OnOpen{(panel.SceneObject.ActiveSelf ? "" : " (hidden)")}");
        panel.OnClose += () => Journal.Add($"{name}.OnClose");
        return panel;
    }

    private PanelMainMenu BuildMenu()
    {
        var panel = Panel("Menu");
        var shop = Button(panel, "ShopButton", 300, 1700);
        var marker = Box(shop.SceneObject, "CanBuy", 0, 0, 40, 40);
        return panel.AddComponent<PanelMainMenu>()
            .Set(nameof(PanelMainMenu.CanBuyCallToAction), marker)
            .Set("_startGameButton", Button(panel, "Play", 440, 800))
            .Set("_settingsButton", Button(panel, "SettingsButton", 50, 1700))
            .Set("_shopButton", shop)
            .Set("_leaderboardButton", Button(panel, "Leaderboard", 550, 1700))
            .Set("_achievementButton", Button(panel, "Achievements", 800, 1700));
    }

    private PanelGameOver BuildGameOver()
    {
        var panel = Panel("GameOver");
        var reward = Button(panel, "Reward", 440, 1200);
        return panel.AddComponent<PanelGameOver>()
            .Set("_scoreText", Label(panel, "Score", 440, 300))
            .Set("_bestScoreText", Label(panel, "Best", 440, 500))
            .Set("_gemsText", Label(panel, "Gems", 800, 50))
            .Set("_continueButton", Button(panel, "Continue", 440, 1000))
            .Set("_goToMainMenuButton", Button(panel, "MenuButton", 440, 1500))
            .Set("_rewardButton", reward)
            .Set("_rewardGemText", Label(reward.SceneObject, "RewardGems", 0, 0))
            .Set("_playAgainButton", Button(panel, "PlayAgain", 440, 1300))
            .Set("_newBest", Box(panel, "NewBest", 440, 100));
    }

    private PanelGame BuildGamePanel()
    {
        var panel = Panel("PanelGame");
        var score = Label(panel, "Score", 400, 50);
        var gems = Label(panel, "Gems", 800, 50);
        var area = panel.CreateChild("TapArea");
        area.AddComponent<RectTransform>().Stretch();
        area.AddComponent<NonDrawingGraphic>();
        var tap = area.AddComponent<OskelButton>();
        return panel.AddComponent<PanelGame>().Set("_tapScreenButton", tap).Set("_currentScoreText", score).Set("_currentGemsText", gems);
    }

    private PanelShop BuildShop()
    {
        var panel = Panel("PanelShop");
        var gems = Label(panel, "Gems", 800, 50);
        var buy = Button(panel, "Buy", 400, 1500);
        var bought = Label(buy.SceneObject, "Label", 0, 0);
        var price = Label(buy.SceneObject, "Price", 0, 0);
        price.Color = PriceColor;
        var gem = Box(buy.SceneObject, "Gem", 0, 0, 50, 50).AddComponent<Image>();
        var shake = buy.SceneObject.AddComponent<TweenerPositionAnchored>().Set("_tag", TweenerTags.CUSTOM_1).Set("_duration", 0.3f)
            .Set("_animationCurve", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0)))
            .Set("_from", new Vector3(400, -1500, 0)).Set("_to", new Vector3(440, -1500, 0));
        return panel.AddComponent<PanelShop>()
            .Set("_gemsText", gems)
            .Set("_buyButtonBoughtText", bought)
            .Set("_buyButtonPriceText", price)
            .Set("_buyButtonGemImage", gem)
            .Set("_leftButton", Button(panel, "Left", 50, 800))
            .Set("_rightButton", Button(panel, "Right", 830, 800))
            .Set("_buyButton", buy)
            .Set("_backButton", Button(panel, "Back", 50, 50))
            .Set("_notEnoughGems", Box(panel, "NotEnoughGems", 400, 1400))
            .Set("_buyButtonShake", shake);
    }

    private PanelSettings BuildSettings()
    {
        var panel = Panel("PanelSettings");
        var sound = Button(panel, "Sound", 440, 800);
        var icon = Box(sound.SceneObject, "Icon", 0, 0, 100, 100).AddComponent<Image>();
        icon.HitTarget = false;
        return panel.AddComponent<PanelSettings>()
            .Set("_soundButton", sound)
            .Set("_termsButton", Button(panel, "Terms", 440, 1200))
            .Set("_backButton", Button(panel, "Back", 50, 50))
            .Set("_soundIcon", icon)
            .Set("_soundOnSprite", SoundOn)
            .Set("_soundOffSprite", SoundOff)
            .Set("_privacyPolicyUrl", PrivacyAddress);
    }

    private static SoundData Sound(string name) => new() { AudioClip = new AudioClip(name, new float[400], 8000) };
}

/// <summary>A panel that writes each hook it runs into a journal, as "name.Hook".</summary>
internal sealed class ProbePanel : OskelPanel
{
    public List<string> Journal = new();

    protected override void ActivatePanel() => Journal.Add($"{Name}.ActivatePanel");

    protected override void ActivateControls() => Journal.Add($"{Name}.ActivateControls");

    protected override void DeactivateControls() => Journal.Add($"{Name}.DeactivateControls");

    protected override void DeactivatePanel() => Journal.Add($"{Name}.DeactivatePanel");
}

/// <summary>A clock the test sets; frames never move it.</summary>
internal sealed class SetClock(DateTime now) : TimeProvider
{
    public DateTime Now { get; set; } = now;

    /// <summary>Reads as the system clock does when it is set past the year 9999.</summary>
    public bool PastTheEnd { get; set; }

    public override DateTimeOffset GetUtcNow() =>
        PastTheEnd ? throw new ArgumentOutOfRangeException(nameof(Now), "The clock is past what a date can hold.") : new(Now);
}
