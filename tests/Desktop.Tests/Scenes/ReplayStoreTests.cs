using System.Text;
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Engine;
using Tilvo.Engine.Storage;

namespace Tilvo.Desktop.Tests.Scenes;

/// <summary>
/// The best run of a path is kept in replays/: a run takes its place only with a higher score, so of two equal runs
/// the earlier stays; a file there that cannot be used is set aside and the next run is kept.
/// </summary>
[Collection("GameState")]
public sealed class ReplayStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tilvo-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        BackgroundWrites.Flush(TimeSpan.FromSeconds(10));
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private string Kept => Path.Combine(_folder, ReplayStore.FolderName, "best-classic.json");

    // Each run on a path of its own (another seed of the game), steered the same way.
    private RunRecord Play(int seed, int turns) =>
        Recordings.Scripted(PathKind.Classic, newPlayer: false, new Recordings.Script(Turns: turns),
            engine: new EngineOptions { Seed = seed, DataFolder = _folder },
            after: _ => Assert.True(BackgroundWrites.Flush(TimeSpan.FromSeconds(10))));

    private RunRecord KeptRun() => ReplayFile.Read(File.ReadAllBytes(Kept), out _)!;

    [Fact]
    public void A_run_takes_the_kept_one_s_place_only_with_a_higher_score()
    {
        var first = Play(seed: 1, turns: 5);
        var tie = Play(seed: 2, turns: 5);
        var lower = Play(seed: 3, turns: 3);
        Assert.Equal(first.Score, tie.Score);
        Assert.True(KeptRun().SameRun(first), "a tie or a lower score took the first run's place");

        var higher = Play(seed: 4, turns: 8);

        Assert.True(lower.Score < first.Score && higher.Score > first.Score, $"{lower.Score} {first.Score} {higher.Score}");
        Assert.True(KeptRun().SameRun(higher));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"format\":1,\"rules\":1,\"path\":\"open\"}")]
    public void A_file_that_cannot_be_used_is_set_aside_and_the_next_run_kept(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Kept)!);
        File.WriteAllText(Kept, text, new UTF8Encoding(false));

        var run = Play(seed: 1, turns: 4);

        Assert.True(KeptRun().SameRun(run));
        var aside = Directory.GetFiles(Path.GetDirectoryName(Kept)!, "best-classic.json.damaged-*");
        Assert.Equal(text, File.ReadAllText(Assert.Single(aside)));
    }
}
