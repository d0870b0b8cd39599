using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Hosting;
using Tilvo.Desktop.Tests.Scenes;

namespace Tilvo.Desktop.Tests.Replays;

/// <summary>
/// Runs recorded under the game's rules and committed beside this test play again to their recorded outcomes.
/// When one does not, a change altered how runs come out: raise <see cref="RunRules.Version"/> and record the runs
/// again (<see cref="RecordingFactAttribute"/> says how).
/// </summary>
[Collection("GameState")]
public sealed class CommittedRunsTests
{
    public static TheoryData<string> Names => [.. Makers.Keys];

    // How each committed run was made; recording them again runs these.
    private static readonly Dictionary<string, Func<RunRecord>> Makers = new()
    {
        ["classic-bot"] = () => Recordings.Bot(PathKind.Classic, seed: 3),
        ["open-bot"] = () => Recordings.Bot(PathKind.Open, seed: 6),
        ["classic-new-player"] = () => Recordings.Scripted(PathKind.Classic, newPlayer: true, new Recordings.Script()),
        ["classic-pause"] = () => Recordings.Scripted(PathKind.Classic, newPlayer: false, new Recordings.Script(PauseAfter: 100)),
        ["open-pause"] = () => Recordings.Scripted(PathKind.Open, newPlayer: false, new Recordings.Script(PauseAfter: 70, Turns: 20)),
        ["classic-left"] = () => Recordings.Scripted(PathKind.Classic, newPlayer: false, new Recordings.Script(PauseAfter: 90, Leave: true)),
    };

    private static string FileOf(string name) => Path.Combine(AppContext.BaseDirectory, "Replays", name + ".json");

    [Theory]
    [MemberData(nameof(Names))]
    public void A_committed_run_comes_out_as_recorded_under_the_rules_it_was_made_under(string name)
    {
        var record = ReplayCheck.Load(FileOf(name), out string? problem);
        Assert.True(record is not null, $"{name}: {problem}. Record the committed runs again ({RecordingFactAttribute.How}).");
        var output = new StringWriter();
        var errors = new StringWriter();

        GameStatics.ResetForNextGame();
        int exit = ReplayCheck.Run(name, record, output, errors);
        GameStatics.ResetForNextGame();

        Assert.True(exit == 0, $"{errors} The rules are still {RunRules.Version}: a change that alters outcomes raises them, "
            + $"and the committed runs are recorded again ({RecordingFactAttribute.How}).");
        Assert.Contains(record.Outcome, output.ToString());
    }

    [RecordingFact]
    public void Recording_the_committed_runs_again()
    {
        string folder = RecordingFactAttribute.Folder!;
        Directory.CreateDirectory(folder);
        foreach (var (name, make) in Makers)
            File.WriteAllBytes(Path.Combine(folder, name + ".json"), ReplayFile.Write(make()));
        Assert.All(Makers.Keys, name => Assert.True(File.Exists(Path.Combine(folder, name + ".json"))));
    }
}

/// <summary>Runs only when <see cref="Variable"/> names the folder to write the committed runs to.</summary>
public sealed class RecordingFactAttribute : FactAttribute
{
    public const string Variable = "TILVO_RECORD_REPLAYS";

    public const string How = $"{Variable}=tests/Desktop.Tests/Replays dotnet test tests/Desktop.Tests --filter Recording_the_committed_runs_again";

    public RecordingFactAttribute()
    {
        if (Folder is null)
            Skip = $"Records the committed runs again when {Variable} names their folder.";
    }

    public static string? Folder => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } folder ? Path.GetFullPath(folder) : null;
}
