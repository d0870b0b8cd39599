/*
 * Exercises the in-app review flow: requesting a review, launching the rating card, and handling a
 * failure in either step. Every test gets a fresh HeadlessHost from the constructor, installs a
 * ReviewService with chosen errors where it needs one, calls RequestReviewFlow on the shared
 * manager and steps frames until the flow ends. Outcomes are read from the logged errors, the
 * caller's error action and IsRequesting. Only one request is tracked at a time, and a newer one
 * replaces it.
 */
using Oskel.Games.Tilvo;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Input;
using Tilvo.Platform.Review;

namespace Tilvo.Game.Tests.Services;

public sealed class ThirdPartyReviewManagerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly List<string> _errors = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one. The statics are
    /// cleared before the host is made, so that a manager left by an earlier game is not reused on
    /// the new engine.
    /// </summary>
    public ThirdPartyReviewManagerTests()
    {
        GameStatics.ResetForNextGame();
        _host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        // Warnings and plain messages are left out, so the tests count real errors only.
        _host.Engine.Log.Logged += (severity, text) => { if (severity >= LogSeverity.Error) _errors.Add(text); };
    }

    public void Dispose()
    {
        GameStatics.ResetForNextGame();
        _host.Dispose();
    }

    [Fact]
    public void Instance_makes_one_kept_object_named_ReviewManager()
    {
        var first = ThirdPartyReviewManager.Instance;
        var second = ThirdPartyReviewManager.Instance;

        Assert.Same(first, second);
        Assert.Equal("ReviewManager", first.Name);
        Assert.Same(_host.Engine.Scenes.Persistent, first.SceneObject.Scene);
        // Counting by name among the kept roots shows that the second access created no further
        // object.
        Assert.Single(_host.Engine.Scenes.Persistent.Roots, r => r.Name == "ReviewManager");
    }

    [Fact]
    public void A_successful_flow_shows_the_rating_card_and_reports_nothing()
    {
        int errorsRun = 0;
        var manager = ThirdPartyReviewManager.Instance;
        var review = ReviewService.For(_host.Engine);

        manager.RequestReviewFlow(() => errorsRun++);
        Assert.True(_host.StepUntil(() => review.IsCardShowing, 10));
        // Escape dismisses the card; the flow must then end as a success, without running the
        // error action.
        _host.Engine.Input.QueueKeyDown(Key.Escape);
        _host.Step(2);

        Assert.False(manager.IsRequesting);
        Assert.Equal(0, errorsRun);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// The first two rows fail the request and the last two fail the launch, which is reached only
    /// after a good request. Both steps log the same wording and differ only in the code. The text
    /// is compared exactly, including its odd capitals.
    /// </summary>
    [Theory]
    [InlineData(ReviewErrorCode.NetworkError, ReviewErrorCode.NoError, "Error al pedir review FLow -> NetworkError")]
    [InlineData(ReviewErrorCode.ServiceUnavailable, ReviewErrorCode.NoError, "Error al pedir review FLow -> ServiceUnavailable")]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.QuotaExceeded, "Error al pedir review FLow -> QuotaExceeded")]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.InternalError, "Error al pedir review FLow -> InternalError")]
    public void A_failed_step_is_logged_by_its_error_code_and_runs_the_error_action_once(ReviewErrorCode request, ReviewErrorCode launch, string logged)
    {
        // Installed before the request is made, so that the flow meets these errors rather than a
        // working service.
        ReviewService.Install(_host.Engine, new ReviewSettings { RequestError = request, LaunchError = launch });
        int errorsRun = 0;
        var manager = ThirdPartyReviewManager.Instance;

        manager.RequestReviewFlow(() => errorsRun++);
        _host.Step(10);

        Assert.Equal([logged], _errors);
        Assert.Equal(1, errorsRun);
        Assert.False(manager.IsRequesting);
    }

    [Fact]
    public void Without_an_error_action_a_failure_is_only_logged()
    {
        ReviewService.Install(_host.Engine, new ReviewSettings { RequestError = ReviewErrorCode.NetworkError });
        var manager = ThirdPartyReviewManager.Instance;

        manager.RequestReviewFlow(null);
        _host.Step(10);

        Assert.Single(_errors);
        Assert.False(manager.IsRequesting);
    }

    [Fact]
    public void A_new_request_drops_the_running_one_so_only_its_own_error_action_runs()
    {
        ReviewService.Install(_host.Engine, new ReviewSettings { RequestError = ReviewErrorCode.NetworkError });
        var ran = new List<string>();
        var manager = ThirdPartyReviewManager.Instance;

        manager.RequestReviewFlow(() => ran.Add("first"));
        // One frame puts the first request under way, so the second call interrupts a running flow
        // and not merely a queued one.
        _host.Step();
        manager.RequestReviewFlow(() => ran.Add("second"));
        _host.Step(10);

        Assert.Equal(["second"], ran);
        // A single error shows that the dropped request also stopped logging, not just that its
        // action was skipped.
        Assert.Single(_errors);
    }

    [Fact]
    public void A_request_made_from_inside_an_error_action_is_the_tracked_one_and_every_action_runs_once()
    {
        ReviewService.Install(_host.Engine, new ReviewSettings { RequestError = ReviewErrorCode.NetworkError });
        var ran = new List<string>();
        var manager = ThirdPartyReviewManager.Instance;
        manager.RequestReviewFlow(() =>
        {
            ran.Add("first");
            // Starts a new request while the failed one is still finishing. The end of the old
            // flow must not clear the tracking of this new one, which the IsRequesting check after
            // the wait confirms.
            manager.RequestReviewFlow(() => ran.Add("asked again"));
        });
        Assert.True(_host.StepUntil(() => ran.Count > 0, 10));

        // The request the action made is running and tracked, so the next caller replaces it.
        Assert.True(manager.IsRequesting);
        manager.RequestReviewFlow(() => ran.Add("later"));
        _host.Step(10);

        // "asked again" never runs because "later" replaces that request before it fails. The two
        // errors come from the first request and from "later".
        Assert.Equal(["first", "later"], ran);
        Assert.Equal(2, _errors.Count);
        Assert.False(manager.IsRequesting);
    }
}
