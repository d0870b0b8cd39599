/*
 * Cloning takes two passes that share the remap dictionary: CloneTree builds the copies and pairs
 * each original with its copy, then Clone fills in component fields through FieldSerializer. The
 * passes can't be merged, because a field may refer to an object later in the tree, whose copy
 * must exist first. References without a pair keep pointing at the original.
 */
namespace Tilvo.Engine.Serialization;

/// <summary>Copies a scene object's subtree into a new detached one (the engine then spawns it).</summary>
internal static class Cloner
{
    public static SceneObject Clone(SceneObject template, out Dictionary<object, object> remap)
    {
        remap = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CloneTree(template, remap);
        foreach (var (from, to) in remap)
        {
            if (from is Component source)
                FieldSerializer.CopyFields(source, to, remap);
        }
        root.Name = template.Name + "(Clone)";
        // Set after the field pass, which also visits the Transform pair and could overwrite these
        // values.
        root.Transform.LocalPosition = template.Transform.Position;
        root.Transform.LocalRotation = template.Transform.Rotation;
        return root;
    }

    private static SceneObject CloneTree(SceneObject source, Dictionary<object, object> remap)
    {
        var copy = new SceneObject(source.Name);
        copy.SetActiveSelfRaw(source.ActiveSelf);
        remap[source] = copy;
        foreach (var c in source.ComponentList)
        {
            // A skipped component gets no remap entry, so a cloned field that refers to it still
            // holds the original.
            if (c.DestroyedFlag)
                continue;
            if (c is Transform)
            {
                // The new object already has its Transform, so that one is paired instead of
                // creating a second.
                remap[c] = copy.Transform;
                continue;
            }
            var clone = (Component)Activator.CreateInstance(c.GetType())!;
            clone.OwnerObject = copy;
            copy.ComponentList.Add(clone);
            remap[c] = clone;
        }
        foreach (var child in source.ChildList)
        {
            if (!child.DestroyedFlag)
                copy.AddChildDetached(CloneTree(child, remap));
        }
        return copy;
    }
}
