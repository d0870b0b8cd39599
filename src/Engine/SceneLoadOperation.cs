using Tilvo.Engine.Routines;

namespace Tilvo.Engine;

/// <summary>A scene load requested for a later frame; never done inside the call that asked for it.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(int buildIndex, bool additive, int requestFrame)
    {
        BuildIndex = buildIndex;
        Additive = additive;
        RequestFrame = requestFrame;
    }

    public int BuildIndex { get; }

    public bool Additive { get; }

    internal int RequestFrame { get; }

    internal Task<Scene>? Building { get; init; }

    public bool IsDone { get; internal set; }

    public Scene? Scene { get; internal set; }
}
