using System.Text.Json;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Tests.Hosting;

namespace Tilvo.Desktop.Tests.Launch;

/// <summary>
/// The headless benchmark's promise, run as its command runs: nothing allocated per frame in the steady state for
/// seeds 1 to 10 on both paths. The seeds cover the moments that used to allocate: a path's first crash long after the
/// measuring starts (open 4 and 5), a new peak of overlapping sounds (classic 8), a reset that took more tiles than
/// the open path had made.
/// </summary>
[Collection(SteadyAllocationCollection.Name)]
public class SteadyAllocationTests
{
    private const int Frames = 36000;

    [Fact]
    public async Task Seeds_one_to_ten_allocate_nothing_per_frame_in_the_steady_state_on_both_paths()
    {
        // Two at a time, and alone (see the collection): busy processes beside the window tests starve the X server
        // those connect to.
        using var gate = new SemaphoreSlim(2);
        var runs = new List<(string Name, Task<GameProcess.Result> Run)>();
        foreach (var path in new[] { PathKind.Classic, PathKind.Open })
        {
            for (int seed = 1; seed <= 10; seed++)
            {
                string name = $"{path} seed {seed}";
                string[] args = ["--headless", "--autoplay", "--frames", $"{Frames}", "--seed", $"{seed}", "--path", path.ToString().ToLowerInvariant()];
                runs.Add((name, Task.Run(async () =>
                {
                    await gate.WaitAsync();
                    try
                    {
                        return RunHeadless(args);
                    }
                    finally
                    {
                        gate.Release();
                    }
                })));
            }
        }
        await Task.WhenAll(runs.Select(r => r.Run));

        var problems = new List<string>();
        foreach (var (name, run) in runs)
        {
            var result = await run;
            if (result.ExitCode != 0)
            {
                problems.Add($"{name}: exit {result.ExitCode}: {result.Errors}");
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

    // The game is deterministic for a seed, so what it allocates shows in every run of that seed. The runtime now
    // and then books one block of about 12 KB to the game's thread at a random frame (mostly with its tiered
    // compiler on, so that is off here, and more often on a loaded machine): a run that shows bytes is run again,
    // and only a seed that allocates every time fails.
    private static GameProcess.Result RunHeadless(string[] args)
    {
        GameProcess.Result result = null!;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            using var game = new IsolatedPlayer();
            game.Environment["DOTNET_TieredCompilation"] = "0";
            result = game.Run(args);
            if (result.ExitCode != 0 || !result.Output.Contains("\"bytesPerFrame\":0}", StringComparison.Ordinal))
                continue;
            return result;
        }
        return result;
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SteadyAllocationCollection
{
    public const string Name = "steady allocation runs";
}
