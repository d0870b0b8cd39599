using System.Globalization;
using System.Text.Json;
using Tilvo.Desktop.Tests.Windowed;

namespace Tilvo.Desktop.Tests.Hosting;

/// <summary>Real signals sent to the game's own process: each used to end it without the quit step, losing the run's progress.</summary>
[Collection(WindowCollection.Name)]
public sealed class SignalStartTests : IDisposable
{
    private const int Frames = 1_000_000;

    private readonly string _data = Directory.CreateTempSubdirectory("tilvo-signal-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // A signal this test process ignores is ignored by the game it starts too, as it should be (a background
    // job ignores SIGINT), so only the others can be sent.
    public static TheoryData<int> Signals()
    {
        var data = new TheoryData<int>();
        foreach (int signal in new[] { 15, 2, 1 })
        {
            if (!InheritedAsIgnored(signal))
                data.Add(signal);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Signals))]
    public void A_signal_to_a_headless_run_saves_the_played_progress_and_exits_with_the_signals_code(int signal)
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var game = GameProcess.Start(["--headless", "--autoplay", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--seed", "3", "--data-dir", _data]);
        // Processor time, not wall time: under a loaded machine the run may start late, but once it has spent more
        // than half a second it is deep in its frames (starting takes a sixth), well past listening for signals.
        Assert.True(WindowedRun.WaitUntil(() => game.HasExited || game.ProcessorTime > TimeSpan.FromSeconds(0.6), TimeSpan.FromSeconds(30)),
            "the run never got going");
        Assert.False(game.HasExited, "the run ended before the signal");
        Assert.Equal(0, Kill(game.Id, signal));
        var result = game.WaitForExit(10);

        Assert.True(result.ExitCode == 128 + signal, $"exit {result.ExitCode}: {result.Errors}");
        Assert.True(result.Output.StartsWith('{'), $"no report: the run ended without finishing its frame loop ({result.Output})");
        using var report = JsonDocument.Parse(result.Output);
        Assert.InRange(report.RootElement.GetProperty("frames").GetInt32(), 1, Frames - 1);
        int gems = report.RootElement.GetProperty("gems").GetInt32();
        Assert.True(gems > 0, "no gems were collected before the signal");
        Assert.Equal(gems, SavedGems());
    }

    // Signals used to take their default action until well after start-up; from the moment the game first touches
    // its data folder (the lock, before anything is read), one ends the run as closing it would.
    [Fact]
    public void A_signal_the_moment_the_data_folder_is_first_touched_still_ends_the_run_with_its_report()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string lockFile = Path.Combine(_data, "tilvo.lock");
        using var game = GameProcess.Start(["--headless", "--autoplay", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--data-dir", _data]);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(lockFile) && !game.HasExited && watch.Elapsed < TimeSpan.FromSeconds(30))
            Thread.SpinWait(1000);
        Assert.False(game.HasExited, "the run ended before the signal");
        Assert.Equal(0, Kill(game.Id, 15));
        var result = game.WaitForExit(20);

        Assert.True(result.ExitCode == 143, $"exit {result.ExitCode}: {result.Errors}");
        Assert.True(result.Output.StartsWith('{'), $"no report: the signal ended the process on the spot ({result.Errors})");
    }

    [WindowFact]
    public void SIGTERM_to_a_window_saves_the_played_progress_as_closing_it_would()
    {
        WindowTestEnvironment.Require();
        using var game = GameProcess.Start(["--autoplay", "--seed", "3", "--data-dir", _data]);
        string log = Path.Combine(_data, "logs", "tilvo.log");
        // The interface font is settled at the first frame.
        Assert.True(WindowedRun.WaitUntil(() => game.HasExited || (File.Exists(log) && File.ReadAllText(log).Contains("font", StringComparison.Ordinal)),
            TimeSpan.FromSeconds(30)), "the window never drew");
        Assert.False(game.HasExited, "the game ended before the signal");
        Thread.Sleep(3000);
        Assert.Equal(0, Kill(game.Id, 15));
        var result = game.WaitForExit(10);

        Assert.True(result.ExitCode == 143, $"exit {result.ExitCode}: {result.Errors}");
        // Nothing but the quit step saves in this run (a bare X server sends no focus change), so a record at all
        // is the proof; how many gems it holds depends on how fast a loaded machine got going.
        Assert.InRange(SavedGems(), 0, int.MaxValue);
    }

    private int SavedGems()
    {
        var printed = GameProcess.Run(["--print-save", "--data-dir", _data]);
        Assert.True(printed.ExitCode == 0, printed.Errors);
        Assert.True(printed.Output.StartsWith('{'), $"nothing was saved: {printed.Output}");
        using var record = JsonDocument.Parse(printed.Output);
        return record.RootElement.GetProperty("Gems").GetInt32();
    }

    private static bool InheritedAsIgnored(int signal)
    {
        if (!OperatingSystem.IsLinux())
            return false;
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return ((ulong.Parse(line.AsSpan(7).Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture) >> (signal - 1)) & 1) != 0;
        }
        return false;
    }

    private static int Kill(int pid, int signal)
    {
        using var kill = System.Diagnostics.Process.Start("/bin/sh", ["-c", $"kill -{signal} {pid}"]);
        kill.WaitForExit();
        return kill.ExitCode;
    }
}
