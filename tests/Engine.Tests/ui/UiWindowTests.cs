/*
 * Draws the UI and rendered icons in a real raylib window and judges the result by its pixels.
 * WithWindow runs a test body on its own thread between opening and closing the window, and Frame
 * runs the engine for one frame and returns a screenshot. Near, Ink and Drawn turn images into
 * colour matches, masks and sizes. The window is 640x360 against a 1280x720 canvas, so canvas
 * units are halved to get pixels, and y is flipped.
 */
using System.Numerics;
using Raylib_cs;
using TerraRace.Engine.Core;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.UI;
using Color = TerraRace.Engine.Rendering.Color;

namespace TerraRace.Engine.Tests.UI;

[Collection(RaylibCollection.Name)]
[Trait("Category", "Window")]
public class UiWindowTests
{
    /// <summary>
    /// Half the canvas reference in both directions, giving a scale of 0.5. The pixel positions in
    /// the tests are worked out from this size.
    /// </summary>
    private const int Width = 640;
    private const int Height = 360;

    /// <summary>Runs <paramref name="body"/> on a thread of its own with a window open (every raylib call stays on it).</summary>
    private static void WithWindow(Action body)
    {
        Display.Require();
        // An exception that escaped the thread would end the test process. It is kept here instead
        // and, once Join has returned, thrown on the test's own thread with the first one as its
        // inner exception.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.InitWindow(Width, Height, "TerraRace UI test");
                if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window did not open");
                try
                {
                    // The body's fixture is disposed when the body returns, so the engine shuts
                    // down while the window is still open.
                    body();
                }
                finally
                {
                    Raylib.CloseWindow();
                }
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new InvalidOperationException("window test failed", failure);
    }

    /// <summary>Draws one frame the way the window host does and returns the screen.</summary>
    private static Raylib_cs.Image Frame(Runtime runtime)
    {
        // The engine has to draw between BeginDrawing and EndDrawing. Raylib collects draw calls
        // in a batch, so the batch is flushed before the screen is read; without that the last
        // elements could be missing from the shot. The caller owns the returned image and must
        // unload it.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 20, 20, 255));
        runtime.Tick(1f / 60f);
        Rlgl.DrawRenderBatchActive();
        var shot = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return shot;
    }

    /// <summary>
    /// Each channel may differ by up to 39, which leaves room for blending and rounding. Alpha is
    /// not compared.
    /// </summary>
    private static bool Near(Raylib_cs.Color c, Raylib_cs.Color want) => Math.Abs(c.R - want.R) < 40 && Math.Abs(c.G - want.G) < 40 && Math.Abs(c.B - want.B) < 40;

    /// <summary>
    /// Gives a row by row mask of the rectangle, with fractions of a pixel cut off. A pixel counts
    /// as ink when all three channels are above 128, so white text counts, while the dark
    /// background and the red dial, strong in one channel only, do not.
    /// </summary>
    private static bool[] Ink(Raylib_cs.Image shot, Rect r)
    {
        var mask = new bool[(int)r.Width * (int)r.Height];
        for (var y = 0; y < (int)r.Height; y++)
        {
            for (var x = 0; x < (int)r.Width; x++)
            {
                var c = Raylib.GetImageColor(shot, (int)r.X + x, (int)r.Y + y);
                mask[y * (int)r.Width + x] = c.R > 128 && c.G > 128 && c.B > 128;
            }
        }
        return mask;
    }

    /// <summary>The size of what is drawn on an icon's texture and the colour at its middle.</summary>
    private static (int Width, int Height, Raylib_cs.Color Middle) Drawn(Engine.Rendering.Sprite icon)
    {
        Assert.True(icon.Texture.TryGetNative(out var texture));
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            // Finds the box around the pixels that are not almost transparent, so empty margins do
            // not count towards the size. The middle is the centre of that box, not of the
            // texture.
            var drawn = Raylib.GetImageAlphaBorder(image, 0.05f);
            var middle = Raylib.GetImageColor(image, (int)(drawn.X + drawn.Width / 2f), (int)(drawn.Y + drawn.Height / 2f));
            return ((int)drawn.Width, (int)drawn.Height, middle);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The same plank is rendered twice, once framed in the default way and once with Fill and a
    /// Paint that returns the blue material whatever it is asked for. Comparing the two shows that
    /// Fill enlarges the picture and that Paint replaces the model's own red.
    /// </summary>
    [Theory]
    [InlineData(128)]
    [InlineData(77)] // odd: the crop has to land on whole pixels
    public void An_icon_drawn_to_fill_its_square_spans_it_and_takes_the_paint_it_is_given(int size)
    {
        WithWindow(() =>
        {
            using var f = new UiFixture(resourcesRoot: UiFixture.RepositoryData(), headless: false);
            // The icon renderer draws once the engine knows its window is open.
            Engine.Rendering.RaylibContext.SetWindowOpen(true);
            try
            {
                // A long, flat plank seen nearly end on (as a kayak is): framed by its bounding sphere it comes out small.
                var model = f.Runtime.CreateTemplate("Plank");
                // 4 units long but only 0.6 by 0.3 across, so the length dominates its bounds.
                model.AddComponent<Engine.Rendering.MeshFilter>(m => m.Mesh = Engine.Rendering.MeshBuilder.Box(new Vector3(0.6f, 0.3f, 4f)));
                model.AddComponent<Engine.Rendering.MeshRenderer>(r => r.Material = new Engine.Rendering.Material(Color.FromBytes(230, 40, 40)));
                var blue = new Engine.Rendering.Material(Color.FromBytes(40, 60, 230));

                var framed = Drawn(Engine.Rendering.IconRenderer.Render(model, size));
                var filled = Drawn(Engine.Rendering.IconRenderer.Render(model, size, new Engine.Rendering.IconLook { Fill = true, Paint = (_, _) => blue }));

                // For size 128 the longer side must reach 108.8, so at least 109 pixels; for 77 it
                // is 65.45, so at least 66.
                Assert.True(Math.Max(filled.Width, filled.Height) >= size * 0.85f, $"the filled plank spans {filled.Width}x{filled.Height} of {size}");
                Assert.True(Math.Max(filled.Width, filled.Height) > Math.Max(framed.Width, framed.Height) * 1.1f, $"filled {filled.Width}x{filled.Height}, framed {framed.Width}x{framed.Height}");
                // Shading changes the exact colour, so only the lead of red over blue is checked,
                // by more than 60, and the reverse for the painted one.
                Assert.True(framed.Middle.R > framed.Middle.B + 60, $"the framed plank is {framed.Middle}");
                Assert.True(filled.Middle.B > filled.Middle.R + 60, $"the painted plank is {filled.Middle}");
            }
            finally
            {
                // Set through a static call, so it is put back even when an assertion fails and
                // does not carry over to later tests.
                Engine.Rendering.RaylibContext.SetWindowOpen(false);
            }
        });
    }

    [Fact]
    public void Draws_chinese_and_latin_text_and_partial_fills()
    {
        WithWindow(() =>
        {
            using var f = new UiFixture(resourcesRoot: UiFixture.RepositoryData(), headless: false);
            var canvas = f.Canvas();
            // The fixture does not set a size when it is not headless, so this has to come from
            // the window itself.
            Assert.Equal(new Vector2(Width, Height), f.Ui.ScreenSize);

            // Canvas (40, 560) with 1200x100 becomes window x 20, y (720 - 660) / 2 = 30, 600 wide
            // and 50 high.
            var label = UiFixture.Element(canvas, "Label", 40, 560, 1200, 100).GameObject.AddComponent<Text>(t =>
            {
                t.Value = "等级 最大 +25% 速度";
                t.FontSize = 64;
                t.Alignment = TextAnchor.MiddleLeft;
            });
            // This box and the next are the same size, 80x80 pixels on the screen, so their masks
            // can be compared pixel by pixel further down.
            var question = UiFixture.Element(canvas, "Question", 40, 340, 160, 160).GameObject.AddComponent<Text>(t =>
            {
                t.Value = "?";
                t.FontSize = 140;
                t.Alignment = TextAnchor.MiddleCenter;
            });
            var ideograph = UiFixture.Element(canvas, "Ideograph", 240, 340, 160, 160).GameObject.AddComponent<Text>(t =>
            {
                t.Value = "等";
                t.FontSize = 140;
                t.Alignment = TextAnchor.MiddleCenter;
            });
            var dial = UiFixture.ImageOn(UiFixture.Element(canvas, "Dial", 400, 100, 200, 200), Color.FromBytes(230, 40, 40));
            // A quarter starting at the top and running clockwise covers the top right.
            dial.FillMethod = ImageFillMethod.Radial360;
            dial.FillOrigin = FillOrigins.RadialTop;
            dial.FillAmount = 0.25f;
            var bar = UiFixture.ImageOn(UiFixture.Element(canvas, "Bar", 700, 100, 400, 100), Color.FromBytes(40, 220, 40));
            bar.FillMethod = ImageFillMethod.Horizontal;
            bar.FillAmount = 0.5f;

            // A textured dial: a two-pixel texture, blue on the left and yellow on the right, filled 60 % clockwise from the bottom.
            var pixels = Raylib.GenImageColor(2, 1, new Raylib_cs.Color(30, 60, 240, 255));
            Raylib.ImageDrawPixel(ref pixels, 1, 0, new Raylib_cs.Color(240, 220, 20, 255));
            var texture = Raylib.LoadTextureFromImage(pixels);
            // The pixels are on the graphics card by now, so the image can go. The texture must
            // live until the frames are drawn and is unloaded in the finally block.
            Raylib.UnloadImage(pixels);
            var textured = UiFixture.ImageOn(UiFixture.Element(canvas, "Textured", 800, 380, 200, 200));
            textured.Sprite = new UiSprite(texture);
            textured.FillMethod = ImageFillMethod.Radial360;
            textured.FillAmount = 0.6f;

            // The first frame's picture is thrown away and the checks read the second.
            Raylib.UnloadImage(Frame(f.Runtime));
            var shot = Frame(f.Runtime);
            try
            {
                // Saves the picture for a look by eye when the variable names a path; unset or
                // empty, nothing is written.
                if (Environment.GetEnvironmentVariable("TERRARACE_UI_SHOT") is { Length: > 0 } path) Raylib.ExportImage(shot, path);

                Assert.True(f.Ui.Fonts.HasTexture);
                // Three texts, the dial, the bar and the textured dial.
                Assert.Equal(6, f.Ui.DrawnGraphics);
                // The textured dial (window 400..500 x 70..170) is filled from the bottom round the left to past the top.
                Assert.True(Near(Raylib.GetImageColor(shot, 420, 120), new Raylib_cs.Color(30, 60, 240, 255)));
                // The fill covers 0.6 * 360 = 216 degrees, which is 36 past the top. Around the
                // centre (450, 120), the point (465, 80) lies about 21 degrees past the top and is
                // filled, in the yellow right half. The points (480, 130) and (470, 160) come
                // later in the turn and show the background.
                Assert.True(Near(Raylib.GetImageColor(shot, 430, 160), new Raylib_cs.Color(30, 60, 240, 255)));
                Assert.True(Near(Raylib.GetImageColor(shot, 465, 80), new Raylib_cs.Color(240, 220, 20, 255)));
                Assert.True(Near(Raylib.GetImageColor(shot, 480, 130), new Raylib_cs.Color(20, 20, 20, 255)));
                Assert.True(Near(Raylib.GetImageColor(shot, 470, 160), new Raylib_cs.Color(20, 20, 20, 255)));
                // The dial (window 200..300 x 210..310) shows its top right quarter only.
                Assert.True(Near(Raylib.GetImageColor(shot, 275, 235), dial.Color));
                Assert.False(Near(Raylib.GetImageColor(shot, 225, 235), dial.Color));
                Assert.False(Near(Raylib.GetImageColor(shot, 275, 285), dial.Color));
                Assert.False(Near(Raylib.GetImageColor(shot, 225, 285), dial.Color));
                // The bar (window 350..550 x 260..310) shows its left half.
                Assert.True(Near(Raylib.GetImageColor(shot, 400, 285), bar.Color));
                Assert.False(Near(Raylib.GetImageColor(shot, 500, 285), bar.Color));

                // The label has ink all along its first characters, not just somewhere.
                var labelRect = label.RectTransform!.ScreenRect;
                var labelInk = Ink(shot, labelRect);
                // The lower limit rules out missing text. The upper one, half of the 600x50 area,
                // rules out a solid block in place of letters.
                Assert.InRange(labelInk.Count(x => x), 300, labelInk.Length / 2);
                // At 64 units the text is 32 pixels high and an ideograph about as wide, so the
                // first 30 columns belong to the first character.
                var left = Ink(shot, new Rect(labelRect.X, labelRect.Y, 30, labelRect.Height));
                Assert.True(left.Count(x => x) > 30, "the first ideograph is not drawn");

                // An ideograph must not come out as the "?" raylib puts in for a missing glyph.
                var q = Ink(shot, question.RectTransform!.ScreenRect);
                var zh = Ink(shot, ideograph.RectTransform!.ScreenRect);
                // Counts the places where one mask has ink and the other has none.
                var differ = q.Zip(zh).Count(p => p.First != p.Second);
                // Blank or nearly blank masks would make the comparison below meaningless, so both
                // glyphs must have real ink first.
                Assert.True(zh.Count(x => x) > 200 && q.Count(x => x) > 100);
                Assert.True(differ > zh.Count(x => x) / 3, $"'等' and '?' look alike ({differ} pixels differ)");
                // A warning or error logged while drawing fails the test even if the pixels look
                // right.
                Assert.DoesNotContain(f.Runtime.Log.Entries, e => e.Level != LogLevel.Info);
            }
            finally
            {
                Raylib.UnloadImage(shot);
                Raylib.UnloadTexture(texture);
            }
        });
    }

    [Fact]
    public void A_window_resize_moves_corner_anchored_elements()
    {
        WithWindow(() =>
        {
            using var f = new UiFixture(resourcesRoot: UiFixture.RepositoryData(), headless: false);
            var canvas = f.Canvas();
            var corner = canvas.GameObject.CreateChild("Corner").AddComponent<RectTransform>()
                .Place(Vector2.One, new Vector2(-20, -10), new Vector2(200, 80));
            UiFixture.ImageOn(corner, Color.FromBytes(250, 250, 250));

            var before = Frame(f.Runtime);
            Raylib.UnloadImage(before);
            // At scale 0.5 the 200x80 box is 100x40, with its left edge at 640 - 10 - 100 = 530
            // and its top at 5.
            LayoutTests.AssertRect(new Rect(530, 5, 100, 40), corner.ScreenRect);

            Raylib.SetWindowSize(1280, 720);
            // The new size reaches raylib's viewport through window events, polled at the end of a frame.
            for (var i = 0; i < 3; i++) Raylib.UnloadImage(Frame(f.Runtime));
            // Lays out again with the size the window has by now, so the rectangle read next is
            // not left from an earlier frame.
            f.Ui.ForceUpdateCanvases();
            // The window now matches the reference, so the scale is 1 and the canvas numbers apply
            // directly: 1280 - 20 - 200 = 1060.
            LayoutTests.AssertRect(new Rect(1060, 10, 200, 80), corner.ScreenRect);
            var after = Frame(f.Runtime);
            try
            {
                if (Environment.GetEnvironmentVariable("TERRARACE_UI_SHOT") is { Length: > 0 } path) Raylib.ExportImage(after, path + ".resized.png");
                // (1160, 50) is the middle of the moved box. At the old size it would lie outside
                // the window, so this shows that drawing followed the layout. The message gives
                // the shot and render sizes to help when they disagree.
                Assert.True(Near(Raylib.GetImageColor(after, 1160, 50), new Raylib_cs.Color(250, 250, 250, 255)), $"{after.Width}x{after.Height} render {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}");
            }
            finally
            {
                Raylib.UnloadImage(after);
            }
        });
    }
}
