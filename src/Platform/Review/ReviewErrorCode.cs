namespace Tilvo.Platform.Review;

/// <summary>How a step of the review flow ended; the names are what logs show.</summary>
public enum ReviewErrorCode
{
    NoError,
    ServiceUnavailable,
    NetworkError,
    InvalidRequest,
    QuotaExceeded,
    InternalError,
}
