using TerraRace.Engine;
using TerraRace.Engine.UI;

namespace TerraRace.Game;

/// <summary>
/// The help overlay: a hand pointing at the player's button for a transport (tapping the hand performs the switch)
/// or at any other element. With stopTime the game freezes until the overlay is hidden again.
/// </summary>
public class HelpMenu : Behaviour
{
    // Set in the scene.
    internal TransformationButtons? _transformationButtons;
    internal Hand_Help? _hand;

    /// <summary>The dimmed backdrop shown while the game is frozen; it keeps taps for the hand. Set in the scene.</summary>
    internal GameObject? _shade;

    [RuntimeState] public Action? OnClicked;
    [RuntimeState] private TransformationButton? _transformationButton;

    public bool IsShown => GameObject.ActiveInHierarchy;

    /// <summary>The button the hand points at, when it points at a transport.</summary>
    public TransformationButton? PointedButton => _transformationButton;

    public Hand_Help? Hand => _hand;

    /// <summary>Points the hand at the player's button for <paramref name="transportType"/>.</summary>
    public void On(ETransportType transportType, bool stopTime)
    {
        if (stopTime) Time.TimeScale = 0f;
        Show();
        // A click action left from a hint at another element must not follow this hand.
        OnClicked = null;
        _transformationButton = null;
        foreach (var button in _transformationButtons?.Get() ?? [])
        {
            if (button.Alive() && button.Transport is { } t && t.Type == transportType)
            {
                _transformationButton = button;
                break;
            }
        }
        _hand?.SetTo(_transformationButton?.RectTransform, TransformToPointed);
    }

    /// <summary>Points the hand at any element; tapping the hand hides the overlay, then runs <paramref name="onClicked"/>.</summary>
    public void On(RectTransform target, Action? onClicked, bool stopTime)
    {
        if (stopTime) Time.TimeScale = 0f;
        Show();
        OnClicked = onClicked;
        _hand?.SetTo(target, Disable);
    }

    /// <summary>
    /// Hides the overlay, then runs <see cref="OnClicked"/> when one is set. The action is cleared first, so it runs
    /// once: the player's controller calls this on every terrain report.
    /// </summary>
    public void Disable()
    {
        GameObject.SetActive(false);
        var clicked = OnClicked;
        OnClicked = null;
        clicked?.Invoke();
    }

    /// <summary>Hides the overlay without following its click action (a hint the player did not take).</summary>
    public void Close()
    {
        OnClicked = null;
        _transformationButton = null;
        GameObject.SetActive(false);
    }

    /// <summary>Whenever the overlay is hidden the game runs again.</summary>
    protected override void OnDisable() => Time.TimeScale = 1f;

    private void Show()
    {
        GameObject.SetActive(true);
        _shade?.SetActive(Time.TimeScale == 0f);
    }

    private void TransformToPointed()
    {
        _transformationButton?.OnTrasformationClicked();
        Disable();
    }
}
