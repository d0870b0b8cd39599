/*
 * Clones a template object through the engine and compares the copy with it. The template and its
 * child each carry a Holder, whose fields cover the kinds of value a clone treats differently:
 * plain values, lists, nested serializable objects, and references to things inside or outside the
 * cloned subtree. Setup loads the template into a running scene first, so its creation hook has
 * already run when a test clones it. The last two tests need no host and check how Set matches a
 * value to a scene field.
 */
using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.Serialization;

namespace Tilvo.Engine.Tests.Core;

public class CloneTests
{
    /// <summary>
    /// A class with a list of its own, so a deep copy has to go two levels below the component.
    /// </summary>
    [Serializable]
    public sealed class Tier
    {
        public int Points;
        public List<float> Steps = new();
    }

    private sealed class Holder : Behaviour
    {
        [SerializeField] private float _speed;
        [SerializeField] private List<int> _numbers = new();
        [SerializeField] private SceneObject? _inside;
        [SerializeField] private Holder? _insideComponent;
        [SerializeField] private SceneObject? _outside;
        [SerializeField] private Tier _tier = new();
        [SerializeField] private Tier[] _tiers = [];
        /// <summary>
        /// Private and without SerializeField, so a clone does not receive it: the copy starts from
        /// the initializer's 7, not from the 99 that Setup gives the template.
        /// </summary>
        private int _runtimeOnly = 7;
        /// <summary>
        /// Kept out of cloning so that it counts this instance's own OnCreate calls. If the
        /// template's 1 were copied, the clone would read 2.
        /// </summary>
        [NonSerialized] public int CreateCount;

        public float Speed => _speed;
        public List<int> Numbers => _numbers;
        public SceneObject? Inside => _inside;
        public Holder? InsideComponent => _insideComponent;
        public SceneObject? Outside => _outside;
        public Tier TierValue => _tier;
        public Tier[] Tiers => _tiers;
        public int RuntimeOnly { get => _runtimeOnly; set => _runtimeOnly = value; }

        protected override void OnCreate() => CreateCount++;
    }

    /// <summary>
    /// The template's Holder points at its child, at the child's Holder and at a sibling outside
    /// the subtree, so one clone shows both remapped and untouched references.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Template, Holder Holder, SceneObject Outside) Setup()
    {
        var scene = new Scene("C");
        var outside = scene.Create("outside");
        var template = scene.Create("tile");
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        template.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var gem = template.CreateChild("gem");
        // Added before the template's own Holder, whose _insideComponent field needs it.
        var gemHolder = gem.AddComponent<Holder>();
        var holder = template.AddComponent<Holder>()
            .Set("_speed", 2.5f)
            .Set("_numbers", new List<int> { 1, 2 })
            .Set("_inside", gem)
            .Set("_insideComponent", gemHolder)
            .Set("_outside", outside)
            .Set("_tier", new Tier { Points = 50, Steps = [0.5f] })
            .Set("_tiers", new[] { new Tier { Points = 1 } });
        var host = Fixture.Host();
        host.Engine.Scenes.LoadNow(scene);
        // Set to something other than the initializer's value, so a clone that copied it would be
        // noticed.
        holder.RuntimeOnly = 99;
        return (host, template, holder, outside);
    }

    [Fact]
    public void Clone_copies_serialized_values_deeply_and_remaps_references_inside_the_subtree()
    {
        var (host, template, holder, outside) = Setup();
        var clone = host.Engine.Instantiate(template);
        var copy = clone.GetComponent<Holder>()!;

        Assert.Equal("tile(Clone)", clone.Name);
        Assert.Equal(2.5f, copy.Speed);
        Assert.Equal([1, 2], copy.Numbers);
        Assert.NotSame(holder.Numbers, copy.Numbers);
        // References into the subtree must lead to the clone's own child; otherwise the copy would
        // act on the template's gem.
        Assert.Same(clone.Find("gem"), copy.Inside);
        Assert.Same(clone.Find("gem")!.GetComponent<Holder>(), copy.InsideComponent);
        // This object is not part of what was cloned, so the reference stays on the same instance.
        Assert.Same(outside, copy.Outside);
        Assert.Equal(50, copy.TierValue.Points);
        Assert.NotSame(holder.TierValue, copy.TierValue);
        Assert.NotSame(holder.TierValue.Steps, copy.TierValue.Steps);
        Assert.Equal(1, copy.Tiers[0].Points);
        Assert.NotSame(holder.Tiers[0], copy.Tiers[0]);
        Assert.Equal(7, copy.RuntimeOnly);
    }

    [Fact]
    public void Clone_is_a_root_at_the_template_world_placement_and_comes_alive_inside_the_call()
    {
        var (host, template, _, _) = Setup();
        var parent = host.Engine.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        template.SetParent(parent);
        // Read after the move under the parent, so it is the placement at the time of cloning,
        // whatever SetParent did to it. The clone has no parent, so it must reach that spot
        // without the parent's offset of 100.
        var world = template.Transform.Position;

        var clone = host.Engine.Instantiate(template);
        Assert.Null(clone.Parent);
        Assert.True(Vector3.Distance(world, clone.Transform.Position) < 1e-4f);
        // No frame is stepped after Instantiate, so OnCreate must have run before it returned, and
        // only once, on the child as well.
        Assert.Equal(1, clone.GetComponent<Holder>()!.CreateCount);
        Assert.Equal(1, clone.Find("gem")!.GetComponent<Holder>()!.CreateCount);
    }

    [Fact]
    public void Clone_keeps_the_template_inactive_state_and_cloning_a_component_returns_the_matching_one()
    {
        var (host, template, _, _) = Setup();
        template.SetActive(false);
        var gemHolder = template.Find("gem")!.GetComponent<Holder>()!;
        // Given a component, Instantiate clones the object that owns it and returns the copy's
        // component, whose name is that of the new object.
        var copy = host.Engine.Instantiate(gemHolder);
        Assert.Equal("gem(Clone)", copy.Name);

        var inactive = host.Engine.Instantiate(template);
        Assert.False(inactive.ActiveSelf);
        // OnCreate waits for the object to be active, so the count is still 0 although the
        // template's own hook ran at load.
        Assert.Equal(0, inactive.GetComponent<Holder>()!.CreateCount);
    }

    /// <summary>
    /// One row each for a wrong field name, a wrong type and null for a value type; all three must
    /// name the object, the component and the field.
    /// </summary>
    [Theory]
    [InlineData("_sped", 1f, "Unknown scene field")]
    [InlineData("_speed", "fast", "Wrong value type")]
    [InlineData("_speed", null, "Null given")]
    public void Setting_a_scene_field_wrongly_fails_naming_object_component_and_field(string field, object? value, string problem)
    {
        var obj = new SceneObject("hero");
        var holder = obj.AddComponent<Holder>();
        var e = Assert.Throws<SceneSetupException>(() => holder.Set(field, value));
        Assert.Contains(problem, e.Message);
        Assert.Contains("'hero'", e.Message);
        Assert.Contains("'Holder'", e.Message);
        Assert.Contains($"'{field}'", e.Message);
    }

    [Fact]
    public void A_whole_number_sets_a_float_field()
    {
        // The 3 arrives as a boxed int, which cannot be unboxed as a float, so Set has to convert
        // it.
        var holder = new SceneObject("h").AddComponent<Holder>().Set("_speed", 3);
        Assert.Equal(3f, holder.Speed);
    }
}
