using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.UI;

namespace Oskel.Utils;

/// <summary>Moves the anchored position of the UI element on its object; only x and y of the ends are used.</summary>
public sealed class TweenerPositionAnchored : Tweener
{
    [SerializeField] private Vector3 _from;
    [SerializeField] private Vector3 _to;
    private RectTransform? _rectTransform;
    private bool _rectTransformSearched;

    protected override void OnCreate() => Target();

    private RectTransform? Target() => TweenTarget.Get(this, ref _rectTransform, ref _rectTransformSearched);

    protected override void EvaluateTween(float curveValue)
    {
        if (Target() is { } rect)
            rect.AnchoredPosition = new Vector2(
                _from.X + (_to.X - _from.X) * curveValue,
                _from.Y + (_to.Y - _from.Y) * curveValue);
    }
}
