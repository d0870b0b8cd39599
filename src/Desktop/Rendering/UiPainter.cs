using System.Numerics;
using System.Text;
using Raylib_cs;
using Tilvo.Desktop.Rendering.Sprites;
using Tilvo.Desktop.Text;
using Tilvo.Engine;
using Tilvo.Engine.Diagnostics;
using Tilvo.Engine.UI;
using Color = Raylib_cs.Color;

namespace Tilvo.Desktop.Rendering;

/// <summary>
/// Paints the engine's interface draw list over the game view. The list is in view units; a 2D camera zooms it onto
/// the window's view rectangle (the interface column), so text and shapes are drawn at the window's own resolution
/// and stay crisp at any size. Holds the UI font, so it is made, used and disposed on the thread that opened the window.
/// </summary>
public sealed class UiPainter : IDisposable
{
    // The backend's gap between two lines of a text, in pixels, unless it is told otherwise.
    private const float LineGap = 2;

    private readonly Log _log;
    private readonly FontLookup _lookup;
    private FontAtlasJob? _atlas;
    private Font _font;
    private bool _ownsFont;
    private bool _fontSettled;
    private byte[] _utf8 = new byte[64];
    private bool _disposed;

    /// <summary>
    /// Finds the interface font; it is loaded when the first text is painted, not before. A run can hand over the
    /// font's CPU work begun earlier on a worker (<see cref="FontAtlasJob.Start"/>); the painter then owns it.
    /// </summary>
    public UiPainter(Log log, FontAtlasJob? preparedFont = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _atlas = preparedFont;
        _lookup = preparedFont?.Lookup ?? FontLocator.Locate();
        foreach (string warning in _lookup.Warnings)
            log.Warning(warning);
        FontPath = _lookup.Path;
        if (FontPath is { } path)
            log.Info($"Interface font: {path}");
        else
            log.Warning("No TrueType font found on this system; using the built-in font.");
    }

    private void SettleFont()
    {
        _fontSettled = true;
        using var job = _atlas ?? FontAtlasJob.RunNow(_lookup);
        _atlas = null;
        if (FontPath is { } path)
        {
            if (job.TryTake(out var font, out var atlas, out string? problem) && Upload(ref font, atlas))
            {
                _font = font;
                _ownsFont = true;
                return;
            }
            _log.Warning($"The font '{path}' could not be loaded{(problem is null ? "" : $" ({problem})")}; using the built-in font.");
        }
        _font = Raylib.GetFontDefault();
    }

    // Takes the atlas image either way; on failure the font's parts are freed too.
    private static bool Upload(ref Font font, Raylib_cs.Image atlas)
    {
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return false;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    /// <summary>The font file found for the interface, or null for the built-in font.</summary>
    public string? FontPath { get; }

    /// <summary>Window pixels per view unit for a view rectangle of the window.</summary>
    public static float ZoomFor(GameEngine engine, Rectangle viewport)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var view = engine.Ui.ViewSize;
        return MathF.Min(viewport.Width / view.X, viewport.Height / view.Y);
    }

    /// <summary>A window point in the view units the interface uses for the pointer.</summary>
    public static Vector2 WindowToView(GameEngine engine, Rectangle viewport, Vector2 windowPoint)
    {
        float zoom = ZoomFor(engine, viewport);
        return zoom > 0 ? (windowPoint - new Vector2(viewport.X, viewport.Y)) / zoom : Vector2.Zero;
    }

    /// <summary>Builds the frame's draw list and paints it into <paramref name="viewport"/> (window pixels). Call between BeginDrawing and EndDrawing.</summary>
    public void Paint(GameEngine engine, Rectangle viewport)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(engine);
        float zoom = ZoomFor(engine, viewport);
        if (!(zoom > 0))
            return; // minimised
        var commands = engine.Ui.BuildDrawList().Commands;
        if (commands.Length == 0)
            return;

        // The 3D pass may leave depth testing on; the interface is flat and always in front.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        var camera = new Camera2D { Offset = new Vector2(viewport.X, viewport.Y), Target = Vector2.Zero, Rotation = 0, Zoom = zoom };
        Raylib.BeginMode2D(camera);
        // What moves past the column's edges (an ad's scrolling scenery) stays in it; backdrops reach the window's.
        bool clipped = false;
        for (int i = 0; i < commands.Length; i++)
        {
            if (commands[i].Unclipped == clipped)
            {
                clipped = !clipped;
                if (clipped)
                    Raylib.BeginScissorMode((int)viewport.X, (int)viewport.Y, (int)viewport.Width, (int)viewport.Height);
                else
                    Raylib.EndScissorMode();
            }
            PaintOne(commands[i]);
        }
        Raylib.EndMode2D();
        if (clipped)
            Raylib.EndScissorMode();
    }

    private void PaintOne(in UiDrawCommand command)
    {
        var rect = new Rectangle(command.Rect.X, command.Rect.Y, command.Rect.Width, command.Rect.Height);
        var color = ColorConvert.ToRaylib(command.Color);
        if (color.A == 0)
            return;
        switch (command.Kind)
        {
            case UiDrawKind.Rect:
                SpritePainter.DrawRounded(rect, command.CornerRadius, color);
                break;
            case UiDrawKind.Sprite:
                SpritePainter.Draw(command.Shape, rect, color, command.CornerRadius);
                break;
            case UiDrawKind.Outline when command.LineWidth > 0:
                SpritePainter.DrawOutline(command.Shape, rect, color, command.CornerRadius, command.LineWidth);
                break;
            case UiDrawKind.Text when command.Text is { Length: > 0 } text && command.FontSize > 0:
                PaintText(text, rect, command.FontSize, command.Alignment, color);
                break;
            case UiDrawKind.Text when command.Characters.Length > 0 && command.FontSize > 0:
                PaintText(command.Characters.Span, rect, command.FontSize, command.Alignment, color);
                break;
        }
    }

    private void PaintText(string text, Rectangle rect, float size, TextAlignment alignment, Color color) =>
        PaintText(text.AsSpan(), rect, size, alignment, color);

    // Encoded into a buffer of our own, so a changing number allocates nothing. Lines are placed one by one: the
    // backend draws every line of a block from the block's left edge, which would leave centred text ragged.
    private unsafe void PaintText(ReadOnlySpan<char> text, Rectangle rect, float size, TextAlignment alignment, Color color)
    {
        if (!_fontSettled)
            SettleFont();
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < most)
            _utf8 = new byte[Math.Max(most, _utf8.Length * 2)];
        int length = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[length] = 0;
        float spacing = Spacing(size);
        fixed (byte* bytes = _utf8)
        {
            var block = Raylib.MeasureTextEx(_font, (sbyte*)bytes, size, spacing);
            Vector2 origin = Place(block, rect, alignment);
            int start = 0;
            for (int line = 0; start <= length; line++)
            {
                int end = start;
                while (end < length && bytes[end] != (byte)'\n')
                    end++;
                byte kept = bytes[end];
                bytes[end] = 0;
                var measured = Raylib.MeasureTextEx(_font, (sbyte*)(bytes + start), size, spacing);
                float x = Place(measured, rect, alignment).X;
                Raylib.DrawTextEx(_font, (sbyte*)(bytes + start), new Vector2(x, origin.Y + line * (size + LineGap)), size, spacing, color);
                bytes[end] = kept;
                start = end + 1;
            }
        }
    }

    // The built-in bitmap font is 10 px with one pixel between letters; scaled fonts keep that proportion.
    private float Spacing(float size) => _ownsFont ? 0 : size / 10f;

    private static Vector2 Place(Vector2 measured, Rectangle rect, TextAlignment alignment)
    {
        float x = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => rect.X,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => rect.X + rect.Width - measured.X,
            _ => rect.X + (rect.Width - measured.X) / 2,
        };
        float y = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => rect.Y,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => rect.Y + rect.Height - measured.Y,
            _ => rect.Y + (rect.Height - measured.Y) / 2,
        };
        return new Vector2(x, y);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _atlas?.Dispose();
        if (_ownsFont)
            Raylib.UnloadFont(_font);
    }
}
