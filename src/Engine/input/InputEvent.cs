using System.Numerics;

namespace TerraRace.Engine.Input;

public enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    KeyDown,
    KeyUp,
    GamepadButtonDown,
}

/// <summary>One raw input event of a frame; pointer positions are window pixels, origin top left, y down.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, KeyCode Key)
{
    /// <summary>The gamepad button of a <see cref="InputEventKind.GamepadButtonDown"/>.</summary>
    public PadButton Pad { get; init; }

    public bool IsPointer => Kind is InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp;

    public static InputEvent PointerMove(Vector2 position) => new(InputEventKind.PointerMove, position, KeyCode.None);
    public static InputEvent PointerDown(Vector2 position) => new(InputEventKind.PointerDown, position, KeyCode.None);
    public static InputEvent PointerUp(Vector2 position) => new(InputEventKind.PointerUp, position, KeyCode.None);
    public static InputEvent KeyDown(KeyCode key) => new(InputEventKind.KeyDown, default, key);
    public static InputEvent KeyUp(KeyCode key) => new(InputEventKind.KeyUp, default, key);
    public static InputEvent GamepadButtonDown(PadButton button) => new(InputEventKind.GamepadButtonDown, default, KeyCode.None) { Pad = button };
}

/// <summary>A source of raw input events, asked once per frame.</summary>
public interface IInputBackend
{
    /// <summary>Appends this frame's events, in the order they happened.</summary>
    void Poll(List<InputEvent> into);
}
