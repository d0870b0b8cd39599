/*
 * Slides the object's local position along a straight line; curve values outside 0 to 1 overshoot
 * the ends, as nothing clamps them.
 */
using System.Numerics;
using Tilvo.Engine;

namespace Oskel.Utils;

public sealed class TweenerPositionLocal : Tweener
{
    [SerializeField] private Vector3 _from;
    [SerializeField] private Vector3 _to;
    private Transform? _transform;

    protected override void OnCreate() => _transform = Transform;

    protected override void EvaluateTween(float curveValue) =>
        (_transform ??= Transform).LocalPosition = _from + (_to - _from) * curveValue;
}
