using Tilvo.Engine;

namespace Tilvo.Platform.Ads;

/// <summary>
/// The stand-in ad network, called as a game calls its ad SDK. It serves its own house ads: a short clip with the
/// game's art. Calls come from the main loop; the network belongs to the engine running there.
/// </summary>
public static class AdNetwork
{
    /// <summary>The network's name, as callbacks report the provider that served an ad.</summary>
    public const string ProviderName = "HouseAds";

    /// <summary>The global option (see <see cref="AdNetworkRuntime.RaiseAdEventsOnMainThread"/>).</summary>
    public static bool RaiseAdEventsOnMainThread
    {
        get => Runtime.RaiseAdEventsOnMainThread;
        set => Runtime.RaiseAdEventsOnMainThread = value;
    }

    /// <summary>Starts the network; <paramref name="onComplete"/> hears its status in a later frame.</summary>
    public static void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var runtime = Runtime;
        runtime.Initialize(() =>
        {
            var status = new InitializationStatus(new Dictionary<string, bool> { [ProviderName] = true });
            runtime.Raise(() => onComplete(status));
        });
    }

    /// <summary>The network of an engine (made on first use), to set it up or look into it.</summary>
    public static AdNetworkRuntime For(GameEngine engine) => PlatformRoot.Of(engine).Service<AdNetworkRuntime>();

    internal static AdNetworkRuntime Runtime => PlatformRoot.Current.Service<AdNetworkRuntime>();
}
