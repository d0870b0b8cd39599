namespace Tilvo.Desktop.Hosting;

/// <summary>Where the window's loop is in a frame, in the order a frame passes them.</summary>
public enum FramePoint
{
    /// <summary>The window is open (once, before the first frame; the engine may still be in the making).</summary>
    WindowOpened,
    FrameStarted,
    /// <summary>The window's events and the player's input have been read.</summary>
    Polled,
    /// <summary>The steps now due have run.</summary>
    Stepped,
    /// <summary>What the world draws has been gathered.</summary>
    Collected,
    SceneDrawn,
    InterfaceDrawn,
    Presented,
}

/// <summary>What the frame so far has done.</summary>
public readonly record struct FrameFacts(int Steps, int MeshesDrawn);

/// <summary>Watches the window's loop at the boundaries of its named steps; called on the window's thread, so it must not block.</summary>
public interface IFrameObserver
{
    void Reached(FramePoint point, FrameFacts frame);
}
