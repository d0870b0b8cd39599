/*
 * Turns the emblem's parts into a list of flat shapes, back to front, and rasterises them on the
 * CPU. Paint builds that list once per call, maps sample points from pixels into emblem units, and
 * has Sample blend every shape that Contains says covers the point. The tile's parts come first
 * and the hero's after them, so list order alone decides what hides what. No state is kept between
 * calls.
 */
using System.Numerics;
using Tilvo.Desktop.Content.Art;
using Tilvo.Engine;

namespace Tilvo.Desktop.Content.Icon;

/// <summary>
/// Paints the emblem into straight RGBA bytes of any square size, without a window or a GPU: the app icon is made by
/// a build step and by the window before its first frame. Each pixel averages a grid of samples, so the small sizes
/// keep their shapes instead of stair steps.
/// </summary>
public static class EmblemPainter
{
    private const int Grid = 4;

    // The tile's depth hangs below its face; the picture is centred on both and leaves a small margin.
    private const float Span = Emblem.Side + 44;
    /// <summary>
    /// Emblem y runs upwards, so the view reaches Side / 2 + 11 units above the origin and Side / 2
    /// + 33 below it.
    /// </summary>
    private const float CentreY = -11;

    /// <summary>
    /// A non-null Polygon takes over the hit test, and Centre, Half and Radius are then ignored.
    /// </summary>
    private readonly record struct Shape(Color Color, Vector2 Centre, Vector2 Half, float Radius, Vector2[]? Polygon);

    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var shapes = Shapes();
        var rgba = new byte[size * size * 4];
        float scale = size / Span;
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                Vector4 sum = Vector4.Zero; // premultiplied
                for (int sy = 0; sy < Grid; sy++)
                {
                    for (int sx = 0; sx < Grid; sx++)
                    {
                        // Samples sit at the middles of a 4x4 grid of cells, at 0.125, 0.375,
                        // 0.625 and 0.875 of a pixel. Y is subtracted because image rows run
                        // downwards.
                        var at = new Vector2(
                            (px + (sx + 0.5f) / Grid - size / 2f) / scale,
                            CentreY - (py + (sy + 0.5f) / Grid - size / 2f) / scale);
                        sum += Sample(shapes, at);
                    }
                }
                sum /= Grid * Grid;
                int i = (py * size + px) * 4;
                float a = sum.W;
                // Colours are averaged premultiplied, then divided by alpha, so empty samples
                // don't darken the edges: 8 of 16 samples opaque red average to (0.5, 0, 0, 0.5)
                // and are stored as 255, 0, 0, 128. The test on a avoids 0 / 0 in empty pixels.
                rgba[i] = ToByte(a > 0 ? sum.X / a : 0);
                rgba[i + 1] = ToByte(a > 0 ? sum.Y / a : 0);
                rgba[i + 2] = ToByte(a > 0 ? sum.Z / a : 0);
                rgba[i + 3] = ToByte(a);
            }
        }
        return rgba;
    }

    private static Vector4 Sample(Shape[] shapes, Vector2 at)
    {
        Vector4 c = Vector4.Zero;
        foreach (var s in shapes)
        {
            if (!Contains(s, at))
                continue;
            float a = s.Color.A;
            // Source-over blending on premultiplied values: each later shape covers what the
            // earlier ones left.
            c = new Vector4(s.Color.R * a, s.Color.G * a, s.Color.B * a, a) + c * (1 - a);
        }
        return c;
    }

    private static bool Contains(in Shape s, Vector2 p)
    {
        if (s.Polygon is { } poly)
            return InConvex(poly, p);
        // Distance to a box shrunk by the radius, compared with the radius. With Half (10, 10) and
        // Radius 4, the offset (10, 0) gives 4 and is inside, while the corner (10, 10) gives
        // about 5.66 and is outside.
        var q = Vector2.Abs(p - s.Centre) - s.Half + new Vector2(s.Radius);
        float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0);
        return outside <= s.Radius;
    }

    private static bool InConvex(Vector2[] poly, Vector2 p)
    {
        bool any = false, positive = false;
        for (int i = 0; i < poly.Length; i++)
        {
            Vector2 a = poly[i], b = poly[(i + 1) % poly.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            // A point on an edge's line takes neither side, so borders count as inside. Either
            // winding works, but the polygon must be convex.
            if (cross == 0)
                continue;
            if (any && (cross > 0) != positive)
                return false;
            any = true;
            positive = cross > 0;
        }
        return true;
    }

    private static Shape[] Shapes()
    {
        var list = new List<Shape>();
        foreach (var part in Emblem.Tile)
        {
            if (part.IsGem)
                AddGem(list, part);
            else
                list.Add(Rounded(part, Vector2.Zero));
        }
        foreach (var part in Emblem.Hero)
            list.Add(Rounded(part, Emblem.HeroPosition));
        return [.. list];
    }

    /// <summary>
    /// The radius is capped at half the shorter side: a 20 by 10 part asking for 8 gets 5.
    /// </summary>
    private static Shape Rounded(EmblemPart part, Vector2 offset) =>
        new(part.Color, part.Position + offset, part.Size / 2,
            MathF.Min(part.CornerRadius, MathF.Min(part.Size.X, part.Size.Y) / 2), null);

    // The same facets as the interface's gem sprite, whose square runs downwards from its top left corner.
    private static void AddGem(List<Shape> list, EmblemPart part)
    {
        float side = part.Size.X;
        var topLeft = part.Position + new Vector2(-side / 2, side / 2);
        // Maps u rightwards and v downwards, both 0 to 1, into emblem units. The facets overlap,
        // so the order of the calls below matters.
        Vector2 P(float u, float v) => topLeft + new Vector2(u * side, -v * side);
        var c = part.Color;
        Add(list, Lighter(c, 0.45f), P(0.3f, 0.18f), P(0.7f, 0.18f), P(0.92f, 0.4f), P(0.08f, 0.4f));
        Add(list, c, P(0.08f, 0.4f), P(0.92f, 0.4f), P(0.5f, 0.9f));
        Add(list, new Color(c.R * 0.75f, c.G * 0.75f, c.B * 0.75f, c.A), P(0.35f, 0.4f), P(0.65f, 0.4f), P(0.5f, 0.9f));
        Add(list, Lighter(c, 0.7f), P(0.3f, 0.18f), P(0.7f, 0.18f), P(0.5f, 0.4f));
    }

    private static void Add(List<Shape> list, Color color, params Vector2[] polygon) =>
        list.Add(new Shape(color, Vector2.Zero, Vector2.Zero, 0, polygon));

    private static Color Lighter(Color c, float amount) =>
        new(c.R + (1 - c.R) * amount, c.G + (1 - c.G) * amount, c.B + (1 - c.B) * amount, c.A);

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
