using Raylib_cs;

namespace Tilvo.Desktop.Text;

/// <summary>
/// One character of an atlas: where its picture lies on the page (texels, with the margin round it that smaller copies
/// and rims reach into) and where that picture goes on a line, in the font's base units (pixels at its base size):
/// from the pen's place at the top of the line, then how far the pen moves on.
/// </summary>
public readonly record struct Glyph(int Codepoint, Rectangle Source, float Left, float Top, float Width, float Height, float Advance)
{
    /// <summary>Whether anything is drawn for it (a space only moves the pen).</summary>
    public bool Shows => Width > 0 && Height > 0;
}
