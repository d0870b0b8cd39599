using Tilvo.Engine;
using Tilvo.Engine.UI;

namespace Oskel.UI;

/// <summary>A graphic that never draws but takes touches like any other: an invisible touch area.</summary>
public sealed class NonDrawingGraphic : Graphic
{
    protected override void Populate(UiDrawList list, UiRect rect, Color color, float scale)
    {
    }
}
