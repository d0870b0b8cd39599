namespace Tilvo.Engine.UI;

/// <summary>A sprite, or a plain fill when it has none, optionally with rounded corners (radius in reference units).</summary>
public sealed class Image : Graphic
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private float _cornerRadius;

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = float.IsFinite(value) ? MathF.Max(0, value) : 0;
    }

    protected override void Populate(UiDrawList list, UiRect rect, Color color, float scale)
    {
        float radius = _cornerRadius * scale;
        if (_sprite is null)
            list.AddRect(rect, color, radius);
        else
            list.AddSprite(rect, _sprite.Shape, color * _sprite.Tint, radius);
    }
}
