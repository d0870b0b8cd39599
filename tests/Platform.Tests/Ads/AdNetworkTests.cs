/*
 * Checks the ad network runtime: when loads answer and on which thread, when a rewarded ad pays,
 * and how full-screen ads and banners open and close. Each test begins with Network, which builds
 * a fixture, takes the runtime of its engine and sets the options before anything is loaded.
 * Answers arrive through callbacks while frames are stepped. An ad being shown is seen through
 * network.Screen and network.Showing, and keys and clicks go through the fixture, whose game
 * counters tell whether the input also reached the game.
 */
using Tilvo.Engine.Input;
using Tilvo.Platform.Ads;

namespace Tilvo.Platform.Tests.Ads;

public class AdNetworkTests
{
    /// <summary>
    /// Frame counts in the tests rest on these defaults: at 1/60 s a frame, the 0.1 s load takes 6
    /// frames and the 1 s clip 60. With events on the main loop, callbacks run during a step and
    /// can write to plain locals.
    /// </summary>
    private static (PlatformFixture f, AdNetworkRuntime network) Network(AdNetworkOptions? options = null, bool mainThread = true)
    {
        var f = new PlatformFixture();
        var network = AdNetwork.For(f.Engine);
        network.Options = options ?? new AdNetworkOptions { LoadSeconds = 0.1f, ClipSeconds = 1f };
        network.RaiseAdEventsOnMainThread = mainThread;
        return (f, network);
    }

    /// <summary>
    /// The limit of 60 frames is ten times the default load time; past it the test fails with a
    /// message instead of going on with a null ad.
    /// </summary>
    private static RewardedAd LoadRewarded(PlatformFixture f, string unit = "unit")
    {
        RewardedAd? loaded = null;
        RewardedAd.Load(unit, new AdRequest(), (ad, _) => loaded = ad);
        Assert.True(f.Host.StepUntil(() => loaded is not null, 60), "no ad was loaded");
        return loaded!;
    }

    [Theory]
    [InlineData(0f, 1)]      // even an instant load answers in the next frame, never inside the call
    [InlineData(0.1f, 6)]    // 0.1 s at 1/60 s a frame
    public void A_load_answers_after_its_load_time_and_never_in_the_frame_that_asked(float seconds, int frames)
    {
        var (f, _) = Network(new AdNetworkOptions { LoadSeconds = seconds });
        int answeredAt = -1;
        int asked = f.Engine.Time.FrameCount;
        InterstitialAd.Load("unit", new AdRequest(), (ad, error) => answeredAt = f.Engine.Time.FrameCount);
        Assert.Equal(-1, answeredAt);
        // The two extra frames let a late answer be recorded, so it fails on its frame number and
        // does not just look missing.
        f.Step(frames + 2);
        Assert.Equal(asked + frames, answeredAt);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Events_come_on_the_main_loop_only_when_the_global_option_is_on(bool mainThread)
    {
        var (f, _) = Network(mainThread: mainThread);
        int mainId = Environment.CurrentManagedThreadId;
        // With the option off, callbacks come from another thread, so the record and the signal
        // have to work across threads.
        var threads = new System.Collections.Concurrent.ConcurrentQueue<(string Event, int Thread)>();
        using var done = new ManualResetEventSlim();
        AdNetwork.Initialize(_ => threads.Enqueue(("init", Environment.CurrentManagedThreadId)));
        RewardedAd.Load("unit", new AdRequest(), (ad, _) =>
        {
            threads.Enqueue(("loaded", Environment.CurrentManagedThreadId));
            done.Set();
        });
        f.Host.StepUntil(() => done.IsSet, 60);
        // Stepped frames may pass faster than real time, so an answer from another thread gets up
        // to five seconds more to arrive.
        Assert.True(done.Wait(TimeSpan.FromSeconds(5)));
        Assert.Equal(["init", "loaded"], threads.Select(t => t.Event));
        // With the option on, both events must carry the id of the test's thread; with it off,
        // neither may.
        Assert.All(threads, t => Assert.Equal(mainThread, t.Thread == mainId));
    }

    [Fact]
    public void The_first_failing_loads_answer_with_the_set_message_and_later_ones_load()
    {
        var (f, _) = Network(new AdNetworkOptions { LoadSeconds = 0, FailingLoads = 2, FailMessage = "Nothing to show." });
        var answers = new List<string>();
        // The three loads are asked for in the same frame, so this also shows that failures are
        // handed out in the order of asking: two errors, then an ad.
        for (int i = 0; i < 3; i++)
            RewardedAd.Load("unit", new AdRequest(), (ad, error) => answers.Add(ad is null ? $"error {error!.Code}: {error.Message}" : "ad"));
        f.Step(2);
        Assert.Equal(["error 3: Nothing to show.", "error 3: Nothing to show.", "ad"], answers);
    }

    [Fact]
    public void A_load_without_an_ad_unit_or_request_answers_with_an_error_instead_of_throwing()
    {
        var (f, _) = Network();
        var errors = new List<int>();
        InterstitialAd.Load(null!, new AdRequest(), (ad, error) => errors.Add(error!.Code));
        RewardedAd.Load("unit", null!, (ad, error) => errors.Add(error!.Code));
        f.Step(10);
        Assert.Equal([AdError.InvalidRequest, AdError.InvalidRequest], errors);
    }

    /// <summary>
    /// The first three let the clip run out and differ in how it is closed. The last two leave
    /// before the countdown ends, so they must not pay.
    /// </summary>
    public enum Ending { WatchedThenEnter, WatchedThenSpace, WatchedThenCloseButton, EscapeEarly, EnterEarlyDoesNothingThenEscape }

    [Theory]
    [InlineData(Ending.WatchedThenEnter, true)]
    [InlineData(Ending.WatchedThenSpace, true)]
    [InlineData(Ending.WatchedThenCloseButton, true)]
    [InlineData(Ending.EscapeEarly, false)]
    [InlineData(Ending.EnterEarlyDoesNothingThenEscape, false)]
    public void A_rewarded_ad_pays_only_when_its_countdown_completes_and_can_be_shown_once(Ending ending, bool rewarded)
    {
        var (f, network) = Network();
        var ad = LoadRewarded(f);
        var events = new List<string>();
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        Assert.True(ad.CanShowAd());

        ad.Show(reward => events.Add($"reward {reward.Type}"));
        // The ad counts as used from the moment Show is called, before a frame has passed.
        Assert.False(ad.CanShowAd());
        var screen = network.Screen;
        f.Step(2);
        Assert.True(screen.IsOpen);
        Assert.False(screen.CloseButtonShown);

        switch (ending)
        {
            case Ending.WatchedThenEnter:
                // With the two frames already stepped this makes 62, just over the 60 of the clip,
                // so the countdown is complete and the close button is there.
                f.Step(60);
                Assert.True(screen.CloseButtonShown);
                f.Key(Key.Enter);
                break;
            case Ending.WatchedThenSpace:
                f.Step(60);
                // The close button takes the focus when it comes, so a pad's A closes the clip too.
                Assert.Same(screen.CloseButton.SceneObject, f.Engine.Ui.Focused);
                f.Key(Key.Space);
                break;
            case Ending.WatchedThenCloseButton:
                f.Step(60);
                f.Click(screen.CloseButton);
                break;
            case Ending.EscapeEarly:
                // Half the clip has passed, so Escape closes the ad but no reward is due.
                f.Step(30);
                f.Key(Key.Escape);
                break;
            case Ending.EnterEarlyDoesNothingThenEscape:
                // Just two frames have passed and there is no close button, so Enter must leave
                // the ad open; Escape then closes it unpaid.
                f.Key(Key.Enter);
                Assert.True(screen.IsOpen);
                f.Key(Key.Escape);
                break;
        }
        f.Step(2);

        // The order matters as well as the content: the reward comes before the closed event.
        string[] expected = rewarded ? ["opened", "impression", "reward gems", "closed"] : ["opened", "impression", "closed"];
        Assert.Equal(expected, events);
        Assert.False(screen.IsOpen);
        Assert.Null(network.Showing);
        // The keys and clicks that closed the ad must not reach the game beneath it.
        Assert.Equal((0, 0, 0), (f.GameClicks, f.GameKeys.Enter, f.GameKeys.Escape));

        ad.Show(_ => events.Add("paid again"));    // spent: nothing happens
        f.Step(2);
        Assert.Equal(expected.Length, events.Count);
        Assert.False(screen.IsOpen);
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_countdown_unless_escaped_and_destroying_it_while_shown_closes_it_silently()
    {
        var (f, network) = Network();
        InterstitialAd? ad = null;
        InterstitialAd.Load("unit", new AdRequest(), (loaded, _) => ad = loaded);
        f.Host.StepUntil(() => ad is not null, 60);
        int closed = 0;
        ad!.OnAdFullScreenContentClosed += () => closed++;
        ad.Show();
        f.Step(10);
        f.Key(Key.Enter);                          // no close button yet
        Assert.True(network.Screen.IsOpen);

        // Takes the screen away without the closed event, so code waiting for that event is not
        // called after a destroy.
        ad.Destroy();
        f.Step(2);
        Assert.False(network.Screen.IsOpen);
        Assert.Equal(0, closed);
        Assert.False(ad.CanShowAd());
    }

    [Fact]
    public void A_second_full_screen_ad_asked_to_show_while_one_is_open_is_refused_and_stays_showable()
    {
        var (f, network) = Network();
        var first = LoadRewarded(f, "a");
        var second = LoadRewarded(f, "b");
        // Show takes the screen within the call, so the second ad is refused although no frame was
        // stepped in between. The refusal logs a warning naming unit b and does not use that ad
        // up.
        first.Show(_ => { });
        second.Show(_ => { });
        Assert.True(second.CanShowAd());
        Assert.Same(first, network.Showing);
        Assert.Contains(f.Log, l => l.StartsWith("Warning") && l.Contains("'b'"));
    }

    [Fact]
    public void A_banner_shows_once_its_load_has_answered_hides_and_opens_the_house_page_when_tapped()
    {
        var (f, network) = Network();
        var events = new List<string>();
        var banner = new BannerView("banner", AdSize.PortraitAnchoredAdaptive(AdSize.FullWidth), AdPosition.Bottom);
        banner.OnBannerAdLoaded += () => events.Add("loaded");
        banner.OnAdFullScreenContentOpened += () => events.Add("opened");
        banner.OnAdFullScreenContentClosed += () => events.Add("closed");
        f.Step();
        Assert.False(banner.IsVisible);

        banner.LoadAd(new AdRequest());
        // Ten frames cover the 6 that the load takes.
        f.Step(10);
        Assert.True(banner.IsVisible);
        var strip = banner.StripObject.GetComponent<Tilvo.Engine.UI.RectTransform>()!.ScreenRect;
        // The strip starts at the left edge, spans the full 1080 of the width and ends at 1920,
        // the bottom of the screen.
        Assert.Equal((0f, 1080f, 1920f), (strip.X, strip.Width, strip.Bottom));
        Assert.Equal(167f, strip.Height);

        f.Click(banner.StripObject.GetComponent<Tilvo.Engine.UI.RectTransform>()!);
        Assert.True(network.Screen.IsOpen);
        Assert.True(network.Screen.CloseButtonShown);   // the page has no countdown
        // Enter works at once here because the close button is there from the start. The page is
        // closed first, so the later Hide acts on the banner alone.
        f.Key(Key.Enter);
        banner.Hide();
        f.Step(2);

        Assert.Equal(["loaded", "opened", "closed"], events);
        Assert.False(banner.IsVisible);
        Assert.Equal(0, f.GameClicks);
    }
}
