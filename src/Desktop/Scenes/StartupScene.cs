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
        icon.AddComponent<RectTransform>().Place(Centre, new Vector2(Emblem.Side, Emblem.Side), new Vector2(0, 250));
        foreach (var part in Emblem.Tile)
        {
            var image = Panel(icon, part.Name, part.Color, part.Size, part.Position, part.CornerRadius);
            if (part.IsGem)
                image.Sprite = new Sprite(SpriteShape.Gem);
        }

        var hero = icon.CreateChild("Hero");
        hero.AddComponent<RectTransform>().Place(Centre, Emblem.HeroSize, Emblem.HeroPosition);
        foreach (var part in Emblem.Hero)
            Panel(hero, part.Name, part.Color, part.Size, part.Position, part.CornerRadius);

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
