using Tilvo.Desktop.Services;
using Tilvo.Platform.RemoteConfig;
using Tilvo.Platform.Review;

namespace Tilvo.Desktop.Tests.Services;

public class GameServicesStandInsTests
{
    /// <summary>
    /// Null, empty and blank values count as not set and report nothing, and names match in any
    /// case. In the fourth row all five values are refused: "1" and "2" are no substitute for an
    /// enum's names, and a delay may be 0 but not negative. The last row has two problems, an
    /// unknown word and NaN, which parses as a float but is no usable delay.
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
            [GameServicesStandIns.SignInVariable] = signIn,
            [GameServicesStandIns.ReviewRequestVariable] = request,
            [GameServicesStandIns.ReviewLaunchVariable] = launch,
            [GameServicesStandIns.RemoteSettingsVariable] = remote,
            [GameServicesStandIns.RemoteSettingsDelayVariable] = delay,
        };

        var options = GameServicesStandIns.From(name => environment.GetValueOrDefault(name));

        Assert.Equal(signInFails, options.Social.AuthenticationFails);
        Assert.Equal((requestError, launchError), (options.Review.RequestError, options.Review.LaunchError));
        Assert.Equal((answers, seconds), (options.RemoteSettings.Answers, options.RemoteSettings.DelaySeconds));
        Assert.Equal(problems, options.Problems.Count);
    }
}
