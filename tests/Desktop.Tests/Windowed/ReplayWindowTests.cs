/*
 * Plays the same scripted game in a real window at three frame rates and checks that the frame
 * rate leaves no mark on the record. PlayInWindow builds an engine and a host, lets a
 * ScriptedPlayer act before each step and returns what it recorded; the test then sends that
 * record through ReplayFile and replays it with ReplayCheck. The game keeps state in statics that
 * outlive an engine, so GameStatics is reset around each play and each replay.
 */
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Hosting;
using Tilvo.Desktop.Scenes;
using Tilvo.Desktop.Tests.Scenes;
using Tilvo.Engine;
using Tilvo.Engine.Storage;

namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>
/// A run played in the window, at 30, 60 and 144 frames a second, with taps by pointer and by key and a pause: its
/// record, written to a file and read back, comes out the same in the headless check, and the same run is recorded
/// at every rate.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayWindowTests : IDisposable
{
    public ReplayWindowTests() => GameStatics.ResetForNextGame();

    public void Dispose() => GameStatics.ResetForNextGame();

    [WindowFact]
    public void A_run_played_in_the_window_at_30_60_and_144_fps_replays_headless_to_the_same_outcome()
    {
        WindowTestEnvironment.Require();
        var records = new List<RunRecord>();
        // The replay uses the record as read back from its written form, so a value lost in
        // writing shows up as a different outcome.
        foreach (int fps in new[] { 30, 60, 144 })
        {
            var record = PlayInWindow(fps);
            var written = ReplayFile.Read(ReplayFile.Write(record), out string? problem);
            Assert.True(written is not null, problem);
            var errors = new StringWriter();

            GameStatics.ResetForNextGame();
            int exit = ReplayCheck.Run($"the run at {fps} fps", written, new StringWriter(), errors);
            GameStatics.ResetForNextGame();

            Assert.True(exit == 0, errors.ToString());
            // Keeps the comparison from passing on a trivial run: five taps, or no tap after a
            // move, would fail here.
            Assert.True(record.TapCount >= 6 && record.Taps.ToArray().Any(t => t.AfterMove) && record.Speed.Length >= 3, $"at {fps} fps: {record.Outcome}, {record.TapCount} taps");
            records.Add(record);
        }
        // The 30 fps record is the reference, so 60 and 144 are each measured against it.
        Assert.All(records, r => Assert.True(r.SameRun(records[0]), $"{r.Outcome} against {records[0].Outcome}"));
    }

    private static RunRecord PlayInWindow(int fps)
    {
        // A new folder for each rate, so nothing saved at 30 fps is there to influence the run at
        // 60.
        var folder = Path.Combine(Path.GetTempPath(), "tilvo-replay-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            var engine = new GameEngine(new EngineOptions { Seed = 5, LogToConsole = false, DataFolder = folder });
            var options = new LaunchOptions { Scene = GameScene.Name, Headless = true };
            TilvoApp.RegisterScenes(engine, options);
            engine.Scenes.LoadNow(TilvoApp.StartScene(engine, options));
            var player = new ScriptedPlayer(engine) { PauseAfter = 80, PausedFor = 30, Turns = 8 };
            using var host = new DesktopHost(engine);
            // Set before the window starts, because its thread begins stepping the player at once.
            player.Finished = host.RequestStop;
            var window = WindowedRun.Start(host, new DesktopRunOptions
            {
                Title = $"Tilvo replay at {fps} fps", FrameRate = fps, Antialiasing = false, Audio = false, HoldWhenUnfocused = false,
                PaintUi = WindowedRun.PaintUi(), BeforeStep = player.BeforeStep,
            });
            Assert.Equal(DesktopHost.ExitOk, WindowedRun.Wait(window, TimeSpan.FromSeconds(90)));
            // A clean exit code doesn't prove the script got to its end, so that is checked
            // separately.
            Assert.True(player.Taken, $"at {fps} fps the window stopped before the run was over");
            GameStatics.ResetForNextGame();
            return player.Recorded;
        }
        finally
        {
            // Pending writes go first; one landing during the delete could make it fail or bring
            // the folder back.
            BackgroundWrites.Flush(TimeSpan.FromSeconds(10));
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
