using System.Numerics;

namespace Tilvo.Engine.Rendering;

/// <summary>
/// The view of the scene: looks along its object's forward axis (+Z) with its up axis (+Y) up and +X to the right
/// of the picture. Matrices use row vectors (<see cref="Vector4.Transform(Vector4, Matrix4x4)"/>) and the clip
/// space of GL: depth from −1 at the near plane to 1 at the far plane.
/// </summary>
public sealed class Camera : Behaviour
{
    [SerializeField] private bool _orthographic;
    [SerializeField] private float _fieldOfView = 60f;
    [SerializeField] private float _orthographicSize = 5f;
    [SerializeField] private float _nearClip = 0.3f;
    [SerializeField] private float _farClip = 1000f;
    [SerializeField] private Color _backgroundColor = new(0.56f, 0.78f, 0.9f);

    public bool Orthographic
    {
        get => _orthographic;
        set => _orthographic = value;
    }

    /// <summary>Vertical field of view in degrees, for the perspective projection.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value > 0 && value < 180))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The field of view must lie between 0 and 180 degrees.");
            _fieldOfView = value;
        }
    }

    /// <summary>Half the height of the view in world units, for the orthographic projection.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The orthographic size must be positive.");
            _orthographicSize = value;
        }
    }

    public float NearClip
    {
        get => _nearClip;
        set
        {
            if (!(value > 0) || value >= _farClip)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The near plane must be positive and nearer than the far plane ({_farClip}).");
            _nearClip = value;
        }
    }

    public float FarClip
    {
        get => _farClip;
        set
        {
            if (!(value > _nearClip) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The far plane must lie beyond the near plane ({_nearClip}).");
            _farClip = value;
        }
    }

    /// <summary>Fills the view before anything is drawn.</summary>
    public Color BackgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }

    /// <summary>World to eye space: x right, y up, looking down −z. Scale of the camera's object is ignored.</summary>
    public Matrix4x4 GetViewMatrix() => ViewFrom(Transform.Rotation, Transform.Position);

    /// <summary>The view from where the camera is drawn <paramref name="fraction"/> of the way through the newest step (<see cref="Transform.GetDrawnWorld"/>).</summary>
    public Matrix4x4 GetViewMatrix(float fraction)
    {
        if (!(fraction < 1f) || !Matrix4x4.Decompose(Transform.GetDrawnWorld(fraction), out _, out var rotation, out var position))
            return GetViewMatrix();
        return ViewFrom(rotation, position);
    }

    private static Matrix4x4 ViewFrom(Quaternion rotation, Vector3 position)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(pose, out var worldToCamera);
        // The engine's +Z forward becomes the eye's −Z, which also keeps +X on the right of the picture.
        return worldToCamera * Matrix4x4.CreateScale(1, 1, -1);
    }

    /// <summary>
    /// Eye to clip space for a view of the given width / height. <paramref name="heightScale"/> (at least 1) reaches
    /// that many times as high as the field of view or orthographic size say, about the same middle: a picture
    /// carried on beyond the one the camera is framed for.
    /// </summary>
    public Matrix4x4 GetProjectionMatrix(float aspect, float heightScale = 1)
    {
        if (!(aspect > 0) || float.IsInfinity(aspect))
            aspect = 1;
        if (!(heightScale >= 1) || float.IsInfinity(heightScale))
            heightScale = 1;
        // Scene values are set by reflection and never checked there; keep a usable picture instead of NaNs.
        float near = _nearClip > 0 ? _nearClip : 0.01f;
        float far = _farClip > near ? _farClip : near + 1000f;
        var m = new Matrix4x4();
        if (_orthographic)
        {
            float size = (_orthographicSize > 0 ? _orthographicSize : 1f) * heightScale;
            m.M11 = 1f / (size * aspect);
            m.M22 = 1f / size;
            m.M33 = -2f / (far - near);
            m.M43 = -(far + near) / (far - near);
            m.M44 = 1f;
        }
        else
        {
            float fov = _fieldOfView is > 0 and < 180 ? _fieldOfView : 60f;
            float f = 1f / (MathF.Tan(fov * MathF.PI / 360f) * heightScale);
            m.M11 = f / aspect;
            m.M22 = f;
            m.M33 = (far + near) / (near - far);
            m.M34 = -1f;
            m.M43 = 2f * far * near / (near - far);
        }
        return m;
    }

    /// <summary>
    /// Where a world point lands in a view of <paramref name="viewSize"/> pixels (origin top left, y down), drawn with
    /// <paramref name="heightScale"/> as in <see cref="GetProjectionMatrix"/>. False for points behind the camera.
    /// </summary>
    public bool TryWorldToView(Vector3 world, Vector2 viewSize, out Vector2 point, float heightScale = 1)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), GetViewMatrix() * GetProjectionMatrix(viewSize.X / viewSize.Y, heightScale));
        if (!(clip.W > 1e-6f))
        {
            point = default;
            return false;
        }
        point = new Vector2((clip.X / clip.W + 1) / 2 * viewSize.X, (1 - clip.Y / clip.W) / 2 * viewSize.Y);
        return true;
    }
}
