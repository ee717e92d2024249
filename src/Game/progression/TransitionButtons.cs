/*
 * Passes left and right moves on to the carousel and, whenever it announces a selected skin, reads
 * its position again to set both buttons; Bind has to come before Awake, which requires all three
 * references.
 */
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.Scenes;

namespace TerraRace.Game.Progression;

/// <summary>The carousel's left and right buttons, each interactable only while there is a slot that way.</summary>
public class TransitionButtons : Behaviour
{
    private TransitionTransports _transitionTransports = null!;
    private Button _leftButton = null!;
    private Button _rightButton = null!;

    /// <summary>The carousel moved, and its two buttons.</summary>
    public void Bind(TransitionTransports transitionTransports, Button leftButton, Button rightButton)
    {
        _transitionTransports = transitionTransports;
        _leftButton = leftButton;
        _rightButton = rightButton;
    }

    protected override void Awake()
    {
        Binding.Require(_transitionTransports, this);
        Binding.Require(_leftButton, this);
        Binding.Require(_rightButton, this);
    }

    protected override void OnEnable()
    {
        // Catches up with selections made while this was disabled and unsubscribed.
        Refresh();
        _transitionTransports.TransportChanged += OnTransportChanged;
    }

    protected override void OnDisable() => _transitionTransports.TransportChanged -= OnTransportChanged;

    public void MoveRight() => _transitionTransports.SetNextTransport();

    public void MoveLeft() => _transitionTransports.SetPreviousTransport();

    /// <summary>
    /// The carousel stores its new index before raising the event, so Refresh reads the new slot.
    /// </summary>
    private void OnTransportChanged(Skin _) => Refresh();

    private void Refresh()
    {
        // Of three slots, index 0 turns left off and index 2 turns right off; a carousel still
        // empty counts as first but not last, leaving right on.
        _leftButton.Interactable = !_transitionTransports.IsFirst;
        _rightButton.Interactable = !_transitionTransports.IsLast;
    }
}
