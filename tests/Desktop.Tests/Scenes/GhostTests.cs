using System.Numerics;
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Scenes;
using Tilvo.Engine;
using Tilvo.Engine.Storage;

namespace Tilvo.Desktop.Tests.Scenes;

/// <summary>
/// The ghost of the day's best run on the day's path: where that run's hero was at each moment of its run's clock,
/// whatever the player's own run does (a pause holds both); it changes nothing of the player's run, is gone after its
/// fall, is not there when switched off or off the day's path, and racing it allocates nothing.
/// </summary>
[Collection("GameState")]
public sealed class GhostTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 12, 25, 12, 0, 0, DateTimeKind.Utc);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tilvo-ghost-" + Guid.NewGuid().ToString("N"));

    public GhostTests() => GameStatics.ResetForNextGame();

    public void Dispose()
    {
        GameStatics.ResetForNextGame();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A game on the test's data folder, at noon of the test's day.</summary>
    private sealed class Game : IDisposable
    {
        public Game(string folder, PathKind path, Action<GameEngine>? before = null)
        {
            GameStatics.ResetForNextGame();
            Host = new HeadlessHost(new EngineOptions { Seed = 4, LogToConsole = false, DataFolder = folder, WallClock = new SetClock(Noon) });
            before?.Invoke(Host.Engine);
            TilvoApp.RegisterScenes(Host.Engine, new LaunchOptions { Path = path, Headless = true });
            Host.Engine.Scenes.LoadNow(GameScene.BuildIndex);
        }

        public HeadlessHost Host { get; }

        public GhostRunner Ghost => Host.Engine.Scenes.Loaded.SelectMany(s => s.Roots).Single(r => r.Name == "Ghost").GetComponent<GhostRunner>()!;

        public Vector3 HeroAt => GameManager.Instance!.PlayerController.Transform.Position;

        public void Dispose()
        {
            Host.Engine.Quit();
            BackgroundWrites.Flush(TimeSpan.FromSeconds(10));
            GameStatics.ResetForNextGame();
            Host.Dispose();
        }
    }

    /// <summary>Plays a scripted run on the day's path; each step after the run starts, hears the run time and the game.</summary>
    private static RunRecord Play(Game game, Recordings.Script script, Action<float, Game>? eachStep = null, int stepsAfterEnd = 0)
    {
        var player = new ScriptedPlayer(game.Host.Engine)
        {
            StartButton = script.StartButton, PauseAfter = script.PauseAfter, Turns = script.Turns, PausedFor = 45,
        };
        game.Host.Driver.BeforeStep = player.BeforeStep;
        // The run's clock from the hero's first move on, as the ghost keeps it.
        float runTime = 0;
        bool started = false, moved = false;
        var at = Vector3.Zero;
        GameManager.OnStartGame += () => (started, at) = (true, game.HeroAt);
        for (int i = 0; i < 60 * 120 && (!player.Ended || stepsAfterEnd-- > 0); i++)
        {
            game.Host.Step();
            if (!started)
                continue;
            moved |= game.HeroAt != at;
            if (moved)
                runTime += game.Host.Engine.Time.DeltaTime;
            eachStep?.Invoke(runTime, game);
        }
        Assert.True(player.Ended, "the scripted run never ended");
        player.TakeRecord();
        return player.Recorded;
    }

    [Theory]
    [InlineData(PathKind.Classic)]
    [InlineData(PathKind.Open)]
    public void The_ghost_is_where_the_day_s_best_run_was_at_each_moment_of_its_clock_and_changes_nothing(PathKind path)
    {
        // The day's best: its hero's place at each moment of its run's clock.
        var best = new List<(float Time, Vector3 At)>();
        RunRecord first;
        using (var game = new Game(_folder, path))
            first = Play(game, new Recordings.Script(Turns: 10, StartButton: "Daily"), (t, g) => best.Add((t, g.HeroAt)));

        // The player runs otherwise (a pause, fewer turns): the ghost keeps to its own clock and its own turns.
        var seen = new List<(float Time, Vector3 At, bool Shown)>();
        float playerOut = 0;
        RunRecord second;
        using (var game = new Game(_folder, path))
        {
            var ghost = game.Ghost;
            second = Play(game, new Recordings.Script(PauseAfter: 60, Turns: 4, StartButton: "Daily"), (t, g) =>
            {
                if (ghost.Racing)
                    seen.Add((ghost.RunTime, ghost.Transform.Position, ghost.Shown));
                if (GameManager.Instance!.PlayerController.IsMoving)
                    playerOut = t;
            }, stepsAfterEnd: 400);
        }
        // And the same run with the ghost switched off comes out the same: the ghost touched nothing.
        RunRecord alone;
        using (var game = new Game(_folder, path, e => e.Preferences.SetInt(GhostRunner.SwitchKey, 0)))
        {
            var ghost = game.Ghost;
            alone = Play(game, new Recordings.Script(PauseAfter: 60, Turns: 4, StartButton: "Daily"), (_, _) => Assert.False(ghost.Racing || ghost.Shown));
        }

        Assert.True(second.SameRun(alone), $"{second.Outcome} with a ghost, {alone.Outcome} without");
        Assert.False(first.SameRun(second), $"the day's best {first.Outcome}, the second run {second.Outcome}");
        int compared = 0;
        foreach (var (time, at, _) in seen)
        {
            int k = best.FindIndex(b => Math.Abs(b.Time - time) < 1e-4f);
            if (k < 0 || best[k].Time > first.Length / 60f - 0.05f)
                continue;
            Assert.True(Vector3.Distance(best[k].At, at) < 1e-3f, $"at {time:0.000} s the ghost was at {at}, the run at {best[k].At}");
            compared++;
        }
        Assert.True(compared > 200, $"{compared} moments compared");
        // It runs on after the player's run is over, the path laid on ahead of it; past its own end and fall it is gone.
        if (path == PathKind.Classic)
            Assert.True(seen.Any(s => s.Shown && s.Time > playerOut + 3f),
                $"the player was out at {playerOut:0.00} s, the ghost last shown at {seen.LastOrDefault(s => s.Shown).Time:0.00} s");
        Assert.DoesNotContain(seen, s => s.Time > first.Length / 60f + 2.1f);
    }

    [Fact]
    public void No_ghost_races_a_run_off_the_day_s_path_and_racing_one_allocates_nothing()
    {
        using (var game = new Game(_folder, PathKind.Classic))
            Play(game, new Recordings.Script(Turns: 30, StartButton: "Daily"));

        using var again = new Game(_folder, PathKind.Classic);
        var ghost = again.Ghost;
        var player = new ScriptedPlayer(again.Host.Engine) { StartButton = "Daily", Turns = 30 };
        again.Host.Driver.BeforeStep = player.BeforeStep;
        Assert.True(again.Host.StepUntil(() => ghost.Racing && ghost.RunTime > 3f, 60 * 30), "no ghost raced the daily run");
        long fewest = long.MaxValue;
        for (int attempt = 0; attempt < 3 && fewest > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            again.Host.Step(120);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(ghost.Racing, "the ghost was still racing");
        Assert.Equal(0, fewest);

        using var normal = new Game(_folder, PathKind.Classic);
        var off = normal.Ghost;
        Play(normal, new Recordings.Script(Turns: 3, StartButton: "Play"), (_, _) => Assert.False(off.Racing));
    }
}
