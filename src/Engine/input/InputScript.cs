using System.Numerics;

namespace TerraRace.Engine.Input;

/// <summary>
/// Scripted input for tests and headless runs: each call queues raw events for a coming frame
/// (frame 0 is the next <see cref="InputSystem"/> poll). The events go down the same path as the mouse and keyboard.
/// </summary>
public sealed class InputScript : IInputBackend
{
    private readonly List<List<InputEvent>> _frames = [];
    private readonly List<List<InputEvent>> _spare = [];

    /// <summary>Where the scripted pointer is after everything queued so far.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Whether the scripted pointer is held after everything queued so far.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>Frames that still have queued events.</summary>
    public int PendingFrames => _frames.Count;

    /// <summary>Moves the pointer on the next frame.</summary>
    public void MoveTo(Vector2 position) => MoveTo(position, 0);

    /// <summary>Presses the pointer at a position on the next frame (and keeps it held).</summary>
    public void PointerDown(Vector2 position) => PointerDown(position, 0);

    /// <summary>Releases the pointer where it is on the next frame.</summary>
    public void PointerUp() => PointerUp(PointerPosition, 0);

    /// <summary>Moves the pointer and releases it there on the next frame.</summary>
    public void PointerUp(Vector2 position) => PointerUp(position, 0);

    /// <summary>A tap: move, press and release at a position, all on the next frame.</summary>
    public void Click(Vector2 position)
    {
        PointerDown(position, 0);
        PointerUp(position, 0);
    }

    /// <summary>
    /// Presses at <paramref name="from"/> on the next frame, moves in <paramref name="steps"/> equal steps on the
    /// following frames, and releases at <paramref name="to"/> on the frame after the last move.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(steps);
        PointerDown(from, 0);
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps), i);
        PointerUp(to, steps + 1);
    }

    /// <summary>A key pressed and released on the next frame.</summary>
    public void PressKey(KeyCode key)
    {
        Queue(0, InputEvent.KeyDown(key));
        Queue(0, InputEvent.KeyUp(key));
    }

    /// <summary>A key pressed on the next frame and held until <see cref="KeyUp"/>.</summary>
    public void KeyDown(KeyCode key) => Queue(0, InputEvent.KeyDown(key));

    public void KeyUp(KeyCode key) => Queue(0, InputEvent.KeyUp(key));

    /// <summary>A gamepad button press on the next frame.</summary>
    public void PressGamepadButton(PadButton button) => Queue(0, InputEvent.GamepadButtonDown(button));

    /// <summary>Queues a raw event <paramref name="frameOffset"/> frames from now (0 is the next frame).</summary>
    public void Queue(int frameOffset, InputEvent e)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frameOffset);
        while (_frames.Count <= frameOffset) _frames.Add(TakeList());
        _frames[frameOffset].Add(e);
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                break;
            case InputEventKind.PointerDown:
                PointerPosition = e.Position;
                PointerHeld = true;
                break;
            case InputEventKind.PointerUp:
                PointerPosition = e.Position;
                PointerHeld = false;
                break;
        }
    }

    /// <summary>Drops everything still queued.</summary>
    public void Clear()
    {
        foreach (var f in _frames) Recycle(f);
        _frames.Clear();
    }

    void IInputBackend.Poll(List<InputEvent> into)
    {
        if (_frames.Count == 0) return;
        var batch = _frames[0];
        _frames.RemoveAt(0);
        into.AddRange(batch);
        Recycle(batch);
    }

    private void MoveTo(Vector2 position, int frame) => Queue(frame, InputEvent.PointerMove(position));

    private void PointerDown(Vector2 position, int frame)
    {
        if (position != PointerPosition) Queue(frame, InputEvent.PointerMove(position));
        Queue(frame, InputEvent.PointerDown(position));
    }

    private void PointerUp(Vector2 position, int frame)
    {
        if (position != PointerPosition) Queue(frame, InputEvent.PointerMove(position));
        Queue(frame, InputEvent.PointerUp(position));
    }

    private List<InputEvent> TakeList()
    {
        if (_spare.Count == 0) return new List<InputEvent>(4);
        var list = _spare[^1];
        _spare.RemoveAt(_spare.Count - 1);
        return list;
    }

    private void Recycle(List<InputEvent> list)
    {
        list.Clear();
        _spare.Add(list);
    }
}
