using System.Numerics;

namespace Tilvo.Engine.Input;

/// <summary>
/// What the player did, as one snapshot per frame. The host (window or test) queues events between frames; the
/// engine turns them into this frame's snapshot at the start of its tick, so every component of a frame sees the
/// same input.
/// </summary>
public sealed class InputState
{
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _queuedKeys = new bool[s_keyCount];
    private readonly bool[] _keysDown = new bool[s_keyCount];
    private Vector2 _queuedPosition;
    private bool _queuedHeld;
    private bool _queuedPress;
    private bool _queuedRelease;
    private PointerButton _queuedButton;

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>The mouse button of the latest press (touch counts as primary).</summary>
    public PointerButton PointerButton { get; private set; }

    public bool GetKeyDown(Key key) => _keysDown[(int)key];

    // ---- fed by the host between frames ----

    public void QueuePointerMove(Vector2 position) => _queuedPosition = position;

    public void QueuePointerDown(Vector2 position, PointerButton button = PointerButton.Primary)
    {
        _queuedPosition = position;
        _queuedButton = button;
        _queuedHeld = true;
        _queuedPress = true;
    }

    public void QueuePointerUp(Vector2 position)
    {
        _queuedPosition = position;
        _queuedHeld = false;
        _queuedRelease = true;
    }

    public void QueueKeyDown(Key key) => _queuedKeys[(int)key] = true;

    internal void BeginFrame()
    {
        PointerPosition = _queuedPosition;
        PointerHeld = _queuedHeld;
        PointerPressed = _queuedPress;
        PointerReleased = _queuedRelease;
        PointerButton = _queuedButton;
        // A press and release between two frames still counts as both, so the click is never lost.
        if (PointerPressed && PointerReleased)
            PointerHeld = false;
        _queuedPress = false;
        _queuedRelease = false;
        Array.Copy(_queuedKeys, _keysDown, s_keyCount);
        Array.Clear(_queuedKeys);
    }
}
