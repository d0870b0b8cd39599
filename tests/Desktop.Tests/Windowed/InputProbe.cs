/*
 * Copies the pointer and Escape state into fields on each OnFrame and hands them out as one tuple
 * through Seen. Both sides take the same lock, so a polling test reads values from one frame, not
 * a mix of two.
 */
using System.Numerics;
using Tilvo.Engine;
using Tilvo.Engine.Input;

namespace Tilvo.Desktop.Tests.Windowed;

/// <summary>Writes down what input each frame saw, for the test thread to read.</summary>
public sealed class InputProbe : Behaviour
{
    private readonly object _gate = new();
    private Vector2? _pressedAt;
    private Vector2? _releasedAt;
    private int _releases;
    private int _escapeFrame = -1;
    private int _lastFrame;

    public (Vector2? Pressed, Vector2? Released, int Releases, int EscapeFrame, int LastFrame) Seen
    {
        get
        {
            lock (_gate)
                return (_pressedAt, _releasedAt, _releases, _escapeFrame, _lastFrame);
        }
    }

    protected override void OnFrame()
    {
        var input = Engine.Input;
        lock (_gate)
        {
            if (input.PointerPressed)
                _pressedAt = input.PointerPosition;
            if (input.PointerReleased)
            {
                _releasedAt = input.PointerPosition;
                _releases++;
            }
            // Only the first Escape is kept: -1 means none so far, and a later press leaves the
            // recorded frame alone.
            if (input.GetKeyDown(Key.Escape) && _escapeFrame < 0)
                _escapeFrame = Time.FrameCount;
            _lastFrame = Time.FrameCount;
        }
    }
}
