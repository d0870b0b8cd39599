using System.Diagnostics;
using Oskel.Games.Tilvo;
using Oskel.Utils;
using Raylib_cs;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Content;
using Tilvo.Desktop.Hosting;
using Tilvo.Desktop.Rendering;
using Tilvo.Desktop.Scenes;
using Tilvo.Desktop.Text;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.Storage;

namespace Tilvo.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Before anything touches the console, which keeps the handles it first finds.
        WindowsConsole.AttachToParent();
        CrashReport.WatchThreads();
        try
        {
            return Run(args);
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"{e.Message} Choose one with --data-dir DIR.");
            return 1;
        }
        catch (Exception e)
        {
            CrashReport.Report(e, CrashReport.LogFile, Console.Error);
            return CrashReport.ExitCode;
        }
    }

    private static int Run(string[] args)
    {
        // First of all: a signal before the handlers are in ends the process on the spot, report and save unwritten.
        using var signals = QuitSignals.Listen();
        LaunchParseOutcome outcome = LaunchParser.Parse(args);
        if (outcome.Output.Length > 0)
            Console.Out.Write(outcome.Output);
        if (outcome.Error.Length > 0)
            Console.Error.Write(outcome.Error);
        if (outcome.Options is not { } options)
            return outcome.ExitCode;

        // The window's run logs these itself; the others have no log but the error stream.
        if (options.PrintSave || options.Headless)
            ReportSaveKeyProblems(new Log(null, null, Console.Error));

        // Only looks, so it takes no lock and reads while a copy runs.
        if (options.PrintSave)
            return SavePrinter.Print(options.DataDir, Console.Out, Console.Error);

        if (TilvoApp.CheckScene(options) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return LaunchParser.UsageExitCode;
        }

        RunRecord? replay = null;
        if (options.Replay is { } replayFile)
        {
            replay = ReplayCheck.Load(replayFile, out string? why);
            if (replay is null)
            {
                Console.Error.WriteLine($"The replay '{replayFile}' cannot be played: {why}.");
                return ReplayCheck.ExitDiffers;
            }
            // Checked in a folder of its own: no lock to take, nothing of the player's touched.
            if (options.Headless)
                return signals.ExitCode(ReplayCheck.Run(replayFile, replay, Console.Out, Console.Error));
            options = options with { Path = TilvoApp.PathOf(replay), Scene = GameScene.Name };
        }

        using var data = RunDataFolder.For(options);
        string folder = DataFolder.Resolve(EngineOptions.DefaultIdentifier, data.Path);
        // Before anything is read or written: two copies on one folder would each overwrite what the other saved.
        switch (DataFolderLock.TryTake(folder, out DataFolderLock? held, out string? lockProblem))
        {
            case DataFolderLock.Outcome.HeldElsewhere:
                Console.Error.WriteLine($"{AlreadyRunningNotice.Message} ({folder}).");
                if (!options.Headless)
                    AlreadyRunningNotice.Show(folder, options.Frames);
                return 1;
            case DataFolderLock.Outcome.Failed:
                Console.Error.WriteLine($"The data folder '{folder}' cannot be used: {lockProblem} Choose another with --data-dir DIR.");
                return 1;
        }
        using var folderLock = held;
        StartupWarmup.Begin();

        if (options.Headless)
        {
            var report = HeadlessRunner.Run(options, signals, Console.Error.WriteLine, folder);
            Console.Out.WriteLine(report.ToJson());
            return signals.ExitCode(0);
        }

        // Held through the run, so the server is never left without a client while the window is being made.
        using var display = DisplayProbe.Hold(out string? noDisplay);
        if (noDisplay is not null)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        return RunWindow(options, signals, folder, replay);
    }

    // A rejected save key setting means records are read with the built-in key: never leave that unsaid.
    private static void ReportSaveKeyProblems(Log log)
    {
        foreach (var problem in SaveCryptoSettings.Current.Problems)
            log.Warning(problem);
    }

    private static int RunWindow(LaunchOptions options, QuitSignals signals, string folder, RunRecord? replay)
    {
        var bench = options.Bench ? new WindowBenchmark(options.Path, options.Frames ?? WindowBenchmark.DefaultFrames, options.FrameCap ?? 0) : null;
        if (bench is not null)
        {
            // The benchmark's runs race a ghost from the first. Left before the start, so the start-up it measures is a
            // player's; its stamps count from here.
            long began = Stopwatch.GetTimestamp();
            BenchGhost.Prepare(folder, options);
            bench.StartsAfter(Stopwatch.GetElapsedTime(began));
        }
        // The font's rasterising, the icon's painting and the engine's making run beside the window's opening, the
        // longest step of a start.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        using var font = FontAtlasJob.Start();
        WindowIcon.Prepare();
        CrashReport.LogFile = CrashReport.LogFileIn(folder);
        var engineOptions = new EngineOptions { Seed = options.Seed, DataFolder = folder, LogToFile = true, Platform = options.Platform };
        using var host = new DesktopHost(OnOwnThread(() => MakeEngine(engineOptions, options, replay)));
        // The painter uploads its font, so it is made on the window's thread once the window exists.
        UiPainter? painter = null;
        signals.OnQuit(host.RequestStop);
        int exit = host.Run(new DesktopRunOptions
        {
            Frames = bench?.TotalFrames ?? options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            // Watching a recorded run keeps nothing, the window's place included.
            RememberPlacement = replay is null,
            Fullscreen = options.Fullscreen,
            HoldWhenUnfocused = options.Frames is null ? null : false,
            PaintUi = (e, view) => (painter ??= new UiPainter(e.Log, font)).Paint(e, view),
            BeforeClose = () => painter?.Dispose(),
            Observer = bench,
            StepPerFrame = bench is not null,
            FrameRate = bench?.FrameRate ?? options.FrameCap,
            VSync = options.VSync,
            Antialias = options.Antialias,
            AudioClips = GameClips.All,
        });
        if (bench is not null)
            Console.Out.WriteLine(bench.ToJson());
        return signals.ExitCode(exit);
    }

    private static GameEngine MakeEngine(EngineOptions engineOptions, LaunchOptions options, RunRecord? replay)
    {
        var engine = new GameEngine(engineOptions);
        ReportSaveKeyProblems(engine.Log);
        engine.Application.UrlOpener = address => SystemBrowser.Open(address, engine.Log);
        TilvoApp.RegisterScenes(engine, options, replay);
        ReadinessReport.Attach(engine, engine.Log.Info);
        engine.Scenes.LoadNow(TilvoApp.StartScene(engine, options));
        return engine;
    }

    // A thread of its own rather than the pool's: a thread that makes an engine stays that engine's "current" one.
    private static Task<T> OnOwnThread<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        { IsBackground = true, Name = "Engine set-up" };
        thread.Start();
        return done.Task;
    }
}
