/*
 * Passes left and right steps to the carousel, and re-reads its end flags on enabling and at each
 * announced selection to set the two buttons.
 */
using TerraRace.Engine;
using TerraRace.Engine.UI;

namespace TerraRace.Game;

/// <summary>The carousel's left and right buttons, each interactable only while there is a slot that way.</summary>
public class TransitionButtons : Behaviour
{
    // Set in the scene.
    internal TransitionTransports? _transitionTransports;
    internal Button? _leftButton;
    internal Button? _rightButton;

    protected override void OnEnable()
    {
        // Selections made while this was disabled were not heard, so the state is read afresh
        // here.
        Refresh();
        if (_transitionTransports is not null) _transitionTransports.TransportChanged += OnTransportChanged;
    }

    protected override void OnDisable()
    {
        if (_transitionTransports is not null) _transitionTransports.TransportChanged -= OnTransportChanged;
    }

    public void MoveRight() => _transitionTransports?.SetNextTransport();

    public void MoveLeft() => _transitionTransports?.SetPreviousTransport();

    /// <summary>
    /// The carousel stores the new index before raising the event, so the flags already describe
    /// the new slot.
    /// </summary>
    private void OnTransportChanged(Skin _) => Refresh();

    private void Refresh()
    {
        if (_transitionTransports is null) return;
        // With three slots, index 0 disables left only, and index 2 right only.
        if (_leftButton is not null) _leftButton.Interactable = !_transitionTransports.IsFirst;
        if (_rightButton is not null) _rightButton.Interactable = !_transitionTransports.IsLast;
    }
}
