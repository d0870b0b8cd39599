using Tilvo.Engine;

namespace Tilvo.Desktop.Content.Art;

/// <summary>The interface's colours, taken from the playfield's so the panels sit in the same world.</summary>
public static class UiPalette
{
    /// <summary>Dark ink for text on light cards and for shadows.</summary>
    public static readonly Color Ink = Color.FromHex("#1D3557");
    public static readonly Color TextShadow = Ink.WithAlpha(0.45f);
    public static readonly Color Light = Color.White;
    public static readonly Color Card = Palette.TileTop;
    public static readonly Color Accent = Palette.TileSide;
    public static readonly Color AccentDark = Palette.TileBottom;
    public static readonly Color Gem = Palette.Gem;
    /// <summary>
    /// Pills that sit over the playfield (balance, countdown): dark enough that their white text reads over the white
    /// tiles too.
    /// </summary>
    public static readonly Color Pill = Ink.WithAlpha(0.55f);
    /// <summary>A feat: the new best's ribbon.</summary>
    public static readonly Color Gold = Color.FromHex("#F5B301");
    /// <summary>Says no: what a press could not do (a hero out of reach).</summary>
    public static readonly Color Warning = Color.FromHex("#E63946");
    /// <summary>Dims the playfield behind a dialog card.</summary>
    public static readonly Color Backdrop = Ink.WithAlpha(0.5f);
}
