namespace Tilvo.Engine.Rendering;

/// <summary>
/// A surface colour shared by every renderer that uses it: changing it recolours them all, while giving one
/// renderer another material recolours only that one.
/// </summary>
public sealed class Material(Color color, string name = "Material")
{
    public string Name { get; set; } = name;

    /// <summary>Multiplies the mesh's vertex colours; an alpha below 1 draws the mesh see-through, after the solid ones.</summary>
    public Color Color { get; set; } = color;

    public override string ToString() => $"{Name} {Color}";
}
