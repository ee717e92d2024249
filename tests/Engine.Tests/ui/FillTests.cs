/*
 * Checks the geometry behind partly filled images: which part of a rectangle and of its sprite a
 * linear fill keeps, which angles and border points a radial fill runs through, and where a sprite
 * that keeps its aspect lands. Most tests hand plain numbers to the static functions of ImageFill;
 * only the scaled-canvas test builds a UI, then feeds the drawn item's screen rectangle into the
 * same function. Y grows downward in these rectangles, and radial angles are degrees with 0 at the
 * right and 90 at the bottom.
 */
using System.Numerics;
using Raylib_cs;
using TerraRace.Engine.UI;
using Image = TerraRace.Engine.UI.Image;

namespace TerraRace.Engine.Tests.UI;

public class FillTests
{
    /// <summary>
    /// Off the origin and five times as wide as high, so a result that drops the offset or swaps
    /// the axes fails.
    /// </summary>
    private static readonly Rect Box = new(100, 50, 200, 40);

    /// <summary>
    /// The kept length is the side times the amount, and Right and Bottom move the start so the far
    /// edge stays put: 200 × 0.25 = 50, so x = 300 - 50 = 250. With None the amount is ignored.
    /// </summary>
    [Theory]
    [InlineData(ImageFillMethod.Horizontal, FillOrigins.Left, 0.25f, 100, 50, 50, 40)]
    [InlineData(ImageFillMethod.Horizontal, FillOrigins.Right, 0.25f, 250, 50, 50, 40)]
    [InlineData(ImageFillMethod.Horizontal, FillOrigins.Left, 0f, 100, 50, 0, 40)]
    [InlineData(ImageFillMethod.Horizontal, FillOrigins.Left, 1.5f, 100, 50, 200, 40)] // clamped
    [InlineData(ImageFillMethod.Vertical, FillOrigins.Bottom, 0.5f, 100, 70, 200, 20)]
    [InlineData(ImageFillMethod.Vertical, FillOrigins.Top, 0.5f, 100, 50, 200, 20)]
    [InlineData(ImageFillMethod.None, 0, 0.5f, 100, 50, 200, 40)]
    public void Linear_fill_draws_that_part_of_the_rectangle(ImageFillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        LayoutTests.AssertRect(new Rect(x, y, w, h), ImageFill.LinearRect(Box, method, amount, origin));
    }

    /// <summary>
    /// A negative size marks a flipped sprite, and its sign has to survive the cut. A quarter of 64
    /// is 16; flipped, the left end of the drawing shows texture columns 48 to 64, so x is 48 and
    /// the width -16.
    /// </summary>
    [Theory]
    [InlineData(ImageFillMethod.Horizontal, FillOrigins.Left, 64, 32, 0, 0, 16, 32)]
    [InlineData(ImageFillMethod.Horizontal, FillOrigins.Right, 64, 32, 48, 0, 16, 32)]
    [InlineData(ImageFillMethod.Horizontal, FillOrigins.Left, -64, 32, 48, 0, -16, 32)] // mirrored: the texture's right end shows on the left
    [InlineData(ImageFillMethod.Vertical, FillOrigins.Bottom, 64, 32, 0, 24, 64, 8)]
    [InlineData(ImageFillMethod.Vertical, FillOrigins.Bottom, 64, -32, 0, 0, 64, -8)]   // upside down (render texture)
    [InlineData(ImageFillMethod.Vertical, FillOrigins.Top, 64, -32, 0, 24, 64, -8)]
    public void Linear_fill_takes_the_matching_part_of_the_sprite(ImageFillMethod method, int origin, float sw, float sh, float x, float y, float w, float h)
    {
        var s = ImageFill.LinearSource(new Rectangle(0, 0, sw, sh), method, 0.25f, origin);
        Assert.Equal((x, y, w, h), (s.X, s.Y, s.Width, s.Height));
    }

    /// <summary>
    /// The end is the start plus or minus 360 × amount and is not wrapped: 180 + 36 = 216
    /// clockwise, 90 - 180 = -90 counter-clockwise.
    /// </summary>
    [Theory]
    [InlineData(0.25f, FillOrigins.RadialTop, true, 270, 360)]
    [InlineData(0.5f, FillOrigins.RadialBottom, false, 90, -90)]
    [InlineData(1f, FillOrigins.RadialRight, true, 0, 360)]
    [InlineData(0f, FillOrigins.RadialLeft, true, 180, 180)]
    [InlineData(0.1f, FillOrigins.RadialLeft, true, 180, 216)]
    public void Radial_fill_sweeps_its_share_of_a_turn(float amount, int origin, bool clockwise, float start, float end)
    {
        var (s, e) = ImageFill.RadialAngles(amount, origin, clockwise);
        Assert.Equal(start, s, 3);
        Assert.Equal(end, e, 3);
    }

    /// <summary>
    /// Start angle, end angle, then the expected points in sweep order: the border point of the
    /// start, the corners passed, the border point of the end.
    /// </summary>
    public static TheoryData<float, float, Vector2[]> Outlines => new()
    {
        // From the top, clockwise a quarter: top middle, top right corner, right middle.
        { 270, 360, [new(50, 0), new(100, 0), new(100, 50)] },
        { 270, 450, [new(50, 0), new(100, 0), new(100, 100), new(50, 100)] },
        // Counter-clockwise from the top: through the top left corner.
        { 270, 180, [new(50, 0), new(0, 0), new(0, 50)] },
        // Short sweep between corners: no corner.
        { 0, 30, [new(100, 50), new(100, 50 + 50 * MathF.Tan(30 * MathF.PI / 180))] },
        // A full turn from the bottom passes all four corners.
        { 90, 450, [new(50, 100), new(0, 100), new(0, 0), new(100, 0), new(100, 100), new(50, 100)] },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Radial_outline_follows_the_border(float start, float end, Vector2[] expected)
    {
        // Six is the longest outline: start, four corners, end.
        Span<Vector2> points = stackalloc Vector2[6];
        var n = ImageFill.RadialOutline(new Rect(0, 0, 100, 100), start, end, points);
        // Compared before the loop, which uses this count to index the expected points.
        Assert.Equal(expected.Length, n);
        for (var i = 0; i < n; i++)
        {
            Assert.True(Vector2.Distance(expected[i], points[i]) < 1e-3f, $"point {i}: expected {expected[i]}, got {points[i]}");
        }
    }

    /// <summary>
    /// Box has its centre at (200, 70). A true 45 degree ray would leave through the bottom at x =
    /// 220; the mapped one has to reach the corner at (300, 90).
    /// </summary>
    [Fact]
    public void Radial_angle_is_measured_on_the_square_mapped_rectangle()
    {
        // 45 degrees points at the corner whatever the aspect ratio.
        Assert.True(Vector2.Distance(new Vector2(300, 90), ImageFill.OnBorder(Box, 45)) < 1e-3f);
    }

    [Fact]
    public void A_filled_image_on_a_scaled_canvas_draws_its_share()
    {
        using var f = new UiFixture(1920, 1080);
        var canvas = f.Canvas();
        var bar = UiFixture.Element(canvas, "Bar", 100, 100, 200, 20);
        var image = UiFixture.ImageOn(bar);
        image.FillMethod = ImageFillMethod.Horizontal;
        image.FillAmount = 0.4f;

        // Fills the draw list without running a frame.
        f.Ui.ForceUpdateCanvases();
        var item = f.Ui.DrawList.Single();
        var drawn = ImageFill.LinearRect(image.ContentRect(item.ScreenRect), image.FillMethod, image.FillAmount, image.FillOrigin);
        // This screen scales canvas units by 1.5: 200 × 1.5 × 0.4 = 120 wide, starting at 100 ×
        // 1.5 = 150.
        Assert.Equal(120f, drawn.Width, 3);
        Assert.Equal(150f, drawn.X, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => image.FillOrigin = 4);
    }

    [Fact]
    public void Preserve_aspect_centres_the_sprite()
    {
        var image = new Image { Sprite = UiSprite.Blank(100, 50), PreserveAspect = true };
        // The width is the tighter side: 200 / 100 gives a scale of 2, so the sprite is 200 × 100
        // and (250 - 100) / 2 = 75 is left above it.
        LayoutTests.AssertRect(new Rect(0, 75, 200, 100), image.ContentRect(new Rect(0, 0, 200, 250)));
        image.PreserveAspect = false;
        LayoutTests.AssertRect(new Rect(0, 0, 200, 250), image.ContentRect(new Rect(0, 0, 200, 250)));
    }
}
