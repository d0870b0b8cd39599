using System.Globalization;
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Hosting;
using Tilvo.Engine;
using Tilvo.Platform.Ads;
using Tilvo.Platform.Consent;
using Tilvo.Platform.Dialogs;
using Tilvo.Platform.RemoteConfig;
using Tilvo.Platform.Review;
using Tilvo.Platform.Social;

namespace Tilvo.Desktop.Services;

/// <summary>
/// How the local stand-ins of the outside services behave in this run (ad network, consent, sign-in and
/// leaderboards, review prompt, remote settings), read from environment variables so the game's slow, failing and
/// retrying paths can be tried without changing anything else. A value that cannot be used is reported and its
/// default kept.
/// </summary>
public sealed record StandInSettings
{
    public const string AdsLoadSeconds = "TILVO_ADS_LOAD_SECONDS";
    public const string AdsFail = "TILVO_ADS_FAIL";
    public const string AdsFailMessage = "TILVO_ADS_FAIL_MESSAGE";
    public const string AdsClipSeconds = "TILVO_ADS_CLIP_SECONDS";
    public const string ConsentFail = "TILVO_CONSENT_FAIL";
    public const string SignInVariable = "TILVO_SIGN_IN";
    public const string ReviewRequestVariable = "TILVO_REVIEW_REQUEST_ERROR";
    public const string ReviewLaunchVariable = "TILVO_REVIEW_LAUNCH_ERROR";
    public const string RemoteSettingsVariable = "TILVO_REMOTE_SETTINGS";
    public const string RemoteSettingsDelayVariable = "TILVO_REMOTE_SETTINGS_DELAY";

    // Dialogs carry the app's name, as the window does.
    private static readonly string DialogTitle = new DesktopRunOptions().Title;

    public AdNetworkOptions Ads { get; init; } = new();

    public ConsentOptions Consent { get; init; } = new();

    public SocialSettings Social { get; init; } = new();

    public ReviewSettings Review { get; init; } = new();

    public RemoteSettingsOptions RemoteSettings { get; init; } = new();

    /// <summary>What could not be used, one message per variable.</summary>
    public IReadOnlyList<string> Problems { get; init; } = [];

    public static StandInSettings FromEnvironment() => From(Environment.GetEnvironmentVariable);

    /// <summary>
    /// Refused values do not throw; only a null lookup does. Problems come out in reading order:
    /// ads, consent, sign-in, review, then remote settings.
    /// </summary>
    public static StandInSettings From(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var problems = new List<string>();
        var ads = ReadAds(environment, problems);
        var consent = ReadConsent(environment, problems);
        var social = new SocialSettings();
        var review = new ReviewSettings();
        var remote = new RemoteSettingsOptions();

        // Case is ignored, so 'FAIL' makes authentication fail. 'ok' leaves the default settings
        // and adds no problem.
        if (Read(environment, SignInVariable) is { } signIn)
        {
            if (signIn.Equals("fail", StringComparison.OrdinalIgnoreCase))
                social = social with { AuthenticationFails = true };
            else if (!signIn.Equals("ok", StringComparison.OrdinalIgnoreCase))
                problems.Add(Problem(SignInVariable, signIn, "'ok' or 'fail'"));
        }
        // Both codes are assigned whether or not their variables are set; an unset one gives
        // NoError.
        review = review with
        {
            RequestError = ErrorCode(environment, ReviewRequestVariable, problems),
            LaunchError = ErrorCode(environment, ReviewLaunchVariable, problems),
        };
        if (Read(environment, RemoteSettingsVariable) is { } answers)
        {
            // A name is wanted, not a number: TryParse would turn '1' into a value, so a leading
            // digit is refused, and IsDefined drops numbers with a sign that match no member. Read
            // has already ruled out empty text, which makes [0] valid.
            if (Enum.TryParse(answers, ignoreCase: true, out RemoteSettingsAnswers mode) && Enum.IsDefined(mode) && !char.IsDigit(answers[0]))
                remote = remote with { Answers = mode };
            else
                problems.Add(Problem(RemoteSettingsVariable, answers, "'once', 'never' or 'twice'"));
        }
        if (Read(environment, RemoteSettingsDelayVariable) is { } delayText)
        {
            // The bounds are inclusive and the decimal sign is a point whatever the machine's
            // locale. '2.5' sets 2.5 seconds; '61', '-1' and 'NaN' are reported and the default
            // stays.
            if (float.TryParse(delayText, NumberStyles.Float, CultureInfo.InvariantCulture, out float delay) && float.IsFinite(delay) && delay >= 0 && delay <= 60)
                remote = remote with { DelaySeconds = delay };
            else
                problems.Add(Problem(RemoteSettingsDelayVariable, delayText, "seconds from 0 to 60"));
        }
        return new StandInSettings { Ads = ads, Consent = consent, Social = social, Review = review, RemoteSettings = remote, Problems = problems };
    }

    /// <summary>
    /// Sets up the stand-ins of an engine before the game first uses them, and tells the platform about the game's
    /// leaderboard and achievements. The remote settings' clock starts here.
    /// </summary>
    public void Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Logged first, so the warnings come before anything the services write while being set
        // up.
        foreach (var problem in Problems)
            engine.Log.Warning(problem);
        AdNetwork.For(engine).Options = Ads;
        ConsentInformation.For(engine).Options = Consent;
        var social = SocialPlatform.Install(engine, Social);
        social.DescribeLeaderboard(GameServicesIds.Leaderboard, "Best score");
        social.DescribeLeaderboard(PanelTestGameServices.TestLeaderboardId, "Test leaderboard");
        // Ids and texts are paired by position. Reordering Achievements would put these titles on
        // the wrong entries, and fewer than five ids would throw here.
        var ids = GameServicesIds.Achievements;
        social.DescribeAchievements(
        [
            new AchievementDescription(ids[0], "On your way", "Reach a best score above 500."),
            new AchievementDescription(ids[1], "Quick feet", "Reach a best score above 1,000."),
            new AchievementDescription(ids[2], "Path master", "Reach a best score above 2,000."),
            new AchievementDescription(ids[3], "Unstoppable", "Reach a best score above 5,000."),
            new AchievementDescription(ids[4], "Full roster", "Own every hero."),
        ]);
        NativeDialog.For(engine).Title = DialogTitle;
        ReviewService.Install(engine, Review);
        // Written in full because the plain name RemoteSettings is this record's property here.
        Tilvo.Platform.RemoteConfig.RemoteSettings.Install(engine, RemoteSettings);
    }

    /// <summary>
    /// Starts from the network's defaults and copies the record once for each variable that is set
    /// and usable, so the variables work independently of each other.
    /// </summary>
    private static AdNetworkOptions ReadAds(Func<string, string?> variable, List<string> problems)
    {
        var ads = new AdNetworkOptions();
        // Null means unset or refused, and the default stays. Zero is a value like others and does
        // replace it.
        if (Seconds(variable, AdsLoadSeconds, ads.LoadSeconds, problems) is float load)
            ads = ads with { LoadSeconds = load };
        if (Seconds(variable, AdsClipSeconds, ads.ClipSeconds, problems) is float clip)
            ads = ads with { ClipSeconds = clip };
        if (variable(AdsFail) is { Length: > 0 } fail)
        {
            // The word 'all' is tried first, then a count. NumberStyles.None allows digits only,
            // so '2' makes FailingLoads 2, while '-1', '+2' and '1.5' are reported, as is a number
            // too large for an int.
            if (string.Equals(fail.Trim(), "all", StringComparison.OrdinalIgnoreCase))
                ads = ads with { FailingLoads = AdNetworkOptions.AllLoads };
            else if (int.TryParse(fail, NumberStyles.None, CultureInfo.InvariantCulture, out int count))
                ads = ads with { FailingLoads = count };
            else
                problems.Add($"{AdsFail} is 'all' or how many loads fail (0 or more), got '{fail}'; no load fails.");
        }
        // Free text, so it is taken as it stands, outer spaces included, and has no wrong form to
        // report.
        if (variable(AdsFailMessage) is { Length: > 0 } message)
            ads = ads with { FailMessage = message };
        return ads;
    }

    private static ConsentOptions ReadConsent(Func<string, string?> variable, List<string> problems)
    {
        var consent = new ConsentOptions();
        // Unset or empty leaves the default consent options, without a problem.
        if (variable(ConsentFail) is not { Length: > 0 } step)
            return consent;
        // The nullable result keeps 'none', a valid choice, apart from null, an unknown word. '
        // Load ' is trimmed and lowered to 'load' and gives ConsentFailure.Load.
        ConsentFailure? failAt = step.Trim().ToLowerInvariant() switch
        {
            "none" => ConsentFailure.None,
            "update" => ConsentFailure.Update,
            "load" => ConsentFailure.Load,
            "show" => ConsentFailure.Show,
            _ => null,
        };
        if (failAt is { } known)
            return consent with { FailAt = known };
        problems.Add($"{ConsentFail} is one of none, update, load, show; got '{step}'; nothing fails.");
        return consent;
    }

    /// <summary>
    /// Returns null both for an unset variable and for a refused one, so the caller keeps its own
    /// default. The fallback is not returned; it only tells the reader of the message which value
    /// remains in use.
    /// </summary>
    private static float? Seconds(Func<string, string?> variable, string name, float fallback, List<string> problems)
    {
        if (variable(name) is not { Length: > 0 } text)
            return null;
        // There is no upper limit here, but the value must be finite: '1e50' is too large for a
        // float and becomes infinity, which is refused like 'NaN' and '-3'.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && value >= 0 && float.IsFinite(value))
            return value;
        problems.Add($"{name} is a number of seconds, 0 or more, got '{text}'; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return null;
    }

    private static ReviewErrorCode ErrorCode(Func<string, string?> environment, string variable, List<string> problems)
    {
        // An unset or blank variable is the normal case and adds no problem.
        if (Read(environment, variable) is not { } text)
            return ReviewErrorCode.NoError;
        if (Enum.TryParse(text, ignoreCase: true, out ReviewErrorCode code) && Enum.IsDefined(code) && !char.IsDigit(text[0]))
            return code;
        // Lists the enum's current names, so a new code appears in the message without a change
        // here.
        problems.Add(Problem(variable, text, string.Join(", ", Enum.GetNames<ReviewErrorCode>())));
        return ReviewErrorCode.NoError;
    }

    /// <summary>
    /// Blank counts as unset. Trimming here lets callers compare whole words and look at the first
    /// character.
    /// </summary>
    private static string? Read(Func<string, string?> environment, string variable) =>
        environment(variable) is { } value && !string.IsNullOrWhiteSpace(value) ? value.Trim() : null;

    /// <summary>
    /// For example, TILVO_SIGN_IN='maybe' is not understood (expected 'ok' or 'fail'); the default
    /// is used.
    /// </summary>
    private static string Problem(string variable, string value, string expected) =>
        $"{variable}='{value}' is not understood (expected {expected}); the default is used.";
}
