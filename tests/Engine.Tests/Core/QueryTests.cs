/*
 * Checks which components the subtree and parent-chain queries find, in what order, and that
 * refilling a grown list costs no memory, using a small tree with one inactive leaf.
 */
using Tilvo.Engine;

namespace Tilvo.Engine.Tests.Core;

public class QueryTests
{
    private sealed class Marker : Behaviour
    {
    }

    // root(M) -> a(M) -> a1(M, inactive) ; root -> b(M)
    private static SceneObject Tree()
    {
        var root = new SceneObject("root");
        root.AddComponent<Marker>();
        var a = root.CreateChild("a");
        a.AddComponent<Marker>();
        var a1 = a.CreateChild("a1");
        a1.AddComponent<Marker>();
        a1.SetActive(false);
        root.CreateChild("b").AddComponent<Marker>();
        return root;
    }

    [Theory]
    [InlineData(false, "root,a,b")]
    [InlineData(true, "root,a,a1,b")]
    public void Subtree_query_is_depth_first_parent_before_children_and_skips_inactive_unless_asked(bool includeInactive, string expected)
    {
        var root = Tree();
        var found = new List<Marker>();
        root.GetComponentsInChildren(found, includeInactive);
        Assert.Equal(expected, string.Join(",", found.Select(m => m.Name)));
    }

    [Fact]
    public void Parent_chain_query_starts_at_the_object_itself()
    {
        var root = Tree();
        var b = root.Find("b")!;
        Assert.Same(b.GetComponent<Marker>(), b.GetComponentInParent<Marker>());
        var bare = b.CreateChild("bare");
        // The bare child has no Marker of its own, so the search climbs one level to b.
        Assert.Same(b.GetComponent<Marker>(), bare.GetComponentInParent<Marker>());
        Assert.Null(bare.GetComponent<Marker>());
    }

    [Fact]
    public void Filling_a_list_allocates_nothing_once_it_has_grown()
    {
        var root = Tree();
        // Room for 8 exceeds the four markers found, and the call before the measurement lets any
        // one-time cost pass. Zero growth also relies on each query replacing the old results:
        // appending would need 12 places by the third fill.
        var found = new List<Marker>(8);
        root.GetComponentsInChildren(found, true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            root.GetComponentsInChildren(found, true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
