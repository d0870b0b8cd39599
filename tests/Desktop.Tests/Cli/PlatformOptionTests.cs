using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Hosting;
using Tilvo.Engine;
using Tilvo.Platform.Consent;

namespace Tilvo.Desktop.Tests.Cli;

public class PlatformOptionTests
{
    [Theory]
    [InlineData(null, AppPlatform.IPhone)]
    [InlineData("ios", AppPlatform.IPhone)]
    [InlineData("Android", AppPlatform.Android)]
    [InlineData("editor", AppPlatform.Editor)]
    public void The_platform_option_picks_what_the_services_see_and_defaults_to_ios(string? value, AppPlatform expected)
    {
        var outcome = LaunchParser.Parse(value is null ? [] : ["--platform", value]);
        Assert.Equal(expected, outcome.Options!.Platform);
    }

    [Theory]
    [InlineData("desktop")]
    [InlineData("")]
    public void An_unknown_platform_is_a_usage_error_that_names_the_choices(string value)
    {
        var outcome = LaunchParser.Parse(["--platform", value]);
        Assert.Equal(LaunchParser.UsageExitCode, outcome.ExitCode);
        Assert.Contains("'ios', 'android' or 'editor'", outcome.Error);
    }

    public static TheoryData<Dictionary<string, string>, string, int> Settings => new()
    {
        { new() { [PlatformSettings.AdsLoadSeconds] = "2.5", [PlatformSettings.AdsFail] = "all", [PlatformSettings.AdsFailMessage] = "Gone fishing." },
            "2.5|2147483647|Gone fishing.|5|None", 0 },
        { new() { [PlatformSettings.AdsFail] = "3", [PlatformSettings.AdsClipSeconds] = "0", [PlatformSettings.ConsentFail] = "Show" },
            "0.05|3|No ad to show.|0|Show", 0 },
        { new() { [PlatformSettings.AdsLoadSeconds] = "-1", [PlatformSettings.AdsFail] = "some", [PlatformSettings.AdsClipSeconds] = "NaN", [PlatformSettings.ConsentFail] = "2" },
            "0.05|0|No ad to show.|5|None", 4 },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Stand_in_settings_come_from_the_environment_and_a_bad_value_keeps_its_default_with_a_message(
        Dictionary<string, string> environment, string expected, int problems)
    {
        var values = PlatformSettings.Read(name => environment.GetValueOrDefault(name));
        var a = values.Ads;
        Assert.Equal(expected, string.Join("|", a.LoadSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), a.FailingLoads, a.FailMessage,
            a.ClipSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), values.Consent.FailAt));
        Assert.Equal(problems, values.Problems.Count);
        Assert.All(values.Problems, p => Assert.StartsWith("TILVO_", p));
        Assert.Equal(ConsentFailure.None == values.Consent.FailAt, expected.EndsWith("None"));
    }
}
