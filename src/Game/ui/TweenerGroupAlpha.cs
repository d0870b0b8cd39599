using Tilvo.Engine;
using Tilvo.Engine.UI;

namespace Oskel.Utils;

/// <summary>Fades everything below its object at once, through the <see cref="CanvasGroup"/> on it.</summary>
public sealed class TweenerGroupAlpha : Tweener
{
    [SerializeField] private float _from;
    [SerializeField] private float _to;
    private CanvasGroup? _group;
    private bool _groupSearched;

    protected override void OnCreate() => Target();

    private CanvasGroup? Target() => TweenTarget.Get(this, ref _group, ref _groupSearched);

    protected override void EvaluateTween(float curveValue)
    {
        if (Target() is { } group)
            group.Alpha = _from + (_to - _from) * curveValue;
    }
}
