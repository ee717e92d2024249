/*
 * Checks in a real window that icons are drawn lazily and still look as they should. The first
 * test follows the icons of the loaded templates through three stages: all deferred after loading,
 * one drawn because it was asked for, and the rest drawn one a frame by IconWarmUp. The second
 * compares the pixels of a deferred icon with those of icons drawn directly under two lights. Both
 * call Display.Require first and do their work through WindowThread.Run.
 */
using TerraRace.Engine.Rendering;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Tests.Scenes;

/// <summary>The transport and detail icons and the icon tiles are made when first asked for, or one a frame once the first frame is drawn.</summary>
[Trait("Category", "Window")]
public sealed class IconWarmUpWindowTests
{
    [Fact]
    public void Icons_wait_for_their_first_use_or_the_frames_after_the_first()
    {
        Display.Require();
        WindowThread.Run(Check);
    }

    private static void Check()
    {
        using var game = new WindowedRuntime("icon-warm-up", captureLog: true);
        var (window, runtime) = (game.Window, game.Runtime);
        var content = GameContent.Load(runtime, RepoContent.Root);
        Transport[] templates = [content.HumanTemplate!, .. content.VehicleTemplates.Values];
        // Goes through the underscored fields because reading the Icon property draws the icon,
        // which would spoil the count. Each skin adds two icons plus one per detail, so a skin
        // with three details adds five.
        var icons = templates.SelectMany(t => new[] { t.Skin!._icon!, t.Skin!._iconBG! }.Concat(t.Skin!.SkinDetails.Select(d => d._icon!))).ToList();
        Assert.All(icons, i => Assert.True(i.Texture.IsDeferred, $"{i} was drawn at load"));
        var warmUp = IconWarmUp.For(runtime);
        Assert.Equal(icons.Count, warmUp.Waiting);

        // Asked for: drawn at once, the same sprite every time.
        var car = content.VehicleTemplates[ETransportType.Car].Skin!;
        Assert.Same(car._icon, car.Icon);
        Assert.False(car._icon!.Texture.IsDeferred);
        // A texture that is no longer deferred must also exist natively, so both are checked.
        Assert.True(car._icon.Texture.TryGetNative(out _));

        window.Run(runtime, 1);
        var left = icons.Count(i => i.Texture.IsDeferred);
        Assert.Equal(icons.Count - 1, left); // the first frame draws none
        // With 20 icons, 19 are still deferred here, and the three frames must leave 18, 17 and
        // 16.
        for (var frame = 1; frame <= 3; frame++)
        {
            window.Run(runtime, 1);
            Assert.Equal(left - frame, icons.Count(i => i.Texture.IsDeferred));
        }
        // The car's icon, drawn earlier, is passed over without a frame of its own.
        for (var frame = 0; frame < icons.Count && warmUp.Waiting > 0; frame++) window.Run(runtime, 1);
        // The loop above is capped at one frame per icon, so a queue that stalls ends up failing
        // here instead of running forever.
        Assert.DoesNotContain(icons, i => i.Texture.IsDeferred);
        Assert.Equal(0, warmUp.Waiting);
    }

    [Fact]
    public void An_icon_drawn_later_is_lit_as_it_was_when_it_was_asked_for()
    {
        Display.Require();
        WindowThread.Run(() =>
        {
            using var game = new WindowedRuntime("icon-light", withUi: false);
            var runtime = game.Runtime;
            var model = runtime.CreateTemplate("Box");
            model.AddComponent<MeshFilter>(f => f.Mesh = MeshBuilder.Box(System.Numerics.Vector3.One));
            model.AddComponent<MeshRenderer>(r => r.Material = new Material(Color.Red));
            var now = IconRenderer.Render(model, 64);
            var later = IconRenderer.Later(model, 64);
            // The light changes between asking for the icon and drawing it; Ready below draws it
            // only now, yet it has to match the one rendered before the change.
            runtime.Graphics.AmbientColor = new Color(0.05f, 0.05f, 0.05f);
            Assert.True(later.Texture.IsDeferred);
            var dark = IconRenderer.Render(model, 64);
            Assert.Equal(Pixels(now), Pixels(later.Ready()));
            // Proves that the darker light does alter the picture; without this, the equality
            // above would hold even if the light were not remembered.
            Assert.NotEqual(Pixels(now), Pixels(dark));
        });
    }

    /// <summary>
    /// Reads the texture back from the GPU as four bytes per pixel, row by row, so a 64 by 64 image
    /// gives 16,384 bytes. The sprite must already be drawn: a deferred one fails the assertion.
    /// </summary>
    private static byte[] Pixels(Sprite sprite)
    {
        Assert.True(sprite.Texture.TryGetNative(out var texture), $"{sprite} is not on the GPU");
        var image = Raylib_cs.Raylib.LoadImageFromTexture(texture);
        try
        {
            var bytes = new byte[image.Width * image.Height * 4];
            var i = 0;
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    bytes[i++] = c.R;
                    bytes[i++] = c.G;
                    bytes[i++] = c.B;
                    bytes[i++] = c.A;
                }
            }
            return bytes;
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released even when reading a pixel throws.
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
