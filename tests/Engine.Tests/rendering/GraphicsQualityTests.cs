/*
 * Covers how a graphics setting becomes a concrete quality and how that quality is lowered. A
 * setting is parsed from text, Auto is resolved by whether the renderer runs in software, and the
 * result fixes multisampling, lighting and 3D resolution. Graphics holds the setting and quality
 * in force and announces changes through an event, while QualityGovernor watches frame times and
 * reports when they stay over budget.
 */
using TerraRace.Engine.Rendering;

namespace TerraRace.Engine.Tests.Rendering;

public class GraphicsQualityTests : RenderFixture
{
    [Theory]
    [InlineData(GraphicsQuality.Auto, false, GraphicsQuality.High)]
    [InlineData(GraphicsQuality.Auto, true, GraphicsQuality.Low)]
    [InlineData(GraphicsQuality.High, true, GraphicsQuality.High)]
    [InlineData(GraphicsQuality.Medium, false, GraphicsQuality.Medium)]
    [InlineData(GraphicsQuality.Low, false, GraphicsQuality.Low)]
    public void Auto_is_high_on_a_graphics_card_and_low_on_a_software_renderer_and_a_chosen_level_stands(GraphicsQuality setting, bool software, GraphicsQuality level)
    {
        // The renderer kind matters for Auto alone, so High stays High even on a software
        // renderer.
        Assert.Equal(level, RenderQuality.For(setting, software).Level);
    }

    [Fact]
    public void Each_level_down_gives_up_multisampling_then_lighting_per_pixel_and_resolution()
    {
        var high = RenderQuality.High;
        Assert.Equal((true, true, 1f), (high.Multisampling, high.PixelLighting, high.ResolutionScale));
        var medium = high.StepDown();
        Assert.Equal((GraphicsQuality.Medium, false, true, 1f), (medium.Level, medium.Multisampling, medium.PixelLighting, medium.ResolutionScale));
        var low = medium.StepDown();
        Assert.Equal((GraphicsQuality.Low, false, false), (low.Level, low.Multisampling, low.PixelLighting));
        Assert.InRange(low.ResolutionScale, 0.25f, 0.75f);
        // Low is the floor: stepping down again gives an equal value, so a caller that keeps
        // stepping needs no guard but has to compare to notice the end.
        Assert.Equal(low, low.StepDown());
        Assert.Equal("Low (no multisampling, lighting per vertex, 3D at 50 % resolution)", low.Describe());
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_by_their_gl_renderer_name(string? renderer, bool software)
    {
        // An empty or null name counts as hardware, which makes Auto resolve to High when the
        // driver gives no name.
        Assert.Equal(software, RenderQuality.IsSoftwareRenderer(renderer));
    }

    [Theory]
    [InlineData("auto", true, GraphicsQuality.Auto)]
    [InlineData("HIGH", true, GraphicsQuality.High)]
    [InlineData(" Low ", true, GraphicsQuality.Low)]
    [InlineData("medium", true, GraphicsQuality.Medium)]
    [InlineData("2", false, GraphicsQuality.Auto)]
    [InlineData("ultra", false, GraphicsQuality.Auto)]
    [InlineData("", false, GraphicsQuality.Auto)]
    [InlineData(null, false, GraphicsQuality.Auto)]
    public void A_setting_is_read_by_its_name_only(string? text, bool read, GraphicsQuality quality)
    {
        // Case and surrounding spaces are ignored. Digits are refused, although Enum.TryParse
        // would accept "2", and a failed read leaves Auto in the out value.
        Assert.Equal(read, RenderQuality.TryParse(text, out var parsed));
        Assert.Equal(quality, parsed);
    }

    [Fact]
    public void A_new_setting_changes_the_lighting_and_resolution_at_once_and_leaves_the_windows_multisampling()
    {
        var changes = new List<RenderQuality>();
        Graphics.QualityChanged += changes.Add;
        Assert.Equal(GraphicsQuality.Auto, Graphics.Setting);

        Graphics.ApplySetting(GraphicsQuality.Low);
        Assert.Equal(GraphicsQuality.Low, Graphics.Setting);
        Assert.Equal(RenderQuality.Low, Graphics.Quality);
        Graphics.ApplySetting(GraphicsQuality.High);
        Assert.Equal(GraphicsQuality.High, Graphics.Quality.Level);
        // Multisampling belongs to the window's creation, so the level becomes High while this
        // flag keeps what the window really has. The log entry below tells the player that it
        // waits for the next start.
        Assert.False(Graphics.Quality.Multisampling); // no window opened with it
        Assert.Equal([GraphicsQuality.Low, GraphicsQuality.High], changes.Select(c => c.Level));
        Assert.Contains(Runtime.Log.Entries, e => e.Message.StartsWith("Graphics: High: High (no multisampling", StringComparison.Ordinal) && e.Message.EndsWith("multisampling on from the next start", StringComparison.Ordinal));

        Graphics.ApplySetting(GraphicsQuality.High);
        // Applying the setting already in force raises no event, so the count stays at the two
        // real changes.
        Assert.Equal(2, changes.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.ApplySetting((GraphicsQuality)7));
        // A scale of 0 would leave no pixels to render to, so the setter refuses it.
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.Quality = RenderQuality.Low with { ResolutionScale = 0f });
    }

    [Fact]
    public void Frames_that_stay_over_budget_for_the_window_step_down_and_one_slow_frame_does_not()
    {
        var governor = new QualityGovernor();
        const float budget = 1f / 60f;
        // Three seconds on budget with one 0.5 s stall (a scene load): no step.
        Assert.False(governor.Add(0.5f, budget, out _));
        for (var i = 0; i < 150; i++) Assert.False(governor.Add(budget, budget, out _));
        // Then three seconds at 40 ms a frame: one report, with the median.
        var reports = 0;
        var median = 0f;
        for (var i = 0; i < 90; i++)
        {
            // At 40 ms, 2.4 times the budget, the report comes once enough slow frames have
            // gathered, and not again within the 90 frames.
            if (governor.Add(0.04f, budget, out var m))
            {
                reports++;
                median = m;
            }
        }
        Assert.Equal(1, reports);
        // Exact equality works because the median is taken from the samples themselves, so the
        // earlier fast frames do not blend into it.
        Assert.Equal(0.04f, median);
        // Unusable frame times, NaN or negative, are accepted without an exception and cause no
        // report.
        Assert.False(governor.Add(float.NaN, budget, out _));
        Assert.False(governor.Add(-1f, budget, out _));
    }
}
