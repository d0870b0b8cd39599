namespace Tilvo.Platform.RemoteConfig;

/// <summary>How the remote settings stand-in behaves; the desktop fills it from its environment.</summary>
public sealed record RemoteSettingsOptions
{
    public RemoteSettingsAnswers Answers { get; init; } = RemoteSettingsAnswers.Once;

    /// <summary>Real seconds from start-up to the answer (and, answering twice, from the first answer to the second).</summary>
    public float DelaySeconds { get; init; } = 0.2f;

    /// <summary>The server's response code passed with each answer.</summary>
    public int ServerResponse { get; init; } = 200;
}
