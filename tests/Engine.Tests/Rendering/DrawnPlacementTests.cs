/*
 * Checks where things are drawn when a picture falls between two engine steps. The constructor
 * runs anew for each test case: it builds the scene, loads it and takes one step, so that the
 * objects have a settled place to move from. Tests then change the scene through InNextStep, which
 * hands an action to the script to run inside a step, and read the result with GetDrawnWorld or
 * RenderList.Collect. Both take the fraction of the newest step that has passed, where 1 is its
 * end.
 */
using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.Maths;
using Tilvo.Engine.Rendering;

namespace Tilvo.Engine.Tests.Rendering;

/// <summary>
/// Drawing between the last two steps: a mover with a rider one unit above and one along it, moved by a script in
/// the steps of a headless host, then read as the window would draw it part way into the next step.
/// </summary>
public sealed class DrawnPlacementTests : IDisposable
{
    private static readonly Mesh Cube = MeshBuilder.Cube();

    private readonly HeadlessHost _host = new(new EngineOptions { Seed = 1, LogToConsole = false });
    private readonly SceneObject _mover;
    private readonly SceneObject _rider;
    private readonly SceneObject _elsewhere;
    private readonly Transform _camera;
    private readonly Script _script;

    public DrawnPlacementTests()
    {
        var scene = new Scene("Steps");
        // Comes before the rider, and the render list test reads Items[0] as the mover.
        _mover = scene.Create("mover");
        _mover.AddComponent<MeshRenderer>().Mesh = Cube;
        _rider = _mover.CreateChild("rider");
        // The offset of 1 along X swings when the mover turns about Y, while the 1 above stays;
        // the expected positions below all build on it.
        _rider.Transform.LocalPosition = new Vector3(1, 1, 0);
        _rider.AddComponent<MeshRenderer>().Mesh = Cube;
        _elsewhere = scene.Create("elsewhere");
        _elsewhere.Transform.LocalPosition = new Vector3(0, 0, 10);
        _camera = scene.Create("camera").AddComponent<Camera>().Transform;
        _script = scene.Create("script").AddComponent<Script>();
        _host.Engine.Scenes.LoadNow(scene);
        // Lets the objects stand through one step at their starting places, so a test's first
        // change is not made in their first step.
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private Transform Mover => _mover.Transform;

    private Transform Rider => _rider.Transform;

    /// <summary>
    /// Runs the act inside exactly one step. Clearing it afterwards matters, since the script would
    /// otherwise repeat it in each later step, including the plain steps a case takes to let things
    /// rest.
    /// </summary>
    private void InNextStep(Action act)
    {
        _script.Act = act;
        _host.Step();
        _script.Act = null;
    }

    /// <summary>
    /// Each case gives the rider's expected world position half way through the newest step. A
    /// mover going from 0 to 4 is drawn at 2, which puts the rider at 3; after a jump it is at 4
    /// and the rider at 5. For the quarter turn the angle is halved, not the path: the rider is at
    /// about (0.71, 1, −0.71), where a straight line between its two places would give (0.5, 1,
    /// −0.5). The actions take the test as an argument because this data is static and belongs to
    /// no instance.
    /// </summary>
    public static TheoryData<string, Action<DrawnPlacementTests>, Vector3> Cases => new()
    {
        { "moved in the step: part way along", t => t.InNextStep(() => t.Mover.LocalPosition = new Vector3(4, 0, 0)), new Vector3(3, 1, 0) },
        { "moved the step before and still since: where it is", t =>
            {
                t.InNextStep(() => t.Mover.LocalPosition = new Vector3(4, 0, 0));
                // Nothing moves in this step, so it starts and ends at 4 and the earlier move must
                // no longer be blended.
                t._host.Step();
            }, new Vector3(5, 1, 0) },
        { "moved twice in the step: from where the step found it", t => t.InNextStep(() =>
            {
                // A place passed through within the step must leave no trace: starting from 100
                // would draw the mover at 52 instead of 2.
                t.Mover.LocalPosition = new Vector3(100, 0, 0);
                t.Mover.LocalPosition = new Vector3(4, 0, 0);
            }), new Vector3(3, 1, 0) },
        { "the parent turned a quarter: the rider swings round with it", t => t.InNextStep(() =>
            t.Mover.LocalEulerAngles = new Vector3(0, 90, 0)), Vector3.Transform(new Vector3(1, 1, 0), MathEx.EulerToQuaternion(new Vector3(0, 45, 0))) },
        { "jumped (snapped): at its new place, and so is what it carries", t => t.InNextStep(() =>
            {
                t.Mover.LocalPosition = new Vector3(4, 0, 0);
                t.Mover.Snap();
            }), new Vector3(5, 1, 0) },
        { "a snap comes before the move in the same step: still a jump", t => t.InNextStep(() =>
            {
                // The snap has to hold for the whole step, not just for moves made before it.
                t.Mover.Snap();
                t.Mover.LocalPosition = new Vector3(4, 0, 0);
            }), new Vector3(5, 1, 0) },
        { "shown in the step after hiding: where it is", t =>
            {
                // Hiding takes a step of its own, so the mover is hidden at the start of the step
                // that moves and shows it.
                t.InNextStep(() => t._mover.SetActive(false));
                t.InNextStep(() =>
                {
                    t.Mover.LocalPosition = new Vector3(4, 0, 0);
                    t._mover.SetActive(true);
                });
            }, new Vector3(5, 1, 0) },
        { "moved to another parent: where it lands", t => t.InNextStep(() => t._rider.SetParent(t._elsewhere, keepWorld: false)),
            new Vector3(1, 1, 10) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_rider_is_drawn_between_where_the_newest_step_found_it_and_where_it_left_it_unless_it_jumped(
        string name, Action<DrawnPlacementTests> act, Vector3 expected)
    {
        act(this);

        var drawn = Rider.GetDrawnWorld(0.5f).Translation;
        Assert.True(Vector3.Distance(expected, drawn) < 1e-4f, $"{name}: drawn at {drawn}");
        // At the end of the step it is always where it is.
        Assert.Equal(Rider.LocalToWorld, Rider.GetDrawnWorld(1f));
    }

    [Fact]
    public void Rotation_follows_the_shorter_arc_and_a_scale_from_nothing_grows_evenly()
    {
        // The first step only sets up the start of the blend; the second sets its end.
        InNextStep(() =>
        {
            // From 350 to 10 degrees the short way is 20 degrees through 0, so half way the mover
            // is unturned. Averaging the two numbers would give 180.
            Mover.LocalEulerAngles = new Vector3(0, 350, 0);
            // A matrix scaled to zero holds no rotation that could be read back, which makes it a
            // hard start for a blend.
            Rider.LocalScale = Vector3.Zero;
        });
        InNextStep(() =>
        {
            Mover.LocalEulerAngles = new Vector3(0, 10, 0);
            Rider.LocalScale = Vector3.One;
        });

        // The angle between the X axis and its drawn image: near 0 by the short way, near pi by
        // the long one.
        var turn = MathF.Acos(Vector3.Dot(Vector3.UnitX, Vector3.TransformNormal(Vector3.UnitX, Mover.GetDrawnWorld(0.5f))));
        Assert.True(turn < 0.01f, $"the mover turned {turn} rad the long way round at half a step");
        var grown = Rider.GetDrawnWorld(0.25f);
        // The length of the first row is the scale along X. The mover's rotation does not change
        // it, so a quarter of the way from 0 to 1 must give 0.25.
        Assert.Equal(0.25f, new Vector3(grown.M11, grown.M12, grown.M13).Length(), 3);
    }

    [Fact]
    public void The_render_list_draws_meshes_and_views_from_the_camera_part_way_through_the_step_without_allocating()
    {
        InNextStep(() =>
        {
            Mover.LocalPosition = new Vector3(4, 0, 0);
            _camera.LocalPosition = new Vector3(0, 0, -2);
        });
        var list = new RenderList();

        // A quarter of the step puts the mover at 1 of 4 and the camera at −0.5 of −2.
        list.Collect(_host.Engine, 0.25f);

        Assert.Equal(new Vector3(1, 0, 0), list.Items[0].World.Translation);
        // The camera looks along +Z in the world but along −Z in its own space, so the origin,
        // half a unit ahead of it, comes out at −0.5.
        var eye = Vector3.Transform(Vector3.Zero, list.ViewMatrix);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -0.5f), eye) < 1e-4f, $"the origin is at {eye} in the camera's eye");
        // Without a fraction the list shows the end of the step.
        list.Collect(_host.Engine);
        Assert.Equal(new Vector3(4, 0, 0), list.Items[0].World.Translation);
        // The two collections above have already filled the list once, so growing it is not
        // counted here.
        Assert.Equal(0, Allocations.Fewest(() => list.Collect(_host.Engine, 0.5f)));
    }

    private sealed class Script : Behaviour
    {
        public Action? Act;

        /// <summary>
        /// Does nothing while no act is set, so steps outside InNextStep leave the scene alone.
        /// </summary>
        protected override void OnFrame() => Act?.Invoke();
    }
}
