using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Screens;

/// <summary>
/// The help overlay: a hand pointing at the player's button for a transport (tapping the hand performs the switch)
/// or at any other element. With stopTime the game freezes until the overlay is hidden again.
/// </summary>
public class HelpMenu : Behaviour
{
    private HelpMenuParts _parts = null!;

    public void Bind(HelpMenuParts parts) => _parts = parts;

    protected override void Awake() => Binding.Require(_parts, this);

    [RuntimeState] public Action? OnClicked;
    [RuntimeState] private TransformationButton? _transformationButton;

    public bool IsShown => GameObject.ActiveInHierarchy;

    /// <summary>The button the hand points at, when it points at a transport.</summary>
    public TransformationButton? PointedButton => _transformationButton;

    public Hand_Help Hand => _parts.Hand;

    /// <summary>Points the hand at the player's button for <paramref name="transportType"/>.</summary>
    public void On(ETransportType transportType, bool stopTime)
    {
        if (stopTime) Time.TimeScale = 0f;
        Show();
        // A click action left from a hint at another element must not follow this hand.
        OnClicked = null;
        _transformationButton = null;
        foreach (var button in _parts.TransformationButtons?.Get() ?? [])
        {
            if (button.Alive() && button.Transport is { } t && t.Type == transportType)
            {
                _transformationButton = button;
                break;
            }
        }
        _parts.Hand.SetTo(_transformationButton?.RectTransform, TransformToPointed);
    }

    /// <summary>Points the hand at any element; tapping the hand hides the overlay, then runs <paramref name="onClicked"/>.</summary>
    public void On(RectTransform target, Action? onClicked, bool stopTime)
    {
        if (stopTime) Time.TimeScale = 0f;
        Show();
        OnClicked = onClicked;
        _parts.Hand.SetTo(target, Disable);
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
        _parts.Shade.SetActive(Time.TimeScale == 0f);
    }

    private void TransformToPointed()
    {
        _transformationButton?.OnTrasformationClicked();
        Disable();
    }
}

/// <summary>The overlay's pointing hand, its backdrop, and the button bar it points into.</summary>
public sealed record HelpMenuParts
{
    /// <summary>None in the garage, which has no button bar; the hand then points at other elements only.</summary>
    public required TransformationButtons? TransformationButtons { get; init; }
    public required Hand_Help Hand { get; init; }

    /// <summary>The dimmed backdrop shown while the game is frozen; it keeps taps for the hand.</summary>
    public required GameObject Shade { get; init; }
}
