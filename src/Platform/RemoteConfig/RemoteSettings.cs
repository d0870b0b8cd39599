using Tilvo.Engine;

namespace Tilvo.Platform.RemoteConfig;

/// <summary>
/// The remote settings service, played locally: it holds no values, it only says when its download has completed,
/// which it does on the main loop a short real time after it was set up (or never, or twice, as its options say).
/// </summary>
public sealed class RemoteSettings
{
    private readonly GameEngine _engine;
    private Action<bool, bool, int>? _completed;

    private RemoteSettings(GameEngine engine, RemoteSettingsOptions options)
    {
        _engine = engine;
        Options = options;
        if (options.Answers != RemoteSettingsAnswers.Never)
            StandInClock.For(engine).Schedule(AnswerNow, 1, options.DelaySeconds);
    }

    public static RemoteSettings Active => For(EngineLocal<RemoteSettings>.CurrentEngine());

    public static RemoteSettings For(GameEngine engine) => EngineLocal<RemoteSettings>.Get(engine, static e => new RemoteSettings(e, new RemoteSettingsOptions()));

    /// <summary>Sets the service up for an engine, which starts its download clock.</summary>
    public static RemoteSettings Install(GameEngine engine, RemoteSettingsOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return EngineLocal<RemoteSettings>.Install(engine, e => new RemoteSettings(e, options));
    }

    public RemoteSettingsOptions Options { get; }

    /// <summary>Raised with (wasUpdatedFromServer, settingsChanged, serverResponse) each time a download completes.</summary>
    public event Action<bool, bool, int> Completed
    {
        add => _completed += value;
        remove => _completed -= value;
    }

    public int AnswersGiven { get; private set; }

    private void AnswerNow()
    {
        AnswersGiven++;
        // The first download brings the settings; a repeated one finds nothing new.
        bool changed = AnswersGiven == 1;
        if (Options.Answers == RemoteSettingsAnswers.Twice && AnswersGiven == 1)
            StandInClock.For(_engine).Schedule(AnswerNow, 1, Options.DelaySeconds);
        _completed?.Invoke(true, changed, Options.ServerResponse);
    }
}
