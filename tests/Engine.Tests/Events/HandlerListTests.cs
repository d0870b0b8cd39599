/*
 * Checks a list of callbacks that can be changed while it is being raised and reused without
 * allocating. Handlers A and B record their names in _calls, so the tests can compare which ones
 * ran and in what order.
 */
using Tilvo.Engine.Events;

namespace Tilvo.Engine.Tests.Events;

public class HandlerListTests
{
    private readonly List<string> _calls = new();

    private void A() => _calls.Add("a");
    private void B() => _calls.Add("b");

    [Fact]
    public void Raise_with_only_the_empty_handler_does_nothing_and_handlers_run_in_subscription_order()
    {
        var list = new HandlerList();
        list.Raise();
        list.Add(B);
        list.Add(A);
        list.Raise();
        Assert.Equal(["b", "a"], _calls);
    }

    [Fact]
    public void The_handler_set_is_fixed_when_a_raise_begins()
    {
        var list = new HandlerList();
        // Declared first so that the lambda can capture the variable and remove itself.
        Action? self = null;
        self = () => { _calls.Add("self"); list.Remove(self); list.Remove(B); list.Add(A); };
        list.Add(self);
        list.Add(B);
        list.Raise();
        Assert.Equal(["self", "b"], _calls);
        _calls.Clear();
        list.Raise();
        Assert.Equal(["a"], _calls);
    }

    [Fact]
    public void Removing_a_handler_that_is_not_subscribed_does_nothing_and_equal_delegates_match()
    {
        var list = new HandlerList();
        list.Remove(A);
        list.Add(A);
        list.Remove(new Action(A)); // a fresh delegate of the same object and method
        list.Raise();
        Assert.Empty(_calls);
        // Count reads 1 with no added handler left, so zero is not the sign of an unused list.
        Assert.Equal(1, list.Count);
    }

    [Fact]
    public void Subscribing_with_a_cached_delegate_and_raising_allocate_nothing_once_warm()
    {
        var list = new HandlerList();
        var values = new HandlerList<int>();
        // Passing the method group A directly would create a delegate on each call and spoil the
        // measurement.
        Action a = A;
        Action<int> v = static _ => { };
        for (int i = 0; i < 3; i++) { list.Add(a); list.Raise(); list.Remove(a); values.Add(v); values.Raise(i); values.Remove(v); }
        // Room for the 3 warm-up and 100 measured entries, so _calls never grows while allocations
        // are counted.
        _calls.Capacity = 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { list.Add(a); list.Raise(); list.Remove(a); values.Add(v); values.Raise(i); values.Remove(v); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
