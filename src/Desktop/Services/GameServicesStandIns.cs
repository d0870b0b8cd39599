using System.Globalization;
using Oskel.Games.Tilvo;
using Tilvo.Engine;
using Tilvo.Platform.Dialogs;
using Tilvo.Platform.RemoteConfig;
using Tilvo.Platform.Review;
using Tilvo.Platform.Social;

namespace Tilvo.Desktop.Services;

/// <summary>
/// How the local stand-ins for sign-in and leaderboards, the review prompt and the remote settings behave in this
/// run, read from the environment so failure paths can be tried without changing the game. A value that cannot be
/// understood is reported and its default kept.
/// </summary>
public sealed record GameServicesStandIns
{
    public const string SignInVariable = "TILVO_SIGN_IN";
    public const string ReviewRequestVariable = "TILVO_REVIEW_REQUEST_ERROR";
    public const string ReviewLaunchVariable = "TILVO_REVIEW_LAUNCH_ERROR";
    public const string RemoteSettingsVariable = "TILVO_REMOTE_SETTINGS";
    public const string RemoteSettingsDelayVariable = "TILVO_REMOTE_SETTINGS_DELAY";

    // Dialogs carry the app's name, as the window does.
    private static readonly string DesktopRunOptionsTitle = new Hosting.DesktopRunOptions().Title;

    public SocialSettings Social { get; init; } = new();

    public ReviewSettings Review { get; init; } = new();

    public RemoteSettingsOptions RemoteSettings { get; init; } = new();

    /// <summary>What could not be understood, one message per variable.</summary>
    public IReadOnlyList<string> Problems { get; init; } = [];

    public static GameServicesStandIns FromEnvironment() => From(Environment.GetEnvironmentVariable);

    /// <summary>
    /// The lookup is a parameter, so values can come from something other than the process
    /// environment. It returns null for a variable that is not set.
    /// </summary>
    public static GameServicesStandIns From(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var problems = new List<string>();
        var social = new SocialSettings();
        var review = new ReviewSettings();
        var remote = new RemoteSettingsOptions();

        // 'ok' is accepted but changes nothing, as the default settings already stand; another
        // word adds a problem and also leaves them.
        if (Read(environment, SignInVariable) is { } signIn)
        {
            if (signIn.Equals("fail", StringComparison.OrdinalIgnoreCase))
                social = social with { AuthenticationFails = true };
            else if (!signIn.Equals("ok", StringComparison.OrdinalIgnoreCase))
                problems.Add(Problem(SignInVariable, signIn, "'ok' or 'fail'"));
        }
        review = review with
        {
            RequestError = ErrorCode(environment, ReviewRequestVariable, problems),
            LaunchError = ErrorCode(environment, ReviewLaunchVariable, problems),
        };
        if (Read(environment, RemoteSettingsVariable) is { } answers)
        {
            // Enum.TryParse also takes numbers, so text starting with a digit is refused and
            // IsDefined stops undefined values such as an unknown negative number. Indexing [0]
            // cannot fail, because Read returns no empty text.
            if (Enum.TryParse(answers, ignoreCase: true, out RemoteSettingsAnswers mode) && Enum.IsDefined(mode) && !char.IsDigit(answers[0]))
                remote = remote with { Answers = mode };
            else
                problems.Add(Problem(RemoteSettingsVariable, answers, "'once', 'never' or 'twice'"));
        }
        if (Read(environment, RemoteSettingsDelayVariable) is { } delayText)
        {
            // The invariant culture makes '1.5' mean one and a half on every machine. NaN,
            // infinities, negatives and values above 60 are reported: '90' keeps the default
            // delay, while 0 and 60 themselves pass.
            if (float.TryParse(delayText, NumberStyles.Float, CultureInfo.InvariantCulture, out float delay) && float.IsFinite(delay) && delay >= 0 && delay <= 60)
                remote = remote with { DelaySeconds = delay };
            else
                problems.Add(Problem(RemoteSettingsDelayVariable, delayText, "seconds from 0 to 60"));
        }
        return new GameServicesStandIns { Social = social, Review = review, RemoteSettings = remote, Problems = problems };
    }

    /// <summary>Sets the stand-ins up for an engine before the game first uses them, and tells the platform about the game's entries.</summary>
    public void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Reading had no engine to log to, so the problems it gathered are written here, ahead of
        // the setup.
        foreach (var problem in Problems)
            engine.Log.Warning(problem);
        var social = SocialPlatform.Install(engine, Social);
        social.DescribeLeaderboard(GameServicesIds.Leaderboard, "Best score");
        social.DescribeLeaderboard(PanelTestGameServices.TestLeaderboardId, "Test leaderboard");
        // The descriptions below are matched to ids by position, so the order of Achievements
        // matters and it needs at least five entries.
        var ids = GameServicesIds.Achievements;
        social.DescribeAchievements(
        [
            new AchievementDescription(ids[0], "On your way", "Reach a best score above 500."),
            new AchievementDescription(ids[1], "Quick feet", "Reach a best score above 1,000."),
            new AchievementDescription(ids[2], "Path master", "Reach a best score above 2,000."),
            new AchievementDescription(ids[3], "Unstoppable", "Reach a best score above 5,000."),
            new AchievementDescription(ids[4], "Full roster", "Own every hero."),
        ]);
        NativeDialog.For(engine).Title = DesktopRunOptionsTitle;
        ReviewService.Install(engine, Review);
        // The full name is needed because inside this record RemoteSettings means the property,
        // not the platform's type.
        Tilvo.Platform.RemoteConfig.RemoteSettings.Install(engine, RemoteSettings);
    }

    /// <summary>
    /// Gives NoError both when the variable is unset and when its text is no known name; only the
    /// second adds a problem.
    /// </summary>
    private static ReviewErrorCode ErrorCode(Func<string, string?> environment, string variable, List<string> problems)
    {
        if (Read(environment, variable) is not { } text)
            return ReviewErrorCode.NoError;
        if (Enum.TryParse(text, ignoreCase: true, out ReviewErrorCode code) && Enum.IsDefined(code) && !char.IsDigit(text[0]))
            return code;
        // The expected names are listed from the enum itself, so the message follows changes to
        // it.
        problems.Add(Problem(variable, text, string.Join(", ", Enum.GetNames<ReviewErrorCode>())));
        return ReviewErrorCode.NoError;
    }

    /// <summary>
    /// Unset, empty and blank values all become null, and others lose their outer spaces: ' fail '
    /// is read as 'fail'.
    /// </summary>
    private static string? Read(Func<string, string?> environment, string variable) =>
        environment(variable) is { } value && !string.IsNullOrWhiteSpace(value) ? value.Trim() : null;

    private static string Problem(string variable, string value, string expected) =>
        $"{variable}='{value}' is not understood (expected {expected}); the default is used.";
}
