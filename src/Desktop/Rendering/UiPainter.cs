using System.Numerics;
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
/// and stay crisp at any size. Holds the UI font (<see cref="TextPainter"/>), so it is made, used and disposed on the
/// thread that opened the window.
/// </summary>
public sealed class UiPainter : IDisposable
{
    private readonly TextPainter _text;
    private float _zoom = 1;
    private bool _disposed;

    /// <summary>
    /// Finds the interface font; it is loaded when the first text is painted, not before. A run can hand over the
    /// font's CPU work begun earlier on a worker (<see cref="FontAtlasJob.Start"/>); the painter then owns it.
    /// </summary>
    public UiPainter(Log log, FontAtlasJob? preparedFont = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _text = new TextPainter(log, preparedFont);
    }

    /// <summary>The font file found for the interface, or null for the built-in font.</summary>
    public string? FontPath => _text.FontPath;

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
        _zoom = zoom;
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
                SpritePainter.DrawRounded(rect, command.CornerRadius, color, _zoom);
                break;
            case UiDrawKind.Sprite:
                SpritePainter.Draw(command.Shape, rect, color, command.CornerRadius, _zoom);
                break;
            case UiDrawKind.Outline when command.LineWidth > 0:
                SpritePainter.DrawOutline(command.Shape, rect, color, command.CornerRadius, command.LineWidth, _zoom);
                break;
            case UiDrawKind.Text when command.FontSize > 0 && command.TextSpan.Length > 0:
                _text.Paint(command.TextSpan, rect, command.FontSize, command.Alignment, color,
                    ColorConvert.ToRaylib(command.OutlineColor), command.LineWidth);
                break;
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _text.Dispose();
    }
}
