namespace Tilvo.Desktop.Rendering;

/// <summary>How the window smooths the edges of the 3D picture.</summary>
public enum AntialiasMode
{
    /// <summary>The edge filter on a graphics card, nothing on a software renderer, where any smoothing costs too much of the frame.</summary>
    Auto,
    Off,
    /// <summary>The driver's 4x multisampling: asked for when the window opens; screenshots may miss it.</summary>
    Multisample,
    /// <summary>The <see cref="EdgeFilter"/> over the 3D picture every frame.</summary>
    EdgeFilter,
}
