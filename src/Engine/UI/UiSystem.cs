using System.Numerics;
using Tilvo.Engine.Input;

namespace Tilvo.Engine.UI;

/// <summary>
/// The interface of a running engine: lays out the canvases, finds what the pointer is over, sends pointer events
/// and builds the frame's draw list. Pointer positions are in view pixels, origin top left: the host maps window
/// pixels into the view it sets with <see cref="SetViewSize"/>.
/// </summary>
/// <remarks>
/// Draw order is canvas sort order, then scene order within a canvas: parents before children, earlier siblings
/// before later ones; what draws later is on top for hits as well. A press goes to the topmost hit-target graphic's
/// object or its nearest ancestor with an enabled pointer handler; nothing beneath it or beside it hears the press,
/// even when no handler was found. The release goes to the pressed object wherever the pointer is; the click follows
/// only when the release point leads to that same object. While an object holds the input capture, only graphics in
/// its subtree take hits (the capture rules are written on <see cref="InputState"/>).
/// <para>Keys and pads act on the focused button (<see cref="Focused"/>, moved by a <see cref="FocusGroup"/>). Its
/// ring shows from the first key pressed and hides when the pointer moves or presses; it is drawn right after the
/// focused object's subtree, so it fades with its panel and what lies above the button lies above the ring too.</para>
/// </remarks>
public sealed class UiSystem
{
    private PointerButton _pressButton;
    public static readonly Vector2 DefaultViewSize = new(540, 960);

    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly UiDrawList _drawList = new();
    private Hit[] _hits = new Hit[64];
    private int _hitCount;
    private SceneObject? _pressTarget;
    private SceneObject? _focused;
    private bool _ringShown;
    private Vector2 _lastPointer;
    private SceneObject? _flashed;
    private double _flashUntil;

    /// <summary>How long a button pressed by a key shows its pressed tint, in real seconds.</summary>
    public const float KeyPressFlashSeconds = 0.12f;

    internal UiSystem(GameEngine engine) => _engine = engine;

    public Vector2 ViewSize { get; private set; } = DefaultViewSize;

    /// <summary>The draw list as last built by <see cref="BuildDrawList"/>.</summary>
    public UiDrawList DrawList => _drawList;

    /// <summary>The object that took the press now held, if any.</summary>
    public SceneObject? PressTarget => _pressTarget;

    /// <summary>The object whose handlers the pointer would reach now, as of the start of this frame.</summary>
    public SceneObject? HoverTarget { get; private set; }

    /// <summary>
    /// The whole surface the view lies in, in view pixels: the window around an interface column. What a graphic
    /// that <see cref="Graphic.CoversScreen"/> covers; the view itself unless the host says otherwise.
    /// </summary>
    public UiRect Screen { get; private set; } = new(0, 0, DefaultViewSize.X, DefaultViewSize.Y);

    /// <summary>A view that is all there is to see: <see cref="Screen"/> is the view itself.</summary>
    public void SetViewSize(float width, float height) => SetViewSize(width, height, new UiRect(0, 0, width, height));

    /// <summary>A view lying in a larger <paramref name="screen"/> (view pixels, origin at the view's top-left corner).</summary>
    public void SetViewSize(float width, float height, UiRect screen)
    {
        if (!(width > 0 && height > 0) || !float.IsFinite(width) || !float.IsFinite(height))
            throw new ArgumentOutOfRangeException(nameof(width), $"A view needs a positive, finite size; got {width} x {height}.");
        if (!(screen.Width > 0 && screen.Height > 0) || !float.IsFinite(screen.X + screen.Y + screen.Width + screen.Height))
            throw new ArgumentOutOfRangeException(nameof(screen), $"A screen needs a finite place and a positive size; got {screen}.");
        ViewSize = new Vector2(width, height);
        Screen = screen;
    }

    public bool IsPressing(SceneObject obj) => ReferenceEquals(_pressTarget, obj) && _engine.Input.RawPointerHeld;

    /// <summary>The button object that keys and pads act on, or null.</summary>
    public SceneObject? Focused => _focused;

    /// <summary>Whether the focus ring is drawn: from a key on, until the pointer moves or presses.</summary>
    public bool FocusRingShown => _ringShown;

    public FocusRingStyle FocusRing { get; set; } = FocusRingStyle.Default;

    public void SetFocus(SceneObject? target) => _focused = target;

    /// <summary>
    /// Presses the object as the pointer would with a press and release on its middle: every live pointer handler on
    /// it hears the press, the release and the click. Its button shows the press for a moment.
    /// </summary>
    public void Press(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.DestroyedFlag || !target.ActiveInHierarchy)
            return;
        var at = FrameOf(target, ViewSize).ToScreen(ViewSize.Y).Center;
        var button = _pressButton;
        _pressButton = PointerButton.Primary;
        _flashed = target;
        _flashUntil = _engine.Time.RealtimeAsDouble + KeyPressFlashSeconds;
        Deliver(target, at, PointerEvent.Press);
        Deliver(target, at, PointerEvent.Release);
        Deliver(target, at, PointerEvent.Click);
        _pressButton = button;
    }

    /// <summary>Whether a key pressed the object a moment ago.</summary>
    public bool IsKeyPressed(SceneObject obj) =>
        ReferenceEquals(_flashed, obj) && _engine.Time.RealtimeAsDouble < _flashUntil;

    /// <summary>Lays out every canvas as things stand and fills <see cref="DrawList"/>. Allocates nothing once the lists have grown.</summary>
    public UiDrawList BuildDrawList()
    {
        Collect(draw: true);
        return _drawList;
    }

    /// <summary>The topmost hit-target graphic at a view point, as things stand; null over empty space.</summary>
    public Graphic? HitTest(Vector2 point)
    {
        Collect(draw: false);
        return TopmostAt(point);
    }

    /// <summary>Runs at the start of the frame pass, so every behaviour of the frame sees the pointer's effects.</summary>
    internal void Dispatch()
    {
        var input = _engine.Input;
        FollowRing(input);
        if (_canvases.Count == 0)
        {
            HoverTarget = null;
            if (input.RawPointerReleased)
                _pressTarget = null;
            return;
        }
        var position = input.PointerPosition;
        Collect(draw: false);
        HoverTarget = HandlerObjectAt(position);
        if (input.RawPointerPressed)
        {
            _pressButton = input.PointerButton;
            _pressTarget = HoverTarget;
            if (_pressTarget is not null)
            {
                Deliver(_pressTarget, position, PointerEvent.Press);
                if (input.RawPointerReleased)
                {
                    // The press handlers may have opened or closed things; the release sees the interface they left.
                    Collect(draw: false);
                    HoverTarget = HandlerObjectAt(position);
                }
            }
        }
        if (input.RawPointerReleased)
        {
            var target = _pressTarget;
            _pressTarget = null;
            if (target is not null && !target.DestroyedFlag)
            {
                Deliver(target, position, PointerEvent.Release);
                if (ReferenceEquals(HoverTarget, target))
                    Deliver(target, position, PointerEvent.Click);
            }
        }
    }

    // The pointer hides the ring, a key shows it; a key in the same frame wins.
    private void FollowRing(InputState input)
    {
        var pointer = input.PointerPosition;
        if (pointer != _lastPointer || input.RawPointerPressed)
            _ringShown = false;
        _lastPointer = pointer;
        if (input.AnyKeyDown)
            _ringShown = true;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>An object's layout frame worked out upwards from its canvas; outside any canvas it is the bare view.</summary>
    internal static UiFrame FrameOf(SceneObject obj, Vector2 view)
    {
        var parentFrame = obj.Parent is { } parent ? FrameOf(parent, view) : new UiFrame(0, 0, view.X, view.Y, 1, 1);
        bool insideCanvas = obj.Parent is not null && HasCanvasAbove(obj.Parent);
        if (!insideCanvas && obj.GetComponent<Canvas>() is { } canvas)
            return CanvasFrame(canvas, view);
        if (insideCanvas && obj.GetComponent<RectTransform>() is { } rect)
            return rect.Layout(parentFrame);
        return parentFrame;
    }

    private static bool HasCanvasAbove(SceneObject? obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Canvas>() is not null)
                return true;
        }
        return false;
    }

    private static UiFrame CanvasFrame(Canvas canvas, Vector2 view)
    {
        float s = Canvas.ScaleFor(view, canvas.ReferenceResolution, canvas.MatchWidthOrHeight);
        return new UiFrame(0, 0, view.X, view.Y, s, s);
    }

    // ---- the walk ----

    private void Collect(bool draw)
    {
        if (draw)
            _drawList.Clear();
        Array.Clear(_hits, 0, _hitCount);
        _hitCount = 0;
        SortCanvases();
        var view = ViewSize;
        var holder = _engine.Input.CaptureHolder;
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            bool takesHits = holder is null || IsWithin(canvas.SceneObject, holder);
            Visit(canvas.SceneObject, CanvasFrame(canvas, view), isRoot: true, draw, takesHits, holder);
        }
    }

    private static bool IsWithin(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, root))
                return true;
        }
        return false;
    }

    // Insertion sort: stable, in place, and the list is short and nearly always already in order.
    private void SortCanvases()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || HasCanvasAbove(c.SceneObject.Parent))
                continue;
            int j = _sorted.Count;
            _sorted.Add(c);
            while (j > 0 && _sorted[j - 1].SortOrder > c.SortOrder)
            {
                _sorted[j] = _sorted[j - 1];
                j--;
            }
            _sorted[j] = c;
        }
    }

    private void Visit(SceneObject obj, in UiFrame parentFrame, bool isRoot, bool draw, bool takesHits, SceneObject? holder)
    {
        if (!obj.ActiveSelf || obj.DestroyedFlag)
            return;
        takesHits |= ReferenceEquals(obj, holder);
        var frame = parentFrame;
        var components = obj.ComponentList;
        if (!isRoot)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RectTransform rt && !rt.DestroyedFlag)
                {
                    frame = rt.Layout(parentFrame);
                    break;
                }
            }
        }
        frame = Faded(frame, components);

        UiRect screen = default;
        bool screenKnown = false;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled)
                continue;
            if (!screenKnown)
            {
                screen = frame.ToScreen(ViewSize.Y);
                screenKnown = true;
            }
            var area = g.CoversScreen ? Screen : screen;
            if (draw)
            {
                var color = g.DrawColor;
                color = color with { A = color.A * frame.Alpha };
                if (color.A > 0)
                {
                    int first = _drawList.Count;
                    PopulateSafely(g, area, color, frame.UniformScale);
                    if (g.CoversScreen)
                        _drawList.MarkUnclipped(first);
                }
            }
            if (g.HitTarget && takesHits)
                AddHit(g, area);
        }

        var children = obj.ChildList;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], frame, isRoot: false, draw, takesHits, holder);

        if (draw && _ringShown && ReferenceEquals(obj, _focused))
            AddRing(obj, frame);
    }

    // Around the button's own shape: a ring for a disc, a rounded frame for anything else, with a dark edge so it
    // reads on light and dark faces alike.
    private void AddRing(SceneObject obj, in UiFrame frame)
    {
        var style = FocusRing;
        float scale = frame.UniformScale;
        var screen = frame.ToScreen(ViewSize.Y);
        var shape = SpriteShape.RoundedRect;
        float radius = 0;
        if (obj.GetComponent<Button>()?.TargetGraphic is Image image)
        {
            if (image.Sprite?.Shape == SpriteShape.Circle)
                shape = SpriteShape.Circle;
            else
                radius = image.CornerRadius * scale;
        }
        float gap = style.Gap * scale, width = style.Width * scale, edge = style.EdgeWidth * scale;
        var edgeColor = style.Edge with { A = style.Edge.A * frame.Alpha };
        var ringColor = style.Color with { A = style.Color.A * frame.Alpha };
        _drawList.AddOutline(Grow(screen, gap - edge), shape, edgeColor, radius + gap - edge, width + 2 * edge);
        _drawList.AddOutline(Grow(screen, gap), shape, ringColor, radius + gap, width);
    }

    private static UiRect Grow(UiRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static UiFrame Faded(in UiFrame frame, List<Component> components)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { IsActiveAndEnabled: true } group)
                return frame with { Alpha = frame.Alpha * group.Alpha };
        }
        return frame;
    }

    private void PopulateSafely(Graphic g, UiRect rect, Color color, float scale)
    {
        try
        {
            g.RunPopulate(_drawList, rect, color, scale);
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e);
        }
    }

    private void AddHit(Graphic g, UiRect rect)
    {
        if (_hitCount == _hits.Length)
            Array.Resize(ref _hits, _hits.Length * 2);
        _hits[_hitCount++] = new Hit(g, rect);
    }

    private Graphic? TopmostAt(Vector2 point)
    {
        for (int i = _hitCount - 1; i >= 0; i--)
        {
            if (_hits[i].Rect.Contains(point))
                return _hits[i].Graphic;
        }
        return null;
    }

    private SceneObject? HandlerObjectAt(Vector2 point)
    {
        var graphic = TopmostAt(point);
        for (var o = graphic?.SceneObject; o is not null; o = o.Parent)
        {
            if (HasLiveHandler(o))
                return o;
        }
        return null;
    }

    private static bool HasLiveHandler(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IPointerHandler && components[i] is Behaviour { IsActiveAndEnabled: true })
                return true;
        }
        return false;
    }

    // Every live handler of the object hears the event; one that fails is logged and the others still run.
    private void Deliver(SceneObject target, Vector2 position, PointerEvent kind)
    {
        var components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IPointerHandler handler || components[i] is not Behaviour { IsActiveAndEnabled: true })
                continue;
            if (_pressButton != PointerButton.Primary && !handler.TakesAnyButton)
                continue;
            try
            {
                switch (kind)
                {
                    case PointerEvent.Press:
                        handler.OnPointerPress(position);
                        break;
                    case PointerEvent.Release:
                        handler.OnPointerRelease(position);
                        break;
                    default:
                        handler.OnPointerClick(position);
                        break;
                }
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e);
            }
        }
    }

    private enum PointerEvent { Press, Release, Click }

    private readonly record struct Hit(Graphic Graphic, UiRect Rect);
}
