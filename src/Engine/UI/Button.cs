using System.Numerics;
using Tilvo.Engine.Events;

namespace Tilvo.Engine.UI;

/// <summary>
/// A pressable control: raises <see cref="OnClick"/> on a click while interactable, and tints its target graphic
/// (by default the graphic on its own object) by state: disabled when not interactable, pressed while the pointer
/// that went down on it is held over it or a key has just pressed it, highlighted while the pointer is over it, else normal. Tints blend over
/// the fade time on unscaled time, so a paused game still shows presses; enabling the button shows its state at once.
/// </summary>
public class Button : Behaviour, IPointerHandler
{
    [SerializeField] private bool _interactable = true;
    [SerializeField] private ColorBlock _colors = ColorBlock.Default;
    [SerializeField] private Graphic? _targetGraphic;

    private readonly HandlerList _onClick = new();
    private ButtonState _state = ButtonState.Normal;
    private Color _tint = Color.White;
    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private float _fadeElapsed;

    public event Action OnClick
    {
        add => _onClick.Add(value);
        remove => _onClick.Remove(value);
    }

    /// <summary>Off: the button looks disabled and raises no click. It still takes the pointer, so nothing beneath it does.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            if (IsActiveAndEnabled)
                ShowNow(_state);
        }
    }

    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (ReferenceEquals(_targetGraphic, value))
                return;
            if (_targetGraphic is not null)
                _targetGraphic.Tint = Color.White;
            _targetGraphic = value;
            if (_targetGraphic is not null && IsActiveAndEnabled)
                _targetGraphic.Tint = _tint;
        }
    }

    public ButtonState State => _state;

    /// <summary>The multiplier applied to the target graphic now, mid-fade included.</summary>
    public Color CurrentTint => _tint;

    public Color ColorFor(ButtonState state)
    {
        var c = state switch
        {
            ButtonState.Disabled => _colors.DisabledColor,
            ButtonState.Pressed => _colors.PressedColor,
            ButtonState.Highlighted => _colors.HighlightedColor,
            _ => _colors.NormalColor,
        };
        return c * _colors.ColorMultiplier;
    }

    public virtual void OnPointerPress(Vector2 position) { }

    public virtual void OnPointerRelease(Vector2 position) { }

    public virtual void OnPointerClick(Vector2 position)
    {
        if (_interactable && IsActiveAndEnabled)
            _onClick.Raise();
    }

    protected override void OnCreate() => _targetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnabled() => ShowNow(CurrentStateNow());

    protected override void OnDisabled() => ShowNow(ButtonState.Normal);

    protected override void OnFrame()
    {
        var state = CurrentStateNow();
        if (state != _state)
        {
            _state = state;
            _fadeFrom = _tint;
            _fadeTo = ColorFor(state);
            _fadeElapsed = 0;
            if (!(_colors.FadeDuration > 0))
                _tint = _fadeTo;
        }
        else if (_tint != _fadeTo)
        {
            _fadeElapsed += Time.UnscaledDeltaTime;
            float t = _fadeElapsed >= _colors.FadeDuration ? 1f : _fadeElapsed / _colors.FadeDuration;
            _tint = t >= 1f ? _fadeTo : Color.LerpUnclamped(_fadeFrom, _fadeTo, t);
        }
        if (_targetGraphic is not null)
            _targetGraphic.Tint = _tint;
    }

    private ButtonState CurrentStateNow()
    {
        if (!_interactable)
            return ButtonState.Disabled;
        var ui = EngineOrNull?.Ui;
        if (ui is null)
            return ButtonState.Normal;
        if (ui.IsKeyPressed(SceneObject))
            return ButtonState.Pressed;
        bool over = ReferenceEquals(ui.HoverTarget, SceneObject);
        if (over && ui.IsPressing(SceneObject))
            return ButtonState.Pressed;
        return over ? ButtonState.Highlighted : ButtonState.Normal;
    }

    private void ShowNow(ButtonState state)
    {
        _state = state;
        _tint = _fadeFrom = _fadeTo = ColorFor(state);
        _fadeElapsed = 0;
        if (_targetGraphic is not null)
            _targetGraphic.Tint = _tint;
    }
}
