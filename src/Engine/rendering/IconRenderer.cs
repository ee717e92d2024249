using System.Numerics;
using Raylib_cs;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.Rendering;

/// <summary>Renders an object's model once into a texture, for icons (the transports' buttons and cards).</summary>
public static class IconRenderer
{
    public const int MaxSize = 2048;

    /// <summary>The way the icon camera looks at the model by default: from the front right, a little above.</summary>
    public static readonly Vector3 DefaultViewDirection = Vector3.Normalize(new Vector3(-0.75f, -0.45f, -1f));

    /// <summary>
    /// A square sprite of <paramref name="size"/> pixels showing every enabled renderer under <paramref name="model"/>
    /// (a template or a live object) on a transparent background, framed to fit. Without a window the sprite has
    /// the size but no GPU texture. The texture belongs to the runtime's render system.
    /// </summary>
    public static Sprite Render(GameObject model, int size, Vector3? viewDirection = null) => Render(model, size, new IconLook { ViewDirection = viewDirection });

    /// <summary>
    /// As the other overload, with <paramref name="look"/>: the materials to paint with and whether the drawn model
    /// fills the square (long or flat models then show as large as compact ones).
    /// </summary>
    public static Sprite Render(GameObject model, int size, IconLook look) => Make(model, size, look, deferred: false);

    /// <summary>
    /// As <see cref="Render(GameObject, int, IconLook)"/>, drawn only when the sprite is made ready
    /// (<see cref="Sprite.Ready"/>) or its texture made (<see cref="Texture2DAsset.Make"/>): the model must then look
    /// as it should on the icon.
    /// </summary>
    public static Sprite Later(GameObject model, int size, IconLook? look = null) => Make(model, size, look ?? new IconLook(), deferred: true);

    private static Sprite Make(GameObject model, int size, IconLook look, bool deferred)
    {
        ArgumentNullException.ThrowIfNull(look);
        ArgumentNullException.ThrowIfNull(model);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, MaxSize);
        var name = $"{model.Name} icon";
        var graphics = model.Runtime.Graphics;
        if (graphics.Gpu is null) return new Sprite(Texture2DAsset.Placeholder(name, size, size), name);
        // A deferred icon is lit as it would have been now, whatever scene is lit when it is drawn.
        var (lightDirection, lightColor) = graphics.CurrentLight();
        var light = (lightDirection, lightColor, graphics.AmbientColor);
        var asset = deferred
            ? Texture2DAsset.Deferred(name, size, size, () => Draw(model, size, look, light))
            : Texture2DAsset.FromTexture(name, Draw(model, size, look, light));
        graphics.Adopt(asset);
        return new Sprite(asset, name);
    }

    private static Texture2D Draw(GameObject model, int size, IconLook look, (Vector3 Direction, Color Color, Color Ambient) light)
    {
        var viewDirection = look.ViewDirection;
        var graphics = model.Runtime.Graphics;
        var gpu = graphics.Gpu!;
        List<(Mesh Mesh, Material Material, Matrix4x4 World)> parts;
        Bounds bounds;
        var shown = model.ActiveSelf;
        if (look.ShowWhileDrawn) model.SetActive(true);
        try
        {
            parts = Parts(model, look.Paint, out bounds);
        }
        finally
        {
            model.SetActive(shown);
        }
        var direction = Vector3.Normalize(viewDirection ?? DefaultViewDirection);
        const float fov = 30f;
        var radius = MathF.Max(bounds.Extents.Length(), 0.01f);
        var distance = radius / MathF.Sin(fov * 0.5f * MathUtil.Deg2Rad) * 1.02f;
        var view = ViewSetup.LookAlong(bounds.Center - direction * distance, direction, fov,
            MathF.Max(distance - radius * 2f, 0.01f), distance + radius * 2f, 1f, light.Direction, light.Color, light.Ambient);

        // Drawn at twice the size and scaled down: the render texture has no multisampling.
        var drawSize = Math.Min(size * 2, MaxSize * 2);
        var target = Raylib.LoadRenderTexture(drawSize, drawSize);
        Texture2D texture;
        try
        {
            gpu.Frame = graphics.Frame;
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            gpu.Begin3D(view);
            foreach (var (mesh, material, world) in parts) gpu.DrawMesh(mesh, material, world);
            gpu.End3D();
            Raylib.EndTextureMode();

            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image); // render textures come out upside down
            if (look.Fill) Fit(ref image);
            if (image.Width != size || image.Height != size) Raylib.ImageResize(ref image, size, size);
            texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>Crops the image to a square around what was drawn, with a small margin.</summary>
    private static void Fit(ref Image image)
    {
        var drawn = Raylib.GetImageAlphaBorder(image, 0.05f);
        if (drawn.Width <= 0 || drawn.Height <= 0) return;
        // Whole pixels only: raylib copies one row too many for a crop that starts or ends inside a pixel.
        var side = (int)MathF.Min(MathF.Ceiling(MathF.Max(drawn.Width, drawn.Height) * 1.08f), MathF.Min(image.Width, image.Height));
        var x = Math.Clamp((int)(drawn.X + drawn.Width / 2f - side / 2f), 0, image.Width - side);
        var y = Math.Clamp((int)(drawn.Y + drawn.Height / 2f - side / 2f), 0, image.Height - side);
        Raylib.ImageCrop(ref image, new Rectangle(x, y, side, side));
    }

    private static List<(Mesh Mesh, Material Material, Matrix4x4 World)> Parts(GameObject model, Func<Renderer, Material, Material>? paint, out Bounds bounds)
    {
        Matrix4x4.Invert(model.Transform.LocalToWorldMatrix, out var toModel);
        var parts = new List<(Mesh, Material, Matrix4x4)>();
        bounds = default;
        var first = true;
        foreach (var r in model.GetComponentsInChildren<Renderer>())
        {
            if (!r.Enabled || r.CurrentMesh is not { TriangleCount: > 0 } mesh || r.Material is not { } own) continue;
            var material = paint?.Invoke(r, own) ?? own;
            var world = r.Transform.LocalToWorldMatrix * toModel;
            parts.Add((mesh, material, world));
            var b = mesh.Bounds.Transformed(world);
            bounds = first ? b : bounds.Encapsulate(b);
            first = false;
        }
        return parts;
    }
}

/// <summary>How an icon is drawn: the view, the materials and the framing.</summary>
public sealed record IconLook
{
    /// <summary>The way the icon camera looks at the model; none: <see cref="IconRenderer.DefaultViewDirection"/>.</summary>
    public Vector3? ViewDirection { get; init; }

    /// <summary>The material each renderer is drawn with, given its own; none: its own.</summary>
    public Func<Renderer, Material, Material>? Paint { get; init; }

    /// <summary>The drawn model fills the square, whatever its shape.</summary>
    public bool Fill { get; init; }

    /// <summary>The model is switched on while it is drawn (a part its owner keeps hidden), then left as it was.</summary>
    public bool ShowWhileDrawn { get; init; }
}
