using Tilvo.Engine;

namespace Tilvo.Platform.Review;

/// <summary>
/// The in-app review stand-in of one engine: its settings and the rating card. Games talk to it through a
/// <see cref="ReviewClient"/>; the rating a player gives is only logged, since the flow never reports it.
/// </summary>
public sealed class ReviewService
{
    private readonly GameEngine _engine;
    private ReviewOperation? _launchShowing;

    private ReviewService(GameEngine engine, ReviewSettings settings)
    {
        _engine = engine;
        Settings = settings;
    }

    public static ReviewService For(GameEngine engine) => EngineLocal<ReviewService>.Get(engine, static e => new ReviewService(e, new ReviewSettings()));

    public static ReviewService Install(GameEngine engine, ReviewSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return EngineLocal<ReviewService>.Install(engine, e => new ReviewService(e, settings));
    }

    public ReviewSettings Settings { get; }

    /// <summary>The rating card is on screen.</summary>
    public bool IsCardShowing => _launchShowing is not null;

    internal ReviewOperation<ReviewInfo> Request()
    {
        var op = new ReviewOperation<ReviewInfo>();
        Later(() =>
        {
            if (Settings.RequestError == ReviewErrorCode.NoError)
                op.Succeed(new ReviewInfo(this));
            else
                op.Finish(Settings.RequestError);
        });
        return op;
    }

    internal ReviewOperation Launch(ReviewInfo? info)
    {
        var op = new ReviewOperation();
        if (info is null || info.Used || !ReferenceEquals(info.Service, this))
        {
            Later(() => op.Finish(ReviewErrorCode.InvalidRequest));
            return op;
        }
        info.Used = true;
        if (Settings.LaunchError != ReviewErrorCode.NoError)
        {
            Later(() => op.Finish(Settings.LaunchError));
            return op;
        }
        // The platform shows one prompt at a time; a launch while one shows ends quietly, as if shown.
        if (_launchShowing is not null)
        {
            Later(() => op.Finish(ReviewErrorCode.NoError));
            return op;
        }
        _launchShowing = op;
        ShowCard();
        return op;
    }

    /// <summary>The player left the card, with a rating of 1 to 5 or none.</summary>
    internal void CardClosed(int stars)
    {
        var op = _launchShowing;
        _launchShowing = null;
        _engine.Log.Info(stars > 0 ? $"Rating card: {stars} of 5 stars." : "Rating card: closed without a rating.");
        op?.Finish(ReviewErrorCode.NoError);
    }

    private void ShowCard()
    {
        // The card's screen comes with the shared modal screens.
    }

    private void Later(Action action) => StandInClock.For(_engine).Schedule(action, Settings.AnswerFrames);
}
