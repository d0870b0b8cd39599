using Tilvo.Engine;
using Tilvo.Platform.Screens;

namespace Tilvo.Platform.Review;

/// <summary>
/// The in-app review stand-in of one engine: its settings and the rating card. Games talk to it through a
/// <see cref="ReviewClient"/>; the rating a player gives is only logged, since the flow never reports it.
/// </summary>
public sealed class ReviewService
{
    private readonly GameEngine _engine;
    private readonly Action<int> _onCardLeft;
    private ReviewOperation? _launchShowing;
    private RatingCard? _card;

    private ReviewService(GameEngine engine, ReviewSettings settings)
    {
        _engine = engine;
        Settings = settings;
        _onCardLeft = CardClosed;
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

    /// <summary>The rating card, once a launch has shown it.</summary>
    public RatingCard? Card => _card;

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

    // The player left the card, with a rating of 1 to 5 or none.
    private void CardClosed(int stars)
    {
        var op = _launchShowing;
        _launchShowing = null;
        _engine.Log.Info(stars > 0 ? $"Rating card: {stars} of 5 stars." : "Rating card: closed without a rating.");
        op?.Finish(ReviewErrorCode.NoError);
    }

    private void ShowCard()
    {
        _card ??= ModalScreen.Create<RatingCard>(_engine, "RatingCard");
        _card.Show(_onCardLeft);
    }

    private void Later(Action action) => StandInClock.For(_engine).Schedule(action, Settings.AnswerFrames);
}
