using Tilvo.Engine;

namespace Tilvo.Platform.Review;

/// <summary>The in-app review API a game holds: request a review flow, then launch it with what the request gave.</summary>
public sealed class ReviewClient
{
    private readonly ReviewService _service;

    /// <summary>A client of the engine running on this thread.</summary>
    public ReviewClient()
        : this(EngineLocal<ReviewService>.CurrentEngine())
    {
    }

    public ReviewClient(GameEngine engine) => _service = ReviewService.For(engine);

    /// <summary>Ends in a later frame with the information a launch needs, or with an error code.</summary>
    public ReviewOperation<ReviewInfo> RequestReviewFlow() => _service.Request();

    /// <summary>Shows the rating card; ends when the player leaves it, or in a later frame with an error code.</summary>
    public ReviewOperation LaunchReviewFlow(ReviewInfo reviewInfo) => _service.Launch(reviewInfo);
}
