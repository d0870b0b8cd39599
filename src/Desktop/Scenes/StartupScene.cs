using System.Numerics;
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Content.Art;
using Tilvo.Engine;
using Tilvo.Engine.UI;
using Tilvo.Platform.Threading;
using UiText = Tilvo.Engine.UI.Text;

namespace Tilvo.Desktop.Scenes;

/// <summary>
/// The scene the app starts in (build index 0): the main-thread dispatcher, the service object (hub, ad policy,
/// game services policy) and the splash with its loader, which brings in the game scene beside this one.
/// </summary>
public static class StartupScene
{
    public const int BuildIndex = 0;
    public const string Name = "Startup";

    /// <summary>Above the game's canvases, below the stand-ins' screens (a consent card may show during start-up).</summary>
    public const int SplashSortOrder = 500;

    // The first hero's colours, so the emblem shows the runner the player starts with.
    private static readonly Color HeroBody = Color.FromHex("#FF9F1C");
    private static readonly Color HeroLight = Color.FromHex("#FFB347");
    private static readonly Color HeroDark = Color.FromHex("#E07A1F");

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static Scene Build()
    {
        var scene = new Scene(Name, BuildIndex);

        // First, so it is running before any service can answer.
        scene.Create("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();

        var services = scene.Create("ThirdParties");
        services.AddComponent<ThirdPartyAds>()
            .Set("_adsAppId", ThirdPartyAds.DefaultAdsAppId)
            .Set("rewardedAdUnit", ThirdPartyAds.DefaultRewardedAdUnit);
        services.AddComponent<ThirdPartyGameServices>()
            .Set("_leaderboardHash", GameServicesIds.Leaderboard)
            .Set("_achievementsHashes", GameServicesIds.Achievements.ToArray());
        services.AddComponent<ThirdPartyManager>()
            .Set("_remoteSettingsTimeout", 3f)
            .Set("_gemsPerAd", 50);

        var canvas = scene.Create("SplashCanvas");
        canvas.AddComponent<Canvas>().SortOrder = SplashSortOrder;
        var splash = BuildSplash(canvas);
        canvas.AddComponent<SceneLoader>().Set("_splash", splash);
        return scene;
    }

    /// <summary>The game's name under an emblem in the shape of an app icon: a turning path, a gem and the hero.</summary>
    private static Image BuildSplash(SceneObject canvas)
    {
        var root = canvas.CreateChild("Splash");
        root.AddComponent<RectTransform>().Stretch();
        var backdrop = root.AddComponent<Image>();
        backdrop.Color = Palette.Sky;
        // The game scene loads beside it; nothing of it may show beside the column before the splash goes.
        backdrop.CoversScreen = true;

        Panel(root, "Halo", Color.White.WithAlpha(0.22f), new Vector2(760, 760), new Vector2(0, 250), 380);

        var icon = root.CreateChild("Emblem");
        icon.AddComponent<RectTransform>().Place(Centre, new Vector2(520, 520), new Vector2(0, 250));
        Panel(icon, "Depth", Palette.TileBottom, new Vector2(520, 520), new Vector2(0, -22), 116);
        Panel(icon, "Face", Palette.TileSide, new Vector2(520, 520), Vector2.Zero, 116);
        // The path turns twice, as the hero's does.
        Panel(icon, "Path", Palette.TileTop, new Vector2(250, 92), new Vector2(-95, -130), 46);
        Panel(icon, "Path", Palette.TileTop, new Vector2(92, 260), new Vector2(-16, -46), 46);
        Panel(icon, "Path", Palette.TileTop, new Vector2(250, 92), new Vector2(63, 38), 46);
        Panel(icon, "Path", Palette.TileTop, new Vector2(92, 210), new Vector2(142, 107), 46);
        var gem = Panel(icon, "Gem", Palette.Gem, new Vector2(84, 84), new Vector2(142, 162));
        gem.Sprite = new Sprite(SpriteShape.Gem);

        var hero = icon.CreateChild("Hero");
        hero.AddComponent<RectTransform>().Place(Centre, new Vector2(150, 150), new Vector2(-150, -86));
        Panel(hero, "Shadow", Palette.Shadow.WithAlpha(0.35f), new Vector2(150, 40), new Vector2(6, -74), 20);
        Panel(hero, "Body", HeroBody, new Vector2(150, 150), Vector2.Zero, 28);
        Panel(hero, "Side", HeroDark, new Vector2(150, 34), new Vector2(0, -58), 17);
        Panel(hero, "Shine", HeroLight, new Vector2(110, 26), new Vector2(-8, 50), 13);
        Panel(hero, "Eye", Palette.Eye, new Vector2(38, 42), new Vector2(14, 8), 19);
        Panel(hero, "Eye", Palette.Eye, new Vector2(38, 42), new Vector2(56, 8), 19);
        Panel(hero, "Pupil", Palette.Pupil, new Vector2(18, 24), new Vector2(21, 4), 9);
        Panel(hero, "Pupil", Palette.Pupil, new Vector2(18, 24), new Vector2(63, 4), 9);

        Label(root, "TitleShadow", "Tilvo", 230, Palette.TileBottom, new Vector2(8, -268));
        Label(root, "Title", "Tilvo", 230, Color.White, new Vector2(0, -260));
        Label(root, "Tagline", "Tap to turn \u00B7 Don't fall", 52, Palette.TileBottom, new Vector2(0, -420));
        Label(root, "Loading", "Loading\u2026", 40, Color.White.WithAlpha(0.85f), new Vector2(0, -780));
        return backdrop;
    }

    private static Image Panel(SceneObject parent, string name, Color color, Vector2 size, Vector2 position, float cornerRadius = 0)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<RectTransform>().Place(Centre, size, position);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.HitTarget = false;
        return image;
    }

    private static UiText Label(SceneObject parent, string name, string value, float size, Color color, Vector2 position)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<RectTransform>().Place(Centre, new Vector2(1000, size * 1.3f), position);
        var text = obj.AddComponent<UiText>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAlignment.Center;
        text.HitTarget = false;
        return text;
    }
}
