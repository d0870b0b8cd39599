/*
 * Checks that StandInSettings.From turns text values into options for sign-in, review, remote
 * settings, ads and consent, and that a refused value leaves the default and adds one entry to
 * Problems. The first theory covers the game services, the second ads and consent. Both pass a
 * dictionary lookup in place of the real environment, where a missing name gives null.
 */
using Tilvo.Desktop.Services;
using Tilvo.Platform.Consent;
using Tilvo.Platform.RemoteConfig;
using Tilvo.Platform.Review;

namespace Tilvo.Desktop.Tests.Services;

public class StandInSettingsTests
{
    /// <summary>
    /// The last number is the count of refused values, so it also shows what passes as unset: the
    /// third row has a blank and an empty value and still expects 0, while "maybe", "1", "Nope",
    /// "2" and "-1" make 5.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, null, false, ReviewErrorCode.NoError, ReviewErrorCode.NoError, RemoteSettingsAnswers.Once, 0.2f, 0)]
    [InlineData("fail", "networkerror", "QuotaExceeded", "never", "1.5", true, ReviewErrorCode.NetworkError, ReviewErrorCode.QuotaExceeded, RemoteSettingsAnswers.Never, 1.5f, 0)]
    [InlineData("OK", " ", "", "Twice", "0", false, ReviewErrorCode.NoError, ReviewErrorCode.NoError, RemoteSettingsAnswers.Twice, 0f, 0)]
    [InlineData("maybe", "1", "Nope", "2", "-1", false, ReviewErrorCode.NoError, ReviewErrorCode.NoError, RemoteSettingsAnswers.Once, 0.2f, 5)]
    [InlineData(null, null, null, "sometimes", "NaN", false, ReviewErrorCode.NoError, ReviewErrorCode.NoError, RemoteSettingsAnswers.Once, 0.2f, 2)]
    public void Environment_values_set_the_stand_ins_and_a_value_not_understood_keeps_its_default_and_is_reported(
        string? signIn, string? request, string? launch, string? remote, string? delay,
        bool signInFails, ReviewErrorCode requestError, ReviewErrorCode launchError, RemoteSettingsAnswers answers, float seconds, int problems)
    {
        var environment = new Dictionary<string, string?>
        {
            [StandInSettings.SignInVariable] = signIn,
            [StandInSettings.ReviewRequestVariable] = request,
            [StandInSettings.ReviewLaunchVariable] = launch,
            [StandInSettings.RemoteSettingsVariable] = remote,
            [StandInSettings.RemoteSettingsDelayVariable] = delay,
        };

        var options = StandInSettings.From(name => environment.GetValueOrDefault(name));

        Assert.Equal(signInFails, options.Social.AuthenticationFails);
        Assert.Equal((requestError, launchError), (options.Review.RequestError, options.Review.LaunchError));
        Assert.Equal((answers, seconds), (options.RemoteSettings.Answers, options.RemoteSettings.DelaySeconds));
        Assert.Equal(problems, options.Problems.Count);
    }

    /// <summary>
    /// Each expected text is load seconds, failing loads, fail message, clip seconds and consent
    /// failure, joined by bars. "all" becomes int.MaxValue, 2147483647, so no real number of loads
    /// outlasts it, while "3" fails three. The last row sets four bad values and so shows the
    /// defaults: 0.05, 0, the stock message, 5 and None.
    /// </summary>
    public static TheoryData<Dictionary<string, string>, string, int> Settings => new()
    {
        { new() { [StandInSettings.AdsLoadSeconds] = "2.5", [StandInSettings.AdsFail] = "all", [StandInSettings.AdsFailMessage] = "Gone fishing." },
            "2.5|2147483647|Gone fishing.|5|None", 0 },
        { new() { [StandInSettings.AdsFail] = "3", [StandInSettings.AdsClipSeconds] = "0", [StandInSettings.ConsentFail] = "Show" },
            "0.05|3|No ad to show.|0|Show", 0 },
        { new() { [StandInSettings.AdsLoadSeconds] = "-1", [StandInSettings.AdsFail] = "some", [StandInSettings.AdsClipSeconds] = "NaN", [StandInSettings.ConsentFail] = "2" },
            "0.05|0|No ad to show.|5|None", 4 },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Stand_in_settings_come_from_the_environment_and_a_bad_value_keeps_its_default_with_a_message(
        Dictionary<string, string> environment, string expected, int problems)
    {
        var values = StandInSettings.From(name => environment.GetValueOrDefault(name));
        var a = values.Ads;
        // The invariant culture keeps the decimal point: on a machine set to a comma, 2.5 would be
        // written "2,5" and the comparison would fail.
        Assert.Equal(expected, string.Join("|", a.LoadSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), a.FailingLoads, a.FailMessage,
            a.ClipSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), values.Consent.FailAt));
        Assert.Equal(problems, values.Problems.Count);
        // A message must open with the prefix of the variables' names, so that a reader can tell
        // which setting to correct. With no problems this check passes by itself, which is why the
        // count is compared first.
        Assert.All(values.Problems, p => Assert.StartsWith("TILVO_", p));
        Assert.Equal(ConsentFailure.None == values.Consent.FailAt, expected.EndsWith("None"));
    }
}
