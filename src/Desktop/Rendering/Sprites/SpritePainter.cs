using System.Numerics;
using Raylib_cs;
using Tilvo.Engine.UI;

namespace Tilvo.Desktop.Rendering.Sprites;

/// <summary>
/// Draws the sprite shapes as vector pictures, so icons stay sharp at any window size and no image files ship. Each
/// icon is laid out on a unit square (y down) fitted and centred in the rect; shading comes from lighter and darker
/// tones of the one colour, so a tint recolours the whole picture. Curves get as many segments as keep them within
/// a fraction of a pixel of round at the zoom they are drawn at (window pixels per unit): a software rasteriser pays
/// for every triangle, and a small corner needs few.
/// </summary>
internal static class SpritePainter
{
    // How far a curve's chords may stray inside it, in window pixels.
    private const float CurveError = 0.3f;

    public static void Draw(SpriteShape shape, Rectangle rect, Color color, float cornerRadius, float zoom)
    {
        switch (shape)
        {
            case SpriteShape.RoundedRect:
                float radius = cornerRadius > 0 ? cornerRadius : MathF.Min(rect.Width, rect.Height) * 0.2f;
                DrawRounded(rect, radius, color, zoom);
                return;
            case SpriteShape.Circle:
                Disc(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2), MathF.Min(rect.Width, rect.Height) / 2, color, zoom);
                return;
        }
        float side = MathF.Min(rect.Width, rect.Height);
        if (!(side > 0))
            return;
        var box = new Square(rect.X + (rect.Width - side) / 2, rect.Y + (rect.Height - side) / 2, side, zoom);
        switch (shape)
        {
            case SpriteShape.Gem: Gem(box, color); break;
            case SpriteShape.Trophy: Trophy(box, color); break;
            case SpriteShape.Star: Star(box, color); break;
            case SpriteShape.Gear: Gear(box, color); break;
            case SpriteShape.Cart: Cart(box, color); break;
            case SpriteShape.SoundOn: Speaker(box, color, on: true); break;
            case SpriteShape.SoundOff: Speaker(box, color, on: false); break;
            case SpriteShape.ArrowLeft: Arrow(box, color, left: true); break;
            case SpriteShape.ArrowRight: Arrow(box, color, left: false); break;
            case SpriteShape.Play: Tri(box.P(0.27f, 0.15f), box.P(0.27f, 0.85f), box.P(0.85f, 0.5f), color); break;
            case SpriteShape.Close: Cross(box, color, 0.2f, 0.2f, 0.8f, 0.8f, 0.15f); break;
            case SpriteShape.Video: Video(box, color); break;
            case SpriteShape.Gift: Gift(box, color); break;
            case SpriteShape.ChevronLeft: Chevron(box, color, left: true); break;
            case SpriteShape.ChevronRight: Chevron(box, color, left: false); break;
            case SpriteShape.Pause: PauseBars(box, color); break;
            case SpriteShape.Calendar: Calendar(box, color); break;
            case SpriteShape.GhostOn: Ghost(box, color, on: true); break;
            case SpriteShape.GhostOff: Ghost(box, color, on: false); break;
        }
    }

    /// <summary>A line of the given width around the outside of the rect: a ring for a circle, else a rounded frame.</summary>
    public static void DrawOutline(SpriteShape shape, Rectangle rect, Color color, float cornerRadius, float width, float zoom)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (!(shorter > 0))
            return;
        if (shape == SpriteShape.Circle)
        {
            var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
            Raylib.DrawRing(centre, shorter / 2, shorter / 2 + width, 0, 360, Segments(shorter / 2 + width, 360, zoom), color);
            return;
        }
        // The backend draws the line outwards from the rect, rounding its inner corners by the roundness given.
        float roundness = cornerRadius > 0 ? MathF.Min(1f, 2f * cornerRadius / shorter) : 0f;
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, Corner(roundness * shorter / 2 + width, zoom), width, color);
    }

    /// <summary>Corner radius in pixels, as the backend's relative roundness wants it.</summary>
    public static void DrawRounded(Rectangle rect, float radius, Color color, float zoom)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (!(shorter > 0))
            return;
        if (radius <= 0)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }
        Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2f * radius / shorter), Corner(MathF.Min(radius, shorter / 2), zoom), color);
    }

    /// <summary>Segments for an arc of <paramref name="degrees"/> at <paramref name="radius"/> units.</summary>
    internal static int Segments(float radius, float degrees, float zoom)
    {
        // The backend works out its own count for fewer than a segment per quarter turn.
        int least = Math.Max(1, (int)MathF.Ceiling(degrees / 90f));
        float pixels = radius * zoom;
        if (!(pixels > CurveError))
            return least;
        float step = 2f * MathF.Acos(1f - CurveError / pixels);
        return Math.Clamp((int)MathF.Ceiling(degrees * MathF.PI / 180f / step), least, 90);
    }

    // A rounded rectangle's corners: the backend takes fewer than four as asking for its own count.
    private static int Corner(float radius, float zoom) => Math.Max(4, Segments(radius, 90, zoom));

    private static void Disc(Vector2 centre, float radius, Color color, float zoom) =>
        Raylib.DrawCircleSector(centre, radius, 0, 360, Segments(radius, 360, zoom), color);

    private static void Gem(Square b, Color c)
    {
        var light = Lighter(c, 0.45f);
        var dark = Darker(c, 0.75f);
        Quad(b.P(0.3f, 0.18f), b.P(0.7f, 0.18f), b.P(0.92f, 0.4f), b.P(0.08f, 0.4f), light);  // crown
        Tri(b.P(0.08f, 0.4f), b.P(0.92f, 0.4f), b.P(0.5f, 0.9f), c);                           // pavilion
        Tri(b.P(0.35f, 0.4f), b.P(0.65f, 0.4f), b.P(0.5f, 0.9f), dark);                        // middle facet
        Tri(b.P(0.3f, 0.18f), b.P(0.7f, 0.18f), b.P(0.5f, 0.4f), Lighter(c, 0.7f));             // table
    }

    private static void Trophy(Square b, Color c)
    {
        var dark = Darker(c, 0.75f);
        // Handles first, so the bowl covers their inner ends.
        Raylib.DrawRing(b.P(0.27f, 0.33f), b.L(0.08f), b.L(0.13f), 90, 270, b.Arc(0.13f, 180), dark);
        Raylib.DrawRing(b.P(0.73f, 0.33f), b.L(0.08f), b.L(0.13f), -90, 90, b.Arc(0.13f, 180), dark);
        Raylib.DrawRectangleRec(b.R(0.25f, 0.16f, 0.5f, 0.2f), c);
        Raylib.DrawCircleSector(b.P(0.5f, 0.36f), b.L(0.25f), 0, 180, b.Arc(0.25f, 180), c);
        Raylib.DrawRectangleRec(b.R(0.21f, 0.12f, 0.58f, 0.06f), Lighter(c, 0.4f));
        Raylib.DrawRectangleRec(b.R(0.45f, 0.6f, 0.1f, 0.16f), dark);
        DrawRounded(b.R(0.3f, 0.75f, 0.4f, 0.12f), b.L(0.03f), c, b.Zoom);
    }

    private static void Star(Square b, Color c)
    {
        var center = b.P(0.5f, 0.54f);
        float outer = b.L(0.47f), inner = b.L(0.19f);
        var light = Lighter(c, 0.3f);
        for (int k = 0; k < 5; k++)
        {
            float a = -MathF.PI / 2 + k * 2 * MathF.PI / 5;
            var tip = center + outer * Dir(a);
            var before = center + inner * Dir(a - MathF.PI / 5);
            var after = center + inner * Dir(a + MathF.PI / 5);
            Tri(center, before, tip, light); // the lit half of each ray
            Tri(center, tip, after, c);
        }
    }

    private static void Gear(Square b, Color c)
    {
        var center = b.P(0.5f, 0.5f);
        const int teeth = 8;
        for (int k = 0; k < teeth; k++)
        {
            float a = k * 2 * MathF.PI / teeth;
            var d = Dir(a);
            var p = new Vector2(-d.Y, d.X);
            var i0 = center + d * b.L(0.28f) + p * b.L(0.085f);
            var i1 = center + d * b.L(0.28f) - p * b.L(0.085f);
            var o0 = center + d * b.L(0.47f) + p * b.L(0.06f);
            var o1 = center + d * b.L(0.47f) - p * b.L(0.06f);
            Quad(i0, o0, o1, i1, c);
        }
        Raylib.DrawRing(center, b.L(0.13f), b.L(0.34f), 0, 360, b.Arc(0.34f, 360), c);
    }

    private static void Cart(Square b, Color c)
    {
        var dark = Darker(c, 0.75f);
        float line = b.L(0.06f);
        Raylib.DrawLineEx(b.P(0.04f, 0.2f), b.P(0.17f, 0.2f), line, dark);
        Raylib.DrawLineEx(b.P(0.15f, 0.18f), b.P(0.3f, 0.68f), line, dark);
        Raylib.DrawLineEx(b.P(0.3f, 0.68f), b.P(0.8f, 0.68f), line, dark);
        Quad(b.P(0.2f, 0.3f), b.P(0.9f, 0.3f), b.P(0.78f, 0.6f), b.P(0.3f, 0.6f), c);
        Disc(b.P(0.36f, 0.82f), b.L(0.075f), dark, b.Zoom);
        Disc(b.P(0.74f, 0.82f), b.L(0.075f), dark, b.Zoom);
    }

    private static void Speaker(Square b, Color c, bool on)
    {
        Raylib.DrawRectangleRec(b.R(0.1f, 0.37f, 0.18f, 0.26f), c);
        Quad(b.P(0.27f, 0.37f), b.P(0.5f, 0.16f), b.P(0.5f, 0.84f), b.P(0.27f, 0.63f), c);
        if (on)
        {
            Raylib.DrawRing(b.P(0.5f, 0.5f), b.L(0.13f), b.L(0.19f), -50, 50, b.Arc(0.19f, 100), c);
            Raylib.DrawRing(b.P(0.5f, 0.5f), b.L(0.27f), b.L(0.33f), -50, 50, b.Arc(0.33f, 100), c);
        }
        else
        {
            Cross(b, c, 0.62f, 0.36f, 0.9f, 0.64f, 0.08f);
        }
    }

    private static void Arrow(Square b, Color c, bool left)
    {
        float Flip(float x) => left ? x : 1 - x;
        Tri(b.P(Flip(0.12f), 0.5f), b.P(Flip(0.5f), 0.16f), b.P(Flip(0.5f), 0.84f), c);
        float x0 = MathF.Min(Flip(0.46f), Flip(0.88f));
        Raylib.DrawRectangleRec(b.R(x0, 0.39f, 0.42f, 0.22f), c);
    }

    // Two thick strokes with round ends meeting at the point.
    private static void Chevron(Square b, Color c, bool left)
    {
        float Flip(float x) => left ? x : 1 - x;
        float t = b.L(0.16f);
        var tip = b.P(Flip(0.3f), 0.5f);
        var top = b.P(Flip(0.64f), 0.16f);
        var bottom = b.P(Flip(0.64f), 0.84f);
        Raylib.DrawLineEx(tip, top, t, c);
        Raylib.DrawLineEx(tip, bottom, t, c);
        Disc(tip, t / 2, c, b.Zoom);
        Disc(top, t / 2, c, b.Zoom);
        Disc(bottom, t / 2, c, b.Zoom);
    }

    private static void PauseBars(Square b, Color c)
    {
        DrawRounded(b.R(0.24f, 0.16f, 0.18f, 0.68f), b.L(0.05f), c, b.Zoom);
        DrawRounded(b.R(0.58f, 0.16f, 0.18f, 0.68f), b.L(0.05f), c, b.Zoom);
    }

    private static void Calendar(Square b, Color c)
    {
        var dark = Darker(c, 0.7f);
        DrawRounded(b.R(0.1f, 0.18f, 0.8f, 0.7f), b.L(0.08f), c, b.Zoom);
        DrawRounded(b.R(0.1f, 0.18f, 0.8f, 0.18f), b.L(0.08f), dark, b.Zoom);
        Raylib.DrawRectangleRec(b.R(0.1f, 0.28f, 0.8f, 0.08f), dark);
        DrawRounded(b.R(0.27f, 0.08f, 0.08f, 0.2f), b.L(0.04f), dark, b.Zoom);
        DrawRounded(b.R(0.65f, 0.08f, 0.08f, 0.2f), b.L(0.04f), dark, b.Zoom);
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < 3; col++)
                DrawRounded(b.R(0.22f + col * 0.2f, 0.47f + row * 0.19f, 0.14f, 0.12f), b.L(0.02f), dark, b.Zoom);
        }
    }

    // A round-headed figure with a wavy hem; off, it is struck through.
    private static void Ghost(Square b, Color c, bool on)
    {
        Disc(b.P(0.5f, 0.42f), b.L(0.3f), c, b.Zoom);
        Raylib.DrawRectangleRec(b.R(0.2f, 0.42f, 0.6f, 0.32f), c);
        for (int k = 0; k < 3; k++)
            Disc(b.P(0.3f + k * 0.2f, 0.74f), b.L(0.1f), c, b.Zoom);
        var eye = Darker(c, 0.45f);
        Disc(b.P(0.4f, 0.42f), b.L(0.055f), eye, b.Zoom);
        Disc(b.P(0.6f, 0.42f), b.L(0.055f), eye, b.Zoom);
        if (!on)
            Cross(b, Darker(c, 0.6f), 0.14f, 0.14f, 0.86f, 0.86f, 0.09f);
    }

    private static void Video(Square b, Color c)
    {
        DrawRounded(b.R(0.06f, 0.26f, 0.6f, 0.48f), b.L(0.08f), c, b.Zoom);
        Tri(b.P(0.62f, 0.5f), b.P(0.94f, 0.28f), b.P(0.94f, 0.72f), c);
        Tri(b.P(0.28f, 0.38f), b.P(0.28f, 0.62f), b.P(0.46f, 0.5f), Lighter(c, 0.6f));
    }

    private static void Gift(Square b, Color c)
    {
        var dark = Darker(c, 0.7f);
        Raylib.DrawRing(b.P(0.38f, 0.24f), b.L(0.05f), b.L(0.1f), 0, 360, b.Arc(0.1f, 360), dark);
        Raylib.DrawRing(b.P(0.62f, 0.24f), b.L(0.05f), b.L(0.1f), 0, 360, b.Arc(0.1f, 360), dark);
        Raylib.DrawRectangleRec(b.R(0.14f, 0.45f, 0.72f, 0.43f), c);
        Raylib.DrawRectangleRec(b.R(0.09f, 0.32f, 0.82f, 0.14f), Lighter(c, 0.3f));
        Raylib.DrawRectangleRec(b.R(0.44f, 0.32f, 0.12f, 0.56f), dark);
    }

    // Two bars with round ends, from (x0, y0) to (x1, y1) and across.
    private static void Cross(Square b, Color c, float x0, float y0, float x1, float y1, float thickness)
    {
        float t = b.L(thickness);
        Raylib.DrawLineEx(b.P(x0, y0), b.P(x1, y1), t, c);
        Raylib.DrawLineEx(b.P(x0, y1), b.P(x1, y0), t, c);
        Disc(b.P(x0, y0), t / 2, c, b.Zoom);
        Disc(b.P(x1, y1), t / 2, c, b.Zoom);
        Disc(b.P(x0, y1), t / 2, c, b.Zoom);
        Disc(b.P(x1, y0), t / 2, c, b.Zoom);
    }

    // The backend culls triangles wound the wrong way; put any triangle the right way round.
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0)
            Raylib.DrawTriangle(a, c, b, color);
        else
            Raylib.DrawTriangle(a, b, c, color);
    }

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        Tri(a, b, c, color);
        Tri(a, c, d, color);
    }

    private static Vector2 Dir(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    private static Color Lighter(Color c, float amount) => new(
        (byte)(c.R + (255 - c.R) * amount), (byte)(c.G + (255 - c.G) * amount), (byte)(c.B + (255 - c.B) * amount), c.A);

    private static Color Darker(Color c, float factor) => new((byte)(c.R * factor), (byte)(c.G * factor), (byte)(c.B * factor), c.A);

    /// <summary>The unit square of an icon placed in view space, drawn at <paramref name="Zoom"/> window pixels a unit.</summary>
    private readonly record struct Square(float X, float Y, float Side, float Zoom)
    {
        public int Arc(float radius, float degrees) => Segments(radius * Side, degrees, Zoom);

        public Vector2 P(float u, float v) => new(X + u * Side, Y + v * Side);

        public float L(float u) => u * Side;

        public Rectangle R(float u, float v, float w, float h) => new(X + u * Side, Y + v * Side, w * Side, h * Side);
    }
}
