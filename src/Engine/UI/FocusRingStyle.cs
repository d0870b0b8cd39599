namespace Tilvo.Engine.UI;

/// <summary>
/// The look of the focus ring: a line of <see cref="Width"/> at <see cref="Gap"/> outside the button, edged on both
/// sides by <see cref="EdgeWidth"/> of <see cref="Edge"/>. Sizes are in reference units of the button's canvas.
/// </summary>
public readonly record struct FocusRingStyle(Color Color, Color Edge, float Width, float EdgeWidth, float Gap)
{
    /// <summary>Warm yellow edged in ink: it stands out on the sky, the white cards and the teal buttons alike.</summary>
    public static readonly FocusRingStyle Default = new(Color.FromHex("#FFD166"), Color.FromHex("#1D1D2C").WithAlpha(0.85f), 10, 4, 10);
}
