namespace Tilvo.Platform.Review;

/// <summary>How the in-app review stand-in behaves; the desktop fills it from its environment.</summary>
public sealed record ReviewSettings
{
    /// <summary>The error the request step ends with; <see cref="ReviewErrorCode.NoError"/> lets it succeed.</summary>
    public ReviewErrorCode RequestError { get; init; }

    /// <summary>The error the launch step ends with instead of showing the rating card.</summary>
    public ReviewErrorCode LaunchError { get; init; }

    /// <summary>Frames before a request (or a failing launch) ends; at least one.</summary>
    public int AnswerFrames { get; init; } = 2;
}
