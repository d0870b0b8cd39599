/*
 * Feeds argument arrays to LaunchParser.Parse and checks the LaunchParseOutcome that comes back.
 * An accepted line gives options, exit code 0 and an empty error; a rejected one gives null
 * options, UsageExitCode and a message in Error; a lone help or version request gives null
 * options, exit code 0 and text in Output. No game is started, but the parser does look at the
 * disk, so some rows depend on real paths. The replay rows name the test assembly because a replay
 * file that is not there is refused.
 */
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Rendering;

namespace Tilvo.Desktop.Tests.Cli;

public sealed class LaunchParserTests
{
    /// <summary>
    /// Each row pairs a command line with the complete options it must give, so an option the row
    /// leaves out must keep its default. The rows also pin rules that are easy to miss: --bench
    /// turns Autoplay on by itself, the words after --path and --antialias match in any case
    /// ("OPEN", "MSAA"), both "--frames 1" and "--frames=900" are read, and "-7" after --seed is a
    /// value, not an option.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> ValidForms => new()
    {
        { [], new LaunchOptions() },
        { ["--frames", "1"], new LaunchOptions { Frames = 1 } },
        { ["--frames=900", "--screenshot", "out/run.png", "--autoplay"],
            new LaunchOptions { Frames = 900, ScreenshotPath = "out/run.png", Autoplay = true } },
        { ["--headless", "--autoplay", "--frames", "216000", "--seed", "-7", "--path", "open"],
            new LaunchOptions { Headless = true, Autoplay = true, Frames = 216000, Seed = -7, Path = PathKind.Open } },
        { ["--path", "classic", "--seed", "2147483647"], new LaunchOptions { Path = PathKind.Classic, Seed = int.MaxValue } },
        { ["--path", "OPEN"], new LaunchOptions { Path = PathKind.Open } },
        { ["--data-dir", "/tmp/a dir", "--scene", "Game", "--screenshot", "SHOT.PNG"],
            new LaunchOptions { DataDir = "/tmp/a dir", Scene = "Game", ScreenshotPath = "SHOT.PNG" } },
        { ["--print-save", "--data-dir", "saves"], new LaunchOptions { PrintSave = true, DataDir = "saves" } },
        { ["--bench", "--frames", "300", "--path", "open", "--fps", "60"],
            new LaunchOptions { Bench = true, Autoplay = true, Frames = 300, Path = PathKind.Open, FrameCap = 60 } },
        { ["--antialias", "MSAA"], new LaunchOptions { Antialias = AntialiasMode.Multisample } },
        { ["--antialias", "filter", "--bench"], new LaunchOptions { Antialias = AntialiasMode.EdgeFilter, Bench = true, Autoplay = true } },
        { ["--fullscreen", "--bench"], new LaunchOptions { Fullscreen = true, Bench = true, Autoplay = true } },
        { ["--fps", "144", "--vsync", "--frames", "600"], new LaunchOptions { FrameCap = 144, VSync = true, Frames = 600 } },
        { ["--replay", "Tilvo.Desktop.Tests.dll", "--headless"], new LaunchOptions { Replay = "Tilvo.Desktop.Tests.dll", Headless = true } },
        { ["--replay", "Tilvo.Desktop.Tests.dll", "--fps", "30"], new LaunchOptions { Replay = "Tilvo.Desktop.Tests.dll", FrameCap = 30 } },
    };

    [Theory]
    [MemberData(nameof(ValidForms))]
    public void Valid_command_lines_give_the_options_to_run_with(string[] args, LaunchOptions expected)
    {
        LaunchParseOutcome outcome = LaunchParser.Parse(args);

        // Checked first so that a row the parser refuses fails showing the parser's own message,
        // not just a null Options.
        Assert.Equal("", outcome.Error);
        Assert.Equal(0, outcome.ExitCode);
        // The two instances are built separately, so this relies on LaunchOptions comparing by
        // value; a property left out of its equality would go unchecked here.
        Assert.Equal(expected, outcome.Options);
    }

    /// <summary>
    /// The first string of a row is the text the message must contain and the rest is the command
    /// line, so ("--frames", "--frames") means --frames with no value after it. With "--frames
    /// --autoplay" the second option must not be swallowed as the value of the first. 99999999999
    /// is above int.MaxValue (2147483647) and must be quoted back as typed, not wrapped. The last
    /// three rows show that a bad argument beside help or version wins over both.
    /// </summary>
    [Theory]
    [InlineData("'--bogus'", "--bogus")]
    [InlineData("'-x'", "-x")]
    [InlineData("'extra'", "--frames", "3", "extra")]
    [InlineData("'x'", "--frames", "x")]
    [InlineData("at least 1", "--frames", "0")]
    [InlineData("at least 1", "--frames", "-5")]
    [InlineData("'1.5'", "--frames", "1.5")]
    [InlineData("'99999999999'", "--frames", "99999999999")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames", "--frames", "--autoplay")]
    [InlineData("single argument", "--frames", "1", "--frames", "2")]
    [InlineData("'abc'", "--seed", "abc")]
    [InlineData("'sideways'", "--path", "sideways")]
    [InlineData("--path", "--path")]
    [InlineData(".png", "--screenshot", "shot.jpg")]
    [InlineData(".png", "--screenshot", "shots/")]
    [InlineData("--screenshot", "--screenshot", "")]
    [InlineData("--scene", "--scene", "  ")]
    [InlineData("--data-dir", "--data-dir", "")]
    [InlineData("'/dev/null' is not one", "--data-dir", "/dev/null")]       // nothing could be saved there,
    [InlineData("'/proc/version' is not one", "--data-dir", "/proc/version")] // yet the run used to exit 0
    [InlineData("'/proc/version' is not a folder", "--data-dir", "/proc/version/saves")]
    [InlineData("'/dev/null' is not one", "--print-save", "--data-dir", "/dev/null")]
    [InlineData("--frames N", "--headless")]
    [InlineData("--headless", "--headless", "--frames", "2", "--screenshot", "a.png")]
    [InlineData("--bench", "--bench", "--headless", "--frames", "2")]
    [InlineData("--fullscreen needs a window", "--fullscreen", "--headless", "--frames", "2")]
    [InlineData("'smooth'", "--antialias", "smooth")]
    [InlineData("a headless run has no window", "--headless", "--frames", "2", "--fps", "30")]
    [InlineData("--vsync needs a window", "--headless", "--frames", "2", "--vsync")]
    [InlineData("at least 0", "--bench", "--fps", "-1")]
    [InlineData("not there: 'no-such-run.json'", "--replay", "no-such-run.json")]
    [InlineData("--replay plays the run in the file on the path it was made on", "--replay", "Tilvo.Desktop.Tests.dll", "--path", "open")]
    [InlineData("cannot be combined with --autoplay", "--replay", "Tilvo.Desktop.Tests.dll", "--autoplay")]
    [InlineData("--frames does not go with it", "--replay", "Tilvo.Desktop.Tests.dll", "--headless", "--frames", "9")]
    [InlineData("'[suggest]'", "[suggest]")]
    [InlineData("'--bogus'", "-h", "--bogus")]
    [InlineData("'--bogus'", "--bogus", "--help")]
    [InlineData("'extra'", "--version", "extra")]
    public void Bad_command_lines_exit_with_2_and_say_what_is_wrong(string expectedInMessage, params string[] args)
    {
        LaunchParseOutcome outcome = LaunchParser.Parse(args);

        Assert.Null(outcome.Options);
        Assert.Equal(LaunchParser.UsageExitCode, outcome.ExitCode);
        // Usage errors travel in Error alone, which keeps Output free for text that was asked for.
        Assert.Equal("", outcome.Output);
        Assert.Contains(expectedInMessage, outcome.Error, StringComparison.Ordinal);
        // Whatever the fault, the message must also point the reader to --help.
        Assert.Contains("--help", outcome.Error, StringComparison.Ordinal);
    }

    // Printing the save runs nothing, so an option for a run beside it would be dropped without a word.
    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--headless", "--frames", "5")]
    [InlineData("--screenshot", "a.png")]
    [InlineData("--seed", "3", "--scene", "Game", "--path", "open")]
    [InlineData("--fullscreen")]
    public void Print_save_with_an_option_for_a_run_is_a_usage_error_naming_each(params string[] runArgs)
    {
        // The line starts with the one option that may accompany --print-save, so the fault can
        // come only from runArgs.
        LaunchParseOutcome outcome = LaunchParser.Parse(["--data-dir", "saves", "--print-save", .. runArgs]);

        Assert.Null(outcome.Options);
        Assert.Equal(LaunchParser.UsageExitCode, outcome.ExitCode);
        Assert.Contains("--print-save", outcome.Error, StringComparison.Ordinal);
        // Keeps the option names and skips their values: from "--headless --frames 5" it looks for
        // --headless and --frames, not for 5.
        foreach (string option in runArgs.Where(a => a.StartsWith("--", StringComparison.Ordinal)))
            Assert.Contains(option, outcome.Error, StringComparison.Ordinal);
        // --data-dir chooses which save is printed and is allowed here, so naming it would blame
        // the wrong option.
        Assert.DoesNotContain("--data-dir", outcome.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_problem_is_reported_not_just_the_first()
    {
        // Three unrelated faults on one line: a number out of range, an unknown word and an
        // unknown option. A parser that stopped at the first would miss at least two of the checks
        // below.
        LaunchParseOutcome outcome = LaunchParser.Parse(["--frames", "0", "--path", "sideways", "--bogus"]);

        Assert.Contains("--frames", outcome.Error, StringComparison.Ordinal);
        Assert.Contains("sideways", outcome.Error, StringComparison.Ordinal);
        Assert.Contains("--bogus", outcome.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_argument_naming_a_file_with_at_is_not_read_as_more_arguments()
    {
        // The Guid keeps test runs that overlap on one machine from sharing the file.
        string file = Path.Combine(Path.GetTempPath(), $"tilvo-args-{Guid.NewGuid():N}.rsp");
        File.WriteAllText(file, "--frames\n5\n");
        try
        {
            // If the file were expanded, the line would become "--frames 5", which is valid and
            // would give options. Null options and the usage exit code therefore show that the
            // text was taken literally.
            LaunchParseOutcome outcome = LaunchParser.Parse(["@" + file]);

            Assert.Null(outcome.Options);
            Assert.Equal(LaunchParser.UsageExitCode, outcome.ExitCode);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The first string is looked for in the output and the second is the only argument. A version
    /// has no fixed text to look for, so its row asks just for a dot; the exact shape is checked in
    /// the version test below.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--help")]
    [InlineData("--path", "-h")]
    [InlineData("or when the window is closed", "--help")]
    [InlineData(".", "--version")]
    public void Help_and_version_print_to_standard_output_and_exit_0(string expectedInOutput, string arg)
    {
        LaunchParseOutcome outcome = LaunchParser.Parse([arg]);

        Assert.Null(outcome.Options);
        Assert.Equal(0, outcome.ExitCode);
        Assert.Equal("", outcome.Error);
        Assert.Contains(expectedInOutput, outcome.Output, StringComparison.Ordinal);
    }

    // Help names a default as the word to type, never as the name it has in the code.
    [Fact]
    public void Help_shows_no_default_in_the_codes_own_words()
    {
        string help = LaunchParser.Parse(["--help"]).Output;

        Assert.Contains("--platform <ios|android|editor>", help, StringComparison.Ordinal);
        // These are spellings from the enums in the code, which a user could not type as a value.
        Assert.DoesNotContain("IPhone", help, StringComparison.Ordinal);
        Assert.DoesNotContain("[default: Auto]", help, StringComparison.Ordinal);
    }

    [Fact]
    public void Version_is_the_release_version_alone()
    {
        // Trim drops the line end that printing adds; the pattern then allows three numbers joined
        // by dots and no name, prefix or suffix.
        string version = LaunchParser.Parse(["--version"]).Output.Trim();

        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
    }
}
