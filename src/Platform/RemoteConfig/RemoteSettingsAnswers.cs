namespace Tilvo.Platform.RemoteConfig;

/// <summary>How often the remote settings stand-in answers after start-up.</summary>
public enum RemoteSettingsAnswers
{
    Once,
    Never,
    Twice,
}
