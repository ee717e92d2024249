/*
 * Loads the game content into a real window, reads the finished icon textures back from the GPU
 * and judges them by their pixels. The test hands Check to the window thread. Check walks through
 * the skin of each ride, and Read turns a sprite into three figures: drawn pixels, distinct
 * colours and the alpha of a corner.
 */
using Raylib_cs;
using TerraRace.Engine.Diagnostics;
using TerraRace.Engine.Rendering;
using TerraRace.Game.Progression;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Progression;

/// <summary>
/// The pictures of the skins made on the GPU: each detail's icon from its own model, and each icon background. Set
/// TERRARACE_SHOTS to a folder to keep them as PNGs.
/// </summary>
[Trait("Category", "Window")]
public sealed class DetailIconWindowTests
{
    [Fact]
    public void Every_detail_icon_shows_its_model_and_every_icon_background_is_a_rounded_tile()
    {
        Display.Require();
        WindowThread.Run(Check);
    }

    private static void Check()
    {
        // The log is captured so that the last assert can also fail on errors that left the
        // pictures looking right.
        using var game = new WindowedRuntime("detail-icons", captureLog: true);
        var runtime = game.Runtime;
        var content = GameContent.Load(runtime, RepoContent.Root);
        // The runner's template is kept apart from the vehicles and has to be added by hand.
        Transport[] templates = [content.HumanTemplate!, .. content.VehicleTemplates.Values];
        foreach (var template in templates)
        {
            var skin = template.Skin!;
            foreach (var detail in skin.SkinDetails)
            {
                var (opaque, colours, _) = Read(detail.Icon!);
                var size = SkinDetailsBuilder.DetailIconSize;
                // At least about 3 in 100 pixels must be drawn, which at a size of 100 means more
                // than 300. The colour count then rejects a flat silhouette.
                Assert.True(opaque > size * size * 3 / 100, $"the {template.Type}'s {detail.Title} icon has {opaque} drawn pixels");
                Assert.True(colours >= 6, $"the {template.Type}'s {detail.Title} icon has {colours} colours");
            }
            var (tile, _, corner) = Read(skin.IconBG!);
            // A full square would pass the 80 percent limit too. The see-through corner is what
            // shows that the tile is rounded.
            Assert.True(tile > ScreenTemplates.IconSize * ScreenTemplates.IconSize * 0.8f, $"the {template.Type}'s icon background covers {tile} pixels");
            Assert.Equal(0, corner);
        }
        Assert.Empty(runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }

    /// <summary>Drawn (not see-through) pixels, distinct colours among them, and the alpha of the top-left corner.</summary>
    private static (int Opaque, int Colours, int CornerAlpha) Read(Sprite sprite)
    {
        Assert.True(sprite.Texture.TryGetNative(out var texture), $"{sprite} is not on the GPU");
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (Environment.GetEnvironmentVariable("TERRARACE_SHOTS") is { Length: > 0 } keep)
            {
                Directory.CreateDirectory(keep);
                Raylib.ExportImage(image, Path.Combine(keep, sprite.Name.Replace(' ', '_') + ".png"));
            }
            var opaque = 0;
            var colours = new HashSet<(byte, byte, byte)>();
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Pixels less than half opaque are left out, so soft edges add neither area
                    // nor colours.
                    if (c.A < 128) continue;
                    opaque++;
                    colours.Add((c.R, c.G, c.B));
                }
            }
            return (opaque, colours.Count, Raylib.GetImageColor(image, 0, 0).A);
        }
        finally
        {
            // The image lies in native memory that the garbage collector does not free, so it is
            // released even if the export throws.
            Raylib.UnloadImage(image);
        }
    }
}
