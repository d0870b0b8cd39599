/*
 * Drives a FocusHold through scripted window states against a headless engine and compares what
 * each step returns with a compact expected string. The constructor loads a scene whose Notes
 * behaviour writes down each focus and pause callback, so a case also checks what the engine told
 * the game, and in what order. Times are passed in as numbers, so no case waits on a real clock.
 * xUnit builds the class anew for each case, which gives each one its own host and an empty list
 * of notes.
 */
using Tilvo.Desktop.Hosting;
using Tilvo.Engine;

namespace Tilvo.Desktop.Tests.Hosting;

public sealed class FocusHoldTests : IDisposable
{
    /// <summary>
    /// Ticks per second given to FocusHold: one tick is a millisecond, so the expected strings read
    /// as milliseconds.
    /// </summary>
    private const long Milliseconds = 1000;

    private readonly HeadlessHost _host = new(new EngineOptions { Seed = 1, LogToConsole = false });
    private readonly Notes _notes;

    public FocusHoldTests()
    {
        var scene = new Scene("Focus");
        _notes = scene.Create("Notes").AddComponent<Notes>();
        _host.Engine.Scenes.LoadNow(scene);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    // Each step: "F", "u" or "m" (focused, not focused, minimised and not focused) @ seconds. Expected per step: T (ticked, with the real time it brings in ms), h (held),
    // and * where the step's new presses are dropped. Notes: what the engine was told, in order.
    [Theory]
    [InlineData("never focused: it runs, and is never told anything",
        "u@0.016 u@0.033 u@0.05", "T16 T17 T17", "")]
    [InlineData("focused from the start, then away and back: the first pass back brings no time",
        "F@0.016 u@0.033 u@0.05 u@5 F@9 F@9.016 F@9.2", "T16 h h h T0* T16* T184",
        "focus False|pause True|pause False|focus True")]
    [InlineData("not focused at first, focused later: only then can it be held",
        "u@0.016 F@0.033 u@0.05 F@1", "T16 T17 h T0*", "focus False|pause True|pause False|focus True")]
    [InlineData("away twice",
        "F@0.016 u@0.033 F@2 u@2.016 F@3 F@3.016", "T16 h T0* h T0* T16*",
        "focus False|pause True|pause False|focus True|focus False|pause True|pause False|focus True")]
    [InlineData("never focused, minimised: held until shown again",
        "u@0.016 m@0.033 m@1 u@2 u@2.016", "T16 h h T0* T16*", "focus False|pause True|pause False|focus True")]
    [InlineData("focused, minimised, shown again but not focused: held until the focus returns",
        "F@0.016 m@0.033 u@1 F@2", "T16 h h T0*", "focus False|pause True|pause False|focus True")]
    public void A_change_from_focused_to_unfocused_or_a_minimise_holds_the_game_and_the_time_away_never_reaches_it(string name,
        string steps, string expected, string notes)
    {
        // The clock starts at 0, so a first step at 0.016 brings 16.
        var hold = new FocusHold(_host.Engine, now: 0, Milliseconds);
        var seen = new List<string>();
        foreach (var token in steps.Split(' '))
        {
            // Skips the letter and the @. Rounding matters because a fraction such as 0.033 times
            // 1000 may not land exactly on 33, and a bare cast would cut it down.
            long now = (long)Math.Round(double.Parse(token[2..], System.Globalization.CultureInfo.InvariantCulture) * Milliseconds);
            var step = hold.Step(focused: token[0] == 'F', minimized: token[0] == 'm', now);
            seen.Add(step.Tick ? $"T{step.Elapsed}{(step.SwallowPresses ? "*" : "")}" : "h");
            Assert.Equal(!step.Tick, hold.IsHeld);
            // The audio is held exactly while the game is.
            Assert.Equal(hold.IsHeld, _host.Engine.Audio.Suspended);
            Assert.Equal(hold.IsHeld, _host.Engine.Audio.Recording!.Paused);
        }

        Assert.Equal(expected, string.Join(' ', seen));
        Assert.Equal(notes, string.Join('|', _notes.Told));
        Assert.False(_host.Engine.Audio.Paused, name); // the game's own pause flag (its mute) is not touched
    }

    [Fact]
    public void A_resume_leaves_the_mute_as_the_game_set_it()
    {
        _host.Engine.Audio.Paused = true;
        var hold = new FocusHold(_host.Engine, now: 0, Milliseconds);
        // The focused step must come first: a window that never had the focus is not held when it
        // lacks it.
        hold.Step(true, false, 16);
        hold.Step(false, false, 33);
        hold.Step(true, false, 1000);

        // The suspension is lifted, yet the recording stays paused because the mute set above
        // still stands: either one alone keeps it paused.
        Assert.False(_host.Engine.Audio.Suspended);
        Assert.True(_host.Engine.Audio.Recording!.Paused);
    }

    private sealed class Notes : Behaviour
    {
        /// <summary>
        /// In call order, with the capitalised True and False that formatting a bool gives.
        /// </summary>
        public readonly List<string> Told = [];

        protected override void OnFocusChanged(bool focused) => Told.Add($"focus {focused}");

        protected override void OnPauseChanged(bool paused) => Told.Add($"pause {paused}");
    }
}
