using System.Numerics;
using Tilvo.Engine.Physics;

namespace Tilvo.Engine.Tests.Physics;

/// <summary>A running engine with an empty scene, and quick ways to put boxes into it.</summary>
public sealed class PhysicsFixture
{
    public PhysicsFixture()
    {
        Host = new HeadlessHost(new EngineOptions { Seed = 1, LogToConsole = false });
        Host.Engine.Scenes.LoadNow(new Scene("Physics"));
        Engine.Log.Logged += (severity, message) => Logged.Add($"{severity}: {message}");
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public PhysicsWorld World => Engine.Physics;

    public List<string> Logged { get; } = new();

    public BoxCollider Box(string name, Vector3 position, Vector3? size = null, int layer = Layers.Default, bool trigger = false, SceneObject? parent = null)
    {
        var obj = Engine.CreateObject(name);
        if (parent is not null)
            obj.SetParent(parent, keepWorld: false);
        obj.Transform.LocalPosition = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.Layer = layer;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A box that receives contacts: body, collider and a journal of what it touched.</summary>
    public ContactJournal Mover(string name, Vector3 position, Vector3? size = null, int layer = Layers.Default, bool trigger = false)
    {
        var box = Box(name, position, size, layer, trigger);
        box.SceneObject.AddComponent<Body>();
        return box.SceneObject.AddComponent<ContactJournal>();
    }
}

/// <summary>Writes the name of every collider its object starts to touch.</summary>
public sealed class ContactJournal : Behaviour
{
    public List<string> Touched { get; } = new();

    public Action<BoxCollider>? OnTouch;

    protected override void OnContactBegin(BoxCollider other)
    {
        Touched.Add(other.Name);
        OnTouch?.Invoke(other);
    }
}
