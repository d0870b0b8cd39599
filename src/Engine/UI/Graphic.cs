namespace Tilvo.Engine.UI;

/// <summary>
/// Something of the interface that has a colour and can take touches. It covers its object's rect. A graphic whose
/// <see cref="HitTarget"/> is set takes hits even when fully transparent or when it draws nothing at all, which makes
/// an invisible touch area.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _hitTarget = true;
    [SerializeField] private bool _coversScreen;

    /// <summary>The graphic's own colour, alpha included; tweeners animate it. A button's tint never changes it.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public bool HitTarget
    {
        get => _hitTarget;
        set => _hitTarget = value;
    }

    /// <summary>
    /// Drawn and hit over the whole screen around the view (<see cref="UiSystem.Screen"/>) instead of its own rect:
    /// a dimming backdrop, a touch area that takes every press. Its children still lay out in its rect.
    /// </summary>
    public bool CoversScreen
    {
        get => _coversScreen;
        set => _coversScreen = value;
    }

    /// <summary>Set by the button that uses this graphic; multiplies <see cref="Color"/> for drawing only.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour this graphic is drawn in now.</summary>
    public Color DrawColor => _color * Tint;

    /// <summary>
    /// Adds this graphic's draw commands. <paramref name="color"/> is <see cref="DrawColor"/>; <paramref name="scale"/>
    /// is view pixels per reference unit here, for sizes such as fonts and corner radii. Called once per frame while
    /// the graphic shows; it must not allocate.
    /// </summary>
    protected abstract void Populate(UiDrawList list, UiRect rect, Color color, float scale);

    internal void RunPopulate(UiDrawList list, UiRect rect, Color color, float scale) => Populate(list, rect, color, scale);
}
