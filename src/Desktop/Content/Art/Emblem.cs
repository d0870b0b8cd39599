using System.Numerics;
using Tilvo.Engine;

namespace Tilvo.Desktop.Content.Art;

/// <summary>One rounded rectangle of the emblem, or the gem when <see cref="IsGem"/>, centred at a point (y up).</summary>
public readonly record struct EmblemPart(string Name, Color Color, Vector2 Size, Vector2 Position, float CornerRadius = 0, bool IsGem = false);

/// <summary>
/// The game's emblem: a tile with a path that turns twice, as the hero's does, a gem and the hero. The splash builds
/// it from these parts and the app icon is painted from them, so the two cannot drift apart.
/// </summary>
public static class Emblem
{
    /// <summary>The tile's side; parts are placed around its centre.</summary>
    public const float Side = 520;

    // The first hero's colours, so the emblem shows the runner the player starts with.
    private static readonly Color HeroBody = Color.FromHex("#FF9F1C");
    private static readonly Color HeroLight = Color.FromHex("#FFB347");
    private static readonly Color HeroDark = Color.FromHex("#E07A1F");

    /// <summary>The tile, its path and the gem, back to front.</summary>
    public static IReadOnlyList<EmblemPart> Tile { get; } =
    [
        new("Depth", Palette.TileBottom, new Vector2(520, 520), new Vector2(0, -22), 116),
        new("Face", Palette.TileSide, new Vector2(520, 520), Vector2.Zero, 116),
        new("Path", Palette.TileTop, new Vector2(250, 92), new Vector2(-95, -130), 46),
        new("Path", Palette.TileTop, new Vector2(92, 260), new Vector2(-16, -46), 46),
        new("Path", Palette.TileTop, new Vector2(250, 92), new Vector2(63, 38), 46),
        new("Path", Palette.TileTop, new Vector2(92, 210), new Vector2(142, 107), 46),
        new("Gem", Palette.Gem, new Vector2(84, 84), new Vector2(142, 162), IsGem: true),
    ];

    /// <summary>Where the hero stands on the tile, and its size.</summary>
    public static Vector2 HeroPosition { get; } = new(-150, -86);

    public static Vector2 HeroSize { get; } = new(150, 150);

    /// <summary>The hero's parts around its own centre, back to front.</summary>
    public static IReadOnlyList<EmblemPart> Hero { get; } =
    [
        new("Shadow", Palette.Shadow.WithAlpha(0.35f), new Vector2(150, 40), new Vector2(6, -74), 20),
        new("Body", HeroBody, new Vector2(150, 150), Vector2.Zero, 28),
        new("Side", HeroDark, new Vector2(150, 34), new Vector2(0, -58), 17),
        new("Shine", HeroLight, new Vector2(110, 26), new Vector2(-8, 50), 13),
        new("Eye", Palette.Eye, new Vector2(38, 42), new Vector2(14, 8), 19),
        new("Eye", Palette.Eye, new Vector2(38, 42), new Vector2(56, 8), 19),
        new("Pupil", Palette.Pupil, new Vector2(18, 24), new Vector2(21, 4), 9),
        new("Pupil", Palette.Pupil, new Vector2(18, 24), new Vector2(63, 4), 9),
    ];
}
