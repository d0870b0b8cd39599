namespace Tilvo.Engine.Physics;

/// <summary>
/// Collider layers (0..31) and the masks built from them. The named layers let a scene keep floor, pick-ups and
/// decoration out of the hero's contacts through the layer matrix while its floor ray still finds them.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Colliders here are skipped by queries that use <see cref="DefaultMask"/>.</summary>
    public const int IgnoreRay = 2;
    public const int Floor = 8;
    public const int Pickup = 9;
    public const int Obstacle = 10;
    public const int Hero = 11;
    public const int Decoration = 12;

    public const int Count = 32;

    /// <summary>Every layer but <see cref="IgnoreRay"/>.</summary>
    public const int DefaultMask = ~(1 << IgnoreRay);

    public const int AllMask = ~0;

    public static int Mask(int layer)
    {
        Check(layer, nameof(layer));
        return 1 << layer;
    }

    public static int Mask(int first, int second) => Mask(first) | Mask(second);

    public static bool IsValid(int layer) => (uint)layer < Count;

    internal static void Check(int layer, string paramName)
    {
        if (!IsValid(layer))
            throw new ArgumentOutOfRangeException(paramName, layer, $"A layer is 0..{Count - 1}.");
    }
}
