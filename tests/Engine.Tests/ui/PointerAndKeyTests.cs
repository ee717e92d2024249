/*
 * Drives the UI with scripted pointer and key input, frame by frame, and checks which components
 * hear about it and in what order. Input is queued on the fixture's script first and takes effect
 * only when frames run, so the number of ticks has to cover what was queued. Small probe
 * components and click listeners write to lists, which the tests compare after the last tick. One
 * test feeds events through a fake device instead, to show that both sources end in the same
 * clicks.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Input;
using TerraRace.Engine.UI;

namespace TerraRace.Engine.Tests.UI;

public class PointerAndKeyTests
{
    /// <summary>Records every pointer event it receives, with its object's name.</summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Replaced by Panel with the test's own list, so the events of several objects can be read
        /// in one sequence.
        /// </summary>
        public List<string> Calls = [];
        public List<Vector2> DragDeltas = [];

        public void OnPointerDown(PointerEventData e) => Calls.Add($"{Name}.Down");
        public void OnPointerUp(PointerEventData e) => Calls.Add($"{Name}.Up");
        public void OnPointerClick(PointerEventData e) => Calls.Add($"{Name}.Click");
        public void OnBeginDrag(PointerEventData e) => Calls.Add($"{Name}.BeginDrag");

        public void OnDrag(PointerEventData e)
        {
            Calls.Add($"{Name}.Drag");
            DragDeltas.Add(e.Delta);
        }

        public void OnEndDrag(PointerEventData e) => Calls.Add($"{Name}.EndDrag");
    }

    /// <summary>
    /// The image gives the panel something to draw over its area. Position and size are canvas
    /// units, with y up from the parent's lower left corner.
    /// </summary>
    private static Recorder Panel(Component parent, string name, float x, float y, float w, float h, List<string> log)
    {
        var rt = UiFixture.Element(parent, name, x, y, w, h);
        UiFixture.ImageOn(rt);
        var r = rt.GameObject.AddComponent<Recorder>();
        r.Calls = log;
        return r;
    }

    /// <summary>
    /// The script uses one frame for the press, one for each of the 4 moves and one for the
    /// release, hence 6 ticks. The first move already passes the threshold, so BeginDrag and the
    /// first Drag share a frame. The panel is both pressed and dragged, and so still gets its
    /// click, between Up and EndDrag.
    /// </summary>
    [Fact]
    public void A_drag_delivers_down_begin_drag_moves_up_click_end_in_order()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var panel = Panel(f.Canvas(), "Panel", 100, 100, 600, 400, log);

        f.Script.Drag(new Vector2(200, 500), new Vector2(300, 500), steps: 4);
        f.Tick(6);

        Assert.Equal(
            ["Panel.Down", "Panel.BeginDrag", "Panel.Drag", "Panel.Drag", "Panel.Drag", "Panel.Drag", "Panel.Up", "Panel.Click", "Panel.EndDrag"],
            log);
        // 100 pixels over 4 steps is 25 a step, and the first delta must not be swallowed by the
        // threshold.
        Assert.All(panel.DragDeltas, d => Assert.Equal(new Vector2(25, 0), d));
        Assert.Equal(0, f.Script.PendingFrames);
    }

    /// <summary>
    /// The whole way is 6 pixels in 2 steps. No drag event may appear, and the release must count
    /// as a click. Press, two moves and release take 4 frames.
    /// </summary>
    [Fact]
    public void A_move_below_the_drag_threshold_is_still_a_tap()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        Panel(f.Canvas(), "Panel", 100, 100, 600, 400, log);

        f.Script.Drag(new Vector2(200, 500), new Vector2(206, 500), steps: 2);
        f.Tick(4);

        Assert.Equal(["Panel.Down", "Panel.Up", "Panel.Click"], log);
    }

    /// <summary>
    /// The button hears the press, while the drag goes to the list above it, which handles drags.
    /// The list gets no Down or Up, since the child took those.
    /// </summary>
    [Fact]
    public void Dragging_a_parent_takes_the_press_from_the_child_so_it_does_not_click()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        var list = Panel(f.Canvas(), "List", 0, 0, 1280, 720, log);
        var clicks = new List<string>();
        var button = UiFixture.ButtonAt(list, "Item", 100, 100, 300, 100, clicks);
        // Sits on the same object as the Button, so it shows that the press is also ended with an
        // Up although no click follows.
        var itemLog = button.GameObject.AddComponent<PressProbe>();

        // ScreenPoint flips y: canvas (150, 150) is window (150, 570) and the end is (150, 470),
        // so each of the two steps moves 50 pixels.
        f.Script.Drag(f.ScreenPoint(150, 150), f.ScreenPoint(150, 250), steps: 2);
        f.Tick(4);

        Assert.Empty(clicks);
        Assert.Equal(["Down", "Up"], itemLog.Calls);
        Assert.Equal(["List.BeginDrag", "List.Drag", "List.Drag", "List.EndDrag"], log);
    }

    private sealed class PressProbe : Behaviour, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Calls = [];
        public void OnPointerDown(PointerEventData e) => Calls.Add("Down");
        public void OnPointerUp(PointerEventData e) => Calls.Add("Up");
    }

    /// <summary>Reads keys and the pointer in Update, as game components do.</summary>
    private sealed class KeyProbe : Behaviour
    {
        public readonly List<string> Frames = [];

        /// <summary>
        /// Adds one entry for each frame, an empty string when nothing happened, so an entry's
        /// index is its frame number. The parts are tested in a fixed order, which the expected
        /// strings rely on.
        /// </summary>
        protected internal override void Update()
        {
            var parts = new List<string>();
            if (Input.GetKeyDown(KeyCode.Alpha3)) parts.Add("down3");
            if (Input.GetKey(KeyCode.Alpha3)) parts.Add("held3");
            if (Input.GetKeyUp(KeyCode.Alpha3)) parts.Add("up3");
            if (Input.GetKeyDown(KeyCode.Escape)) parts.Add("esc");
            if (Input.PointerPressedThisFrame) parts.Add("tap");
            Frames.Add(string.Join(",", parts));
        }
    }

    /// <summary>
    /// The key is down for two frames but reads as newly pressed in the first alone. The release
    /// and the click are queued before the same tick and so share the fourth frame, where the key
    /// no longer counts as held.
    /// </summary>
    [Fact]
    public void Keys_read_as_pressed_only_on_their_frame()
    {
        using var f = new UiFixture();
        var probe = f.Runtime.CreateObject("Probe").AddComponent<KeyProbe>();

        f.Script.PressKey(KeyCode.Escape);
        f.Tick();
        f.Script.KeyDown(KeyCode.Alpha3);
        f.Tick(2);
        f.Script.KeyUp(KeyCode.Alpha3);
        f.Script.Click(new Vector2(5, 5));
        f.Tick(2);

        Assert.Equal(["esc", "down3,held3", "held3", "up3,tap", ""], probe.Frames);
        // Keypad digits map to the same number as the top row.
        Assert.Equal(3, KeyCodes.Digit(KeyCode.Keypad3));
        Assert.Equal(KeyCode.Alpha9, KeyCodes.ForDigit(9));
    }

    [Fact]
    public void Shortcut_keys_press_shown_interactable_buttons()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var clicks = new List<string>();
        var one = UiFixture.ButtonAt(canvas, "One", 0, 0, 50, 50, clicks);
        var two = UiFixture.ButtonAt(canvas, "Two", 100, 0, 50, 50, clicks);
        var three = UiFixture.ButtonAt(canvas, "Three", 200, 0, 50, 50, clicks);
        one.Shortcut = KeyCode.Alpha1;
        two.Shortcut = KeyCode.Alpha2;
        three.Shortcut = KeyCode.Alpha3;
        two.Interactable = false;
        three.GameObject.SetActive(false);

        // Of these four keys only the first may click: the second button is not interactable, the
        // third is inactive and the fourth key belongs to no button. One tick for each key keeps
        // the presses in separate frames.
        foreach (var key in new[] { KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4 })
        {
            f.Script.PressKey(key);
            f.Tick();
        }
        three.GameObject.SetActive(true);
        f.Script.PressKey(KeyCode.Alpha3);
        f.Tick();

        Assert.Equal(["One", "Three"], clicks);
    }

    /// <summary>Stands for the raylib mouse: hands out queued events when polled.</summary>
    private sealed class FakeDevice : IInputBackend
    {
        public readonly Queue<InputEvent[]> Frames = new();

        /// <summary>
        /// Hands out one queued array at each poll. An empty queue adds nothing, which reads as a
        /// frame without input.
        /// </summary>
        public void Poll(List<InputEvent> into)
        {
            if (Frames.TryDequeue(out var events)) into.AddRange(events);
        }
    }

    [Fact]
    public void A_device_and_the_script_go_down_the_same_path()
    {
        // Declared before the runtime so that it is disposed after it, when the runtime no longer
        // needs the data folder.
        using var dir = new TempFolder("ui");
        using var runtime = new Runtime(new RuntimeOptions { DataDirectory = dir.Path, Headless = true, LogToStandardError = false });
        var device = new FakeDevice();
        // Has to come before UiSystem.For, so that the UI picks up this input system; the
        // Assert.Same below checks that it did.
        runtime.AddSystem(new InputSystem(runtime, device));
        var ui = UiSystem.For(runtime);
        var canvasObj = runtime.CreateObject("Canvas");
        canvasObj.AddComponent<CanvasScaler>();
        var canvas = canvasObj.AddComponent<Canvas>();
        var clicks = new List<string>();
        UiFixture.ButtonAt(canvas, "Go", 100, 100, 200, 100, clicks);

        // In a 1280x720 window this is canvas point (150, 150), inside the button's 100..300 by
        // 100..200.
        var p = new Vector2(150, 570);
        device.Frames.Enqueue([InputEvent.PointerMove(p), InputEvent.PointerDown(p)]);
        device.Frames.Enqueue([InputEvent.PointerUp(p)]);
        runtime.RunFrames(2);
        ui.Input.Script.Click(p);
        runtime.RunFrames(1);

        Assert.Same(ui.Input, runtime.GetSystem<InputSystem>());
        Assert.Equal(["Go", "Go"], clicks);
    }

    /// <summary>
    /// The recording listener was added first, so "A" is noted before the second one throws. Two
    /// clicks must leave two names and two error entries, which shows that the exception did not
    /// stop the runtime or block the next click.
    /// </summary>
    [Fact]
    public void Click_listener_errors_are_logged_and_later_taps_still_work()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var button = UiFixture.ButtonAt(f.Canvas(), "A", 100, 100, 200, 100, clicks);
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));

        f.Script.ClickElement(button.GetComponent<RectTransform>()!);
        f.Tick();
        f.Script.ClickElement(button.GetComponent<RectTransform>()!);
        f.Tick();

        Assert.Equal(["A", "A"], clicks);
        Assert.Equal(2, f.Runtime.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("boom")));
    }
}
