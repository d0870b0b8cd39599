using System.Numerics;
using Tilvo.Engine;

namespace Oskel.Utils;

/// <summary>Pins chosen world axes of an object to where it started, after every frame's updates.</summary>
public sealed class FreezePosition : Behaviour
{
    [SerializeField] private bool _freezeX;
    [SerializeField] private bool _freezeY;
    [SerializeField] private bool _freezeZ;
    private Vector3 _initialPosition;

    protected override void OnCreate() => _initialPosition = Transform.Position;

    protected override void OnAfterFrame()
    {
        if (!_freezeX && !_freezeY && !_freezeZ)
            return;
        var p = Transform.Position;
        Transform.Position = new Vector3(
            _freezeX ? _initialPosition.X : p.X,
            _freezeY ? _initialPosition.Y : p.Y,
            _freezeZ ? _initialPosition.Z : p.Z);
    }
}
