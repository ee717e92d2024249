/*
 * Turns raylib's per-frame input state into a list of input events. Each Poll compares what raylib
 * reports with what the previous polls left in the fields, and appends pointer events, then key
 * releases, key presses and gamepad presses. The fields carry holds from one poll to the next, so
 * each KeyUp or PointerUp follows a down event sent earlier.
 */
using System.Numerics;
using Raylib_cs;

namespace TerraRace.Engine.Input;

/// <summary>The mouse (standing for the first touch) and the keyboard of the raylib window.</summary>
internal sealed class RaylibInputBackend : IInputBackend
{
    /// <summary>
    /// Indexed by key code. It marks the same keys that _heldKeys lists, so both must change
    /// together: the array answers a lookup, the list keeps the release scan short.
    /// </summary>
    private readonly bool[] _held = new bool[KeyCodes.Count];
    private readonly List<int> _heldKeys = [];
    /// <summary>
    /// NaN equals nothing, itself included, so the first poll reports a move wherever the mouse is.
    /// </summary>
    private Vector2 _lastPosition = new(float.NaN);
    private bool _pointerHeld;

    public void Poll(List<InputEvent> into)
    {
        if (!Raylib.IsWindowReady()) return;

        var position = Raylib.GetMousePosition();
        if (position != _lastPosition)
        {
            _lastPosition = position;
            into.Add(InputEvent.PointerMove(position));
        }
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pressed && !_pointerHeld)
        {
            _pointerHeld = true;
            into.Add(InputEvent.PointerDown(position));
        }
        // Testing the button's state as well ends the hold even when no poll saw the release
        // itself.
        if ((released || !Raylib.IsMouseButtonDown(MouseButton.Left)) && _pointerHeld)
        {
            _pointerHeld = false;
            into.Add(InputEvent.PointerUp(position));
        }

        // Releases first, so a key tapped twice within a frame still reads as pressed.
        for (var i = _heldKeys.Count - 1; i >= 0; i--)
        {
            // Walking from the end lets RemoveAt shift only entries already visited.
            var key = _heldKeys[i];
            if (Raylib.IsKeyDown((KeyboardKey)key)) continue;
            _heldKeys.RemoveAt(i);
            _held[key] = false;
            into.Add(InputEvent.KeyUp((KeyCode)key));
        }
        // raylib queues the presses and hands out one per call, with 0 once the queue is empty.
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key <= 0 || key >= KeyCodes.Count) continue;
            into.Add(InputEvent.KeyDown((KeyCode)key));
            // A key already up again never enters _heldKeys, so the release scan would not report
            // it; its KeyUp is sent here.
            if (!Raylib.IsKeyDown((KeyboardKey)key))
            {
                into.Add(InputEvent.KeyUp((KeyCode)key));
                continue;
            }
            // A key queued twice while down gives two KeyDown events but one list entry, hence one
            // KeyUp.
            if (_held[key]) continue;
            _held[key] = true;
            _heldKeys.Add(key);
        }

        for (var pad = 0; pad < MaxGamepads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            foreach (var button in GamepadButtons)
            {
                // The event does not say which pad it came from. A button without a case in Name
                // is still reported, as PadButton.None.
                if (Raylib.IsGamepadButtonPressed(pad, button)) into.Add(InputEvent.GamepadButtonDown(Name(button)));
            }
        }
    }

    /// <summary>raylib's name of a pad button, in our terms (its face buttons are named by place too).</summary>
    internal static PadButton Name(GamepadButton button) => button switch
    {
        GamepadButton.RightFaceDown => PadButton.FaceDown,
        GamepadButton.RightFaceRight => PadButton.FaceRight,
        GamepadButton.RightFaceLeft => PadButton.FaceLeft,
        GamepadButton.RightFaceUp => PadButton.FaceUp,
        GamepadButton.LeftTrigger1 => PadButton.LeftShoulder,
        GamepadButton.RightTrigger1 => PadButton.RightShoulder,
        GamepadButton.LeftTrigger2 => PadButton.LeftTrigger,
        GamepadButton.RightTrigger2 => PadButton.RightTrigger,
        GamepadButton.LeftFaceUp => PadButton.DpadUp,
        GamepadButton.LeftFaceDown => PadButton.DpadDown,
        GamepadButton.LeftFaceLeft => PadButton.DpadLeft,
        GamepadButton.LeftFaceRight => PadButton.DpadRight,
        GamepadButton.MiddleRight => PadButton.Start,
        GamepadButton.MiddleLeft => PadButton.Select,
        _ => PadButton.None,
    };

    private const int MaxGamepads = 4;
    private static readonly GamepadButton[] GamepadButtons = [.. Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown)];
}
