/*
 * Turns the process arguments into a LaunchParseOutcome: options to run with, or text and an exit
 * code. Parse builds a Definition, lets System.CommandLine run the custom parsers and validators
 * held there, then works through a fixed order of steps: reported problems, built-in help or
 * version, the --print-save check, filling LaunchOptions, and the combination rules in
 * FindConflict. The first step that has an answer ends the parse. Rules about one value belong in
 * a parser or validator, which reports through AddError, while rules about several options belong
 * in the two conflict checks. The --data-dir and --replay validators look at the disk but create
 * nothing.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Tilvo.Desktop.Rendering;
using Tilvo.Engine;

namespace Tilvo.Desktop.Cli;

/// <summary>
/// Turns the process arguments into <see cref="LaunchOptions"/> without touching the console, the file
/// system or the process, so every form can be checked in a test.
/// </summary>
public static class LaunchParser
{
    /// <summary>Exit code for an unknown option or a bad value.</summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// Bad input comes back as an outcome with UsageExitCode rather than as an exception; a null
    /// list is the caller's mistake and throws.
    /// </summary>
    public static LaunchParseOutcome Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Options are looked up by object, so the same Definition must serve both the parse and
        // the GetValue and GetResult calls below.
        var cli = new Definition();

        // An argument starting with '@' must stay an argument: a game has no use for response files,
        // and reading one would let the command line pull in arbitrary files.
        ParseResult result = cli.Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

        // Problems are gathered before returning, so a command line with two mistakes reports both
        // in one go.
        var problems = new List<string>();
        foreach (ParseError e in result.Errors)
            problems.Add(e.Message);
        // With --help or --version the library skips its checks, so words it did not know go unreported.
        if (result.Errors.Count == 0)
        {
            // This runs only when the library found no errors, since it reports unknown words
            // itself otherwise and they would be listed twice.
            foreach (string word in result.UnmatchedTokens)
                problems.Add($"Unrecognized command or argument '{word}'.");
        }
        // The tokenizer sets a leading "[word]" aside as a directive even with none defined; it is not ours.
        foreach (Token t in result.Tokens)
        {
            // For example, "[debug] --seed 3" yields a Directive token that appears in no option's
            // value; without this check it would be dropped in silence.
            if (t.Type == TokenType.Directive)
                problems.Add($"Unrecognized argument '{t.Value}'.");
        }
        // A mistyped option beside --help is still a mistake: say so rather than print help as if all was well.
        if (problems.Count > 0)
            return UsageError(problems.ToArray());

        // Help and version are the library's own actions; everything else is ours to run.
        if (result.Action is not null and not ParseErrorAction)
            return RunBuiltIn(result);

        // This has to come before the run options are judged: "--print-save --headless" should
        // hear that the two do not mix, not that --headless lacks --frames.
        if (cli.PrintSaveConflict(result) is { } printConflict)
            return UsageError(printConflict);

        // An option that was not typed reads as its type's default: null, false, or for --path the
        // zero enum member, which is Classic. Platform and Antialias are nullable, so their
        // defaults are supplied here with ??.
        var options = new LaunchOptions
        {
            Frames = result.GetValue(cli.Frames),
            ScreenshotPath = result.GetValue(cli.Screenshot),
            Seed = result.GetValue(cli.Seed),
            DataDir = result.GetValue(cli.DataDir),
            Scene = result.GetValue(cli.Scene),
            Headless = result.GetValue(cli.Headless),
            Autoplay = result.GetValue(cli.Autoplay),
            Path = result.GetValue(cli.Path),
            PrintSave = result.GetValue(cli.PrintSave),
            Platform = result.GetValue(cli.Platform) ?? AppPlatform.IPhone,
            Bench = result.GetValue(cli.Bench),
            FrameCap = result.GetValue(cli.Fps),
            VSync = result.GetValue(cli.VSync),
            Antialias = result.GetValue(cli.Antialias) ?? AntialiasMode.Auto,
            Fullscreen = result.GetValue(cli.Fullscreen),
            Replay = result.GetValue(cli.Replay),
        };
        // A benchmark plays the game, so the bot drives it (and keeps to a throwaway data folder).
        if (options.Bench)
            options = options with { Autoplay = true };

        // The value alone cannot tell "--path classic" from no --path at all, so the parse result
        // is asked whether the option was typed. FindConflict refuses either spelled-out path
        // beside --replay.
        string? conflict = FindConflict(options, pathGiven: result.GetResult(cli.Path) is { Implicit: false });
        return conflict is null ? LaunchParseOutcome.Run(options) : UsageError(conflict);
    }

    /// <summary>
    /// Returns the message for the first broken rule, or null when the options fit together. The
    /// order decides which message wins: "--bench --headless" without --frames is told about the
    /// missing --frames, and only with a frame count does it reach the --bench rule.
    /// </summary>
    private static string? FindConflict(LaunchOptions o, bool pathGiven)
    {
        // Without a frame limit a headless run would never end and never print its summary; a replay ends with its run.
        if (o.Headless && o.Frames is null && o.Replay is null)
            return "--headless needs --frames N: a run without a window must know when to stop.";
        // --bench has no test of its own here: Parse has already switched Autoplay on for it, so
        // the Autoplay test catches it. That is why the message names --bench too.
        if (o.Replay is not null && (o.Autoplay || o.Scene is not null || pathGiven))
            return "--replay plays the run in the file on the path it was made on: it cannot be combined with --autoplay, --bench, --scene or --path.";
        // In a window the pair is allowed, so --frames can still cut a replay short there; only
        // the headless check rejects a frame count.
        if (o.Replay is not null && o.Headless && o.Frames is not null)
            return "--replay with --headless checks the whole run; --frames does not go with it.";
        if (o.Headless && o.ScreenshotPath is not null)
            return "--screenshot needs a window and cannot be combined with --headless.";
        // The bot without a window is reached through --headless --autoplay --frames N, which
        // passes every rule in this method.
        if (o.Bench && o.Headless)
            return "--bench measures the window; the headless benchmark is --headless --autoplay --frames N.";
        if (o.Headless && o.Fullscreen)
            return "--fullscreen needs a window and cannot be combined with --headless.";
        // The test is for null and not for zero, because "--fps 0" is a real request (uncapped)
        // and is refused here as well.
        if (o.Headless && o.FrameCap is not null)
            return "--fps sets the window's frame rate; a headless run has no window (it plays one 1/60 s step a frame).";
        if (o.Headless && o.VSync)
            return "--vsync needs a window and cannot be combined with --headless.";
        return null;
    }

    /// <summary>
    /// Runs the library's help or version action with its text captured in strings, which keeps the
    /// console untouched and lets the caller decide where the text goes.
    /// </summary>
    private static LaunchParseOutcome RunBuiltIn(ParseResult result)
    {
        var output = new StringWriter(CultureInfo.InvariantCulture);
        var error = new StringWriter(CultureInfo.InvariantCulture);
        // With the default handler off, an exception inside the action reaches the caller instead
        // of being turned into printed text and an exit code.
        int code = result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        return LaunchParseOutcome.Exit(code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Writes one "error:" line per problem, then the hint about --help, so two problems give three
    /// lines. The text goes to Error and Output stays empty, which keeps standard output free for
    /// real results.
    /// </summary>
    private static LaunchParseOutcome UsageError(params string[] problems)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        foreach (string p in problems)
            text.WriteLine("error: " + p);
        text.WriteLine("Run with --help to see the options.");
        return LaunchParseOutcome.Exit(UsageExitCode, "", text.ToString());
    }

    /// <summary>The option set, built per parse so no state is shared between calls.</summary>
    private sealed class Definition
    {
        /// <summary>
        /// Zero is refused, so a Frames value that is present is at least 1, and null remains the
        /// one way to say "no limit".
        /// </summary>
        public readonly Option<int?> Frames = new("--frames")
        {
            Description = "Exit after N frames (N >= 1).",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--frames", minimum: 1),
        };

        public readonly Option<string?> Screenshot = new("--screenshot")
        {
            Description = "Write a PNG of the last frame to PATH when the run ends: after --frames N, or when the window is closed.",
            HelpName = "PATH",
        };

        /// <summary>
        /// The minimum is the lowest int, so the range test cannot fail and negative seeds are
        /// accepted; only text that is not an int is refused.
        /// </summary>
        public readonly Option<int?> Seed = new("--seed")
        {
            Description = "Seed for the random numbers, so a run can be repeated.",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--seed", minimum: int.MinValue),
        };

        public readonly Option<string?> DataDir = new("--data-dir")
        {
            Description = "Keep preferences and the save in DIR.",
            HelpName = "DIR",
        };

        /// <summary>
        /// Only blank names are refused at this point; whether a scene of that name exists is not
        /// looked at during parsing.
        /// </summary>
        public readonly Option<string?> Scene = new("--scene")
        {
            Description = "Scene to start in.",
            HelpName = "NAME",
        };

        public readonly Option<bool> Headless = new("--headless")
        {
            Description = "Run without a window at a fixed 1/60 s step for --frames frames.",
        };

        public readonly Option<bool> Autoplay = new("--autoplay")
        {
            Description = "Let the built-in player play.",
        };

        public readonly Option<PathKind> Path = new("--path")
        {
            Description = "Path generator: classic (default) or open.",
            HelpName = "classic|open",
            CustomParser = ParsePath,
        };

        public readonly Option<bool> PrintSave = new("--print-save")
        {
            Description = "Print the stored save record as JSON and exit (only --data-dir goes with it).",
        };

        // No default value on these two: help would print it as the enum's name, not as the word a player types.
        public readonly Option<AppPlatform?> Platform = new("--platform")
        {
            Description = "Platform the services run as: ios (default), android or editor.",
            HelpName = "ios|android|editor",
            CustomParser = ParsePlatform,
        };

        /// <summary>
        /// The 1200 here is help text only. Without --frames the parser leaves Frames null, so
        /// whoever runs the benchmark has to apply that default, and the two must be kept in step.
        /// </summary>
        public readonly Option<bool> Bench = new("--bench")
        {
            Description = "Measure the window: the bot plays uncapped at a fixed 1/60 s step for --frames measured frames (default 1200) after a warm-up, then one JSON line of frame and start-up times is printed.",
        };

        /// <summary>
        /// Zero is allowed, unlike for --frames, and means uncapped. Not typing the option gives
        /// null, which leaves the choice of rate to the window.
        /// </summary>
        public readonly Option<int?> Fps = new("--fps")
        {
            Description = "Cap the window's frame rate at N (0: uncapped; default 60, or uncapped with --bench or --vsync). The game plays in steps of 1/60 s whatever N is.",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--fps", minimum: 0),
        };

        public readonly Option<bool> VSync = new("--vsync")
        {
            Description = "Show each frame at the display's refresh (ignored by a virtual display).",
        };

        public readonly Option<AntialiasMode?> Antialias = new("--antialias")
        {
            Description = "Edge smoothing: auto (default: filtered on a graphics card, off on a software renderer), off, msaa (the driver's 4x multisampling) or filter (an edge filter over the 3D picture).",
            HelpName = "auto|off|msaa|filter",
            CustomParser = ParseAntialias,
        };

        public readonly Option<bool> Fullscreen = new("--fullscreen")
        {
            Description = "Start in borderless fullscreen (F11 or Alt+Enter switches back).",
        };

        public readonly Option<string?> Replay = new("--replay")
        {
            Description = "Play the run recorded in FILE as it happened; with --headless, check that it comes out as recorded (exit 1 when not).",
            HelpName = "FILE",
        };

        public readonly RootCommand Root = new("Tilvo, a one-touch arcade game.");

        /// <summary>The options that only mean something when the game runs.</summary>
        private Option[] RunOptions => [Frames, Screenshot, Seed, Scene, Headless, Autoplay, Path, Bench, Fps, VSync, Antialias, Fullscreen, Replay];

        /// <summary>Printing the save runs nothing, so an option for a run beside it would be silently dropped.</summary>
        public string? PrintSaveConflict(ParseResult result)
        {
            // An absent option has either no result or one marked implicit, so only a typed
            // --print-save goes past this line.
            if (result.GetResult(PrintSave) is not { Implicit: false })
                return null;
            // Names are listed in RunOptions order, not as typed: "--print-save --headless --seed
            // 3" reports "--seed, --headless".
            var given = new List<string>();
            foreach (Option o in RunOptions)
            {
                if (result.GetResult(o) is { Implicit: false })
                    given.Add(o.Name);
            }
            return given.Count == 0
                ? null
                : $"--print-save only prints the save and exits, so it cannot be combined with {string.Join(", ", given)}.";
        }

        /// <summary>
        /// The field initialisers have already created the options when this body runs; here they
        /// get their validators and are attached to the root. A new option needs an Add here, a
        /// line in the LaunchOptions initialiser in Parse, and a place in RunOptions if it only
        /// matters to a run.
        /// </summary>
        public Definition()
        {
            // Bracketed directives would print completion data instead of starting the game.
            Root.Directives.Clear();
            Screenshot.Validators.Add(ValidateScreenshot);
            // The folder walk reads the first token and hands it to path functions, so it runs
            // only once ValidatePath has accepted the text. This also keeps one bad value from
            // being reported twice.
            DataDir.Validators.Add(r =>
            {
                if (ValidatePath(r, "--data-dir"))
                    ValidateFolder(r, "--data-dir");
            });
            Scene.Validators.Add(r => ValidateNotBlank(r, "--scene"));
            Replay.Validators.Add(ValidateReplay);

            // An option that is not added is unknown to the parser, and typing it would be a usage
            // error. Help lists the options in the order they are added.
            Root.Options.Add(Frames);
            Root.Options.Add(Screenshot);
            Root.Options.Add(Seed);
            Root.Options.Add(DataDir);
            Root.Options.Add(Scene);
            Root.Options.Add(Headless);
            Root.Options.Add(Autoplay);
            Root.Options.Add(Path);
            Root.Options.Add(PrintSave);
            Root.Options.Add(Platform);
            Root.Options.Add(Bench);
            Root.Options.Add(Fps);
            Root.Options.Add(VSync);
            Root.Options.Add(Antialias);
            Root.Options.Add(Fullscreen);
            Root.Options.Add(Replay);
        }
    }

    /// <summary>
    /// Shared by the whole-number options. Null after AddError does not reach a run as "not given",
    /// because Parse turns any error into a usage outcome before it reads values.
    /// </summary>
    private static int? ParseInt(ArgumentResult r, string name, int minimum)
    {
        string text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        // Only digits with an optional leading sign pass, whatever the machine's culture: "-5" and
        // "+5" are read, while "1,000", "1.5", " 5" and the too large "3000000000" are refused.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            r.AddError($"{name} expects a whole number, got '{text}'.");
            return null;
        }
        if (value < minimum)
        {
            r.AddError($"{name} must be at least {minimum}, got {value}.");
            return null;
        }
        return value;
    }

    /// <summary>
    /// Matches the typed word by hand, ignoring case, so enum numbers such as "1" are not accepted.
    /// The Classic returned after an error is never run with.
    /// </summary>
    private static PathKind ParsePath(ArgumentResult r)
    {
        string text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (string.Equals(text, "classic", StringComparison.OrdinalIgnoreCase))
            return PathKind.Classic;
        if (string.Equals(text, "open", StringComparison.OrdinalIgnoreCase))
            return PathKind.Open;
        r.AddError($"--path expects 'classic' or 'open', got '{text}'.");
        return PathKind.Classic;
    }

    /// <summary>
    /// The words are the player's and not the enum's: "ios" gives IPhone, while "iphone" is an
    /// error. A new platform needs a pair here as well as its word in the messages and help text.
    /// </summary>
    private static AppPlatform? ParsePlatform(ArgumentResult r)
    {
        string text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        foreach (var (name, platform) in new[] { ("ios", AppPlatform.IPhone), ("android", AppPlatform.Android), ("editor", AppPlatform.Editor) })
        {
            if (string.Equals(text, name, StringComparison.OrdinalIgnoreCase))
                return platform;
        }
        r.AddError($"--platform expects 'ios', 'android' or 'editor', got '{text}'.");
        return AppPlatform.IPhone;
    }

    /// <summary>
    /// Pairs each word with a mode whose name may differ, such as "msaa" with Multisample and
    /// "filter" with EdgeFilter. An unknown word adds an error, so the Auto returned with it goes
    /// unused.
    /// </summary>
    private static AntialiasMode? ParseAntialias(ArgumentResult r)
    {
        string text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        foreach (var (name, mode) in new[] { ("auto", AntialiasMode.Auto), ("off", AntialiasMode.Off), ("msaa", AntialiasMode.Multisample), ("filter", AntialiasMode.EdgeFilter) })
        {
            if (string.Equals(text, name, StringComparison.OrdinalIgnoreCase))
                return mode;
        }
        r.AddError($"--antialias expects 'auto', 'off', 'msaa' or 'filter', got '{text}'.");
        return AntialiasMode.Auto;
    }

    private static void ValidateScreenshot(OptionResult r)
    {
        if (!ValidatePath(r, "--screenshot"))
            return;
        string path = r.Tokens[0].Value;
        // Case is ignored, so "shot.PNG" passes; "shot" and "shot.png.txt" do not. Whether the
        // target folder exists is not checked here.
        if (!string.Equals(System.IO.Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
            r.AddError($"--screenshot writes a PNG, so PATH must end in .png, got '{path}'.");
    }

    // A file that is not there is a mistake in the command; one that is there but cannot be used is the check's to report.
    private static void ValidateReplay(OptionResult r)
    {
        if (!ValidatePath(r, "--replay"))
            return;
        string path = r.Tokens[0].Value;
        // Only a path with nothing at it is refused. A folder, or a link whose target is gone,
        // passes this test and is left for the code that opens the replay.
        if (!File.Exists(path) && !Directory.Exists(path) && new FileInfo(path).LinkTarget is null)
            r.AddError($"--replay names a file that is not there: '{path}'.");
    }

    // Nothing could be saved in a file or a device, yet the run would seem to go well.
    private static void ValidateFolder(OptionResult r, string name)
    {
        string given = r.Tokens[0].Value;
        string? path;
        try
        {
            // The path is made absolute first, so that a relative one such as "saves/a" can be
            // followed upwards past the current directory.
            path = System.IO.Path.GetFullPath(given);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            r.AddError($"{name} got '{given}', which is not a path: {e.Message}");
            return;
        }
        // Climbs from the given folder to the nearest thing that exists, since the folder itself
        // may still have to be created. With only /home/me present, /home/me/new/deep is tried,
        // then /home/me/new, then /home/me, which is a folder and ends the walk without an error.
        // Past the root GetDirectoryName gives null, and the loop ends without one too.
        for (; path is not null; path = System.IO.Path.GetDirectoryName(path))
        {
            if (Directory.Exists(path))
                return;
            if (File.Exists(path) || new FileInfo(path).LinkTarget is not null)
            {
                // On the first step the obstacle is the given path itself; on a later step it is a
                // parent, as when "notes.txt/saves" runs into the file notes.txt, and the message
                // then names that parent.
                r.AddError(path == System.IO.Path.GetFullPath(given)
                    ? $"{name} must name a folder, and '{given}' is not one."
                    : $"{name} must name a folder, and '{given}' cannot be one: '{path}' is not a folder.");
                return;
            }
        }
    }

    /// <summary>
    /// Returns true when there is exactly one token, not blank and free of invalid characters;
    /// callers rely on that before they read Tokens[0]. When it returns false the error has already
    /// been added, so they simply stop.
    /// </summary>
    private static bool ValidatePath(OptionResult r, string name)
    {
        if (!ValidateNotBlank(r, name))
            return false;
        string path = r.Tokens[0].Value;
        // The set of invalid characters comes from the running platform, so a path refused on
        // Windows may be accepted on Linux.
        if (path.AsSpan().IndexOfAny(System.IO.Path.GetInvalidPathChars()) >= 0)
        {
            r.AddError($"{name} got a path with characters no file system accepts.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// The token count is tested first, so the index is read only when there is a token. Text made
    /// only of spaces counts as empty.
    /// </summary>
    private static bool ValidateNotBlank(OptionResult r, string name)
    {
        if (r.Tokens.Count == 1 && !string.IsNullOrWhiteSpace(r.Tokens[0].Value))
            return true;
        r.AddError($"{name} needs a non-empty value.");
        return false;
    }
}
