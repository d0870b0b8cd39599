/*
 * Checks single tweeners: their delay, duration and loop timing, their callbacks, the time scale,
 * and the kinds that move a transform. The timing tests use a Probe, which stores each factor it
 * is given instead of moving anything, so its list is the exact record of what was shown and in
 * what order. LoadedProbe configures one, loads it and runs a frame; the test then calls Play and
 * steps the host. Many tests clear the list halfway, so that the final check sees just what the
 * later steps added.
 */
using System.Globalization;
using System.Numerics;
using Oskel.Utils;
using Tilvo.Engine;
using Tilvo.Engine.Curves;
using Tilvo.Engine.Maths;

namespace Tilvo.Game.Tests.Ui;

public class TweenerTests
{
    // Quarter-second frames and eighths of a second keep every timer sum exact.
    private const float Frame = 0.25f;

    /// <summary>Records every factor it is asked to show.</summary>
    private sealed class Probe : Tweener
    {
        /// <summary>
        /// Repeats are kept: without a delay, Play adds two zeros, the restart value and then the
        /// first evaluation at time 0.
        /// </summary>
        public List<float> Factors { get; } = new();

        protected override void EvaluateTween(float curveValue) => Factors.Add(curveValue);
    }

    private static HeadlessHost NewHost() => new(new EngineOptions { Seed = 1, LogToConsole = false });

    /// <summary>
    /// Without a given curve the factor equals the share of the duration passed. The tweener is
    /// handed back with its own type, so a caller can chain further Set calls.
    /// </summary>
    private static T Configure<T>(T tweener, float delay, float duration, bool loop = false,
        TweenerTags tag = TweenerTags.CUSTOM_1, AnimationCurve? curve = null) where T : Tweener =>
        tweener.Set("_tag", tag).Set("_delay", delay).Set("_duration", duration).Set("_loop", loop)
            .Set("_animationCurve", curve ?? AnimationCurve.Linear(0, 0, 1, 1));

    /// <summary>A loaded probe, with one frame already run so the frame delta is known when the test plays it.</summary>
    private static (HeadlessHost Host, Probe Probe) LoadedProbe(float delay, float duration, bool loop = false,
        AnimationCurve? curve = null)
    {
        var scene = new Scene("T");
        var probe = Configure(scene.Create("probe").AddComponent<Probe>(), delay, duration, loop, curve: curve);
        var host = NewHost();
        host.Engine.Scenes.LoadNow(scene);
        host.Step(1, Frame);
        return (host, probe);
    }

    // Each moment lists the factors shown, "*" marks the callback; the first moment is inside Play, then one per
    // frame of 0.25 s. Play always shows 0 first (the restart from the start value).
    [Theory]
    [InlineData(0f, 1f, false, "0 0 | .25 | .5 | .75 | 1*")]
    [InlineData(0.375f, 1f, false, "0 | | .125 | .375 | .625 | .875 | 1*")] // the delay's excess shortens the pass
    [InlineData(0.125f, 0.5f, false, "0 | .25 | .75 | 1*")]
    [InlineData(0f, 0f, false, "0 1*")]                                      // all inside Play
    [InlineData(0f, 0f, true, "0 1*")]                                       // loop has no effect without a duration
    [InlineData(0.5f, 0f, false, "0 | | 1*")]
    [InlineData(0f, 0.375f, false, "0 0 | .6667 | 1*")]                      // the excess past the end is dropped
    [InlineData(0f, 0.375f, true, "0 0 | .6667 | .3333 | 0 | .6667 | .3333")]
    [InlineData(0f, 0.125f, true, "0 0 | 0 | 0 | 0")]                        // one frame drops whole passes
    public void Play_follows_the_timing_rules(float delay, float duration, bool loop, string expected)
    {
        // Trace for delay 0.375 and duration 1: Play shows 0; frame one is still waiting and shows
        // nothing; frame two is at 0.5 s, 0.125 past the delay, and shows .125; frame six is at
        // 1.125 past it, is held to 1 and calls back. Looping over 0.375 s instead carries the
        // excess on: 0.5 s is 0.125 into the second pass, which shows .3333.
        var (host, probe) = LoadedProbe(delay, duration, loop);
        int finished = 0;
        var moments = new List<string>();

        probe.Play(() => finished++);
        moments.Add(Describe(probe, finished));
        // The parts between the bars include the one inside Play, so one frame fewer than this
        // number is stepped in the loop.
        int expectedMoments = expected.Split('|').Length;
        while (moments.Count < expectedMoments)
        {
            int before = finished;
            host.Step(1, Frame);
            moments.Add(Describe(probe, finished - before));
        }
        // These frames are not described; they give a wrong second callback the chance to appear
        // in the total below.
        host.Step(3, Frame);

        Assert.Equal(Normalise(expected), string.Join(" | ", moments));
        Assert.Equal(expected.Contains('*') ? 1 : 0, finished);
    }

    /// <summary>
    /// Takes what was recorded since the last call and empties the list, so a moment holds just its
    /// own factors. Each callback adds a star, so two in one frame would give "**" and fail the
    /// comparison.
    /// </summary>
    private static string Describe(Probe probe, int callbacks)
    {
        string text = string.Join(" ", probe.Factors.Select(f => f.ToString("0.####", CultureInfo.InvariantCulture)));
        probe.Factors.Clear();
        return text + new string('*', callbacks);
    }

    /// <summary>
    /// Brings the short notation into the form Describe writes: ".25" becomes "0.25" and "1*" stays
    /// "1*". An empty part stays empty, which matches a frame that showed nothing.
    /// </summary>
    private static string Normalise(string expected) => string.Join(" | ", expected.Split('|').Select(part =>
        string.Join(" ", part.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v =>
        {
            bool star = v.EndsWith('*');
            float f = float.Parse(v.TrimEnd('*'), CultureInfo.InvariantCulture);
            return f.ToString("0.####", CultureInfo.InvariantCulture) + (star ? "*" : "");
        }))));

    [Fact]
    public void Play_on_an_inactive_object_calls_back_at_once_and_stays_at_the_start()
    {
        var scene = new Scene("T");
        var parent = scene.Create("parent");
        var probe = Configure(parent.CreateChild("probe").AddComponent<Probe>(), 0f, 1f);
        var host = NewHost();
        host.Engine.Scenes.LoadNow(scene);
        host.Step(1, Frame);
        // Only the parent is switched off, so the test covers a tweener whose object is inactive
        // through its parent.
        parent.SetActive(false);
        int finished = 0;

        probe.Play(() => finished++);
        Assert.Equal(1, finished);
        host.Step(8, Frame);

        Assert.Equal(1, finished);
        Assert.Equal([0f], probe.Factors);
    }

    [Fact]
    public void A_new_play_restarts_from_the_start_and_drops_the_earlier_callback()
    {
        var (host, probe) = LoadedProbe(0f, 1f);
        int first = 0, second = 0;
        probe.Play(() => first++);
        host.Step(2, Frame);
        probe.Factors.Clear();

        probe.Play(() => second++);
        Assert.Equal([0f, 0f], probe.Factors);
        // Eight frames are 2 s, twice the duration, so the dropped first callback would have had
        // time to run.
        host.Step(8, Frame);

        Assert.Equal(0, first);
        Assert.Equal(1, second);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void Stop_and_end_abandon_the_play_at_the_start_or_the_end_without_the_callback(bool end, float shown)
    {
        var (host, probe) = LoadedProbe(0f, 1f);
        int finished = 0;
        probe.Play(() => finished++);
        host.Step(2, Frame);
        probe.Factors.Clear();

        if (end)
            probe.End();
        else
            probe.Stop();
        host.Step(8, Frame);

        // A single factor means that the call itself showed the start or end value and that none
        // of the eight later frames showed anything.
        Assert.Equal([shown], probe.Factors);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void ResetToFrom_shows_the_start_but_a_running_play_carries_on()
    {
        var (host, probe) = LoadedProbe(0f, 1f);
        int finished = 0;
        probe.Play(() => finished++);
        host.Step(1, Frame);
        probe.Factors.Clear();

        // The timer stays at 0.25 s, so the next frame shows 0.5 and not 0.25 as a restarted play
        // would.
        probe.ResetToFrom();
        host.Step(1, Frame);

        Assert.Equal([0f, 0.5f], probe.Factors);
        host.Step(4, Frame);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Deactivating_the_object_ends_the_play_where_it_was_without_the_callback()
    {
        var (host, probe) = LoadedProbe(0f, 1f);
        int finished = 0;
        probe.Play(() => finished++);
        host.Step(1, Frame);
        probe.Factors.Clear();

        probe.SceneObject.SetActive(false);
        host.Step(8, Frame);

        // No factor is added on deactivation, so the last value shown, 0.25, is left standing,
        // unlike after Stop or End.
        Assert.Empty(probe.Factors);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void A_callback_may_stop_or_restart_its_own_tweener()
    {
        var (host, probe) = LoadedProbe(0f, 0.5f);
        var logged = new List<string>();
        host.Engine.Log.Logged += (_, text) => logged.Add(text);
        int plays = 0;
        // Runs as the callback of the play it replaces. With 0.5 s a pass, frames two, four and
        // six call back; the first two calls start a new pass and the third calls Stop, which
        // shows 0 as the last factor.
        void Again()
        {
            plays++;
            if (plays < 3)
                probe.Play(Again);
            else
                probe.Stop();
        }

        probe.Play(Again);
        host.Step(12, Frame);

        Assert.Equal(3, plays);
        Assert.Equal(0f, probe.Factors[^1]);
        // Each of the three passes showed the middle of its motion.
        Assert.Equal(3, probe.Factors.Count(f => f == 0.5f));
        Assert.Empty(logged);
    }

    [Fact]
    public void Only_a_play_on_enable_tweener_starts_by_itself_each_time_it_is_enabled()
    {
        var scene = new Scene("T");
        var self = Configure(scene.Create("self").AddComponent<Probe>(), 0f, 0.5f, tag: TweenerTags.PLAY_ON_ENABLE);
        var other = Configure(scene.Create("other").AddComponent<Probe>(), 0f, 0.5f, tag: TweenerTags.PANEL_OPEN);
        var host = NewHost();
        host.Engine.Scenes.LoadNow(scene);
        // Nothing has called Play here. Four frames are 1 s, enough for a self-started tweener of
        // 0.5 s to reach 1.
        host.Step(4, Frame);
        Assert.Equal(1f, self.Factors[^1]);
        Assert.Empty(other.Factors);

        self.Factors.Clear();
        self.Enabled = false;
        self.Enabled = true;

        // No frame is stepped after the switch, so the play has begun inside the Enabled setter.
        Assert.Equal([0f, 0f], self.Factors);
        Assert.Empty(other.Factors);
    }

    [Fact]
    public void A_positive_duration_without_a_curve_moves_linearly_and_says_so_once()
    {
        var scene = new Scene("T");
        // Configure is left out on purpose of the case, since it would supply a linear curve.
        var probe = scene.Create("probe").AddComponent<Probe>().Set("_duration", 1f).Set("_tag", TweenerTags.CUSTOM_1);
        var host = NewHost();
        var errors = new List<string>();
        // Listening starts before the scene is loaded, so an error logged while loading would
        // count towards the single one allowed.
        host.Engine.Log.Logged += (severity, text) =>
        {
            if (severity == Tilvo.Engine.Diagnostics.LogSeverity.Error)
                errors.Add(text);
        };
        host.Engine.Scenes.LoadNow(scene);
        host.Step(1, Frame);

        probe.Play(null);
        host.Step(2, Frame);
        probe.Play(null);

        // Two zeros from the first Play, two frames of linear motion, then two zeros from the
        // second Play, which must not log again.
        Assert.Equal([0f, 0f, 0.25f, 0.5f, 0f, 0f], probe.Factors);
        Assert.Single(errors);
    }

    public enum Kind { Position, Scale, Rotation }

    // A curve rising to 2: the middle of the motion is past the end value, and the end is exactly the end value.
    [Theory]
    [InlineData(Kind.Position)]
    [InlineData(Kind.Scale)]
    [InlineData(Kind.Rotation)]
    public void Transform_tweeners_overshoot_with_the_curve_and_land_exactly_on_the_end(Kind kind)
    {
        var from = kind == Kind.Rotation ? new Vector3(40, 0, 0) : new Vector3(1, 2, 3);
        var to = kind == Kind.Rotation ? new Vector3(0, 40, 0) : new Vector3(3, 2, -1);
        var scene = new Scene("T");
        var obj = scene.Create("moved");
        Tweener tweener = kind switch
        {
            Kind.Position => obj.AddComponent<TweenerPositionLocal>(),
            Kind.Scale => obj.AddComponent<TweenerScale>(),
            _ => obj.AddComponent<TweenerRotation>(),
        };
        // At time 0.75 this curve gives 1.5, so the position goes to (1, 2, 3) + (2, 0, -4) * 1.5
        // = (4, 2, -3). At time 1 it gives 2, yet the object must show the end value itself, which
        // is a factor of 1.
        Configure(tweener, 0f, 1f, curve: AnimationCurve.Linear(0, 0, 1, 2)).Set("_from", from).Set("_to", to);
        var host = NewHost();
        host.Engine.Scenes.LoadNow(scene);
        host.Step(1, Frame);

        tweener.Play(null);
        host.Step(3, Frame); // time 0.75: factor 1.5

        AssertShows(obj.Transform, kind, kind == Kind.Rotation
            ? MathEx.SlerpUnclamped(from, to, 1.5f)
            : from + (to - from) * 1.5f);
        // Past the end direction, the turn reads either as a y beyond 41 or as a negative x, which
        // appears as an angle above 180.
        if (kind == Kind.Rotation)
            Assert.True(obj.Transform.LocalEulerAngles.Y > 40f + 1f || obj.Transform.LocalEulerAngles.X > 180f,
                "the turn goes past the end direction");

        host.Step(1, Frame);
        AssertShows(obj.Transform, kind, to);
        // The play has already finished, and Stop still puts the start value back.
        tweener.Stop();
        AssertShows(obj.Transform, kind, from);
    }

    private static void AssertShows(Transform transform, Kind kind, Vector3 expected)
    {
        switch (kind)
        {
            case Kind.Position:
                AssertNear(expected, transform.LocalPosition);
                break;
            case Kind.Scale:
                AssertNear(expected, transform.LocalScale);
                break;
            default:
                // One rotation can be written with different Euler angles, so quaternions are
                // compared. A quaternion and its negative are the same turn, hence the absolute
                // value of the dot product.
                var want = MathEx.EulerToQuaternion(expected);
                float dot = MathF.Abs(Quaternion.Dot(want, transform.LocalRotation));
                Assert.True(dot > 0.99999f, $"rotation {transform.LocalEulerAngles} is not {expected}");
                break;
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} is not {expected}");

    // The interface's motions go on while the run is held (time scale 0) or slowed; the playfield's hold with it.
    [Theory]
    [InlineData(false, 0f, "0 0 | 0 | 0 | 0")]
    [InlineData(true, 0f, "0 0 | .25 | .5 | .75")]
    [InlineData(false, 0.5f, "0 0 | .125 | .25 | .375")]
    [InlineData(true, 0.5f, "0 0 | .25 | .5 | .75")]
    public void A_tweener_on_unscaled_time_moves_by_real_time_whatever_the_time_scale(bool unscaled, float scale, string expected)
    {
        var (host, probe) = LoadedProbe(0, 1);
        probe.Set("_unscaledTime", unscaled);
        host.Engine.Time.TimeScale = scale;
        // One frame runs under the new scale before Play, so the test does not start from a delta
        // measured at the old scale. At scale 0.5 a frame then counts 0.25 * 0.5 = 0.125 s, or the
        // full 0.25 s when unscaled.
        host.Step(1, Frame);
        var moments = new List<string>();

        probe.Play(null);
        moments.Add(Describe(probe, 0));
        for (int i = 0; i < 3; i++)
        {
            host.Step(1, Frame);
            moments.Add(Describe(probe, 0));
        }

        Assert.Equal(Normalise(expected), string.Join(" | ", moments));
    }

    /// <summary>
    /// Linear drops the whole part and keeps the sign: 2.25 gives 0.25, -3.5 gives -0.5, and a
    /// whole 1 gives 0 rather than 1. The cast 7 tries another easing value, which gives 0.
    /// </summary>
    [Theory]
    [InlineData(2.25f, Easing.Linear, 0.25f)]
    [InlineData(-0.25f, Easing.Linear, -0.25f)]
    [InlineData(-3.5f, Easing.Linear, -0.5f)]
    [InlineData(1f, Easing.Linear, 0f)]
    [InlineData(0.75f, (Easing)7, 0f)]
    public void Easing_keeps_the_signed_fraction_for_linear_and_gives_zero_otherwise(float t, Easing easing, float expected)
    {
        Assert.Equal(expected, EasingUtils.Evaluate(t, easing));
    }
}
