/*
 * Checks which element a tap reaches and which button fires when elements overlap, are hidden or
 * locked, or sit on stacked canvases, and also how a button is tinted and in what order graphics
 * are drawn. Elements are placed in canvas units; ScreenPoint turns such a point into the screen
 * position that the scripted pointer needs. Queued input takes effect at the next Tick, and the
 * clicks list then holds the names of the buttons that fired, in order. The drawing checks call
 * ForceUpdateCanvases and read DrawList instead.
 */
using TerraRace.Engine.UI;
using Image = TerraRace.Engine.UI.Image;
using Color = TerraRace.Engine.Rendering.Color;

namespace TerraRace.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// Each value names one change to Top or to its holder, made by the switch in the test below.
    /// </summary>
    public enum Setup
    {
        Plain,
        TopNotInteractable,
        TopHidden,
        TopButtonDisabled,
        TopImageNotRaycastTarget,
        TopGroupNotInteractable,
        TopGroupPassesRaycasts,
        TopGroupIgnoresParentLock,
    }

    // Bottom spans 100..300 x 100..300, Top (its later sibling, drawn over it) 200..400 x 200..400 (canvas units, y up).
    [Theory]
    [InlineData(Setup.Plain, 250, 250, "Top")]
    [InlineData(Setup.Plain, 150, 150, "Bottom")]
    [InlineData(Setup.Plain, 350, 350, "Top")]
    [InlineData(Setup.Plain, 50, 50, null)]
    [InlineData(Setup.TopNotInteractable, 250, 250, null)] // a locked button still catches the tap
    [InlineData(Setup.TopNotInteractable, 150, 150, "Bottom")]
    [InlineData(Setup.TopHidden, 250, 250, "Bottom")]
    [InlineData(Setup.TopHidden, 350, 350, null)]
    [InlineData(Setup.TopButtonDisabled, 250, 250, null)]
    [InlineData(Setup.TopImageNotRaycastTarget, 250, 250, "Bottom")]
    [InlineData(Setup.TopGroupNotInteractable, 250, 250, null)]
    [InlineData(Setup.TopGroupNotInteractable, 150, 150, "Bottom")]
    [InlineData(Setup.TopGroupPassesRaycasts, 250, 250, "Bottom")]
    [InlineData(Setup.TopGroupIgnoresParentLock, 250, 250, "Top")]
    public void A_tap_lands_on_the_topmost_element_under_the_pointer(Setup setup, float x, float y, string? expected)
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var clicks = new List<string>();
        UiFixture.ButtonAt(canvas, "Bottom", 100, 100, 200, 200, clicks);
        // An extra level between the canvas and Top, so that a group added to it governs Top and
        // leaves Bottom alone. It has no graphic and therefore does not catch taps meant for
        // Bottom.
        var holder = canvas.GameObject.CreateChild("Holder");
        holder.AddComponent<RectTransform>().StretchFull();
        var top = UiFixture.ButtonAt(holder.GetComponent<RectTransform>()!, "Top", 200, 200, 200, 200, clicks);

        switch (setup)
        {
            case Setup.TopNotInteractable:
                top.Interactable = false;
                break;
            case Setup.TopHidden:
                top.GameObject.SetActive(false);
                break;
            case Setup.TopButtonDisabled:
                // Only the button component is switched off; its image still catches the tap, so
                // Bottom gets nothing.
                top.Enabled = false;
                break;
            case Setup.TopImageNotRaycastTarget:
                // Without a raycast target Top catches nothing, and the tap falls through to
                // Bottom.
                top.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case Setup.TopGroupNotInteractable:
                holder.AddComponent<CanvasGroup>(g => g.Interactable = false);
                break;
            case Setup.TopGroupPassesRaycasts:
                // Unlike a locked group, which swallows the tap, this one lets it through to what
                // lies beneath.
                holder.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
                break;
            case Setup.TopGroupIgnoresParentLock:
                holder.AddComponent<CanvasGroup>(g => g.Interactable = false);
                // The holder's lock would reach Top, but Top's own group cuts it off from the
                // groups above, so it stays clickable.
                top.GameObject.AddComponent<CanvasGroup>(g => g.IgnoreParentGroups = true);
                break;
        }

        // Of the points used, (250, 250) lies in the overlap, (150, 150) on Bottom alone, (350,
        // 350) on Top alone and (50, 50) on neither.
        f.Script.Click(f.ScreenPoint(x, y));
        f.Tick();

        Assert.Equal(expected is null ? [] : [expected], clicks);
    }

    [Fact]
    public void Locking_a_group_blocks_its_buttons_until_it_is_unlocked()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var panel = UiFixture.Element(canvas, "Panel", 0, 0, 1280, 720);
        var group = panel.GameObject.AddComponent<CanvasGroup>(g => g.Interactable = false);
        var clicks = new List<string>();
        var a = UiFixture.ButtonAt(panel, "A", 100, 100, 100, 100, clicks);
        var b = UiFixture.ButtonAt(panel, "B", 300, 100, 100, 100, clicks);

        // The button's own flag was not touched: IsInteractable also takes the groups above it
        // into account.
        Assert.False(a.IsInteractable());
        f.Script.ClickElement(a.GetComponent<RectTransform>()!);
        f.Tick();
        Assert.Empty(clicks);

        group.Interactable = true;
        f.Script.ClickElement(a.GetComponent<RectTransform>()!);
        // One frame for each click, so that the two taps stay separate presses.
        f.Tick();
        f.Script.ClickElement(b.GetComponent<RectTransform>()!);
        f.Tick();
        Assert.Equal(["A", "B"], clicks);
    }

    [Fact]
    public void Canvases_stack_by_sorting_order_then_by_order_of_enabling()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        // Created first yet expected on top, so the sorting order has to outweigh the order of
        // creation.
        var high = f.Canvas("High", sortingOrder: 5);
        var low = f.Canvas("Low", sortingOrder: 0);
        UiFixture.ButtonAt(high, "OnHigh", 100, 100, 200, 200, clicks);
        UiFixture.ButtonAt(low, "OnLow", 100, 100, 200, 200, clicks);
        var later = f.Canvas("LaterLow", sortingOrder: 0);
        UiFixture.ButtonAt(later, "OnLaterLow", 400, 100, 200, 200, clicks);
        // Created after OnLaterLow at the same place, but on the earlier canvas. It has to lose,
        // since whole canvases are stacked before their contents are compared.
        UiFixture.ButtonAt(low, "OnLowRight", 400, 100, 200, 200, clicks);

        f.Script.Click(f.ScreenPoint(150, 150));
        f.Tick();
        f.Script.Click(f.ScreenPoint(450, 150));
        f.Tick();
        // Now below Low's 0, so the same point that hit OnHigh before reaches OnLow. The change
        // applies to a canvas already in use.
        high.GetComponent<Canvas>()!.SortingOrder = -1;
        f.Script.Click(f.ScreenPoint(150, 150));
        f.Tick();

        Assert.Equal(["OnHigh", "OnLaterLow", "OnLow"], clicks);
    }

    [Fact]
    public void A_tap_on_a_label_reaches_the_button_it_sits_on()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var clicks = new List<string>();
        var button = UiFixture.ButtonAt(canvas, "Start", 100, 100, 300, 100, clicks);
        var label = button.GameObject.CreateChild("Label");
        label.AddComponent<RectTransform>().StretchFull();
        label.AddComponent<Text>(t => t.Value = "Start");

        // The raycast itself returns the label, the topmost graphic; the click then goes to the
        // button that is the label's parent.
        Assert.Same(label, f.Ui.Raycast(f.ScreenPoint(250, 150)));
        f.Script.Click(f.ScreenPoint(250, 150));
        f.Tick();
        Assert.Equal(["Start"], clicks);
    }

    [Theory]
    [InlineData(800, 150, false)] // released over empty space
    [InlineData(650, 150, false)] // released over another button
    [InlineData(290, 190, true)]  // released elsewhere on the same button
    public void A_click_needs_the_release_over_the_pressed_button(float releaseX, float releaseY, bool clicked)
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var clicks = new List<string>();
        var button = UiFixture.ButtonAt(canvas, "A", 100, 100, 200, 100, clicks);
        UiFixture.ButtonAt(canvas, "B", 600, 100, 200, 100, clicks);

        // Press and release are put in separate frames so that the held state can be read in
        // between.
        f.Script.PointerDown(f.ScreenPoint(150, 150));
        f.Tick();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, button.CurrentTint);
        f.Script.PointerUp(f.ScreenPoint(releaseX, releaseY));
        f.Tick();

        // The pressed state ends wherever the release happens; only the click depends on the
        // place.
        Assert.False(button.IsPressed);
        Assert.Equal(clicked ? ["A"] : [], clicks);
    }

    [Fact]
    public void Button_tints_its_graphic_by_state()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var button = UiFixture.ButtonAt(canvas, "A", 100, 100, 200, 100, []);
        var image = button.GetComponent<Image>()!;
        image.Color = Color.FromBytes(255, 0, 0, 255);

        // Rebuilds the draw list at each call, so changes made without a Tick, such as
        // Interactable or the group's alpha, show in the colour read.
        Color Drawn()
        {
            f.Ui.ForceUpdateCanvases();
            return f.Ui.DrawList.Single(i => i.Graphic == image).Color;
        }

        Assert.Equal(Color.FromBytes(255, 0, 0, 255), Drawn());
        f.Script.PointerDown(f.ScreenPoint(150, 150));
        f.Tick();
        // The tint multiplies the image's own colour: red falls from 255 to 200, while green and
        // blue stay 0.
        Assert.Equal(Color.FromBytes(200, 0, 0, 255), Drawn());
        // Given no position, the release happens where the pointer already is, so the button stays
        // hovered.
        f.Script.PointerUp();
        f.Tick();
        // Released, the mouse still over it: lit toward white.
        Assert.Same(button, f.Ui.Hovered);
        // Each channel moves toward 1 by the hover amount: red is there already, green and blue
        // rise from 0 to HoverLight.
        Assert.Equal(new Color(1f, Button.HoverLight, Button.HoverLight, 1f), Drawn());
        f.Script.MoveTo(f.ScreenPoint(600, 600));
        f.Tick();
        Assert.Null(f.Ui.Hovered);
        Assert.Equal(Color.FromBytes(255, 0, 0, 255), Drawn());
        button.Interactable = false;
        // The locked tint lowers alpha as well, from 255 to 128.
        Assert.Equal(Color.FromBytes(200, 0, 0, 128), Drawn());
        button.Interactable = true;
        canvas.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        // The group's alpha multiplies the image's: 1 × 0.5, with the colour channels unchanged.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), Drawn());
    }

    [Fact]
    public void Draw_order_is_hierarchy_order()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var a = UiFixture.Element(canvas, "A", 0, 0, 10, 10);
        var a1 = UiFixture.Element(a, "A1", 0, 0, 10, 10);
        var b = UiFixture.Element(canvas, "B", 0, 0, 10, 10);
        foreach (var rt in new[] { a, a1, b }) UiFixture.ImageOn(rt);
        var hidden = UiFixture.Element(canvas, "Hidden", 0, 0, 10, 10);
        UiFixture.ImageOn(hidden);
        // Hidden has an image like the others, so its absence from the list below is due to being
        // inactive.
        hidden.GameObject.SetActive(false);

        f.Ui.ForceUpdateCanvases();
        // A parent comes before its child, and the child before the parent's next sibling, so
        // later siblings cover whole earlier branches.
        Assert.Equal(["A", "A1", "B"], f.Ui.DrawList.Select(i => i.Graphic.Name));
    }
}
