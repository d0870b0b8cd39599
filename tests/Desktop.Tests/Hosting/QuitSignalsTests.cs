/*
 * Tests QuitSignals by calling Deliver directly, so no real signal reaches the test process: first
 * with a counting callback, then with a headless run on another thread. That run uses static game
 * state such as SaveDataManager.Instance, so the state is reset before and after each test and the
 * class belongs to a shared test collection.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Hosting;

namespace Tilvo.Desktop.Tests.Hosting;

[Collection("GameState")]
public sealed class QuitSignalsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tilvo-quitsignal-").FullName;

    public QuitSignalsTests() => GameStatics.ResetForNextGame();

    public void Dispose()
    {
        GameStatics.ResetForNextGame();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// A successful run exits with 128 plus the signal's number, so SIGTERM (15) gives 143 and
    /// SIGINT (2) gives 130. A run that failed with 1 keeps its 1.
    /// </summary>
    [Theory]
    [InlineData(PosixSignal.SIGTERM, 0, 143)]
    [InlineData(PosixSignal.SIGINT, 0, 130)]
    [InlineData(PosixSignal.SIGHUP, 0, 129)]
    [InlineData(PosixSignal.SIGTERM, 1, 1)]
    public void A_signal_asks_for_the_quit_once_and_sets_the_exit_code_unless_the_run_failed(PosixSignal signal, int runExit, int expected)
    {
        int asked = 0;
        var signals = new QuitSignals(() => Interlocked.Increment(ref asked));
        Assert.False(signals.QuitRequested);
        Assert.Equal(runExit, signals.ExitCode(runExit));

        signals.Deliver(signal);
        signals.Deliver(PosixSignal.SIGHUP);

        Assert.True(signals.QuitRequested);
        Assert.Equal(signal, signals.Received);
        // Each delivery calls the callback, but the first signal decides the code: SIGTERM
        // followed by SIGHUP stays 143, not 129.
        Assert.Equal(2, asked);
        Assert.Equal(expected, signals.ExitCode(runExit));
    }

    [Fact]
    public async Task A_signal_during_a_headless_run_ends_it_at_the_next_frame_and_the_played_progress_is_saved()
    {
        const int Asked = 1_000_000;
        var signals = new QuitSignals();
        var run = Task.Run(() => HeadlessRunner.Run(
            new LaunchOptions { Headless = true, Autoplay = true, Frames = Asked, Seed = 3, DataDir = _data }, signals));

        // The run is on another thread; a stale read only delays the signal.
        var end = DateTime.UtcNow.AddSeconds(20);
        // Waits for a first gem, so there is progress to lose.
        while ((SaveDataManager.Instance?.Gems ?? 0) == 0 && !run.IsCompleted && DateTime.UtcNow < end)
            await Task.Delay(10);
        signals.Deliver(PosixSignal.SIGTERM);
        var report = await run.WaitAsync(TimeSpan.FromSeconds(10));

        // Fewer frames than asked for proves the signal ended the run.
        Assert.InRange(report.Frames, 1, Asked - 1);
        Assert.True(report.Gems > 0, "no gems were collected before the signal");
        Assert.Equal(report.Gems, SavedGems(_data));
    }

    internal static int SavedGems(string dataDir)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.True(SavePrinter.Print(dataDir, output, errors) == 0, errors.ToString());
        using var record = JsonDocument.Parse(output.ToString());
        return record.RootElement.GetProperty("Gems").GetInt32();
    }
}
