/*
 * Turns input events into calls on UI components and buttons. The pointer handlers run Press, Move
 * and Release, which share one PointerEventData holding the press from down to up; each raycasts
 * or uses the objects stored at the press, finds the handling object by walking up the parents,
 * and calls it through Execute. Key presses go to the focused button or to buttons with a matching
 * shortcut. Exceptions from handlers and button presses are logged here, so one failure does not
 * stop the remaining calls.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Input;

namespace TerraRace.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// Handlers receive this same instance for each event, so one that needs a value later must
    /// copy it.
    /// </summary>
    private readonly PointerEventData _pointer = new();
    private readonly List<Button> _buttons = [];
    /// <summary>
    /// Scratch array reused between key presses; it doubles when full and is emptied as it is read.
    /// </summary>
    private Button[] _shortcutSnapshot = new Button[8];

    /// <summary>Pixels the pointer must move from where it went down before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The state of the current (or last) press.</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>
    /// While set, key shortcuts press only the buttons under this object: a modal panel drawn over the game keeps the
    /// keys from reaching the screens behind it, as its shade keeps the pointer from them.
    /// </summary>
    public GameObject? ModalRoot { get; set; }

    internal void AddButton(Button button) => _buttons.Add(button);

    private bool AllowedByModal(Button button)
    {
        // A destroyed or inactive modal restricts nothing, so a closed panel need not reset
        // ModalRoot.
        if (ModalRoot is not { IsAlive: true, ActiveInHierarchy: true } modal) return true;
        for (var t = button.Transform; t is not null; t = t.Parent)
        {
            if (t == modal.Transform) return true;
        }
        return false;
    }

    internal void RemoveButton(Button button) => _buttons.Remove(button);

    private void OnKeyPressed(KeyCode key)
    {
        // Without this, KeyCode.None would match buttons whose Shortcut is None.
        if (key == KeyCode.None) return;
        // With a focused button, Enter goes to it alone and skips the shortcuts; with none, Enter
        // is looked up as an ordinary shortcut.
        if (key is KeyCode.Enter or KeyCode.KeypadEnter && Focused is { } focused)
        {
            try
            {
                focused.Press();
            }
            catch (Exception e)
            {
                _runtime.Log.Exception(e, $"Enter on the focused button '{focused.Name}'");
            }
            return;
        }
        // Matches are collected before any is pressed, because a press may add or remove buttons
        // and so break the enumeration of _buttons.
        var n = 0;
        foreach (var b in _buttons)
        {
            if (b.Shortcut != key || !AllowedByModal(b)) continue;
            if (n == _shortcutSnapshot.Length) Array.Resize(ref _shortcutSnapshot, n * 2);
            _shortcutSnapshot[n++] = b;
        }
        for (var i = 0; i < n; i++)
        {
            var b = _shortcutSnapshot[i];
            // Clears the slot so the reused array does not keep a destroyed button in memory.
            _shortcutSnapshot[i] = null!;
            try
            {
                b.Press();
            }
            catch (Exception e)
            {
                _runtime.Log.Exception(e, $"shortcut {key} of button '{b.Name}'");
            }
        }
    }

    private void OnPointerEvent(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                Move(e.Position);
                break;
            case InputEventKind.PointerDown:
                if (e.Position != _pointer.Position) Move(e.Position);
                // A tap is the pointer's: the d-pad's focus lets go.
                _focused = null;
                Press(e.Position);
                break;
            case InputEventKind.PointerUp:
                // An up at a new place first counts as a move: down at (0, 0) and up at (12, 0)
                // passes the threshold of 10, so the drag begins before Release ends it.
                if (e.Position != _pointer.Position) Move(e.Position);
                Release(e.Position);
                break;
        }
        UpdateHover(e.Position);
    }

    private void Press(Vector2 position)
    {
        var d = _pointer;
        d.Position = position;
        d.PressPosition = position;
        d.Delta = Vector2.Zero;
        d.IsPressed = true;
        d.Dragging = false;
        d.EligibleForClick = true;
        var hit = Raycast(position);
        d.PointerCurrentRaycast = hit;
        d.RawPointerPress = hit;
        var press = ExecuteHierarchy<IPointerDownHandler>(hit, static (h, e) => h.OnPointerDown(e));
        // If nothing takes the pointer down, the click handler becomes the pressed object, so an
        // element that handles only clicks can still be clicked.
        d.PointerPress = press ?? GetEventHandler<IPointerClickHandler>(hit);
        d.PointerDrag = GetEventHandler<IDragHandler>(hit);
    }

    private void Move(Vector2 position)
    {
        var d = _pointer;
        d.Delta = position - d.Position;
        d.Position = position;
        if (!d.IsPressed || d.PointerDrag is null) return;
        // Compares squares to avoid a root: with a threshold of 10, a move of (6, 8) gives 36 + 64
        // = 100 and starts the drag.
        if (!d.Dragging && Vector2.DistanceSquared(position, d.PressPosition) >= DragThreshold * DragThreshold)
        {
            Execute<IBeginDragHandler>(d.PointerDrag, static (h, e) => h.OnBeginDrag(e));
            d.Dragging = true;
        }
        if (!d.Dragging) return;
        if (d.PointerPress != d.PointerDrag)
        {
            // A drag of something else (a scrolling parent) takes the press away from the pressed element.
            Execute<IPointerUpHandler>(d.PointerPress, static (h, e) => h.OnPointerUp(e));
            d.EligibleForClick = false;
            // With no pressed object left, Release sends neither a second pointer up nor a click.
            d.PointerPress = null;
            d.RawPointerPress = null;
        }
        if (d.Delta != Vector2.Zero) Execute<IDragHandler>(d.PointerDrag, static (h, e) => h.OnDrag(e));
    }

    private void Release(Vector2 position)
    {
        var d = _pointer;
        if (!d.IsPressed) return;
        Execute<IPointerUpHandler>(d.PointerPress, static (h, e) => h.OnPointerUp(e));
        var hit = Raycast(position);
        d.PointerCurrentRaycast = hit;
        var clickHandler = GetEventHandler<IPointerClickHandler>(hit);
        // A click needs the release to resolve to the pressed object; going down on a button's
        // icon and up on its label counts, as both lead to the same button.
        if (d.PointerPress is not null && d.PointerPress == clickHandler && d.EligibleForClick)
            Execute<IPointerClickHandler>(d.PointerPress, static (h, e) => h.OnPointerClick(e));
        if (d.PointerDrag is not null && d.Dragging) Execute<IEndDragHandler>(d.PointerDrag, static (h, e) => h.OnEndDrag(e));
        // Cleared only after the handlers ran, so they still see the state of the press.
        d.IsPressed = false;
        d.Dragging = false;
        d.EligibleForClick = false;
        d.PointerPress = null;
        d.RawPointerPress = null;
        d.PointerDrag = null;
    }

    private static bool CanHandle(Component c) => !c.Dead && (c is Behaviour b ? b.IsActiveAndEnabled : c.GameObject.ActiveInHierarchy);

    /// <summary>The object at or above <paramref name="start"/> with an active handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                // A disabled handler is passed over and the search goes on, to its siblings and
                // then the parents.
                if (list[i] is T && CanHandle(list[i])) return t.GameObject;
            }
        }
        return null;
    }

    private GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        if (target is not null) Execute(target, call);
        return target;
    }

    private void Execute<T>(GameObject? target, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        // The stored press or drag object may have been destroyed since the pointer went down.
        if (target is null || target.Dead) return;
        var list = target.ComponentList;
        // Indexing with a fresh Count tolerates handlers that change the component list, and
        // CanHandle is asked again before each call because an earlier handler may have disabled a
        // later one.
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not T handler || !CanHandle(list[i])) continue;
            try
            {
                call(handler, _pointer);
            }
            catch (Exception e)
            {
                _runtime.Log.Exception(e, $"{list[i].GetType().Name}.{typeof(T).Name} on '{target.Name}'");
            }
        }
    }
}
