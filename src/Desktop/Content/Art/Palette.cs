/*
 * Holds the shared colours as named constants, set once when the class is first used. The emblem's
 * tile, gem and eyes and the heroes' eyes read them from here, so a changed value shows in each of
 * those places.
 */
using Tilvo.Engine;

namespace Tilvo.Desktop.Content.Art;

/// <summary>The playfield's colours in one place, so the look can be tuned without hunting through models.</summary>
public static class Palette
{
    public static readonly Color Sky = Color.FromHex("#8ECAE6");
    public static readonly Color TileTop = Color.FromHex("#FFF6E5");
    /// <summary>
    /// Besides the tiles, this is the emblem's face colour, with TileTop as its path and TileBottom
    /// as its depth.
    /// </summary>
    public static readonly Color TileSide = Color.FromHex("#3AAFA9");
    public static readonly Color TileBottom = Color.FromHex("#2B7A78");
    public static readonly Color Gem = Color.FromHex("#FF4F8B");
    public static readonly Color Spike = Color.FromHex("#E63946");
    public static readonly Color SpikeBase = Color.FromHex("#6D597A");
    public static readonly Color Wall = Color.FromHex("#7B5EA7");
    // Crates are cool indigo, far from every hero's colour (the first hero is orange).
    public static readonly Color Crate = Color.FromHex("#5561B8");
    public static readonly Color CrateTop = Color.FromHex("#7783D1");
    public static readonly Color CrateFrame = Color.FromHex("#3A4280");
    public static readonly Color Trunk = Color.FromHex("#8D5A3B");
    public static readonly Color Grass = Color.FromHex("#6BBF59");
    public static readonly Color Earth = Color.FromHex("#9C6B4E");
    public static readonly Color EarthBottom = Color.FromHex("#7A4F38");
    /// <summary>
    /// Only the reference is readonly: writing to an element would change the colour for all users,
    /// so treat the array as fixed.
    /// </summary>
    public static readonly Color[] Crowns = [Color.FromHex("#57CC99"), Color.FromHex("#38A3A5"), Color.FromHex("#80ED99"), Color.FromHex("#2D9F5B")];
    /// <summary>
    /// Given without transparency; the emblem applies its own with WithAlpha(0.35f).
    /// </summary>
    public static readonly Color Shadow = new(0.16f, 0.25f, 0.33f);
    public static readonly Color Eye = Color.FromHex("#FFFFFF");
    public static readonly Color Pupil = Color.FromHex("#1D1D2C");
}
