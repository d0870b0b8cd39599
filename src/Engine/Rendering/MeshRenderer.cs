namespace Tilvo.Engine.Rendering;

/// <summary>Draws a mesh at its object's transform, tinted by a material. Drawn only while enabled and active.</summary>
public sealed class MeshRenderer : Behaviour
{
    [SerializeField] private Mesh? _mesh;
    [SerializeField] private Material? _material;

    public Mesh? Mesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    /// <summary>Giving another material recolours this renderer alone; null draws the mesh's own colours.</summary>
    public Material? Material
    {
        get => _material;
        set => _material = value;
    }
}
