using System.Text.Json;
using Tilvo.Desktop.Cli;

namespace Tilvo.Desktop.Tests.Launch;

/// <summary>
/// The headless benchmark's promise, run as its command runs: nothing allocated per frame in the steady state for
/// seeds 1 to 10 on both paths. The seeds cover the moments that used to allocate: a path's first crash long after the
/// measuring starts (open 4 and 5), a new peak of overlapping sounds (classic 8), a reset that took more tiles than
/// the open path had made.
/// </summary>
public class SteadyAllocationTests
{
    private const int Frames = 36000;

    [Fact]
    public async Task Seeds_one_to_ten_allocate_nothing_per_frame_in_the_steady_state_on_both_paths()
    {
        var runs = new List<(string Name, Task<GameProcess.Result> Run)>();
        foreach (var path in new[] { PathKind.Classic, PathKind.Open })
        {
            for (int seed = 1; seed <= 10; seed++)
            {
                string name = $"{path} seed {seed}";
                string[] args = ["--headless", "--autoplay", "--frames", $"{Frames}", "--seed", $"{seed}", "--path", path.ToString().ToLowerInvariant()];
                runs.Add((name, Task.Run(() => RunHeadless(args))));
            }
        }
        await Task.WhenAll(runs.Select(r => r.Run));

        var problems = new List<string>();
        foreach (var (name, run) in runs)
        {
            var result = await run;
            if (result.ExitCode != 0)
            {
                problems.Add($"{name}: exit {result.ExitCode}: {result.Error}");
                continue;
            }
            using var report = JsonDocument.Parse(result.Output.Trim().Split('\n')[^1]);
            var root = report.RootElement;
            int frames = root.GetProperty("frames").GetInt32();
            int steadyFrames = root.GetProperty("steadyFrames").GetInt32();
            double bytes = root.GetProperty("bytesPerFrame").GetDouble();
            if (frames != Frames || steadyFrames < Frames / 4 || bytes != 0)
                problems.Add($"{name}: {frames} frames, {steadyFrames} steady, {bytes} B/frame");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static GameProcess.Result RunHeadless(string[] args)
    {
        using var game = new GameProcess();
        // The runtime's tiered compiler now and then books a few kilobytes to the game's thread when it swaps code
        // in (never seen with it off); the game's own allocations are what this measures.
        game.Environment["DOTNET_TieredCompilation"] = "0";
        return game.Run(args);
    }
}
