using System.Numerics;

namespace Tilvo.Engine.Rendering;

/// <summary>Sunlight: parallel rays along its object's forward axis, plus a flat ambient term that lights every face.</summary>
public sealed class DirectionalLight : Behaviour
{
    /// <summary>Used when no light is in the loaded scenes: from above, slightly from the front left.</summary>
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    public static readonly Color DefaultAmbient = new(0.45f, 0.45f, 0.5f);

    [SerializeField] private Color _color = Color.White;
    [SerializeField] private float _intensity = 0.65f;
    [SerializeField] private Color _ambient = DefaultAmbient;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public float Intensity
    {
        get => _intensity;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Light intensity must be zero or positive.");
            _intensity = value;
        }
    }

    /// <summary>Light every face receives whatever its direction; faces turned away show this alone.</summary>
    public Color Ambient
    {
        get => _ambient;
        set => _ambient = value;
    }

    /// <summary>Where the light travels (unit length).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);
}
