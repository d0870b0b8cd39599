using System.Globalization;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Hosting;

namespace Tilvo.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        LaunchParseOutcome outcome = LaunchParser.Parse(args);
        if (outcome.Output.Length > 0)
            Console.Out.Write(outcome.Output);
        if (outcome.Error.Length > 0)
            Console.Error.Write(outcome.Error);
        if (outcome.Options is not { } options)
            return outcome.ExitCode;

        bool needsWindow = !options.Headless && !options.PrintSave;
        if (needsWindow && !DisplayProbe.HasDisplay())
        {
            Console.Error.WriteLine(DisplayProbe.MissingDisplayMessage);
            return 1;
        }

        Console.Out.WriteLine(Describe(options, needsWindow));
        return 0;
    }

    // Stand-in until the hosts exist: say what would run.
    private static string Describe(LaunchOptions o, bool window)
    {
        if (o.PrintSave)
            return "would print the save record" + (o.DataDir is null ? "" : " from " + o.DataDir);
        return string.Create(CultureInfo.InvariantCulture,
            $"would run {(window ? "in a window" : "headless")}: path={o.Path.ToString().ToLowerInvariant()}, " +
            $"frames={o.Frames?.ToString(CultureInfo.InvariantCulture) ?? "unlimited"}, " +
            $"seed={o.Seed?.ToString(CultureInfo.InvariantCulture) ?? "random"}, autoplay={o.Autoplay}, " +
            $"scene={o.Scene ?? "default"}, data-dir={o.DataDir ?? "default"}, screenshot={o.ScreenshotPath ?? "none"}");
    }
}
