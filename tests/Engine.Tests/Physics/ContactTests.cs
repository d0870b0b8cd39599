/*
 * Checks when the physics step tells two overlapping boxes about each other. A test puts boxes
 * into a new PhysicsFixture, moves or switches something, runs Host.Step, then compares the names
 * gathered in ContactJournal.Touched. A notice marks the start of an overlap, so a pair that stays
 * together adds one name however many frames pass. Mover supplies the body that a contact needs; a
 * box made with Box has no journal until a test adds one.
 */
using System.Numerics;
using Tilvo.Engine.Physics;

namespace Tilvo.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Touch_is_told_once_to_both_sides_and_again_only_after_they_separate()
    {
        var f = new PhysicsFixture();
        var hero = f.Mover("hero", new Vector3(-3, 0, 0));
        var obstacle = f.Box("obstacle", Vector3.Zero, layer: Layers.Obstacle);
        var obstacleJournal = obstacle.SceneObject.AddComponent<ContactJournal>();
        // A second journal on the same object, switched off before the first step, shows that a
        // disabled behaviour is still told.
        var asleep = obstacle.SceneObject.AddComponent<ContactJournal>();
        asleep.Enabled = false;

        void StepAt(float x)
        {
            hero.Transform.LocalPosition = new Vector3(x, 0, 0);
            f.Host.Step();
        }

        StepAt(-3);
        Assert.Empty(hero.Touched);
        StepAt(-0.5f); // overlapping
        StepAt(0);
        StepAt(0.5f);
        // Three overlapping steps in a row, at x = -0.5, 0 and 0.5, add up to one name.
        Assert.Equal(["obstacle"], hero.Touched);
        Assert.Equal(["hero"], obstacleJournal.Touched);
        Assert.Equal(["hero"], asleep.Touched);

        StepAt(3); // apart
        StepAt(0.2f);
        // The step at x = 3 ended the first contact, so the overlap at 0.2 counts as a new one.
        Assert.Equal(["obstacle", "obstacle"], hero.Touched);
        Assert.Equal(["hero", "hero"], obstacleJournal.Touched);
    }

    /// <summary>
    /// Each row changes one thing about a unit hero at the origin and a unit floor box at x = 0.3,
    /// then gives the touches expected. In the row where only bounds overlap, the centres lie 1.70
    /// apart along the diagonal, but the hero's corner reaches 0.71 and the turned face 0.5,
    /// together 1.21. In the corner row the distance is 1.56 and the lengthened box reaches 1.1, so
    /// 1.81 covers it.
    /// </summary>
    public static TheoryData<string, Action<PhysicsFixture, ContactJournal, BoxCollider>, int> Pairs => new()
    {
        { "overlapping solids", (f, hero, other) => { }, 1 },
        { "trigger on the other side", (f, hero, other) => other.IsTrigger = true, 0 },
        { "trigger on the body's side", (f, hero, other) => hero.GetComponent<BoxCollider>()!.IsTrigger = true, 0 },
        { "layers kept apart by the matrix", (f, hero, other) => f.World.SetLayersCollide(Layers.Hero, Layers.Floor, false), 0 },
        { "matrix excluding other layers only", (f, hero, other) => f.World.SetLayersCollide(Layers.Hero, Layers.Obstacle, false), 1 },
        { "matrix apart then together again", (f, hero, other) => { f.World.SetLayersCollide(Layers.Floor, Layers.Hero, false); f.World.SetLayersCollide(Layers.Hero, Layers.Floor, true); }, 1 },
        { "body disabled", (f, hero, other) => hero.GetComponent<Body>()!.Enabled = false, 0 },
        { "other collider disabled", (f, hero, other) => other.Enabled = false, 0 },
        { "other object inactive", (f, hero, other) => other.SceneObject.SetActive(false), 0 },
        { "faces only touching", (f, hero, other) => other.Transform.LocalPosition = new Vector3(1, 0, 0), 0 },
        { "other box rotated so only its bounds overlap", (f, hero, other) => { other.Transform.LocalPosition = new Vector3(1.2f, 0, 1.2f); other.Transform.EulerAngles = new Vector3(0, 45, 0); }, 0 },
        { "other box rotated into the body's corner", (f, hero, other) => { other.Transform.LocalPosition = new Vector3(1.1f, 0, 1.1f); other.Transform.EulerAngles = new Vector3(0, 45, 0); other.Size = new Vector3(1, 1, 2.2f); }, 1 },
        { "other box inside the body", (f, hero, other) => other.Size = new Vector3(0.1f, 0.1f, 0.1f), 1 },
        { "second collider on the body's own object", (f, hero, other) => { other.SceneObject.SetActive(false); hero.SceneObject.AddComponent<BoxCollider>(); }, 0 },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Pair_touches_only_when_solid_allowed_and_really_overlapping(string situation, Action<PhysicsFixture, ContactJournal, BoxCollider> arrange, int expected)
    {
        var f = new PhysicsFixture();
        var hero = f.Mover("hero", Vector3.Zero, layer: Layers.Hero);
        var floor = f.Box("floor", new Vector3(0.3f, 0, 0), layer: Layers.Floor);
        arrange(f, hero, floor);

        // Three frames rather than one, so a touch repeated on each frame would show up as 3
        // instead of 1.
        f.Host.Step(3);

        Assert.True(hero.Touched.Count == expected, $"{situation}: {hero.Touched.Count} touches");
    }

    [Fact]
    public void Two_bodies_touching_get_one_notice_each()
    {
        var f = new PhysicsFixture();
        var a = f.Mover("a", Vector3.Zero);
        var b = f.Mover("b", new Vector3(0.5f, 0, 0));
        f.Host.Step(2);
        Assert.Equal(["b"], a.Touched);
        Assert.Equal(["a"], b.Touched);
    }

    [Fact]
    public void Collider_switched_off_and_on_while_overlapping_touches_anew()
    {
        var f = new PhysicsFixture();
        var hero = f.Mover("hero", Vector3.Zero);
        var obstacle = f.Box("obstacle", new Vector3(0.5f, 0, 0));
        f.Host.Step();
        // The step between the two switches matters: it lets the world see the collider gone,
        // which ends the contact before it comes back.
        obstacle.Enabled = false;
        f.Host.Step();
        obstacle.Enabled = true;
        f.Host.Step();
        Assert.Equal(["obstacle", "obstacle"], hero.Touched);
    }

    [Fact]
    public void Handler_may_switch_off_what_it_touched_and_a_failing_handler_does_not_stop_the_others()
    {
        var f = new PhysicsFixture();
        var hero = f.Mover("hero", Vector3.Zero);
        var first = f.Box("first", new Vector3(0.5f, 0, 0));
        var second = f.Box("second", new Vector3(-0.5f, 0, 0));
        var secondJournal = second.SceneObject.AddComponent<ContactJournal>();
        // The journal adds the name before it calls OnTouch, so both names survive the throw.
        // Switching the other object off here must not rob that object of its own notice about the
        // contact in progress.
        hero.OnTouch = other =>
        {
            other.SceneObject.SetActive(false);
            throw new InvalidOperationException("handler fault");
        };

        f.Host.Step();

        // Sorted, because the order in which the two contacts are told is left open.
        Assert.Equal(["first", "second"], hero.Touched.Order());
        Assert.Equal(["hero"], secondJournal.Touched);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Equal(2, f.Logged.Count(l => l.Contains("handler fault")));
    }

    [Fact]
    public void Handler_that_switches_off_a_collider_still_to_be_told_keeps_it_from_being_told()
    {
        var f = new PhysicsFixture();
        var hero = f.Mover("hero", Vector3.Zero);
        var a = f.Box("a", new Vector3(0.5f, 0, 0));
        var b = f.Box("b", new Vector3(-0.5f, 0, 0));
        // Whichever comes first switches the other off.
        hero.OnTouch = other => (other == a ? b : a).Enabled = false;

        f.Host.Step();

        // Unlike switching off the box just touched, this cancels a contact whose turn has not
        // come, whichever of the two went first.
        Assert.Single(hero.Touched);
    }
}
