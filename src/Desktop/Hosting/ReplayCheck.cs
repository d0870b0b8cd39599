using System.Diagnostics;
using System.Globalization;
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Engine;
using Tilvo.Engine.Storage;

namespace Tilvo.Desktop.Hosting;

/// <summary>
/// Plays a recorded run again without a window, as fast as it goes, and says whether it comes out as recorded: the
/// check a server would make of a score. It plays in a data folder of its own, so nothing of the player's is read or
/// written, and the file it was given is only read, never moved, whatever is wrong with it.
/// </summary>
public static class ReplayCheck
{
    public const int ExitDiffers = 1;

    /// <summary>The record in <paramref name="path"/> when it can be played by this build, else null and why not.</summary>
    public static RunRecord? Load(string path, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        var read = new StoredFile(path, log: null).Read();
        if (read.IsAbsent)
        {
            problem = "it is not there";
            return null;
        }
        if (read.Bytes is not { } bytes)
        {
            problem = read.Problem;
            return null;
        }
        var record = ReplayFile.Read(bytes, out problem);
        if (record is not null && record.Rules != RunRules.Version)
        {
            problem = $"it was made under rules {record.Rules}, and this build plays rules {RunRules.Version}: the run would not come out the same";
            return null;
        }
        return record;
    }

    /// <summary>Plays the run; answers 0 when it came out as recorded, <see cref="ExitDiffers"/> when not.</summary>
    public static int Run(string name, RunRecord record, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var host = new HeadlessHost(new EngineOptions { Seed = 1, LogToConsole = false, LogProblemsToConsole = true });
        var engine = host.Engine;
        TilvoApp.RegisterScenes(engine, new LaunchOptions { Headless = true }, record);
        engine.Scenes.LoadNow(engine.Scenes.IndexOf(Scenes.GameScene.Name));
        var player = ReplayPlayer.Instance!;
        long started = Stopwatch.GetTimestamp();
        // Its panel starts it at the first step; the run then ends, or goes on past its recorded end.
        int limit = record.End.Step + 1000;
        for (int i = 0; i < limit && player.Current != ReplayPlayer.Phase.Ended && !player.Overdue; i++)
            host.Step();
        double seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        int steps = player.Step;
        var played = RunRecorder.Instance!.Last;
        string speed = string.Create(CultureInfo.InvariantCulture,
            $"{steps} steps in {seconds * 1000:0} ms, {steps / 60.0 / Math.Max(seconds, 1e-6):0}x real time");
        engine.Quit();
        if (player.Current == ReplayPlayer.Phase.Ended && played.SameOutcome(record))
        {
            output.WriteLine($"{name}: {record.Outcome}, as recorded ({speed}).");
            return 0;
        }
        string came = player.Current == ReplayPlayer.Phase.Ended ? played.Outcome : $"still running at step {steps}";
        errors.WriteLine($"{name} does not come out as recorded: recorded {record.Outcome}; played {came}.");
        return ExitDiffers;
    }
}
