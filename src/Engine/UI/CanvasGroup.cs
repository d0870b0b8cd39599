namespace Tilvo.Engine.UI;

/// <summary>
/// Fades a whole part of the interface at once: every graphic on its object and below is drawn with its alpha
/// multiplied by <see cref="Alpha"/> (groups inside groups multiply). Drawing only: a faded graphic still takes
/// touches, as a transparent one does. A disabled group fades nothing.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] private float _alpha = 1f;

    /// <summary>Clamped to [0, 1]; not a number counts as opaque.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }
}
