using System.Numerics;
using Oskel.Games.Tilvo;
using Tilvo.Desktop.Cli;
using Tilvo.Desktop.Hosting;
using Tilvo.Engine;

namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>
/// The window plays the game in fixed steps whatever it draws at: the same presses, stamped in real time, give the
/// same run at 30, 60 and 144 frames a second and headless, and the window's thread allocates nothing while it
/// runs. The presses are the bot's first ones on the game scene (play, then its turns), taken from a headless run of
/// its own and fed to the window at their times.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FrameRateTests : IDisposable
{
    private const int Seed = 3;
    private const int Taps = 8;
    // Past the crash, so the fall is part of what must agree.
    private const int StepsAfterCrash = 30;

    private readonly List<string> _folders = [];

    public FrameRateTests() => GameStatics.ResetForNextGame();

    public void Dispose()
    {
        GameStatics.ResetForNextGame();
        foreach (var folder in _folders)
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    [WindowFact]
    public void The_same_presses_stamped_in_real_time_give_the_same_run_at_30_60_and_144_frames_a_second_as_headless()
    {
        WindowTestEnvironment.Require();
        var presses = BotPresses();
        Assert.True(presses.Count > 3, $"the bot pressed play and tapped {presses.Count - 1} times");
        var headless = PlayHeadless(presses);

        foreach (int fps in new[] { 30, 60, 144 })
        {
            var (run, frames, bytes) = PlayInWindow(presses, fps);
            Assert.True(headless == run, $"at {fps} fps: {run}, headless: {headless}");
            Assert.True(bytes == 0, $"at {fps} fps the window's thread allocated {bytes} bytes from the third press to the crash");
            // Each rate played as it should: several steps in some frames at 30, none in some at 144.
            if (fps == 30)
                Assert.True(frames.WithSeveralSteps > frames.Drawn / 2, $"at 30 fps: {frames}");
            if (fps == 144)
                Assert.True(frames.WithoutStep > frames.Drawn / 4, $"at 144 fps: {frames}");
        }
        Assert.True(headless.Score > 0 && headless.ScriptedPresses == presses.Count && headless.CrashStep > presses[^1].Step, $"{headless}");
    }

    /// <summary>A press the bot made: in which step it reached the game, and on what.</summary>
    private readonly record struct Press(int Step, bool Play)
    {
        // Half a step before the step's end: a press then reaches the first step due after it, which is that one.
        public double Seconds => (Step - 0.5) / StepDriver.StepsPerSecond;
    }

    private readonly record struct Run(int CrashStep, int Score, Vector3 HeroAfterCrash, int ScriptedPresses);

    private sealed record Frames(int Drawn, int WithoutStep, int WithSeveralSteps);

    /// <summary>The bot's press on play and its first taps, or all of them when its first run ends before.</summary>
    private List<Press> BotPresses()
    {
        var presses = new List<Press>();
        bool ended = false;
        using var host = new HeadlessHost(new EngineOptions { Seed = Seed, LogToConsole = false, DataFolder = Folder() });
        var options = new LaunchOptions { Scene = "Game", Autoplay = true, Seed = Seed };
        TilvoApp.RegisterScenes(host.Engine, options);
        host.Engine.Scenes.LoadNow(TilvoApp.StartScene(host.Engine, options));
        GameManager.OnStartGame += () => presses.Add(new Press(host.Engine.Time.FrameCount, Play: true));
        InputManager.OnInputDown += () => presses.Add(new Press(host.Engine.Time.FrameCount, Play: false));
        GameManager.OnEndGame += () => ended = true;
        Assert.True(host.StepUntil(() => ended || presses.Count > Taps, 60 * 60), $"the bot pressed {presses.Count} times in a minute");
        GameStatics.ResetForNextGame();
        return presses.GetRange(0, Math.Min(presses.Count, Taps + 1));
    }

    private Run PlayHeadless(List<Press> presses)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = Seed, LogToConsole = false, DataFolder = Folder() });
        var script = Script.Load(host.Engine, presses);
        host.Driver.BeforeStep = script.BeforeStep;
        Assert.True(host.StepUntil(() => script.Done, 60 * 60), "the scripted run never ended");
        GameStatics.ResetForNextGame();
        return script.Outcome;
    }

    private (Run, Frames, long Bytes) PlayInWindow(List<Press> presses, int fps)
    {
        var engine = new GameEngine(new EngineOptions { Seed = Seed, LogToConsole = false, DataFolder = Folder() });
        var script = Script.Load(engine, presses);
        var counter = new StepCounter();
        using var host = new DesktopHost(engine);
        script.Finished = host.RequestStop;
        var window = WindowedRun.Start(host, new DesktopRunOptions
        {
            Title = $"Tilvo at {fps} fps", FrameRate = fps, Antialiasing = false, Audio = false, HoldWhenUnfocused = false,
            PaintUi = WindowedRun.PaintUi(), BeforeStep = script.BeforeStep, Observer = counter,
        });
        Assert.Equal(DesktopHost.ExitOk, WindowedRun.Wait(window, TimeSpan.FromSeconds(60)));
        GameStatics.ResetForNextGame();
        Assert.True(script.Done, $"at {fps} fps the window stopped before the run was over");
        return (script.Outcome, counter.Frames, script.BytesInRun);
    }

    private string Folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tilvo-frame-rate-" + Guid.NewGuid().ToString("N"));
        _folders.Add(folder);
        return folder;
    }

    /// <summary>
    /// Feeds the presses to the game scene before the steps they are due in, as the bot made them (a finger's press
    /// and release on the middle of the button), and notes how the run ended.
    /// </summary>
    private sealed class Script
    {
        private readonly GameEngine _engine;
        private readonly List<Press> _presses;
        private int _next;
        private int _crash = -1;
        private long _bytesAtThirdPress = -1;

        private Script(GameEngine engine, List<Press> presses)
        {
            _engine = engine;
            _presses = presses;
            BeforeStep = OnBeforeStep;
            GameManager.OnEndGame += () => _crash = _engine.Time.FrameCount;
        }

        public static Script Load(GameEngine engine, List<Press> presses)
        {
            var options = new LaunchOptions { Scene = "Game", Seed = Seed };
            TilvoApp.RegisterScenes(engine, options);
            engine.Scenes.LoadNow(TilvoApp.StartScene(engine, options));
            return new Script(engine, presses);
        }

        public Action<int> BeforeStep { get; }

        public Action? Finished { get; set; }

        public bool Done { get; private set; }

        public Run Outcome { get; private set; }

        /// <summary>What the stepping thread allocated from the third press (the run under way) to the crash.</summary>
        public long BytesInRun { get; private set; } = -1;

        private void OnBeforeStep(int step)
        {
            if (Done)
                return;
            // The step brings the game to step / 60 s: every press stamped by then reaches it.
            while (_next < _presses.Count && _presses[_next].Seconds <= (double)step / StepDriver.StepsPerSecond)
            {
                var canvas = GameCanvas.Instance!;
                var target = _presses[_next].Play ? canvas.PanelMainMenu.SceneObject.Find("Play")! : canvas.PanelGame.SceneObject.Find("TapArea")!;
                var at = target.GetComponent<Tilvo.Engine.UI.RectTransform>()!.ScreenRect.Center;
                _engine.Input.QueuePointerDown(at);
                _engine.Input.QueuePointerUp(at);
                _next++;
                if (_next == 3)
                    _bytesAtThirdPress = GC.GetAllocatedBytesForCurrentThread();
            }
            if (_crash >= 0 && BytesInRun < 0)
                BytesInRun = GC.GetAllocatedBytesForCurrentThread() - _bytesAtThirdPress;
            if (_crash >= 0 && step > _crash + StepsAfterCrash)
            {
                var hero = GameManager.Instance!.PlayerController.Transform.Position;
                Outcome = new Run(_crash, ScoreManager.Instance!.CurrentScore, hero, _next);
                Done = true;
                Finished?.Invoke();
            }
        }
    }

    private sealed class StepCounter : IFrameObserver
    {
        private int _drawn, _without, _several;

        public Frames Frames => new(Volatile.Read(ref _drawn), Volatile.Read(ref _without), Volatile.Read(ref _several));

        public void Reached(FramePoint point, FrameFacts frame)
        {
            if (point != FramePoint.Presented)
                return;
            _drawn++;
            if (frame.Steps == 0)
                _without++;
            if (frame.Steps > 1)
                _several++;
        }
    }
}
