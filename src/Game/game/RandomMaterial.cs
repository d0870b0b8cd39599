using Tilvo.Engine;
using Tilvo.Engine.Rendering;

/// <summary>Gives the renderer on its object one of the listed materials, picked at creation.</summary>
public sealed class RandomMaterial : Behaviour
{
    public List<Material> Materials = new();

    protected override void OnCreate()
    {
        var renderer = GetComponent<MeshRenderer>()!;
        renderer.Material = Materials[Engine.Random.Range(0, Materials.Count)];
    }
}
