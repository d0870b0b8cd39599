using System.Numerics;

namespace Tilvo.Engine.UI;

/// <summary>
/// The root of an interface drawn over the 3D view. Its area is the whole view; everything below it is laid out in
/// reference units, which the canvas scales to the view. Canvases draw in rising sort order (equal orders: the one
/// enabled first draws first). A canvas below another canvas counts as a plain object of the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    [SerializeField] private int _sortOrder;
    [SerializeField] private float _matchWidthOrHeight = 0.5f;
    [SerializeField] private Vector2 _referenceResolution = DefaultReferenceResolution;

    public int SortOrder
    {
        get => _sortOrder;
        set => _sortOrder = value;
    }

    /// <summary>0 follows the view's width, 1 its height, values between blend the two; clamped to [0, 1].</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            if (float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The match factor must be a number in [0, 1].");
            _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
        }
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0 && value.Y > 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The reference resolution needs a positive, finite width and height.");
            _referenceResolution = value;
        }
    }

    /// <summary>View pixels per reference unit for the engine's current view.</summary>
    public float Scale => ScaleFor(Engine.Ui.ViewSize, _referenceResolution, _matchWidthOrHeight);

    /// <summary>
    /// Blends the width and height ratios in log space, so a view twice as wide and half as tall as the reference
    /// keeps scale 1 at match 0.5 instead of growing.
    /// </summary>
    public static float ScaleFor(Vector2 view, Vector2 reference, float match)
    {
        if (!(view.X > 0 && view.Y > 0) || !(reference.X > 0 && reference.Y > 0))
            return 0f;
        float m = float.IsNaN(match) ? 0.5f : Math.Clamp(match, 0f, 1f);
        float logW = MathF.Log2(view.X / reference.X);
        float logH = MathF.Log2(view.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    protected override void OnEnabled() => Engine.Ui.Register(this);

    protected override void OnDisabled() => EngineOrNull?.Ui.Unregister(this);
}
