using Oskel.DesignPatterns;
using Tilvo.Engine;
using Tilvo.Engine.Events;

namespace Oskel.Games.Tilvo;

/// <summary>Where results of the outside services reach the game: class-level callbacks, readiness and the video reward.</summary>
public sealed class ThirdPartyManager : SingletonBehaviour<ThirdPartyManager>
{
    public delegate void OnRewardedFinised(bool isSuccess);

    public delegate void OnHighScoreLoaded(int score);

    private static readonly HandlerList<bool> s_onRewardedFinished = EventListeners.Track(new HandlerList<bool>());
    private static readonly HandlerList<int> s_onHighScoreLoaded = EventListeners.Track(new HandlerList<int>());
    private static readonly HandlerList s_onThirdPartiesLoaded = EventListeners.Track(new HandlerList());

    // Stored as plain actions so subscribing allocates nothing; the delegate types name the signatures.
    private static readonly Dictionary<Delegate, Action<bool>> s_rewardedAdapters = new();
    private static readonly Dictionary<Delegate, Action<int>> s_highScoreAdapters = new();

    public static event OnRewardedFinised OnRewardedFinishedCallback
    {
        add => s_onRewardedFinished.Add(Adapt(s_rewardedAdapters, value, static d => new Action<bool>(d.Invoke)));
        remove => s_onRewardedFinished.Remove(Adapt(s_rewardedAdapters, value, static d => new Action<bool>(d.Invoke)));
    }

    public static event OnHighScoreLoaded OnHighScoreLoadedCallback
    {
        add => s_onHighScoreLoaded.Add(Adapt(s_highScoreAdapters, value, static d => new Action<int>(d.Invoke)));
        remove => s_onHighScoreLoaded.Remove(Adapt(s_highScoreAdapters, value, static d => new Action<int>(d.Invoke)));
    }

    public static event Action OnThirdPartiesLoaded { add => s_onThirdPartiesLoaded.Add(value); remove => s_onThirdPartiesLoaded.Remove(value); }

    private bool _thirdPartiesLoaded;
    [SerializeField] private int _gemsPerAd = 50;

    public bool ThirdPartiesLoaded => _thirdPartiesLoaded;

    public int GemsPerAd => _gemsPerAd;

    internal static void RaiseRewardedFinished(bool isSuccess) => s_onRewardedFinished.Raise(isSuccess);

    internal static void RaiseHighScoreLoaded(int score) => s_onHighScoreLoaded.Raise(score);

    /// <summary>Marks both services ready and tells the listeners, once per run of the app.</summary>
    internal void MarkThirdPartiesLoaded()
    {
        if (_thirdPartiesLoaded)
            return;
        _thirdPartiesLoaded = true;
        s_onThirdPartiesLoaded.Raise();
    }

    // Equal delegates (same object and method) map to one adapter, so removal finds what was added.
    private static Action<T> Adapt<TDelegate, T>(Dictionary<Delegate, Action<T>> cache, TDelegate handler, Func<TDelegate, Action<T>> make)
        where TDelegate : Delegate
    {
        if (!cache.TryGetValue(handler, out var adapter))
        {
            adapter = make(handler);
            cache[handler] = adapter;
        }
        return adapter;
    }
}
