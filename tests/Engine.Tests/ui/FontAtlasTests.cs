/*
 * Checks the glyph atlas: which codepoints get in and from which font, how missing glyphs and
 * unreadable files are reported, how text is measured, and how mipmaps are made. Codepoints are
 * required first, then Build or EnsureBuilt packs them, and after that glyphs and ink can be read;
 * a codepoint required later makes the atlas dirty until the next EnsureBuilt. BuildInBackground
 * does the work ahead, but its result counts only once EnsureBuilt takes it. The collection
 * declared at the end keeps these tests from running beside others, because raylib's state is
 * global.
 */
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Fonts;
using TerraRace.Engine.Storage;
using TerraRace.Engine.UI;

namespace TerraRace.Engine.Tests.UI;

/// <summary>
/// Builds the merged atlas from the shipped fonts. raylib's font loading and packing run on the CPU, so these
/// tests need the native library but no window.
/// </summary>
[Collection(RaylibCollection.Name)]
public class FontAtlasTests
{
    /// <summary>
    /// Font order matters: a glyph's SourceFont is the index in this list. The caller owns the
    /// atlas and disposes it.
    /// </summary>
    private static FontAtlas Shipped(Log? log = null)
    {
        var data = UiFixture.RepositoryData();
        return new FontAtlas([.. UiSystem.DefaultFontFiles.Select(p => Path.Combine(data, p))], FontAtlas.DefaultBaseSize, log);
    }

    [Fact]
    public void Every_required_codepoint_has_a_packed_glyph_with_ink()
    {
        using var atlas = Shipped();
        atlas.RequireText("Ünïcödé – “quotes” ±5 °C");
        atlas.Build(uploadTexture: false);

        Assert.Empty(atlas.MissingCodepoints);
        // Codepoints 32 to 126 and 160 to 255, the default texts, and the three marks of the
        // required text that lie outside both ranges. Distinct is needed because the count is
        // compared with GlyphCount below.
        var expected = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
            .Concat(FontAtlas.DefaultTexts.SelectMany(Codepoints.Of)).Concat(Codepoints.Of("–“”")).Distinct().ToList();
        foreach (var cp in expected)
        {
            Assert.True(atlas.TryGetGlyph(cp, out var glyph), $"{Codepoints.Describe(cp)} is not in the atlas");
            Assert.True(glyph.AdvanceX > 0, $"{Codepoints.Describe(cp)} has no advance");
            // Plain and no-break space advance the pen but have no ink, so the checks below would
            // fail for them.
            if (cp is ' ' or 0xA0) continue;
            Assert.True(glyph.ImageWidth > 0 && glyph.AtlasRect.Width == glyph.ImageWidth, $"{Codepoints.Describe(cp)} was not packed");
            Assert.True(atlas.InkPixels(cp) > 0, $"{Codepoints.Describe(cp)} is blank in the atlas");
        }
        // Equal counts also rule out glyphs that nobody required.
        Assert.Equal(expected.Count, atlas.GlyphCount);
    }

    [Theory]
    [InlineData("等级 最大 +25% 速度")]
    [InlineData("+{0}% 速度")]
    public void Chinese_comes_from_the_fallback_font_and_latin_from_the_first(string text)
    {
        using var atlas = Shipped();
        // Nothing is required here beforehand, so these characters have to come in through what
        // the atlas requires by default.
        atlas.Build(uploadTexture: false);
        foreach (var cp in Codepoints.Of(text))
        {
            Assert.True(atlas.TryGetGlyph(cp, out var glyph), $"{Codepoints.Describe(cp)} missing");
            // Wide characters come from font 1, the fallback, and the others from font 0. The
            // braces of a format placeholder count as ordinary Latin characters.
            Assert.Equal(Codepoints.IsWide(cp) ? 1 : 0, glyph.SourceFont);
        }
        // The fallback font is sized to DejaVu's em (48 px of raylib size is 41.2 px of em there); ideographs are one em wide.
        Assert.InRange(atlas.Advance('速', 48), 40.5f, 42f);
        Assert.True(atlas.TryGetGlyph('速', out var ideograph));
        Assert.True(atlas.TryGetGlyph('H', out var latin));
        // Both sit on one baseline: the ideograph's bottom is a little below the Latin capital's (which ends on it).
        Assert.InRange(ideograph.OffsetY + ideograph.ImageHeight - (latin.OffsetY + latin.ImageHeight), 0, 6);
        Assert.True(atlas.Advance('速', 48) > atlas.Advance('i', 48));
    }

    [Fact]
    public void A_text_registered_after_the_build_makes_the_atlas_dirty_until_rebuilt()
    {
        using var dir = new TempFolder("ui");
        // Captured entries are what the assertions read; standard error stays quiet.
        using var log = new Log(new DataFolder(dir.Path), toStandardError: false, capture: true);
        using var atlas = Shipped(log);
        atlas.Build(uploadTexture: false);
        Assert.False(atlas.IsDirty);
        // The rest of the test depends on this character not being among the defaults.
        Assert.False(atlas.Contains('赛'));

        // The result tells whether the text brought anything new, so the same text gives false the
        // second time.
        Assert.True(atlas.RequireText("比赛"));
        Assert.False(atlas.RequireText("比赛"));
        Assert.True(atlas.IsDirty);
        atlas.EnsureBuilt(uploadTexture: false);
        Assert.False(atlas.IsDirty);
        Assert.True(atlas.Contains('赛') && atlas.Contains('比'));

        // A codepoint no shipped font has is reported, not drawn as a box.
        atlas.RequireCodepoints([0x10FFFD]);
        atlas.EnsureBuilt(uploadTexture: false);
        Assert.Contains(0x10FFFD, atlas.MissingCodepoints);
        Assert.False(atlas.Contains(0x10FFFD));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("U+10FFFD"));
    }

    [Fact]
    public void Measuring_estimates_before_the_build_and_uses_the_metrics_after()
    {
        using var atlas = Shipped();
        var text = Codepoints.Of("等级 AB");
        // Before the build a wide character counts as 1 em, a space as 0.32 and other characters
        // as 0.6. At size 20 that makes 40 + 6.4 + 24 = 70.4.
        Assert.Equal(2 * 20f + 0.32f * 20f + 2 * 0.6f * 20f, atlas.MeasureLine(text, 20f, 0f), 3);
        atlas.Build(uploadTexture: false);
        var measured = atlas.MeasureLine(text, 20f, 1f);
        // Spacing goes between characters and not after the last: five codepoints have four gaps,
        // 4 pixels here.
        var sum = text.Sum(cp => atlas.Advance(cp, 20f)) + (text.Length - 1) * 1f;
        Assert.Equal(sum, measured, 3);
        Assert.NotEqual(12f, atlas.Advance('A', 20f)); // real DejaVu metrics, not the estimate
    }

    [Fact]
    public void An_unreadable_font_file_is_logged_and_the_next_one_is_used()
    {
        using var dir = new TempFolder("ui");
        using var log = new Log(new DataFolder(dir.Path), toStandardError: false, capture: true);
        var data = UiFixture.RepositoryData();
        // The first path points into the empty temporary folder, so loading it has to fail; the
        // build must go on with the second and not throw.
        using var atlas = new FontAtlas([dir.Combine("nope.ttf"), Path.Combine(data, "fonts", "DejaVuSans.ttf")], 32, log);
        atlas.Build(uploadTexture: false);
        Assert.True(atlas.Contains('A'));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("nope.ttf"));
        // DejaVu Sans has no ideographs.
        Assert.Contains('等', atlas.MissingCodepoints);
    }

    [Fact]
    public void A_build_made_in_the_background_is_the_one_made_in_place()
    {
        using var inPlace = Shipped();
        inPlace.RequireText("比赛 Ünï");
        inPlace.Build(uploadTexture: false);
        using var dir = new TempFolder("ui");
        using var log = new Log(new DataFolder(dir.Path), toStandardError: false, capture: true);
        using var background = Shipped(log);
        background.RequireText("比赛 Ünï");
        // Required only here, to give the build a fault to report. It gets no glyph, so the glyph
        // counts still agree.
        background.RequireCodepoints([0x10FFFD]);
        background.BuildInBackground();
        // False whether or not the worker has finished, because nobody has taken the result yet.
        Assert.False(background.IsBuilt);
        // Its faults reach the log when the atlas is taken, on the thread that takes it.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("U+10FFFD"));
        background.EnsureBuilt(uploadTexture: false);

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("U+10FFFD"));
        Assert.Equal(inPlace.GlyphCount, background.GlyphCount);
        foreach (var cp in inPlace.RequiredCodepoints)
        {
            // Compares whether the glyph was found as well as the glyph itself, so a codepoint
            // missing from just one atlas fails.
            Assert.Equal(inPlace.TryGetGlyph(cp, out var a), background.TryGetGlyph(cp, out var b));
            Assert.Equal(a, b);
        }
        Assert.Equal(inPlace.AtlasImage.Width, background.AtlasImage.Width);
        Assert.True(background.Contains('赛') && background.InkPixels('赛') > 0);
        Assert.Equal(inPlace.InkPixels('赛'), background.InkPixels('赛'));
    }

    [Fact]
    public void A_text_required_while_the_background_build_runs_is_in_the_atlas()
    {
        using var atlas = Shipped();
        atlas.BuildInBackground();
        // The worker may be running or already done at this point; the text has to end up in the
        // atlas either way.
        atlas.RequireText("比赛");
        atlas.EnsureBuilt(uploadTexture: false);
        Assert.True(atlas.Contains('比') && atlas.Contains('赛'));
        Assert.False(atlas.IsDirty);

        // A second background build replaces a first one nobody took; disposing waits for it.
        atlas.BuildInBackground();
        // No assertion follows: the test passes if this call and the disposal at the end of the
        // method neither throw nor hang.
        atlas.BuildInBackground();
    }

    /// <summary>
    /// Sizes halve, rounded down but never below 1, until both are 1: 8×2, 4×1, 2×1, 1×1 makes four
    /// levels, and 5×3, 2×1, 1×1 makes three.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 3)]
    [InlineData(8, 2, 4)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 1, 1)]
    public unsafe void Mipmaps_are_the_rounded_means_of_two_by_two_pixels_down_to_one(int width, int height, int levels)
    {
        var image = Raylib_cs.Raylib.GenImageColor(width, height, new Raylib_cs.Color(0, 0, 0, 0));
        // Gray and alpha take one byte each, hence the factor 2 in the offsets below. The
        // conversion replaces the pixel buffer, so the data pointer is taken only afterwards.
        Raylib_cs.Raylib.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedGrayAlpha);
        var pixels = (byte*)image.Data;
        // Gives each byte of these small images a different value, so a pixel read from the wrong
        // place shows.
        for (var i = 0; i < width * height * 2; i++) pixels[i] = (byte)(i * 37 % 256);
        var made = AtlasMipmaps.Make(image);
        try
        {
            Assert.Equal(levels, made.Mipmaps);
            var level = (byte*)made.Data;
            // Level 0 has to be the source, byte for byte; a comparison result of 0 means equal.
            Assert.Equal(0, new ReadOnlySpan<byte>(level, width * height * 2).SequenceCompareTo(new ReadOnlySpan<byte>(pixels, width * height * 2)));
            int w = width, h = height;
            for (var l = 1; l < levels; l++)
            {
                // Levels lie back to back without padding, so the next one starts after this one's
                // w × h × 2 bytes.
                var next = level + w * h * 2;
                int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
                for (var y = 0; y < nh; y++)
                for (var x = 0; x < nw; x++)
                for (var c = 0; c < 2; c++)
                {
                    // Clamps to the last row and column, which matters once one side is down to 1:
                    // going from 4×1 to 2×1, row 1 reads row 0 again.
                    int At(int px, int py) => level[(Math.Min(py, h - 1) * w + Math.Min(px, w - 1)) * 2 + c];
                    var mean = (At(2 * x, 2 * y) + At(2 * x + 1, 2 * y) + At(2 * x, 2 * y + 1) + At(2 * x + 1, 2 * y + 1)) / 4.0;
                    // Halves round up: a mean of 10.5 has to give 11.
                    Assert.Equal((int)Math.Floor(mean + 0.5), next[(y * nw + x) * 2 + c]);
                }
                level = next;
                w = nw;
                h = nh;
            }
            Assert.Equal(1, w * h);
        }
        finally
        {
            // Both images hold native memory that the garbage collector does not free, so they are
            // released even when an assertion fails.
            Raylib_cs.Raylib.UnloadImage(made);
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}

/// <summary>Tests that call into raylib run one at a time (raylib keeps global state).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RaylibCollection
{
    /// <summary>
    /// Shared by the definition above and the Collection attribute on the test class; xUnit matches
    /// the two by this string.
    /// </summary>
    public const string Name = "raylib";
}
