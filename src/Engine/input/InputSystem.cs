using System.Numerics;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.Input;

/// <summary>
/// Pointer and keyboard state of one runtime, polled in step 2 of the frame. With a window it reads raylib's mouse
/// (standing for the first touch) and keyboard; in every mode it also plays the events queued on <see cref="Script"/>.
/// Both sources go down the same path: state update, then <see cref="PointerEvent"/> for the UI.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    private readonly IInputBackend? _device;
    private readonly List<InputEvent> _events = new(16);
    private readonly List<KeyCode> _keysPressed = new(8);
    private readonly bool[] _held = new bool[KeyCodes.Count];
    private readonly bool[] _down = new bool[KeyCodes.Count];
    private readonly bool[] _up = new bool[KeyCodes.Count];
    private readonly List<int> _touched = new(8);

    /// <summary>An input system reading the raylib window unless the runtime is headless.</summary>
    public InputSystem(Runtime runtime) : this(runtime, runtime?.Headless == false ? new RaylibInputBackend() : null) { }

    /// <summary>An input system reading <paramref name="device"/> (null: scripted input only).</summary>
    public InputSystem(Runtime runtime, IInputBackend? device)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Runtime = runtime;
        _device = device;
    }

    /// <summary>The runtime's input system, added on first use.</summary>
    public static InputSystem For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var system = runtime.GetSystem<InputSystem>();
        if (system is null)
        {
            system = new InputSystem(runtime);
            runtime.AddSystem(system);
        }
        return system;
    }

    public Runtime Runtime { get; }

    /// <summary>Queue input here to play it on the coming frames.</summary>
    public InputScript Script { get; } = new();

    /// <summary>Raised for each pointer event while polling, in order; the UI dispatches it to its elements.</summary>
    public event Action<InputEvent>? PointerEvent;

    /// <summary>Raised for each key press while polling (shortcuts).</summary>
    public event Action<KeyCode>? KeyPressed;

    /// <summary>Pointer position in window pixels (origin top left, y down).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer (left mouse button or the first touch) is held down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down during this frame.</summary>
    public bool PointerPressedThisFrame { get; private set; }

    /// <summary>The pointer was released during this frame.</summary>
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Every raw event of this frame, in order.</summary>
    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>Keys pressed during this frame, in order.</summary>
    public IReadOnlyList<KeyCode> KeysPressed => _keysPressed;

    /// <summary>The key is held, or was pressed during this frame.</summary>
    public bool GetKey(KeyCode key) => InRange(key) && (_held[(int)key] || _down[(int)key]);

    /// <summary>The key was pressed during this frame.</summary>
    public bool GetKeyDown(KeyCode key) => InRange(key) && _down[(int)key];

    /// <summary>The key was released during this frame.</summary>
    public bool GetKeyUp(KeyCode key) => InRange(key) && _up[(int)key];

    public bool AnyKeyDown => _keysPressed.Count > 0;

    /// <summary>A gamepad button went down during this frame.</summary>
    public bool GamepadButtonPressedThisFrame { get; private set; }

    /// <summary>Raised for each gamepad button press while polling, before the key it stands for (the UI moves its focus here).</summary>
    public event Action<PadButton>? PadPressed;

    /// <summary>
    /// The key a gamepad button presses, as if typed (None: no key); <see cref="PadButtons.DefaultKey"/> unless a
    /// screen sets its own (a race maps the face buttons to its bar), and back to it when set to null.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public Func<PadButton, KeyCode> PadKeys
    {
        get => _padKeys;
        set => _padKeys = value ?? PadButtons.DefaultKey;
    }

    private Func<PadButton, KeyCode> _padKeys = PadButtons.DefaultKey;

    /// <summary>Anything came in during this frame: a pointer move or button, a key, a gamepad button.</summary>
    public bool AnyInputThisFrame => _events.Count > 0;

    private static bool InRange(KeyCode key) => key > KeyCode.None && (int)key < KeyCodes.Count;

    void IEngineSystem.PollInput()
    {
        foreach (var k in _touched)
        {
            _down[k] = false;
            _up[k] = false;
        }
        _touched.Clear();
        _keysPressed.Clear();
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        GamepadButtonPressedThisFrame = false;

        _events.Clear();
        _device?.Poll(_events);
        ((IInputBackend)Script).Poll(_events);

        for (var i = 0; i < _events.Count; i++) Apply(_events[i]);
    }

    private void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                break;
            case InputEventKind.PointerDown:
                if (PointerHeld) return; // a second press without a release: ignore
                PointerPosition = e.Position;
                PointerHeld = true;
                PointerPressedThisFrame = true;
                break;
            case InputEventKind.PointerUp:
                if (!PointerHeld) return;
                PointerPosition = e.Position;
                PointerHeld = false;
                PointerReleasedThisFrame = true;
                break;
            case InputEventKind.KeyDown:
                if (!InRange(e.Key)) return;
                var down = (int)e.Key;
                _held[down] = true;
                _down[down] = true;
                _touched.Add(down);
                _keysPressed.Add(e.Key);
                Raise(KeyPressed, e.Key, e);
                return;
            case InputEventKind.GamepadButtonDown:
                GamepadButtonPressedThisFrame = true;
                if (e.Pad == PadButton.None) return;
                Raise(PadPressed, e.Pad, e);
                var key = _padKeys(e.Pad);
                if (key == KeyCode.None) return;
                // A tap of the key: down and up in this frame, so it reads as pressed and is not held.
                Apply(InputEvent.KeyDown(key));
                Apply(InputEvent.KeyUp(key));
                return;
            case InputEventKind.KeyUp:
                if (!InRange(e.Key)) return;
                var up = (int)e.Key;
                if (!_held[up]) return;
                _held[up] = false;
                _up[up] = true;
                _touched.Add(up);
                return;
        }
        Raise(PointerEvent, e, e);
    }

    private void Raise<T>(Action<T>? handler, T value, InputEvent e)
    {
        if (handler is null) return;
        try
        {
            handler(value);
        }
        catch (Exception ex)
        {
            Runtime.Log.Exception(ex, e.IsPointer ? $"pointer {e.Kind} at {e.Position}" : e.Kind == InputEventKind.GamepadButtonDown ? $"pad {e.Pad}" : $"key {e.Key}");
        }
    }
}
