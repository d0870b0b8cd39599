namespace Tilvo.Platform.Consent;

/// <summary>Where the player stands on consent; the numbers are the consent service's own.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

/// <summary>What the game tells the consent service about the player when it asks.</summary>
public sealed class ConsentRequestParameters
{
    /// <summary>The player is under the age of consent: such players are not asked, and their ads are not personalised.</summary>
    public bool TagForUnderAgeOfConsent { get; set; }
}

/// <summary>Why a step of the consent service failed.</summary>
public sealed class FormError
{
    public const int InternalError = 1;
    public const int NoForm = 2;
    public const int AlreadyShown = 3;

    public FormError(int errorCode, string message)
    {
        ErrorCode = errorCode;
        Message = message ?? "";
    }

    public int ErrorCode { get; }

    public string Message { get; }

    public override string ToString() => $"{Message} (code {ErrorCode})";
}

/// <summary>Which step of the consent service fails, so the game's error paths can be tried.</summary>
public enum ConsentFailure
{
    None,
    Update,
    Load,
    Show,
}

/// <summary>How the stand-in consent service behaves.</summary>
public sealed record ConsentOptions
{
    public ConsentFailure FailAt { get; init; }

    public string FailMessage { get; init; } = "The consent service could not be reached.";
}
