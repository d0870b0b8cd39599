/*
 * Exercises the pool on a headless engine: released items come back in stack order, the template
 * is cloned when none is waiting, and releasing leaves an item untouched.
 */
using Oskel.DesignPatterns;
using Tilvo.Engine;

namespace Tilvo.Game.Tests.Core;

public class PoolTests
{
    private sealed class Tile : Behaviour;

    [Fact]
    public void Released_items_come_back_last_in_first_out_then_fresh_clones()
    {
        var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var template = host.Engine.CreateObject("tile").AddComponent<Tile>();
        var pool = new Pool<Tile>(template, host.Engine);

        var a = pool.Get();
        var b = pool.Get();
        Assert.NotSame(a, b);
        Assert.NotSame(template, a);
        pool.Release(a);
        pool.Release(b);

        // b went in last, so it leaves first; the third Get finds nothing waiting and has to
        // clone.
        Assert.Same(b, pool.Get());
        Assert.Same(a, pool.Get());
        var fresh = pool.Get();
        Assert.NotSame(a, fresh);
        Assert.NotSame(b, fresh);
        Assert.Equal("tile(Clone)", fresh.Name);
    }

    [Fact]
    public void Release_leaves_the_item_as_it_is()
    {
        var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var pool = new Pool<SceneObject>(host.Engine.CreateObject("t"), host.Engine);
        var item = pool.Get();
        pool.Release(item);
        // Release neither hides nor destroys, so a caller that wants the item out of sight must
        // see to it.
        Assert.True(item.ActiveSelf);
        Assert.True(item.IsAlive);
    }
}
