using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using Color = TerraRace.Engine.Rendering.Color;

namespace TerraRace.Engine.UI;

/// <summary>
/// A tappable element: <see cref="OnClick"/> fires when the pointer goes down and up over it while it is interactable.
/// Its target graphic (by default the graphic on the same object) is tinted by state: normal, pressed, disabled,
/// and lit while the mouse is over it or it has the gamepad's focus.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [RuntimeState] private UiEvent? _onClick;
    [RuntimeState] private bool _pressed;
    [RuntimeState] private Graphic? _tinted;

    /// <summary>Listeners added in code; a copy made with Instantiate starts with none.</summary>
    public UiEvent OnClick => _onClick ??= new UiEvent();

    /// <summary>Off: the button ignores the pointer and shows <see cref="DisabledColor"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic to tint; null means the graphic on this object.</summary>
    public Graphic? TargetGraphic
    {
        get;
        set
        {
            field = value;
            if (IsActiveAndEnabled) LinkTint();
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = Color.FromBytes(200, 200, 200);

    public Color DisabledColor { get; set; } = Color.FromBytes(200, 200, 200, 128);

    /// <summary>A key that presses the button like a tap (while it is shown and interactable); None for no key.</summary>
    public KeyCode Shortcut { get; set; }

    /// <summary>The pointer went down on this button and is still held.</summary>
    public bool IsPressed => _pressed;

    /// <summary>Interactable itself and not locked by a canvas group above it.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint => !IsInteractable() ? DisabledColor : _pressed ? PressedColor : NormalColor;

    /// <summary>The mouse is over the button (and nothing drawn above it catches the pointer there).</summary>
    public bool IsHovered => UiSystem.For(Runtime).Hovered == this;

    /// <summary>The button has the focus the gamepad's d-pad moves; Enter (or A) presses it.</summary>
    public bool IsFocused => UiSystem.For(Runtime).Focused == this;

    /// <summary>How far its graphic is lit toward white while hovered or focused (0 to 1).</summary>
    public float HighlightAmount
    {
        get
        {
            if (!IsInteractable() || _pressed) return 0f;
            var ui = UiSystem.For(Runtime);
            return ui.Focused == this ? FocusLight : ui.Hovered == this ? HoverLight : 0f;
        }
    }

    public const float HoverLight = 0.22f;
    public const float FocusLight = 0.32f;

    /// <summary>Clicks the button from code, as a tap would (only when active and interactable).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        ButtonPresses.For(Runtime).Raise(this);
        OnClick.Invoke();
    }

    protected internal override void OnEnable()
    {
        LinkTint();
        UiSystem.For(Runtime).AddButton(this);
    }

    protected internal override void OnDisable()
    {
        _pressed = false;
        UnlinkTint();
        UiSystem.For(Runtime).RemoveButton(this);
    }

    private void LinkTint()
    {
        UnlinkTint();
        _tinted = TargetGraphic ?? GetComponent<Graphic>();
        if (_tinted is not null) _tinted.TintSource = this;
    }

    private void UnlinkTint()
    {
        if (_tinted is not null && _tinted.TintSource == this) _tinted.TintSource = null;
        _tinted = null;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        _pressed = true;
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => _pressed = false;

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Press();
}
