using System.Numerics;

namespace Tilvo.Engine.UI;

/// <summary>
/// A behaviour that takes pointer events for its object. Positions are in view pixels, origin top left. The engine
/// calls these only while the behaviour is enabled and its object active.
/// </summary>
public interface IPointerHandler
{
    void OnPointerPress(Vector2 position);

    void OnPointerRelease(Vector2 position);

    void OnPointerClick(Vector2 position);

    /// <summary>Whether presses of the secondary and middle mouse buttons reach it too; by default only the primary one.</summary>
    bool TakesAnyButton => false;
}
