namespace Tilvo.Engine.UI;

/// <summary>The tints of a button per state; each multiplies the target graphic's colour while drawing.</summary>
[Serializable]
public record struct ColorBlock
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color DisabledColor;

    /// <summary>Scales the state colour, all four channels.</summary>
    public float ColorMultiplier;

    /// <summary>Seconds of unscaled time to blend from one state's tint to the next; 0 switches at once.</summary>
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = Color.FromBytes(245, 245, 245),
        PressedColor = Color.FromBytes(200, 200, 200),
        DisabledColor = Color.FromBytes(200, 200, 200, 128),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}
