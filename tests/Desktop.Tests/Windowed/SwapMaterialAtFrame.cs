using Tilvo.Engine;
using Tilvo.Engine.Rendering;

namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>Gives its renderer another material at a chosen frame, as game code does at run time.</summary>
public sealed class SwapMaterialAtFrame : Behaviour
{
    [SerializeField] private Material? _to;
    [SerializeField] private int _frame;

    protected override void OnFrame()
    {
        if (Time.FrameCount == _frame && GetComponent<MeshRenderer>() is { } renderer)
            renderer.Material = _to;
    }
}
