using Tilvo.Engine;
using Tilvo.Platform.Screens;

namespace Tilvo.Platform.Ads;

/// <summary>
/// The stand-in network's working part, on the platform object: it answers loads after the simulated load time and
/// raises the ads' events, on the main loop when <see cref="RaiseAdEventsOnMainThread"/> is on and otherwise from a
/// pool thread, as a real network's SDK does. Idle, its frame step costs nothing.
/// </summary>
public sealed class AdNetworkRuntime : Behaviour
{
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _due = new();
    private List<Action> _mainQueue = new();
    private List<Action> _mainDrain = new();
    private AdNetworkOptions _options = new();
    private WorkerEvents? _worker;
    private HouseAdScreen? _screen;
    private int _loadsRequested;

    /// <summary>The network's settings; replaced whole, and checked when set.</summary>
    public AdNetworkOptions Options
    {
        get => _options;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var problems = value.Problems();
            if (problems.Count > 0)
                throw new ArgumentException(string.Join(" ", problems), nameof(value));
            _options = value;
        }
    }

    /// <summary>
    /// The network's global option: on, every ad event is raised on the main loop, after the call that caused it has
    /// returned; off (the default, as in a real SDK), events come from a pool thread.
    /// </summary>
    public bool RaiseAdEventsOnMainThread { get; set; }

    /// <summary>Loads asked for and not answered yet.</summary>
    public int PendingLoads => _pending.Count;

    /// <summary>The full-screen ad shown now, if any.</summary>
    public FullScreenAd? Showing { get; private set; }

    /// <summary>The screen every full-screen ad of the network plays in, made on first use.</summary>
    public HouseAdScreen Screen => _screen ??= ModalScreen.Create<HouseAdScreen>(Engine, "House ad");

    /// <summary>Answers in a later frame; <paramref name="answer"/> runs on the main loop and raises what it has to tell.</summary>
    internal void Initialize(Action answer) => _pending.Add(new Pending(Time.FrameCount, Time.RealtimeSinceStartup, answer, null));

    /// <summary>
    /// A load: decided now (the first <see cref="AdNetworkOptions.FailingLoads"/> fail), answered after the load time
    /// and never in this frame. <paramref name="answer"/> gets null for an ad, or the error.
    /// </summary>
    internal void Load(string? adUnitId, AdRequest? request, Action<AdError?> answer)
    {
        AdError? error = null;
        if (adUnitId is null)
            error = new AdError(AdError.InvalidRequest, "No ad unit id was given.");
        else if (request is null)
            error = new AdError(AdError.InvalidRequest, "No ad request was given.");
        else if (_loadsRequested++ < _options.FailingLoads)
            error = new AdError(AdError.NoFill, _options.FailMessage);
        _pending.Add(new Pending(Time.FrameCount, Time.RealtimeSinceStartup + _options.LoadSeconds, null, () => answer(error)));
    }

    /// <summary>Raises one event of an ad: queued for the main loop, or posted to a pool thread.</summary>
    internal void Raise(Action handler)
    {
        if (RaiseAdEventsOnMainThread)
            _mainQueue.Add(handler);
        else
            (_worker ??= new WorkerEvents(Engine.Log)).Post(handler);
    }

    internal bool TryBeginShow(FullScreenAd ad)
    {
        if (Showing is not null || Screen.IsOpen)
        {
            Engine.Log.Warning($"An ad for '{ad.AdUnitId}' was asked to show while another full-screen ad is open; ignored.");
            return false;
        }
        Showing = ad;
        return true;
    }

    internal void EndShow(FullScreenAd ad)
    {
        if (ReferenceEquals(Showing, ad))
            Showing = null;
    }

    protected override void OnFrame()
    {
        if (_pending.Count > 0)
            AnswerDue();
        if (_mainQueue.Count > 0)
            DrainMainQueue();
    }

    private void AnswerDue()
    {
        int frame = Time.FrameCount;
        float now = Time.RealtimeSinceStartup;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Frame < frame && now >= p.Due)
            {
                _due.Add(p);
                _pending.RemoveAt(i--);
            }
        }
        for (int i = 0; i < _due.Count; i++)
        {
            try
            {
                (_due[i].Answer ?? _due[i].LoadAnswer)!();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e);
            }
        }
        _due.Clear();
    }

    // Events raised while draining wait for the next frame, so a handler that loads or shows again never loops here.
    private void DrainMainQueue()
    {
        (_mainQueue, _mainDrain) = (_mainDrain, _mainQueue);
        for (int i = 0; i < _mainDrain.Count; i++)
        {
            try
            {
                _mainDrain[i]();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e);
            }
        }
        _mainDrain.Clear();
    }

    protected override void OnDestroyed()
    {
        _pending.Clear();
        _mainQueue.Clear();
    }

    private readonly record struct Pending(int Frame, float Due, Action? Answer, Action? LoadAnswer);
}
