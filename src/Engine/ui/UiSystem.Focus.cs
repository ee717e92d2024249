using System.Numerics;
using TerraRace.Engine.Input;

namespace TerraRace.Engine.UI;

public sealed partial class UiSystem
{
    private Button? _hovered;
    private Button? _focused;

    /// <summary>The button under the mouse, if it can be pressed.</summary>
    public Button? Hovered => Usable(_hovered) ? _hovered : null;

    /// <summary>The button the d-pad has moved to, while it can be pressed; Enter presses it.</summary>
    public Button? Focused
    {
        get => Usable(_focused) && AllowedByModal(_focused!) ? _focused : null;
        set => _focused = value;
    }

    private static bool Usable(Button? b) => b is { Dead: false } && b.IsActiveAndEnabled && b.IsInteractable();

    private void UpdateHover(Vector2 position)
    {
        var handler = GetEventHandler<IPointerClickHandler>(Raycast(position));
        _hovered = handler?.GetComponent<Button>();
    }

    private void OnPadPressed(PadButton button)
    {
        var (x, y) = PadButtons.Direction(button);
        if (x != 0 || y != 0) MoveFocus(x, y);
    }

    /// <summary>
    /// Moves the focus to the nearest pressable button in a direction (x right, y up) from the focused one, keeping it
    /// where it is when there is none that way; with nothing focused, the button nearest the middle of the screen
    /// takes it. Only buttons a modal panel allows count. Returns the focused button.
    /// </summary>
    public Button? MoveFocus(int x, int y)
    {
        BuildDrawList();
        var from = Focused;
        var origin = from is not null ? Centre(from) : ScreenSize / 2f;
        // Screen rectangles run y down.
        var direction = new Vector2(x, -y);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in _buttons)
        {
            if (b == from || !Usable(b) || !AllowedByModal(b) || !b.GameObject.ActiveInHierarchy || b.GetComponent<RectTransform>() is null) continue;
            var d = Centre(b) - origin;
            float score;
            if (from is null) score = d.LengthSquared();
            else
            {
                var along = Vector2.Dot(d, direction);
                if (along <= 1f) continue;
                var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
                // Straight ahead beats a nearer button off to the side.
                score = along + 2f * across;
            }
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is not null) _focused = best;
        return Focused;
    }

    private static Vector2 Centre(Button b) => b.GetComponent<RectTransform>()!.ScreenRect.Center;
}
