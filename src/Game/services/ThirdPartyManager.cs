using System.Collections;
using Oskel.DesignPatterns;
using Tilvo.Engine;
using Tilvo.Engine.Events;
using Tilvo.Platform.Dialogs;
using Tilvo.Platform.RemoteConfig;

namespace Oskel.Games.Tilvo;

/// <summary>
/// Where the game meets its outside services. It starts the ad and game services policies once the remote settings
/// have answered (or after a few seconds without an answer), tells the game once both are ready, and offers the exit
/// dialog, which the game canvas asks for on the main menu's back key. While the dialog is open the game is held.
/// Results of the services reach the game through its class-level callbacks.
/// </summary>
public sealed class ThirdPartyManager : SingletonBehaviour<ThirdPartyManager>
{
    public const string ExitMessage = "Are you sure you want to exit the game?";
    public const string ExitConfirmLabel = "yes";
    public const string ExitCancelLabel = "NO!";
    public const string ExitCloseLabel = "close";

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

    private ThirdPartyAds _ads = null!;
    private ThirdPartyGameServices _gameServices = null!;
    private bool _thirdPartiesLoaded;
    private bool _remoteSettingsLoaded;
    [SerializeField] private float _remoteSettingsTimeout = 3.0f;
    [SerializeField] private int _gemsPerAd = 50;

    private readonly Action<bool, bool, int> _onRemoteSettingsDownloaded;
    private readonly Action<bool> _onExitDialog;

    public ThirdPartyManager()
    {
        _onRemoteSettingsDownloaded = OnRemoteSettingsDownloaded;
        _onExitDialog = OnExitDialog;
    }

    public bool ThirdPartiesLoaded => _thirdPartiesLoaded;

    public int GemsPerAd => _gemsPerAd;

    public ThirdPartyAds Ads => _ads;

    public ThirdPartyGameServices GameServices => _gameServices;

    /// <summary>Whether the services have been started (by the remote settings' answer or the countdown).</summary>
    public bool ServicesStarted => _remoteSettingsLoaded;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Found before the countdown starts: a countdown of 0 or less starts the services inside this step.
        _ads = GetComponent<ThirdPartyAds>() ?? throw new InvalidOperationException($"'{Name}' needs a {nameof(ThirdPartyAds)} beside the {nameof(ThirdPartyManager)}.");
        _gameServices = GetComponent<ThirdPartyGameServices>() ?? throw new InvalidOperationException($"'{Name}' needs a {nameof(ThirdPartyGameServices)} beside the {nameof(ThirdPartyManager)}.");
        StartRoutine(RemoteSettingsTimeout());
        RemoteSettings.Active.Completed += _onRemoteSettingsDownloaded;
    }

    protected override void OnFirstFrame()
    {
        ScoreManager.OnHighScoreChange += _gameServices.PushScoreToLeaderboard;
    }

    /// <summary>The remote settings have been downloaded (the values are not read); the first call starts the services.</summary>
    public void OnRemoteSettingsDownloaded(bool wasUpdatedFromServer, bool settingsChanged, int serverResponse)
    {
        if (_remoteSettingsLoaded)
            return;
        _ads.Init();
        _gameServices.Init();
        _remoteSettingsLoaded = true;
    }

    /// <summary>Called by each service policy once it is ready; the second of them makes the hub ready.</summary>
    public void CheckInitialization()
    {
        if (_ads.IsInitializated && _gameServices.IsInitializated)
            MarkThirdPartiesLoaded();
    }

    public void ShowExitDialog()
    {
        var dialog = NativeDialog.Active;
        dialog.SetButtonLabels(ExitConfirmLabel, ExitCancelLabel, ExitCloseLabel);
        if (dialog.ShowTwoChoiceDialog(ExitMessage, _onExitDialog))
            RunSpeed.Instance?.SetHold(RunSpeed.Hold.ExitDialog, true);
    }

    private void OnExitDialog(bool result)
    {
        RunSpeed.Instance?.SetHold(RunSpeed.Hold.ExitDialog, false);
        if (result)
            Engine.Application.Quit();
    }

    // Real seconds, so a paused or slowed game does not hold the services back.
    private IEnumerator RemoteSettingsTimeout()
    {
        if (_remoteSettingsTimeout > 0)
        {
            yield return null;
            while (true)
            {
                _remoteSettingsTimeout -= Time.UnscaledDeltaTime;
                if (_remoteSettingsTimeout > 0)
                    yield return null;
                else
                    break;
            }
        }
        OnRemoteSettingsDownloaded(false, false, 0);
    }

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
