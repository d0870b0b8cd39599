using Tilvo.Engine;

namespace Oskel.ThirdParties.GameServices;

/// <summary>Chooses the game services backend for the platform the app runs on.</summary>
public static class GameServicesFactory
{
    public static GameServicesObject InitGameServicesObject() =>
        InitGameServicesObject(GameEngine.Current?.Application.Platform ?? AppPlatform.Editor);

    /// <summary>Platforms without services of their own (the editor, the desktop) get the editor backend, so callers always have one.</summary>
    public static GameServicesObject InitGameServicesObject(AppPlatform platform) => platform switch
    {
        AppPlatform.IPhone => new GameServicesObjectIOS(),
        AppPlatform.Android => new GameServicesObjectAndroid(),
        _ => new GameServicesObjectEditor(),
    };
}
