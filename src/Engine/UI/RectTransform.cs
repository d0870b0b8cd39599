using System.Numerics;

namespace Tilvo.Engine.UI;

/// <summary>
/// Places an interface object inside its parent's rectangle. Layout space has y up: anchor (0, 0) is the parent's
/// bottom-left corner, (1, 1) its top-right. The anchors mark a box in the parent; the size is that box's size plus
/// <see cref="SizeDelta"/>; the pivot (a point of the object's own rect, 0..1) sits at the same fraction of the box,
/// moved by <see cref="AnchoredPosition"/>. Offsets and sizes are in reference units of the canvas. The object's
/// <see cref="Transform.LocalScale"/> (x and y) scales the rect about its pivot, and everything below it with it.
/// Rotation is ignored: interface rects stay upright.
/// </summary>
public sealed class RectTransform : Behaviour
{
    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchoredPosition;
    [SerializeField] private Vector2 _sizeDelta = new(100, 100);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>Fills the parent, inset by nothing: the usual set-up for panels and full-screen touch areas.</summary>
    public RectTransform Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent, with a fixed size and offset from it.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _sizeDelta = size;
        _anchoredPosition = position;
        return this;
    }

    /// <summary>Where the object is in the view now (pixels, origin top left); worked out from its ancestors on each read.</summary>
    public UiRect ScreenRect => UiSystem.FrameOf(SceneObject, Engine.Ui.ViewSize).ToScreen(Engine.Ui.ViewSize.Y);

    internal UiFrame Layout(in UiFrame parent)
    {
        var scale = Transform.LocalScale;
        float boxX = parent.X + _anchorMin.X * parent.Width;
        float boxY = parent.Y + _anchorMin.Y * parent.Height;
        float boxW = (_anchorMax.X - _anchorMin.X) * parent.Width;
        float boxH = (_anchorMax.Y - _anchorMin.Y) * parent.Height;
        float width = (boxW + _sizeDelta.X * parent.ScaleX) * scale.X;
        float height = (boxH + _sizeDelta.Y * parent.ScaleY) * scale.Y;
        float pivotX = boxX + boxW * _pivot.X + _anchoredPosition.X * parent.ScaleX;
        float pivotY = boxY + boxH * _pivot.Y + _anchoredPosition.Y * parent.ScaleY;
        return new UiFrame(pivotX - _pivot.X * width, pivotY - _pivot.Y * height, width, height,
            parent.ScaleX * scale.X, parent.ScaleY * scale.Y, parent.Alpha);
    }
}
