using Tilvo.Engine;
using Tilvo.Engine.UI;

namespace Oskel.Utils;

/// <summary>Blends the colour of the UI graphic on its object, alpha included, channel by channel.</summary>
public sealed class TweenerGraphicColor : Tweener
{
    [SerializeField] private Color _from;
    [SerializeField] private Color _to;
    private Graphic? _graphic;
    private bool _graphicSearched;

    protected override void OnCreate() => Target();

    private Graphic? Target() => TweenTarget.Get(this, ref _graphic, ref _graphicSearched);

    protected override void EvaluateTween(float curveValue)
    {
        if (Target() is { } graphic)
            graphic.Color = Color.LerpUnclamped(_from, _to, curveValue);
    }
}
