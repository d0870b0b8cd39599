using Tilvo.Engine;

namespace Oskel.Games.Tilvo;

/// <summary>A hero's shop record, on the hero's own object. Scene data; the game never writes it.</summary>
public sealed class CharacterShopData : Component
{
    /// <summary>The hero's display name (the object's own name stays <see cref="Component.Name"/>).</summary>
    public new string Name = "";

    /// <summary>Price in gems.</summary>
    public int Price;
}
