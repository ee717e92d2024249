using Raylib_cs;
using Color = Raylib_cs.Color;

namespace TerraRace.App.Tests;

/// <summary>
/// Opens the real window on an X display and checks the screenshots of the game's states and of the demo scene. CI runs every test under
/// xvfb-run; without a display this test fails rather than passing unseen. Leave it out on a desktop without X
/// with --filter "Category!=Window".
/// </summary>
[Trait("Category", "Window")]
public class WindowSmokeTests
{
    [Fact]
    public void The_screenshot_of_the_demo_scene_shows_a_sky_gradient_a_lit_box_and_a_floor()
    {
        Display.Require();

        var dir = Path.Combine(Path.GetTempPath(), "terrarace-smoke-" + Guid.NewGuid().ToString("N"));
        try
        {
            var png = Path.Combine(dir, "shots", "demo.png");
            var result = AppProcess.Run(["--screenshot", png, "--frames", "5", "--data-dir", Path.Combine(dir, "data"), "--demo"]);
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.Contains("Saved", result.Output);
            Assert.True(File.Exists(png), $"no screenshot at {png}\n{result}");

            var pixels = Pixels.Load(png);
            Assert.Equal((1280, 720), (pixels.Width, pixels.Height));
            Assert.True(pixels.DistinctColours() >= 200, $"only {pixels.DistinctColours()} distinct colours: the picture is nearly blank");

            // Sky: the top row is the theme's top colour, and it lightens towards the horizon.
            var top = pixels[640, 0];
            Assert.True(Pixels.Near(top, DemoScene.SkyTop, 6), $"top of the sky is {top}, expected {(Raylib_cs.Color)DemoScene.SkyTop}");
            var lower = pixels[640, 150];
            Assert.True(Pixels.Brightness(lower) > Pixels.Brightness(top) + 20, $"no gradient: {top} at the top, {lower} lower down");

            // The box: orange in at least two shades (the lit front and the shaded side).
            var litOrange = pixels.Fraction(c => c.R > 200 && c.G is > 100 and < 180 && c.B < 80);
            var shadedOrange = pixels.Fraction(c => c.R is > 90 and <= 200 && c.G is > 40 and < 120 && c.B < 50 && c.R > c.G + 40);
            Assert.True(litOrange > 0.01, $"lit box face covers {litOrange:P2} of the screen");
            Assert.True(shadedOrange > 0.005, $"shaded box face covers {shadedOrange:P2} of the screen");

            // The floor: green covering a good part of the lower half.
            var green = pixels.Fraction(c => c.G > c.R + 30 && c.G > c.B + 30);
            Assert.True(green > 0.2, $"green floor covers {green:P2} of the screen");

            // The button label "等级 最大 +25% 速度": 等级最大 are solid CJK glyphs about as wide as the text is
            // tall (44 px); a font without them would draw "?" marks, about half as wide.
            var glyphs = pixels.InkRuns(380, 552, 900, 628, c => Pixels.Brightness(c) < 110);
            var wide = glyphs.Count(w => w >= 28);
            Assert.True(wide >= 4 && glyphs.Count >= 9, $"label glyph widths {string.Join(", ", glyphs)}: expected at least four CJK glyphs 28 px wide or more");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Displays that cannot give the game its OpenGL 3.3 context: one without GLX, and one whose Mesa is held to an
    /// older OpenGL (GLFW's context request fails there, and raylib crashed after it).
    /// </summary>
    [Theory]
    [InlineData("GLX", null, "offers no OpenGL")]
    [InlineData(null, "2.1", "cannot give the OpenGL 3.3 context")]
    [InlineData(null, "3.2", "cannot give the OpenGL 3.3 context")]
    public void A_display_without_the_opengl_it_needs_gives_a_clear_message_and_exit_1_instead_of_a_crash(string? disabledExtension, string? glVersion, string message)
    {
        using var server = disabledExtension is null ? new XvfbServer("-noreset") : new XvfbServer("-noreset", "-extension", disabledExtension);
        using var dir = new TempFolder("nogl");
        var png = dir.Combine("x.png");
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["MESA_GL_VERSION_OVERRIDE"] = glVersion };
        var result = AppProcess.Run(["--screenshot", png, "--data-dir", dir.Combine("data")], environment);
        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains($"The X display \"{server.Display}\" {message}", result.Error);
        Assert.False(File.Exists(png));
    }

    /// <summary>Where each state's headline sits on the 1280x720 screenshot, and what its ink looks like.</summary>
    public static TheoryData<string, int, int, int, int, int> States => new()
    {
        { "menu", 370, 30, 910, 112, 7 },   // "TERRARACE", white on the title band
        { "race", 166, 24, 256, 60, 4 },    // "LEVEL", white at the left of the top band
        { "countdown", 560, 110, 720, 250, 1 }, // the countdown's "2", yellow, under the start lights
        { "win", 450, 100, 830, 170, 5 },   // "YOU WIN!", green at the top of the panel
        { "fail", 450, 190, 830, 260, 6 },  // "YOU LOST", red on the panel
        { "garage", 500, 70, 780, 132, 6 }, // "RUNNER", white on the title band
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_game_state_is_drawn_with_its_headline(string state, int x0, int y0, int x1, int y1, int glyphs)
    {
        Display.Require();
        var dir = Path.Combine(Path.GetTempPath(), "terrarace-state-" + Guid.NewGuid().ToString("N"));
        try
        {
            var png = Path.Combine(dir, state + ".png");
            var result = AppProcess.Run(["--screenshot", png, "--state", state, "--frames", "3", "--data-dir", Path.Combine(dir, "data")]);
            Assert.True(result.ExitCode == 0, result.ToString());
            var pixels = Pixels.Load(png);
            Assert.Equal((1280, 720), (pixels.Width, pixels.Height));
            Assert.True(pixels.DistinctColours() >= 40, $"only {pixels.DistinctColours()} distinct colours: the {state} screen is nearly blank");
            Func<Color, bool> ink = state switch
            {
                "win" => c => c.G > c.R + 60 && c.G > c.B + 40,
                "fail" => c => c.R > c.G + 90 && c.R > c.B + 90,
                "countdown" => c => c.R > 200 && c.G > 170 && c.B < 120,
                _ => c => Pixels.Brightness(c) > 640,
            };
            var runs = pixels.InkRuns(x0, y0, x1, y1, ink);
            Assert.True(runs.Count >= glyphs, $"the {state} headline shows {runs.Count} glyph runs ({string.Join(", ", runs)}), expected at least {glyphs}");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void In_chinese_the_fail_headline_is_drawn_in_chinese_glyphs()
    {
        Display.Require();
        using var dir = new TempFolder("state-zh");
        var png = dir.Combine("fail.png");
        var result = AppProcess.Run(["--screenshot", png, "--state", "fail", "--language", "zh", "--frames", "3", "--data-dir", dir.Combine("data")]);
        Assert.True(result.ExitCode == 0, result.ToString());

        // "你输了": three ideographs about as wide as the 88 px line is tall; "YOU LOST" draws seven narrower runs.
        var runs = Pixels.Load(png).InkRuns(450, 140, 830, 225, c => c.R > c.G + 90 && c.R > c.B + 90);
        Assert.True(runs.Count == 3 && runs.All(w => w >= 55), $"the headline's glyph runs are {string.Join(", ", runs)}: expected three ideographs 55 px wide or more");
    }

    [Fact]
    public void The_screenshot_of_a_race_shows_the_sky_the_track_with_its_kerbs_and_the_grass()
    {
        Display.Require();

        var dir = Path.Combine(Path.GetTempPath(), "terrarace-smoke-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The race view: the menu's title band would cover the sky.
            var png = Path.Combine(dir, "game.png");
            var result = AppProcess.Run(["--screenshot", png, "--state", "race", "--data-dir", Path.Combine(dir, "data")]);
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.DoesNotContain("[error]", result.Error);

            var pixels = Pixels.Load(png);
            Assert.Equal((1280, 720), (pixels.Width, pixels.Height));
            Assert.True(pixels.DistinctColours() >= 200, $"only {pixels.DistinctColours()} distinct colours: the picture is nearly blank");
            var top = pixels[640, 0];
            Assert.True(Pixels.Near(top, TerraRace.Game.Scenes.GameWorldBuilder.SkyTop, 6), $"top of the sky is {top}");

            // The asphalt: grey in the lower middle of the view, between the two transformation buttons.
            var grey = pixels.Fraction(c => Math.Abs(c.R - c.G) < 12 && Math.Abs(c.G - c.B) < 14 && c.R is > 60 and < 140);
            Assert.True(grey > 0.08, $"asphalt covers {grey:P2} of the screen");
            // Low in the view the road runs under the button bar (lane dashes and buttons may cover any one pixel).
            var row = Enumerable.Range(150, 980).Select(x => pixels[x, 700]).ToArray();
            var roadPixels = row.Count(c => Math.Abs(c.R - c.G) < 12 && Math.Abs(c.G - c.B) < 14 && c.R is > 60 and < 140);
            Assert.True(roadPixels > row.Length / 5, $"only {roadPixels} of {row.Length} pixels low in the view are asphalt");
            var kerbRed = pixels.Fraction(c => c.R > 170 && c.G < 110 && c.B < 110);
            Assert.True(kerbRed > 0.002, $"red kerbs cover {kerbRed:P3} of the screen");
            var green = pixels.Fraction(c => c.G > c.R + 30 && c.G > c.B + 30);
            Assert.True(green > 0.25, $"grass covers {green:P2} of the screen");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_script_in_the_window_buys_a_detail_and_its_screenshot_shows_the_button_switched_on()
    {
        Display.Require();
        var dir = Path.Combine(Path.GetTempPath(), "terrarace-script-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            var png = Path.Combine(dir, "bought.png");
            var script = Path.Combine(dir, "buy.json");
            File.WriteAllText(script, $$$"""
                [{"tap": "Garage button"}, {"wait": 0.5}, {"tap": "Buy Cap"}, {"screenshot": "{{{png}}}"}, {"expect": {"pref": "Coins", "equals": 0}}]
                """);
            var result = AppProcess.Run(["--script", script, "--set-pref", "Coins=1500", "--data-dir", Path.Combine(dir, "data")]);
            Assert.True(result.ExitCode == 0, result.ToString());
            var pixels = Pixels.Load(png);
            Assert.Equal((1280, 720), (pixels.Width, pixels.Height));
            // The runner's four detail buttons: the first, the cap, wears the green background of a detail that is on.
            var green = 0;
            for (var y = 640; y < 700; y++)
            {
                for (var x = 280; x < 420; x++)
                {
                    var c = pixels[x, y];
                    if (c.G > c.R + 60 && c.G > c.B + 40) green++;
                }
            }
            Assert.True(green > 140 * 60 / 2, $"only {green} green pixels on the bought detail's button");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private sealed class Pixels
    {
        private readonly Color[] _data;

        private Pixels(int width, int height, Color[] data)
        {
            Width = width;
            Height = height;
            _data = data;
        }

        public int Width { get; }
        public int Height { get; }

        public Color this[int x, int y] => _data[y * Width + x];

        public static unsafe Pixels Load(string path)
        {
            var image = Raylib.LoadImage(path);
            Assert.True(Raylib.IsImageValid(image), $"{path} is not a readable image");
            try
            {
                var colors = Raylib.LoadImageColors(image);
                try
                {
                    return new Pixels(image.Width, image.Height, new ReadOnlySpan<Color>(colors, image.Width * image.Height).ToArray());
                }
                finally
                {
                    Raylib.UnloadImageColors(colors);
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        public int DistinctColours() => _data.Select(c => (c.R, c.G, c.B)).Distinct().Count();

        /// <summary>Widths of the runs of columns that hold ink inside the rectangle (one run per glyph or stroke group).</summary>
        public List<int> InkRuns(int x0, int y0, int x1, int y1, Func<Color, bool> ink)
        {
            var runs = new List<int>();
            var run = 0;
            for (var x = x0; x < x1; x++)
            {
                var any = false;
                for (var y = y0; y < y1 && !any; y++) any = ink(this[x, y]);
                if (any) run++;
                else if (run > 0)
                {
                    runs.Add(run);
                    run = 0;
                }
            }
            if (run > 0) runs.Add(run);
            return runs;
        }

        public double Fraction(Func<Color, bool> test) => _data.Count(test) / (double)_data.Length;

        public static int Brightness(Color c) => c.R + c.G + c.B;

        public static bool Near(Color c, Color expected, int tolerance) =>
            Math.Abs(c.R - expected.R) <= tolerance && Math.Abs(c.G - expected.G) <= tolerance && Math.Abs(c.B - expected.B) <= tolerance;
    }
}
