namespace Tilvo.Platform.Ads;

/// <summary>
/// A loaded full-screen ad (interstitial or rewarded). It can be shown once: <see cref="CanShowAd"/> turns false as
/// soon as it is shown or destroyed. Showing opens the house ad's screen; the events follow as the network raises them.
/// </summary>
public abstract class FullScreenAd
{
    private readonly AdNetworkRuntime _runtime;
    // Events are read when they are raised, not when they are queued, as with a real network: a handler added
    // between the show and the moment the screen opens still hears the opening.
    private readonly Action _raiseOpened;
    private readonly Action _raiseClosed;
    private readonly Action _raiseImpression;
    private bool _shown;
    private bool _destroyed;

    private protected FullScreenAd(AdNetworkRuntime runtime, string adUnitId)
    {
        _runtime = runtime;
        AdUnitId = adUnitId;
        _raiseOpened = () => Tell(OnAdFullScreenContentOpened);
        _raiseClosed = () => Tell(OnAdFullScreenContentClosed);
        _raiseImpression = () => Tell(OnAdImpressionRecorded);
    }

    public string AdUnitId { get; }

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action? OnAdImpressionRecorded;

    public bool CanShowAd() => !_shown && !_destroyed;

    /// <summary>Drops the ad: it can no longer be shown, raises nothing more, and its screen closes if it is open.</summary>
    public void Destroy()
    {
        if (_destroyed)
            return;
        _destroyed = true;
        if (ReferenceEquals(_runtime.Showing, this))
            _runtime.Screen.Close();
    }

    /// <summary>Runs the clip; <paramref name="onCountdownDone"/> (rewarded ads) when it has played to the end.</summary>
    private protected void ShowClip(HouseAdScreen.Clip clip, Action? onCountdownDone)
    {
        if (!CanShowAd())
        {
            _runtime.Engine.Log.Warning($"The ad for '{AdUnitId}' cannot be shown: it was shown already or destroyed.");
            return;
        }
        if (!_runtime.TryBeginShow(this))
            return;
        _shown = true;
        _runtime.Screen.Play(clip, _runtime.Options.ClipSeconds, onCountdownDone, OnClipClosed);
        _runtime.Raise(_raiseOpened);
        _runtime.Raise(_raiseImpression);
    }

    /// <summary>Raises a handler given to a call of the ad (a reward handler) the same way as the ad's events.</summary>
    private protected void Raise<T>(Action<T> handler, T value) => _runtime.Raise(() =>
    {
        if (!_destroyed)
            handler(value);
    });

    private void Tell(Action? handler)
    {
        if (!_destroyed)
            handler?.Invoke();
    }

    private void OnClipClosed()
    {
        _runtime.EndShow(this);
        _runtime.Raise(_raiseClosed);
    }
}
