/*
 * Checks the small value types and asset helpers of the renderer: icons, sprites, texture loading,
 * bounds and colours. The tests are independent of each other and none needs a window, so textures
 * are judged by their size and flags rather than by pixels. Refused input is part of each
 * contract, and Assert.Throws wants the exact exception type, so a base or derived exception fails
 * too.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;

namespace TerraRace.Engine.Tests.Rendering;

public class AssetTests : RenderFixture
{
    [Fact]
    public void Without_a_window_an_icon_is_a_sprite_of_the_size_with_no_gpu_texture()
    {
        var model = Runtime.CreateTemplate("Buggy");
        model.AddComponent<MeshFilter>(f => f.Mesh = MeshBuilder.Box(Vector3.One));
        model.AddComponent<MeshRenderer>(r => r.Material = new Material(Color.Red));

        var icon = IconRenderer.Render(model, 96);

        Assert.Equal(96f, icon.Width);
        Assert.Equal(96f, icon.Height);
        Assert.Equal(96, icon.Texture.Width);
        // Without a window the sprite still reports its full size, so layout code can rely on it
        // while there is nothing native to draw.
        Assert.False(icon.Texture.HasGpuTexture);
        Assert.False(icon.Texture.TryGetNative(out _));
        Assert.Contains("Buggy", icon.Name);
        Assert.Throws<ArgumentOutOfRangeException>(() => IconRenderer.Render(model, 0));
        // Sizes run from above 0 up to MaxSize, and this is the first value past the upper end.
        Assert.Throws<ArgumentOutOfRangeException>(() => IconRenderer.Render(model, IconRenderer.MaxSize + 1));

        // Nothing to draw later either: the same blank sprite, ready as it is.
        var later = IconRenderer.Later(model, 96);
        Assert.False(later.Texture.IsDeferred);
        // Ready hands back the same instance when nothing is pending, so a caller may call it
        // without checking IsDeferred.
        Assert.Same(later, later.Ready());
        Assert.False(later.Texture.HasGpuTexture);
        Assert.Throws<ArgumentOutOfRangeException>(() => IconRenderer.Later(model, 0));
    }

    [Fact]
    public void A_sprite_covers_its_texture_or_the_given_rectangle()
    {
        var texture = Texture2DAsset.Placeholder("Atlas", 256, 128);
        var whole = new Sprite(texture);
        Assert.Equal((256f, 128f), (whole.Width, whole.Height));
        // The rectangle is in texture pixels, and its width and height, not those of the 256 by
        // 128 atlas, become the sprite's size.
        var part = new Sprite(texture, new Raylib_cs.Rectangle(64, 0, 32, 48), "Coin");
        Assert.Equal((32f, 48f), (part.Width, part.Height));
        Assert.Equal(64f, part.Source.X);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(texture, new Raylib_cs.Rectangle(0, 0, 0, 10)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Texture2DAsset.Placeholder("Bad", 0, 4));
    }

    [Fact]
    public void A_missing_texture_file_is_reported_by_path()
    {
        var path = Path.Combine(Path.GetTempPath(), "terrarace-no-such-texture.png");
        var e = Assert.Throws<FileNotFoundException>(() => Graphics.LoadTexture(path));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void Bounds_turn_with_a_transform_and_grow_to_hold_more()
    {
        var b = new Bounds(new Vector3(1f, 0f, 0f), new Vector3(2f, 4f, 6f));
        // With row vectors the left matrix acts first: the quarter turn takes +x to -z, so centre
        // (1, 0, 0) becomes (0, 0, -1) and is then raised by 1. The x and z sizes swap.
        var turned = b.Transformed(Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0f, 90f, 0f)) * Matrix4x4.CreateTranslation(0f, 1f, 0f));
        MeshGeometry.AssertClose(new Vector3(6f, 4f, 2f), turned.Size);
        MeshGeometry.AssertClose(new Vector3(0f, 1f, -1f), turned.Center);
        var grown = b.Encapsulate(new Vector3(10f, 0f, 0f));
        // The box spans (0, -2, -3) to (2, 2, 3), so the new point moves just the upper x, from 2
        // to 10.
        MeshGeometry.AssertClose(new Vector3(10f, 2f, 3f), grown.Max);
        MeshGeometry.AssertClose(b.Min, grown.Min);
        Assert.True(grown.Contains(new Vector3(9f, 1f, 2f)));
        // The other box spans x 4.5 to 5.5, beyond b's 2 but inside the grown 10, so this also
        // shows that Encapsulate left b unchanged.
        Assert.False(b.Intersects(new Bounds(new Vector3(5f, 0f, 0f), Vector3.One)));
    }

    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("00ff0080", 0, 255, 0, 128)]
    [InlineData("#12345678", 0x12, 0x34, 0x56, 0x78)]
    public void Colours_parse_from_hex_and_convert_to_raylib_bytes(string hex, byte r, byte g, byte b, byte a)
    {
        // Six digits give alpha 255, eight carry it last, and the hash is optional. The bytes are
        // compared exactly, so a lossy conversion in either direction fails here.
        Raylib_cs.Color c = Color.FromHex(hex);
        Assert.Equal((r, g, b, a), (c.R, c.G, c.B, c.A));
        Color back = c;
        Assert.Equal(Color.FromBytes(r, g, b, a), back);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    public void Bad_hex_colours_are_refused(string hex)
    {
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
    }
}
