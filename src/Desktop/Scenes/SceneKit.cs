using System.Numerics;
using Oskel.Utils;
using Tilvo.Engine;
using Tilvo.Engine.Curves;
using Tilvo.Engine.Physics;
using Tilvo.Engine.Rendering;

namespace Tilvo.Desktop.Scenes;

/// <summary>Small building blocks shared by the scene builders, so each scene reads as data.</summary>
internal static class SceneKit
{
    public static readonly Material VertexColours = new(Color.White, "VertexColours");

    public static SceneObject Model(SceneObject parent, string name, Mesh mesh, Material? material = null)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<MeshRenderer>().Set("_mesh", mesh).Set("_material", material ?? VertexColours);
        return obj;
    }

    public static BoxCollider Collider(SceneObject obj, Vector3 center, Vector3 size, int layer, bool trigger = false) =>
        obj.AddComponent<BoxCollider>().Set("_center", center).Set("_size", size).Set("_layer", layer).Set("_isTrigger", trigger);

    public static T Tween<T>(SceneObject obj, TweenerTags tag, float duration, AnimationCurve curve, object from, object to, float delay = 0f)
        where T : Tweener, new() =>
        obj.AddComponent<T>()
            .Set("_tag", tag)
            .Set("_duration", duration)
            .Set("_delay", delay)
            .Set("_animationCurve", curve)
            .Set("_from", from)
            .Set("_to", to);

    /// <summary>0 → 1 → 0: a bump that ends where it started (hit squashes).</summary>
    public static AnimationCurve Bump() => new(new Keyframe(0, 0, 0, 4), new Keyframe(0.35f, 1, 0, 0), new Keyframe(1, 0, -1.5f, 0));

    /// <summary>Dips below 0 first, then runs to 1: a pop before shrinking away.</summary>
    public static AnimationCurve Anticipate() => new(new Keyframe(0, 0, 0, -2), new Keyframe(0.3f, -0.25f, 0, 0), new Keyframe(1, 1, 2.5f, 0));

    /// <summary>Rotation that looks from <paramref name="from"/> at <paramref name="target"/>, as Euler degrees.</summary>
    public static Vector3 LookAtEuler(Vector3 from, Vector3 target)
    {
        var f = Vector3.Normalize(target - from);
        float yaw = MathF.Atan2(f.X, f.Z);
        float pitch = MathF.Asin(-f.Y);
        return new Vector3(pitch, yaw, 0) * (180f / MathF.PI);
    }
}
