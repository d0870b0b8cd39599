using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.Maths;

namespace Oskel.Utils;

/// <summary>Turns the local Euler angles (degrees) as vectors, spherically and unclamped.</summary>
public sealed class TweenerRotation : Tweener
{
    [SerializeField] private Vector3 _from;
    [SerializeField] private Vector3 _to;
    private Transform? _transform;

    protected override void OnCreate() => _transform = Transform;

    protected override void EvaluateTween(float curveValue) =>
        (_transform ??= Transform).LocalEulerAngles = MathEx.SlerpUnclamped(_from, _to, curveValue);
}
