using Tilvo.Engine;
using Tilvo.Engine.UI;

namespace Oskel.Utils;

/// <summary>Fades the alpha of the UI graphic on its object, keeping the graphic's own red, green and blue.</summary>
public sealed class TweenerGraphicAlfa : Tweener
{
    [SerializeField] private float _from;
    [SerializeField] private float _to;
    private Graphic? _graphic;
    private bool _graphicSearched;
    private Color _color;

    protected override void OnCreate() => Target();

    private Graphic? Target() => TweenTarget.Get(this, ref _graphic, ref _graphicSearched);

    protected override void EvaluateTween(float curveValue)
    {
        if (Target() is not { } graphic)
            return;
        _color = graphic.Color with { A = _from + (_to - _from) * curveValue };
        graphic.Color = _color;
    }
}
