/*
 * Checks how pad buttons, keys and taps drive the UI: pad buttons turn into key taps through a map
 * that can be replaced, the d-pad moves the focus, and Enter presses the focused button or, with
 * none focused, the one that has Enter as its shortcut. The fixture tests queue input on the
 * script and then call Tick, which has to run before the effect of that input can be read. Grid
 * builds the layout the focus tests share, and the clicks list records which buttons fired. A
 * second class checks, without a fixture, how raylib's pad buttons translate to the engine's
 * names.
 */
using TerraRace.Engine.Input;
using TerraRace.Engine.UI;

namespace TerraRace.Engine.Tests.UI;

public class FocusAndPadTests
{
    [Theory]
    [InlineData(PadButton.FaceDown, KeyCode.Enter)]
    [InlineData(PadButton.Start, KeyCode.Enter)]
    [InlineData(PadButton.FaceRight, KeyCode.Escape)]
    [InlineData(PadButton.FaceLeft, KeyCode.None)]
    [InlineData(PadButton.DpadLeft, KeyCode.None)]
    public void Out_of_a_race_the_pad_confirms_with_A_and_Start_and_goes_back_with_B(PadButton pad, KeyCode key)
    {
        using var f = new UiFixture();
        f.Script.PressGamepadButton(pad);
        f.Tick();
        // None in the data means that no key at all may be reported, hence the empty list.
        Assert.Equal(key == KeyCode.None ? [] : new[] { key }, f.Input.KeysPressed);
        // Holds for the unmapped buttons too: the press itself is seen even when it yields no key.
        Assert.True(f.Input.GamepadButtonPressedThisFrame);
        // A second frame without new input: the key must be up again although no release was
        // scripted.
        f.Tick();
        Assert.False(f.Input.GetKey(key), "a pad's key is tapped, never left held");
    }

    [Fact]
    public void A_screen_maps_the_pad_its_own_way_until_it_hands_the_map_back()
    {
        using var f = new UiFixture();
        // The given map replaces the default one entirely, so FaceDown below yields nothing
        // instead of Enter.
        f.Input.PadKeys = b => b == PadButton.FaceLeft ? KeyCode.Alpha3 : KeyCode.None;
        f.Script.PressGamepadButton(PadButton.FaceLeft);
        f.Tick();
        Assert.Equal([KeyCode.Alpha3], f.Input.KeysPressed);
        f.Script.PressGamepadButton(PadButton.FaceDown);
        f.Tick();
        Assert.Empty(f.Input.KeysPressed);

        // Null brings the default map back.
        f.Input.PadKeys = null;
        f.Script.PressGamepadButton(PadButton.FaceDown);
        f.Tick();
        Assert.Equal([KeyCode.Enter], f.Input.KeysPressed);
    }

    /// <summary>Four buttons: a row of three along the bottom and one above the middle one, plus an Enter shortcut on the right.</summary>
    private static (Button Left, Button Middle, Button Right, Button Top) Grid(UiFixture f, List<string> clicks)
    {
        var canvas = f.Canvas();
        var left = UiFixture.ButtonAt(canvas, "Left", 100, 100, 200, 100, clicks);
        var middle = UiFixture.ButtonAt(canvas, "Middle", 540, 100, 200, 100, clicks);
        var right = UiFixture.ButtonAt(canvas, "Right", 980, 100, 200, 100, clicks);
        // Enter is given to a button other than the one under focus, so the click list tells
        // whether focus or shortcut decided.
        right.Shortcut = KeyCode.Enter;
        var top = UiFixture.ButtonAt(canvas, "Top", 560, 500, 160, 100, clicks);
        // Runs a frame before any input is queued, so the tests start with the buttons already in
        // the UI.
        f.Tick();
        return (left, middle, right, top);
    }

    [Fact]
    public void The_d_pad_moves_the_focus_to_the_nearest_button_that_way_and_Enter_presses_it()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var (left, middle, right, top) = Grid(f, clicks);

        // Nothing focused: the first move takes the button nearest the middle of the screen.
        f.Script.PressGamepadButton(PadButton.DpadRight);
        f.Tick();
        // Top's centre is (640, 550), 190 above the screen's middle at (640, 360); Middle's is
        // (640, 150), 210 below it. Top is nearer and wins, although the press was to the right.
        Assert.Same(top, f.Ui.Focused);
        Assert.True(top.IsFocused);

        // Each step starts from the button the step before reached. The repeated left and up show
        // that the focus stays where it is when nothing lies that way, without wrapping round.
        var moves = new (PadButton Pad, Button Expected)[]
        {
            (PadButton.DpadDown, middle), (PadButton.DpadLeft, left), (PadButton.DpadLeft, left), (PadButton.DpadRight, middle),
            (PadButton.DpadRight, right), (PadButton.DpadUp, top), (PadButton.DpadUp, top),
        };
        foreach (var (pad, expected) in moves)
        {
            f.Script.PressGamepadButton(pad);
            f.Tick();
            Assert.Same(expected, f.Ui.Focused);
        }

        // Enter (and A) press the focused button, not the one whose shortcut Enter is.
        f.Script.PressKey(KeyCode.Enter);
        f.Tick();
        f.Script.PressGamepadButton(PadButton.FaceDown);
        f.Tick();
        // One click from the key and one from the pad, whose FaceDown arrives as Enter.
        Assert.Equal(["Top", "Top"], clicks);
        Assert.Equal(Button.FocusLight, top.HighlightAmount);
    }

    [Fact]
    public void A_tap_takes_the_focus_away_and_Enter_goes_back_to_the_shortcut()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var (left, _, _, _) = Grid(f, clicks);
        // Focus can be set directly, without a d-pad move. The tap then lands at y = 300, between
        // the row, which ends at 200, and Top, which starts at 500.
        f.Ui.Focused = left;
        f.Script.Click(f.ScreenPoint(640, 300)); // empty canvas
        f.Tick();
        Assert.Null(f.Ui.Focused);
        f.Script.PressKey(KeyCode.Enter);
        f.Tick();
        Assert.Equal(["Right"], clicks);
    }

    [Fact]
    public void A_modal_panel_keeps_the_focus_among_its_own_buttons_and_a_hidden_button_loses_it()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var (left, _, _, top) = Grid(f, clicks);
        // The modal root is the button's own object, which leaves Top as the sole candidate: the
        // first press gives it the focus and the others cannot move it away.
        f.Ui.ModalRoot = top.GameObject;
        foreach (var pad in new[] { PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadRight })
        {
            f.Script.PressGamepadButton(pad);
            f.Tick();
            Assert.Same(top, f.Ui.Focused);
        }

        f.Ui.ModalRoot = null;
        f.Ui.Focused = left;
        left.GameObject.SetActive(false);
        // No Tick in between: the focus is gone as soon as the button is hidden.
        Assert.Null(f.Ui.Focused);
        f.Script.PressGamepadButton(PadButton.DpadRight);
        f.Tick();
        Assert.Same(top, f.Ui.Focused); // from the middle of the screen again
    }

    [Fact]
    public void Every_press_is_told_once_before_the_click_tapped_keyed_or_padded_and_a_faulty_listener_does_not_stop_it()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var (left, middle, _, _) = Grid(f, clicks);
        var told = new List<string>();
        var presses = ButtonPresses.For(f.Runtime);
        // Notes how many clicks had been recorded when the listener was told. "Left:0" therefore
        // proves that the telling came before the click handler.
        presses.Listen(b => told.Add($"{b.Name}:{clicks.Count}"));
        presses.Listen(_ => throw new InvalidOperationException("listener fault"));

        f.Script.Click(f.ScreenPoint(200, 150));
        f.Tick();
        // The tap on Left leaves no focus behind, so Enter reaches Right through its shortcut.
        f.Script.PressKey(KeyCode.Enter);
        f.Tick();
        f.Ui.Focused = middle;
        f.Script.PressGamepadButton(PadButton.FaceDown);
        f.Tick();
        left.Interactable = false;
        // Pressing a locked button from code neither tells the listeners nor clicks, so both lists
        // stay at three.
        left.Press();

        Assert.Equal(["Left:0", "Right:1", "Middle:2"], told);
        Assert.Equal(["Left", "Right", "Middle"], clicks);
        // One entry for each of the three presses: the throwing listener is logged and stays
        // registered.
        Assert.Equal(3, f.Runtime.Log.Entries.Count(e => e.Message.Contains("listener fault", StringComparison.Ordinal)));
    }
}

public class RaylibPadNamesTests
{
    /// <summary>
    /// A raylib button without a counterpart, such as LeftThumb, becomes None.
    /// </summary>
    [Theory]
    [InlineData(Raylib_cs.GamepadButton.RightFaceDown, PadButton.FaceDown)]
    [InlineData(Raylib_cs.GamepadButton.RightFaceRight, PadButton.FaceRight)]
    [InlineData(Raylib_cs.GamepadButton.RightFaceLeft, PadButton.FaceLeft)]
    [InlineData(Raylib_cs.GamepadButton.RightFaceUp, PadButton.FaceUp)]
    [InlineData(Raylib_cs.GamepadButton.LeftTrigger1, PadButton.LeftShoulder)]
    [InlineData(Raylib_cs.GamepadButton.RightTrigger1, PadButton.RightShoulder)]
    [InlineData(Raylib_cs.GamepadButton.LeftFaceUp, PadButton.DpadUp)]
    [InlineData(Raylib_cs.GamepadButton.LeftFaceLeft, PadButton.DpadLeft)]
    [InlineData(Raylib_cs.GamepadButton.MiddleRight, PadButton.Start)]
    [InlineData(Raylib_cs.GamepadButton.MiddleLeft, PadButton.Select)]
    [InlineData(Raylib_cs.GamepadButton.LeftThumb, PadButton.None)]
    public void Raylibs_pad_buttons_are_named_by_where_they_sit(Raylib_cs.GamepadButton raylib, PadButton expected) =>
        Assert.Equal(expected, RaylibInputBackend.Name(raylib));

    [Fact]
    public void Every_pad_button_but_None_has_a_raylib_button()
    {
        // Goes the other way round from the theory above: it gathers the names all raylib buttons
        // yield, so a new PadButton that no raylib button maps to fails here.
        var named = Enum.GetValues<Raylib_cs.GamepadButton>().Select(RaylibInputBackend.Name).ToHashSet();
        Assert.All(Enum.GetValues<PadButton>().Where(p => p != PadButton.None), p => Assert.Contains(p, named));
    }
}
