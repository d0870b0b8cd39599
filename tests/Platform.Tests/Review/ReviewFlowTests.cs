/*
 * Takes the in-app review flow through its two steps, a request that yields review information and
 * a launch that uses it up. Both return operations that finish in a later frame, so the tests step
 * the engine until IsDone before they read a result or an error. The cases cover the ways a player
 * can leave the rating card, the errors that the settings can force on either step, and launches
 * with missing or used information.
 */
using Tilvo.Engine.Input;
using Tilvo.Platform.Review;

namespace Tilvo.Platform.Tests.Review;

public class ReviewFlowTests
{
    public enum Leave { ArrowsAndEnter, StarAndSubmit, Escape, EnterWithoutStarThenNotNow }

    [Theory]
    [InlineData(Leave.ArrowsAndEnter, "4 of 5 stars")]
    [InlineData(Leave.StarAndSubmit, "2 of 5 stars")]
    [InlineData(Leave.Escape, "without a rating")]
    [InlineData(Leave.EnterWithoutStarThenNotNow, "without a rating")]
    public void A_request_ends_in_a_later_frame_and_its_launch_shows_the_rating_card_until_the_player_leaves_it(Leave how, string logged)
    {
        using var f = new StandInFixture();
        var client = new ReviewClient(f.Engine);
        var service = ReviewService.For(f.Engine);

        var request = client.RequestReviewFlow();
        Assert.False(request.IsDone);
        // A result read too early throws, so callers must wait for IsDone.
        Assert.Throws<InvalidOperationException>(() => request.GetResult());
        f.FramesUntil(() => request.IsDone);
        Assert.True(request.IsSuccessful);

        var launch = client.LaunchReviewFlow(request.GetResult());
        // Ten frames without input: the launch stays open for as long as the card does.
        f.Step(10);
        var card = service.Card!;
        Assert.True(service.IsCardShowing && card.IsOpen);
        Assert.False(launch.IsDone);

        switch (how)
        {
            case Leave.ArrowsAndEnter:
                // The focus starts on the first star: three to the right is the fourth, pressed, then down to send.
                for (int i = 0; i < 3; i++)
                    f.Key(Key.Right);
                // Enter on a star picks it and leaves the card open. One plus three steps to the
                // right gives the "4 of 5 stars" expected in the log.
                f.Key(Key.Enter);
                Assert.True(card.IsOpen);
                f.Key(Key.Down);
                f.Key(Key.Enter);
                break;
            case Leave.StarAndSubmit:
                // Stars are numbered from one here: StarButton(2) ends as "2 of 5 stars".
                f.Click(card.StarButton(2));
                f.Click(card.SendButton);
                break;
            case Leave.Escape:
                f.Key(Key.Escape);
                break;
            case Leave.EnterWithoutStarThenNotNow:
                // Enter on its own must not close the card, and leaving by the other button is
                // logged as being without a rating.
                f.Key(Key.Enter);
                Assert.True(card.IsOpen);
                f.Click(card.NotNowButton);
                break;
        }

        // Each way out counts as success, also without a rating: the result says that the flow has
        // ended, not that the player rated. The log line is what tells the cases apart.
        Assert.True(launch.IsSuccessful);
        Assert.False(service.IsCardShowing || card.IsOpen);
        Assert.Contains(f.Infos, i => i.Contains(logged));
        // The card must give the input capture back, or the game would stay deaf to keys and
        // clicks.
        Assert.Null(f.Engine.Input.CaptureHolder);
    }

    /// <summary>
    /// Rows with a request error end at the first step. The others pass it with NoError and so
    /// reach the launch.
    /// </summary>
    [Theory]
    [InlineData(ReviewErrorCode.NetworkError, ReviewErrorCode.NoError)]
    [InlineData(ReviewErrorCode.ServiceUnavailable, ReviewErrorCode.InternalError)]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.QuotaExceeded)]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.InvalidRequest)]
    public void Each_step_fails_with_the_error_its_setting_names_and_a_failed_launch_shows_nothing(ReviewErrorCode requestError, ReviewErrorCode launchError)
    {
        using var f = new StandInFixture();
        var service = ReviewService.Install(f.Engine, new ReviewSettings { RequestError = requestError, LaunchError = launchError });
        var client = new ReviewClient(f.Engine);

        var request = client.RequestReviewFlow();
        f.FramesUntil(() => request.IsDone);
        Assert.Equal(requestError, request.Error);
        if (requestError != ReviewErrorCode.NoError)
        {
            // Being done is not enough: a failed request has no result to launch with, so reading
            // it throws.
            Assert.Throws<InvalidOperationException>(() => request.GetResult());
            return;
        }

        var launch = client.LaunchReviewFlow(request.GetResult());
        Assert.False(launch.IsDone);
        f.FramesUntil(() => launch.IsDone);
        Assert.Equal(launchError, launch.Error);
        Assert.False(service.IsCardShowing);
    }

    [Fact]
    public void Launching_without_information_or_with_used_information_is_an_invalid_request_not_a_crash()
    {
        using var f = new StandInFixture();
        var client = new ReviewClient(f.Engine);
        var request = client.RequestReviewFlow();
        f.FramesUntil(() => request.IsDone);
        // This launch uses up the information, which makes the later one with the same result a
        // reuse.
        client.LaunchReviewFlow(request.GetResult());

        var nothing = client.LaunchReviewFlow(null!);
        var reused = client.LaunchReviewFlow(request.GetResult());
        // Both bad launches return an operation that ends with the error in a later frame, so the
        // caller needs no try block.
        f.FramesUntil(() => nothing.IsDone && reused.IsDone);

        Assert.Equal(ReviewErrorCode.InvalidRequest, nothing.Error);
        Assert.Equal(ReviewErrorCode.InvalidRequest, reused.Error);
    }
}
