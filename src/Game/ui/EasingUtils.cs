namespace Oskel.Utils;

public static class EasingUtils
{
    /// <summary>The fractional part of <paramref name="t"/>, keeping its sign, for <see cref="Easing.Linear"/>; 0 otherwise.</summary>
    public static float Evaluate(float t, Easing easing) => easing switch
    {
        Easing.Linear => t - MathF.Truncate(t),
        _ => 0f,
    };
}
