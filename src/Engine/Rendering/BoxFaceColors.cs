namespace Tilvo.Engine.Rendering;

/// <summary>One colour per side of a box. Front is the +Z side, Right the +X side, Top the +Y side.</summary>
public readonly record struct BoxFaceColors(Color Top, Color Bottom, Color Front, Color Back, Color Left, Color Right)
{
    public static BoxFaceColors Uniform(Color color) => new(color, color, color, color, color, color);

    /// <summary>A light top over tinted sides, the usual look of a floor block.</summary>
    public static BoxFaceColors TopAndSides(Color top, Color sides) => new(top, sides, sides, sides, sides, sides);
}
