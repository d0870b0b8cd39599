using System.Numerics;

namespace Tilvo.Engine.Input;

/// <summary>
/// What the player did, as one snapshot per frame. The host (window or test) queues events between frames; the
/// engine turns them into this frame's snapshot at the start of its tick, so every component of a frame sees the
/// same input.
/// </summary>
/// <remarks>
/// <para>Capture, for modal screens (dialogs, consent cards, full-screen ads): an object that takes the capture with
/// <see cref="Capture"/> gets all input until it calls <see cref="Release"/>; the latest capture wins and, when it
/// goes, the one before it holds again. These rules hold everywhere, and only here:</para>
/// <list type="bullet">
/// <item>In a frame during which any capture was held, even for a moment, the plain reads (<see cref="GetKeyDown(Key)"/>,
/// <see cref="PointerHeld"/>, <see cref="PointerPressed"/>, <see cref="PointerReleased"/>) see nothing. So a key that
/// closes a screen is not seen again by the game beneath it in the same frame.</item>
/// <item>The holder reads keys with <see cref="GetKeyDown(SceneObject, Key)"/>, from the frame after it took the
/// capture on. So the key that opened a screen does not also close it.</item>
/// <item>The interface sends pointer presses only to graphics inside the holder's subtree (<see cref="UI.UiSystem"/>);
/// a release still goes to what was pressed before, but it clicks nothing.</item>
/// <item>A holder that is destroyed without releasing loses the capture at the next frame.</item>
/// </list>
/// </remarks>
public sealed class InputState
{
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _queuedKeys = new bool[s_keyCount];
    private readonly bool[] _keysDown = new bool[s_keyCount];
    private readonly List<CaptureEntry> _captures = new(4);
    private Vector2 _queuedPosition;
    private bool _queuedHeld;
    private bool _queuedPress;
    private bool _queuedRelease;
    private PointerButton _queuedButton;
    private bool _pointerHeld;
    private bool _pointerPressed;
    private bool _pointerReleased;
    private bool _capturedThisFrame;
    private bool _anyKeyDown;
    private int _frame;

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld => _pointerHeld && !_capturedThisFrame;

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerPressed => _pointerPressed && !_capturedThisFrame;

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerReleased => _pointerReleased && !_capturedThisFrame;

    /// <summary>The mouse button of the latest press (touch counts as primary).</summary>
    public PointerButton PointerButton { get; private set; }

    public bool GetKeyDown(Key key) => _keysDown[(int)key] && !_capturedThisFrame;

    // ---- capture ----

    /// <summary>The object that holds the capture now, or null.</summary>
    public SceneObject? CaptureHolder => _captures.Count > 0 ? _captures[^1].Holder : null;

    /// <summary>Gives all input to <paramref name="holder"/> (see the remarks); taking it again moves it to the top.</summary>
    public void Capture(SceneObject holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        RemoveCapture(holder);
        _captures.Add(new CaptureEntry(holder, _frame));
        _capturedThisFrame = true;
    }

    /// <summary>Gives up the capture; a holder that has none is ignored.</summary>
    public void Release(SceneObject holder) => RemoveCapture(holder);

    /// <summary>A key for the capture holder: true only for the top holder, from the frame after it took the capture.</summary>
    public bool GetKeyDown(SceneObject holder, Key key)
    {
        if (_captures.Count == 0 || !_keysDown[(int)key])
            return false;
        var top = _captures[^1];
        return ReferenceEquals(top.Holder, holder) && top.Since < _frame;
    }

    /// <summary>
    /// Some key went down this frame, whoever holds the input: the interface shows its focus ring from the first key
    /// on. It says nothing of which key, so it hands no key to anyone.
    /// </summary>
    public bool AnyKeyDown => _anyKeyDown;

    // The interface's own view of the pointer: it routes presses itself, capture or not.
    internal bool RawPointerHeld => _pointerHeld;

    internal bool RawPointerPressed => _pointerPressed;

    internal bool RawPointerReleased => _pointerReleased;

    // ---- fed by the host between frames ----

    /// <summary>Where the pointer is now; a press or release already queued for the frame keeps its own position.</summary>
    public void QueuePointerMove(Vector2 position)
    {
        if (!_queuedPress && !_queuedRelease)
            _queuedPosition = position;
    }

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
        _frame++;
        PointerPosition = _queuedPosition;
        _pointerHeld = _queuedHeld;
        _pointerPressed = _queuedPress;
        _pointerReleased = _queuedRelease;
        PointerButton = _queuedButton;
        // A press and release between two frames still counts as both, so the click is never lost.
        if (_pointerPressed && _pointerReleased)
            _pointerHeld = false;
        _queuedPress = false;
        _queuedRelease = false;
        Array.Copy(_queuedKeys, _keysDown, s_keyCount);
        Array.Clear(_queuedKeys);
        _anyKeyDown = Array.IndexOf(_keysDown, true) >= 0;
        for (int i = _captures.Count - 1; i >= 0; i--)
        {
            if (_captures[i].Holder.DestroyedFlag)
                _captures.RemoveAt(i);
        }
        _capturedThisFrame = _captures.Count > 0;
    }

    private void RemoveCapture(SceneObject holder)
    {
        for (int i = _captures.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_captures[i].Holder, holder))
                _captures.RemoveAt(i);
        }
    }

    private readonly record struct CaptureEntry(SceneObject Holder, int Since);
}
