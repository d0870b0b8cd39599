/*
 * Pins down what Instance answers as singletons are created, displaced, destroyed and carried
 * between scenes. Host builds an engine with two scenes and loads the first, Spawn puts a
 * behaviour on a new object, and the tests step frames and read Instance. A test that creates
 * instances needs a type of its own, since a new host does not reset the static state.
 */
using Oskel.DesignPatterns;
using Tilvo.Engine;

namespace Tilvo.Game.Tests.Core;

public class SingletonBehaviourTests
{
    // Each test has its own T: the destroyed flag is class-level and never cleared, by design.
    private sealed class Unused : SingletonBehaviour<Unused>;
    /// <summary>
    /// Frames counts updates, which tells an instance that still runs from one that is merely
    /// alive.
    /// </summary>
    private sealed class Twice : SingletonBehaviour<Twice> { public int Frames; protected override void OnFrame() => Frames++; }
    private sealed class KilledFirst : SingletonBehaviour<KilledFirst>;
    private sealed class KilledSecond : SingletonBehaviour<KilledSecond>;
    private sealed class Survivor : SingletonBehaviour<Survivor>;

    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        host.Engine.Scenes.Register(1, "Game", () => new Scene("Game"));
        host.Engine.Scenes.Register(2, "Other", () => new Scene("Other"));
        host.Engine.Scenes.LoadNow(1);
        return host;
    }

    private static T Spawn<T>(HeadlessHost host) where T : Behaviour, new() => host.Engine.CreateObject(typeof(T).Name).AddComponent<T>();

    [Fact]
    public void Instance_is_empty_before_any_is_created()
    {
        Assert.Null(SingletonBehaviour<Unused>.Instance);
    }

    [Fact]
    public void The_last_created_is_answered_and_the_first_keeps_running_unregistered()
    {
        var host = Host();
        var first = Spawn<Twice>(host);
        var second = Spawn<Twice>(host);
        host.Step(2);
        Assert.Same(second, Twice.Instance);
        Assert.True(first.IsActiveAndEnabled);
        Assert.Equal(2, first.Frames);
    }

    [Theory]
    [InlineData(typeof(KilledFirst), 0)]
    [InlineData(typeof(KilledSecond), 1)]
    public void Destroying_either_instance_empties_Instance_for_good(Type type, int victim)
    {
        // Check needs T at compile time, so the Type in the test data is mapped by hand; with a
        // class per case, the first case's destruction cannot decide the second.
        if (type == typeof(KilledFirst))
            Check<KilledFirst>(victim);
        else
            Check<KilledSecond>(victim);

        static void Check<T>(int victim) where T : SingletonBehaviour<T>, new()
        {
            var host = Host();
            T[] made = [Spawn<T>(host), Spawn<T>(host)];
            // Instance answers made[1], the last created. Victim 0 is thus the one not registered,
            // and Instance must empty all the same.
            made[victim].Destroy(made[victim].SceneObject);
            host.Step();
            Assert.Null(SingletonBehaviour<T>.Instance);
            // A newcomer does not fill the slot again.
            Spawn<T>(host);
            host.Step();
            Assert.Null(SingletonBehaviour<T>.Instance);
        }
    }

    [Fact]
    public void Its_object_survives_loading_another_scene()
    {
        var host = Host();
        var s = Spawn<Survivor>(host);
        host.Engine.Scenes.LoadLater(2);
        host.Step(2);
        Assert.True(s.IsAlive);
        Assert.Same(s, Survivor.Instance);
    }
}
