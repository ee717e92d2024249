/*
 * Checks where UI rectangles land on the screen and how large their text comes out, using a
 * headless UiFixture. Tests describe elements by anchors, pivots and sizes in canvas units with y
 * pointing up, then compare ScreenRect, which is in window pixels with y pointing down. The
 * fixture's canvas scales against 1280x720 by the smaller of the two ratios, so an expected number
 * is a canvas number times that scale. AssertRect does the rectangle comparisons here and for the
 * window tests as well.
 */
using System.Numerics;
using TerraRace.Engine.UI;

namespace TerraRace.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Values in a row must keep the order of the test's parameters. The rows scale by 1, 1.5 and
    /// 0.625. For the stretch in the first row the left edge is 10, the top edge is the upper inset
    /// 40, the width is 1280 - 10 - 30 = 1240 and the height is 720 - 20 - 40 = 660.
    /// </summary>
    public static TheoryData<float, float, Rect, Rect, Rect, Rect, Rect> Screens => new()
    {
        // screen,      stretch with insets,          top-right corner,               bottom-left corner,            bottom bar,                       child of the corner
        { 1280, 720, new(10, 40, 1240, 660), new(1060, 10, 200, 80), new(30, 630, 100, 50), new(50, 660, 1180, 60), new(1065, 15, 190, 70) },
        { 1920, 1080, new(15, 60, 1860, 990), new(1590, 15, 300, 120), new(45, 945, 150, 75), new(75, 990, 1770, 90), new(1597.5f, 22.5f, 285, 105) },
        // 800x600 scales by 0.625 (width limits), so the canvas is 1280x960 units.
        { 800, 600, new(6.25f, 25, 775, 562.5f), new(662.5f, 6.25f, 125, 50), new(18.75f, 543.75f, 62.5f, 31.25f), new(31.25f, 562.5f, 737.5f, 37.5f), new(665.625f, 9.375f, 118.75f, 43.75f) },
    };

    /// <summary>
    /// The same five elements are laid out for each row of Screens, so only the window size and the
    /// expected pixels change.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchors_place_rectangles_for_each_window_size(float width, float height, Rect stretch, Rect corner, Rect bottomLeft, Rect bar, Rect child)
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var s = canvas.GameObject.CreateChild("Stretch").AddComponent<RectTransform>()
            .Stretch(Vector2.Zero, Vector2.One, new Vector2(10, 20), new Vector2(-30, -40));
        // No pivot is passed, and the expected rectangle fits a pivot equal to the anchor: at
        // 1280x720 the right edge is 1280 - 20 = 1260, the left edge 1060 and the top edge 10.
        var c = canvas.GameObject.CreateChild("Corner").AddComponent<RectTransform>()
            .Place(Vector2.One, new Vector2(-20, -10), new Vector2(200, 80));
        var b = canvas.GameObject.CreateChild("BottomLeft").AddComponent<RectTransform>()
            .Place(Vector2.Zero, new Vector2(30, 40), new Vector2(100, 50));
        // With anchors spread along the bottom edge, SizeDelta.X is added to the parent's width
        // and SizeDelta.Y is the plain height: 1280 - 100 = 1180 wide and 60 high. The centred
        // pivot splits the missing 100 into 50 on each side.
        var bottomBar = canvas.GameObject.CreateChild("Bar").AddComponent<RectTransform>();
        bottomBar.AnchorMin = Vector2.Zero;
        bottomBar.AnchorMax = new Vector2(1, 0);
        bottomBar.Pivot = new Vector2(0.5f, 0);
        bottomBar.SizeDelta = new Vector2(-100, 60);
        // Nested in the corner element, so its rectangle is measured from that one and not from
        // the canvas: 1060 + 5 = 1065 and 200 - 10 = 190.
        var inner = c.GameObject.CreateChild("Inner").AddComponent<RectTransform>()
            .Stretch(Vector2.Zero, Vector2.One, new Vector2(5, 5), new Vector2(-5, -5));

        // Start from another size, then resize: nothing may be left over from the first layout.
        f.Ui.ScreenSize = new Vector2(1000, 1000);
        f.Ui.ForceUpdateCanvases();
        f.Ui.ScreenSize = new Vector2(width, height);
        f.Ui.ForceUpdateCanvases();

        AssertRect(stretch, s.ScreenRect);
        AssertRect(corner, c.ScreenRect);
        AssertRect(bottomLeft, b.ScreenRect);
        AssertRect(bar, bottomBar.ScreenRect);
        AssertRect(child, inner.ScreenRect);
    }

    [Fact]
    public void Offsets_and_local_scale_follow_the_pivot()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var rt = canvas.GameObject.CreateChild("Panel").AddComponent<RectTransform>()
            .Place(new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100), new Vector2(0.5f));
        // The offsets are the corners seen from the anchor. With a centred pivot, half of 200x100
        // lies on each side.
        Assert.Equal(new Vector2(-100, -50), rt.OffsetMin);
        Assert.Equal(new Vector2(100, 50), rt.OffsetMax);
        AssertRect(new Rect(540, 310, 200, 100), rt.ScreenRect);

        // Scaling works around the pivot, so the centre stays at (640, 360): 400 wide starts at
        // 640 - 200 = 440, and 50 high starts at 360 - 25 = 335.
        rt.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        AssertRect(new Rect(440, 335, 400, 50), rt.ScreenRect);
        AssertRect(new Rect(-100, -50, 200, 100), rt.Rect); // its own rectangle is unscaled

        // A child of a scaled parent scales with it.
        var child = rt.GameObject.CreateChild("Child").AddComponent<RectTransform>().StretchFull();
        AssertRect(new Rect(440, 335, 400, 50), child.ScreenRect);

        rt.Transform.LocalScale = Vector3.One;
        // Moving one offset keeps the opposite corner where it was. The right edge stays 100 from
        // the anchor while the left goes to -150, so the width becomes 250 and the screen X 640 -
        // 150 = 490.
        rt.OffsetMin = new Vector2(-150, -50);
        Assert.Equal(new Vector2(250, 100), rt.SizeDelta);
        AssertRect(new Rect(490, 310, 250, 100), rt.ScreenRect);
    }

    /// <summary>
    /// At 2560x720 the ratios to the reference are 2 for width and 1 for height, so each mode shows
    /// which one it takes. Expand takes the smaller and Shrink the larger; a match of 0 follows the
    /// width and 1 the height. Halfway gives 1.4142, the geometric mean of 2 and 1, not the average
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Expand, 0f, 1f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.Shrink, 0f, 2f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0f, 2f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 1f, 1f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.41421356f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, ScreenMatchMode.Expand, 0f, 1.25f)]
    public void Canvas_scaler_modes(CanvasScaleMode scaleMode, ScreenMatchMode matchMode, float match, float expected)
    {
        using var f = new UiFixture(2560, 720);
        var canvas = f.Canvas();
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.ScaleMode = scaleMode;
        scaler.MatchMode = matchMode;
        scaler.MatchWidthOrHeight = match;
        // Set for all rows, though only the ConstantPixelSize row may use it; in the others a
        // result of 1.25 would be wrong.
        scaler.ScaleFactor = 1.25f;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(2560, 720) / expected, canvas.Size);
    }

    /// <summary>
    /// The setters themselves must throw, before any layout runs. Assert.Throws wants the exact
    /// exception type, so a derived one would not do for the NaN case.
    /// </summary>
    [Fact]
    public void Guards_reject_bad_values()
    {
        using var f = new UiFixture();
        var scaler = f.Canvas().GetComponent<CanvasScaler>()!;
        Assert.Throws<ArgumentOutOfRangeException>(() => scaler.ReferenceResolution = new Vector2(0, 720));
        Assert.Throws<ArgumentOutOfRangeException>(() => scaler.MatchWidthOrHeight = 1.5f);
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Ui.ScreenSize = new Vector2(0, 10));
        var rt = f.Runtime.CreateObject("x").AddComponent<RectTransform>();
        Assert.Throws<ArgumentException>(() => rt.SizeDelta = new Vector2(float.NaN, 1));
    }

    [Fact]
    public void Copies_of_a_template_lay_out_like_the_template()
    {
        using var f = new UiFixture(1920, 1080);
        var canvas = f.Canvas();
        var template = f.Runtime.CreateTemplate("Badge");
        template.AddComponent<RectTransform>().Place(Vector2.One, new Vector2(-20, -10), new Vector2(200, 80));
        template.AddComponent<Text>(t => t.Value = "AB");
        // The template is measured without standing under a canvas: two Latin letters of 0.6 em at
        // 32 units give 38.4 by 32.
        Assert.Equal(new Vector2(2 * 0.6f * 32, 32), template.GetComponent<Text>()!.PreferredSize);
        var copy = f.Runtime.Instantiate(template, canvas.Transform);
        // The same corner placement as in Screens at 1920x1080, so the anchors, offset and size
        // must have come over with the copy.
        AssertRect(new Rect(1590, 15, 300, 120), copy.GetComponent<RectTransform>()!.ScreenRect);

        var text = copy.GetComponent<Text>()!;
        text.Value = "等级\n最大 AB";
        // Headless, before any atlas is built, sizes are estimates: ideographs one em, others 0.6 em, spaces 0.32 em.
        Assert.Equal(new Vector2((2 + 0.32f + 1.2f) * 32, 64), text.PreferredSize);
        f.Ui.ForceUpdateCanvases();
        // Only the copy is to be drawn; the template carries a Text too but must add nothing to
        // the list.
        Assert.Single(f.Ui.DrawList);
    }

    /// <summary>Headless widths are estimates: 0.6 em a Latin letter, 1 em an ideograph (32 units a line here).</summary>
    [Theory]
    [InlineData("AAAAAAAAAA", 100f, true, 32f * 100f / 192f)]    // 192 wide: drawn smaller to fit
    [InlineData("AAAAAAAAAA", 100f, false, 32f)]                 // not fitted: runs over
    [InlineData("AB", 100f, true, 32f)]                          // fits as it is: never drawn larger
    [InlineData("AB\n等级最大等级", 100f, true, 32f * 100f / 192f)] // the widest line decides
    public void A_fitted_text_is_drawn_smaller_to_fit_the_width_of_its_rectangle(string value, float width, bool fit, float size)
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var label = canvas.GameObject.CreateChild("Label");
        label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 40f));
        var text = label.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FitWidth = fit;
        });
        f.Ui.ForceUpdateCanvases();
        var rect = label.GetComponent<RectTransform>()!.ScreenRect;

        // The scale is 1 at 1280x720, so the rectangle is 100 pixels wide. A widest line of 192
        // then gives 32 * 100 / 192, about 16.67.
        Assert.Equal(size, text.DrawnSize(f.Ui.Fonts, rect.Width, 1f), 3);
        var lines = new List<TextLine>();
        text.LayoutLines(f.Ui.Fonts, rect, 1f, lines);
        // Unfitted text is left out because it may be wider than its rectangle, as 192 is against
        // 100. The small allowance covers float rounding.
        if (fit) Assert.All(lines, l => Assert.InRange(l.Width, 0f, rect.Width + 1e-3f));
    }

    /// <summary>
    /// Scaled positions are floats, so each of the four values may be off by less than 0.001. A NaN
    /// fails the check, since no comparison with it is true.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        const float tolerance = 1e-3f;
        var ok = MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }
}
