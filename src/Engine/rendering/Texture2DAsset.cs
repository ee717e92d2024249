using Raylib_cs;
using Image = Raylib_cs.Image;

namespace TerraRace.Engine.Rendering;

/// <summary>
/// A texture: its size and the raylib texture once it is on the GPU. A texture loaded from a file keeps its
/// pixels in memory until a window exists and it is first used; without a window it only knows its size.
/// The asset owns what it loaded and unloads it in <see cref="Dispose"/>.
/// </summary>
public sealed class Texture2DAsset : IDisposable
{
    private Image _pending;
    private bool _hasPending;
    private Texture2D _texture;
    private bool _hasTexture;
    private bool _disposed;
    private Func<Texture2D>? _make;

    private Texture2DAsset(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>True once the texture is on the GPU.</summary>
    public bool HasGpuTexture => _hasTexture;

    /// <summary>A texture of a size but no pixels: what icons and images become without a window.</summary>
    public static Texture2DAsset Placeholder(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        return new Texture2DAsset(name, width, height);
    }

    /// <summary>Reads an image file (PNG and the other formats raylib reads); it goes to the GPU when first drawn.</summary>
    public static Texture2DAsset Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path)) throw new FileNotFoundException($"Texture file not found: {path}", path);
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image)) throw new InvalidDataException($"Not an image raylib can read: {path}");
        return new Texture2DAsset(Path.GetFileNameWithoutExtension(path), image.Width, image.Height) { _pending = image, _hasPending = true };
    }

    /// <summary>A GPU texture of colours (rows from the top), filtered as the other textures.</summary>
    internal static unsafe Texture2D Upload(int width, int height, ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException($"{width}x{height} pixels expected, got {pixels.Length}.", nameof(pixels));
        var image = Raylib.GenImageColor(width, height, new Raylib_cs.Color(0, 0, 0, 0));
        try
        {
            var bytes = new Span<Raylib_cs.Color>(image.Data, width * height);
            for (var i = 0; i < bytes.Length; i++) bytes[i] = pixels[i];
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>An image made in memory from colours (rows from the top); it goes to the GPU when first drawn.</summary>
    internal static unsafe Texture2DAsset FromPixels(string name, int width, int height, ReadOnlySpan<Color> pixels)
    {
        var image = Raylib.GenImageColor(width, height, new Raylib_cs.Color(0, 0, 0, 0));
        var bytes = new Span<Raylib_cs.Color>(image.Data, width * height);
        for (var i = 0; i < bytes.Length; i++) bytes[i] = pixels[i];
        return new Texture2DAsset(name, width, height) { _pending = image, _hasPending = true };
    }

    /// <summary>
    /// A texture of a known size that <paramref name="make"/> puts on the GPU when <see cref="Make"/> is first called
    /// (an icon rendered when it is first needed, or on a frame after the first); until then it is not drawn.
    /// </summary>
    internal static Texture2DAsset Deferred(string name, int width, int height, Func<Texture2D> make) =>
        new(name, width, height) { _make = make };

    /// <summary>The texture waits for <see cref="Make"/>.</summary>
    public bool IsDeferred => _make is not null;

    /// <summary>Makes a deferred texture now, outside any drawing into the screen's frame; nothing for any other texture or without a window.</summary>
    public void Make()
    {
        if (_make is not { } make || _disposed || !RaylibContext.WindowOpen) return;
        _make = null;
        _texture = make();
        _hasTexture = _texture.Id != 0;
    }

    /// <summary>Takes ownership of a GPU texture.</summary>
    internal static Texture2DAsset FromTexture(string name, Texture2D texture) =>
        new(name, texture.Width, texture.Height) { _texture = texture, _hasTexture = true };

    /// <summary>The raylib texture, uploading the pixels first if a window is open; false without one.</summary>
    public bool TryGetNative(out Texture2D texture)
    {
        if (!_hasTexture && _hasPending && !_disposed && RaylibContext.WindowOpen)
        {
            _texture = Raylib.LoadTextureFromImage(_pending);
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            _hasTexture = _texture.Id != 0;
            Raylib.UnloadImage(_pending);
            _pending = default;
            _hasPending = false;
        }
        texture = _texture;
        return _hasTexture;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_hasPending)
        {
            Raylib.UnloadImage(_pending);
            _hasPending = false;
        }
        // Once the window is gone its GL context took the texture with it.
        if (_hasTexture && RaylibContext.WindowOpen) Raylib.UnloadTexture(_texture);
        _hasTexture = false;
        _texture = default;
    }

    public override string ToString() => $"Texture '{Name}' {Width}x{Height}{(_hasTexture ? "" : " (not on the GPU)")}";
}

/// <summary>A rectangle of a texture that the UI draws: the whole texture by default.</summary>
public sealed class Sprite : UI.ISpriteSource
{
    public Sprite(Texture2DAsset texture, string? name = null)
        : this(texture, new Rectangle(0, 0, texture?.Width ?? 0, texture?.Height ?? 0), name)
    {
    }

    public Sprite(Texture2DAsset texture, Rectangle source, string? name = null)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        if (source.Width <= 0 || source.Height <= 0) throw new ArgumentOutOfRangeException(nameof(source), "A sprite needs a positive width and height.");
        Source = source;
        Name = name ?? texture.Name;
    }

    public string Name { get; }

    public Texture2DAsset Texture { get; }

    /// <summary>This sprite with its texture made, if it was deferred.</summary>
    public Sprite Ready()
    {
        Texture.Make();
        return this;
    }

    /// <summary>The part of the texture, in pixels, top-left origin.</summary>
    public Rectangle Source { get; }

    public float Width => Source.Width;

    public float Height => Source.Height;

    Texture2D? UI.ISpriteSource.Texture => Texture.TryGetNative(out var native) ? native : null;

    public override string ToString() => $"Sprite '{Name}' {Width}x{Height}";
}
