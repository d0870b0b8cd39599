/*
 * Tests the static GameServices class and its platform backends on a headless host that starts as
 * an iPhone. xUnit creates a new instance of the class for each test, so the constructor and
 * Dispose give each one cleared statics and its own host. Tests for other platforms change
 * Application.Platform before InitGameServices, which picks the backend. The Recorder keeps
 * callbacks as text in order. On iOS answers need frames, so those tests step the host before they
 * read it.
 */
using Oskel.Games.Tilvo;
using Oskel.ThirdParties.GameServices;
using Tilvo.Engine;
using Tilvo.Platform.Social;

namespace Tilvo.Game.Tests.ThirdParties;

public sealed class GameServicesTests : IDisposable
{
    private readonly HeadlessHost _host;

    public GameServicesTests()
    {
        GameStatics.ResetForNextGame();
        _host = new HeadlessHost(new EngineOptions { LogToConsole = false, Platform = AppPlatform.IPhone });
    }

    public void Dispose()
    {
        GameStatics.ResetForNextGame();
        _host.Dispose();
    }

    private GameEngine Engine => _host.Engine;

    [Fact]
    public void Before_init_nothing_happens_and_a_second_init_keeps_the_first_delegate_and_backend()
    {
        var first = new Recorder();
        var second = new Recorder();
        Engine.Application.Platform = AppPlatform.Android;

        GameServices.Authenticate();
        Assert.False(GameServices.IsAuthenticated());
        Assert.Null(GameServices.Instance);

        GameServices.InitGameServices(first);
        var instance = GameServices.Instance;
        // The platform changes between the two inits, so a second init that built a new backend
        // would pick the iOS one. Its sign-in answer comes only after some frames, and the checks
        // below would fail.
        Engine.Application.Platform = AppPlatform.IPhone;
        GameServices.InitGameServices(second);
        GameServices.Authenticate();

        Assert.Same(instance, GameServices.Instance);
        Assert.Equal(["auth True"], first.Heard);
        Assert.Empty(second.Heard);
    }

    [Theory]
    [InlineData(AppPlatform.Android)]
    [InlineData(AppPlatform.Editor)]
    [InlineData(AppPlatform.Desktop)]
    public void Backends_without_online_services_sign_in_inside_the_call_and_ignore_the_rest(AppPlatform platform)
    {
        Engine.Application.Platform = platform;
        var recorder = new Recorder();
        GameServices.InitGameServices(recorder);
        // These backends count as signed in from init on. Authenticate only delivers the callback,
        // and does so before it returns.
        Assert.True(GameServices.IsAuthenticated());

        GameServices.Authenticate();
        Assert.Equal(["auth True"], recorder.Heard);

        GameServices.ReportScore("board", 500);
        GameServices.UnlockAchievement("ach");
        GameServices.GetScore("board");
        GameServices.ShowLeaderboardUI("board");
        GameServices.ShowAchievementsUI();
        // Ten frames give a delayed answer time to show up, so the unchanged list proves that
        // GetScore and the other calls stay silent.
        _host.Step(10);
        Assert.Equal(["auth True"], recorder.Heard);
        // The 500 points must not reach the social platform either.
        Assert.Empty(SocialPlatform.For(Engine).BestScores("board"));
    }

    [Theory]
    [InlineData(AppPlatform.Android, typeof(GameServicesObjectAndroid))]
    [InlineData(AppPlatform.IPhone, typeof(GameServicesObjectIOS))]
    [InlineData(AppPlatform.Editor, typeof(GameServicesObjectEditor))]
    [InlineData(AppPlatform.Desktop, typeof(GameServicesObjectEditor))]
    public void The_factory_gives_every_platform_a_backend(AppPlatform platform, Type backend) =>
        Assert.IsType(backend, GameServicesFactory.InitGameServicesObject(platform));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_iOS_the_sign_in_answer_comes_later_and_is_passed_on_unchanged(bool fails)
    {
        SocialPlatform.Install(Engine, new SocialSettings { AuthenticationFails = fails });
        var recorder = new Recorder();
        GameServices.InitGameServices(recorder);

        GameServices.Authenticate();
        Assert.Empty(recorder.Heard);
        Assert.False(GameServices.IsAuthenticated());
        // The result of StepUntil is not checked here: if no answer comes in time, the comparison
        // below fails on the empty list.
        _host.StepUntil(() => recorder.Heard.Count > 0, 10);

        Assert.Equal([$"auth {!fails}"], recorder.Heard);
        Assert.Equal(!fails, GameServices.IsAuthenticated());
    }

    [Fact]
    public void On_iOS_unlocking_reports_100_percent_and_scores_keep_their_sign()
    {
        var social = SignedIn(new Recorder());

        GameServices.UnlockAchievement("ach");
        // A negative score and the largest int show that the backend neither clamps nor alters a
        // value on its way to the platform's long.
        GameServices.ReportScore("board", -5);
        GameServices.ReportScore("board", int.MaxValue);
        _host.Step(5);

        var progress = social.ProgressOf("ach");
        Assert.Equal(100.0, progress.PercentCompleted);
        Assert.True(progress.Unlocked);
        // The larger score is expected first although it was reported second.
        Assert.Equal([(long)int.MaxValue, -5L], social.BestScores("board").Select(s => s.Value));
    }

    [Theory]
    [InlineData(12_340, new[] { "12,340" })]
    [InlineData(-1, new string[0])]
    public void On_iOS_a_loaded_leaderboard_passes_on_only_the_local_players_entries_in_the_platforms_text(int reported, string[] expected)
    {
        var recorder = new Recorder();
        SignedIn(recorder, rivals: [new("rival", "Rival", 99_999)]);
        // A value of -1 stands for no report: the board then holds only the rival's 99,999, and no
        // score callback may come.
        if (reported >= 0)
            GameServices.ReportScore("board", reported);
        _host.Step(5);

        GameServices.GetScore("board");
        _host.Step(5);

        // Skip(1) passes over the "auth True" that SignedIn left at the head of the list. The
        // score 12340 must arrive as "12,340", the platform's formatted text and not the bare
        // number.
        Assert.Equal(expected.Select(s => "score " + s), recorder.Heard.Skip(1));
    }

    [Fact]
    public void On_iOS_two_entries_of_the_local_player_give_two_callbacks_in_list_order()
    {
        var social = SocialPlatform.For(Engine);
        var recorder = new Recorder();
        // The backend is built directly and not through GameServices, so the test can hand it a
        // list of its own by calling OnScoresLoaded.
        var backend = new GameServicesObjectIOS(social);
        backend.Init(recorder);
        var id = social.LocalUser.Id;
        // The first and third entries carry the local player's id and the second does not, so 20
        // must be left out and 30 must come before 10.
        var loaded = new List<LeaderboardScore>
        {
            new("board", id, 30, "30", DateTime.UnixEpoch, 1),
            new("board", "someone", 20, "20", DateTime.UnixEpoch, 2),
            new("board", id, 10, "10", DateTime.UnixEpoch, 3),
        };

        backend.OnScoresLoaded(loaded);

        Assert.Equal(["score 30", "score 10"], recorder.Heard);
    }

    /// <summary>
    /// Signs the player in and returns the platform for later checks. The recorder then already
    /// holds "auth True", which callers that compare the whole list must skip. The test fails here
    /// if the sign-in does not come in time.
    /// </summary>
    private SocialPlatform SignedIn(Recorder recorder, IReadOnlyList<Rival>? rivals = null)
    {
        // The platform is installed before the sign-in, so the rivals are in place when a
        // leaderboard is loaded later.
        var social = SocialPlatform.Install(Engine, new SocialSettings { Rivals = rivals ?? [] });
        GameServices.InitGameServices(recorder);
        GameServices.Authenticate();
        Assert.True(_host.StepUntil(GameServices.IsAuthenticated, 10));
        return social;
    }

    private sealed class Recorder : GameServicesDelegate
    {
        public List<string> Heard { get; } = new();

        public void OnGameServicesAuthenticated(bool success) => Heard.Add($"auth {success}");

        public void OnScoreLoaded(string score) => Heard.Add("score " + score);
    }
}
