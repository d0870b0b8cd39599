/*
 * Passes --platform through LaunchParser.Parse and checks the AppPlatform chosen, or the usage
 * error for a word that is not a choice.
 */
using Tilvo.Desktop.Cli;
using Tilvo.Engine;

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
        // Null leaves the option out altogether, which is how the default is reached; an empty
        // value is different and is refused below.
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
}
