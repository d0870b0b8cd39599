/*
 * Turns colours into clamped bytes for drawing, or unclamped floats without alpha for shader
 * uniforms.
 */
using System.Numerics;

namespace Tilvo.Desktop.Rendering;

/// <summary>Engine colours (floats, 0–1) to the backend's bytes and vectors.</summary>
public static class ColorConvert
{
    public static Raylib_cs.Color ToRaylib(Tilvo.Engine.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector3 ToVector3(Tilvo.Engine.Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Adding 0.5 rounds to nearest: 0.5 gives 128; NaN fails both tests and becomes 0.
    /// </summary>
    private static byte ToByte(float v) => v >= 1f ? (byte)255 : v > 0f ? (byte)(v * 255f + 0.5f) : (byte)0;
}
