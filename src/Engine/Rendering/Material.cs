namespace Tilvo.Engine.Rendering;

/// <summary>
/// A surface colour shared by every renderer that uses it: changing it recolours them all, while giving one
/// renderer another material recolours only that one.
/// </summary>
public sealed class Material(Color color, string name = "Material")
{
    public string Name { get; set; } = name;

    /// <summary>Multiplies the mesh's vertex colours; alpha is kept for later use and drawn opaque.</summary>
    public Color Color { get; set; } = color;

    public override string ToString() => $"{Name} {Color}";
}
