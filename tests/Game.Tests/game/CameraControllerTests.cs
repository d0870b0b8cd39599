/*
 * Checks how the camera rig follows the hero: eased by a clamped factor, held where a run ended,
 * and put home by a reset. Load builds the rig, its camera and the two framing points inside a
 * RunFixture, fills the controller's private fields, and only then loads the run. The tests step
 * the run and compare the rig's position with the hero's.
 */
using System.Numerics;
using Oskel.Games.Tilvo;
using Tilvo.Engine;

namespace Tilvo.Game.Tests.Game;

public class CameraControllerTests
{
    private static readonly Vector3 RigStart = new(-4, 0, -8);
    private static readonly Vector3 MenuFraming = new(-6, 9, -6);

    private sealed record Rig(RunFixture Run, Transform Root, Transform Camera);

    /// <summary>
    /// The rig must be complete before run.Load. The camera child is left at its default place,
    /// away from MenuFraming, so reaching the framing is a visible change.
    /// </summary>
    private static Rig Load(RunFixture run, float smooth = 4f)
    {
        var root = run.Scene.Create("CameraRig");
        root.Transform.LocalPosition = RigStart;
        var camera = root.CreateChild("Camera");
        var menu = root.CreateChild("Menu");
        menu.Transform.LocalPosition = MenuFraming;
        menu.Transform.LocalEulerAngles = new Vector3(40, 45, 0);
        var shop = root.CreateChild("Shop");
        shop.Transform.LocalPosition = new Vector3(-2, 2, -3);
        root.AddComponent<CameraController>().Set("_movementSmooth", smooth).Set("_camLocalTransform", camera.Transform)
            .Set("_menuLocalTransform", menu.Transform).Set("_shopLocalTransform", shop.Transform);
        run.Load();
        return new Rig(run, root.Transform, camera.Transform);
    }

    /// <summary>
    /// The fraction is smooth times delta, at most 1: 2 × 0.25 gives 0.5, while 40 × 0.1 gives 4
    /// and is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(4f, 1f / 60f, 4f / 60f)]
    [InlineData(2f, 0.25f, 0.5f)]
    [InlineData(4f, 10f, 1f)] // a long frame: the factor is clamped, the rig lands on the target
    [InlineData(40f, 0.1f, 1f)]
    public void The_rig_eases_towards_the_hero_by_the_clamped_factor(float smooth, float delta, float fraction)
    {
        var rig = Load(new RunFixture(heroStart: new Vector3(2, 0, 3)), smooth);
        var from = rig.Root.Position;
        var target = rig.Run.HeroPosition;

        rig.Run.Host.Step(1, delta);

        // From X -4 towards a hero at X 2, a fraction of 0.5 must put the rig at X -1.
        var expected = from + (target - from) * fraction;
        Assert.Equal(expected.X, rig.Root.Position.X, 4);
        Assert.Equal(expected.Z, rig.Root.Position.Z, 4);
        if (fraction == 1f)
            Assert.Equal(MenuFraming, rig.Camera.LocalPosition);
    }

    [Fact]
    public void After_the_run_ends_the_rig_stays_near_where_the_hero_crashed_and_a_reset_puts_it_home_at_once()
    {
        var rig = Load(new RunFixture().Row(0, 2));
        var run = rig.Run;
        run.Manager.StartGame();
        run.StepUntil(() => run.EndGames > 0, 2f, "the hero falls");
        var crashAt = run.HeroPosition;

        run.Seconds(3f);
        // The hero has dropped far below by now, so a rig still near the crash point shows that it
        // does not follow the fall.
        Assert.True(run.HeroPosition.Y < -10f);
        Assert.True(Vector3.Distance(rig.Root.Position, crashAt) < 0.2f, $"rig at {rig.Root.Position}, crash at {crashAt}");

        run.Manager.ResetGame();
        // Read with no step in between: the reset itself moves the rig, without easing.
        Assert.Equal(RigStart, rig.Root.Position);
        run.Seconds(1f);
        Assert.Equal(RigStart, rig.Root.Position); // not following until the next run

        run.Manager.StartGame();
        run.Step();
        Assert.NotEqual(RigStart, rig.Root.Position);
    }
}
