namespace Tilvo.Platform.Review;

/// <summary>What a requested review flow hands to its launch; good for one launch.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(ReviewService service) => Service = service;

    internal ReviewService Service { get; }

    internal bool Used { get; set; }
}
