using Raylib_cs;

namespace TerraRace.Engine.UI;

/// <summary>An image an <see cref="Image"/> can show: a texture (none when headless) and the part of it to draw.</summary>
public interface ISpriteSource
{
    /// <summary>The texture, or null where no GPU texture exists (headless runs).</summary>
    Texture2D? Texture { get; }

    /// <summary>The part of the texture, in texture pixels; a negative height draws it upside down (render textures).</summary>
    Rectangle Source { get; }
}

/// <summary>A plain sprite: a texture region, or only a size when headless.</summary>
public sealed class UiSprite : ISpriteSource
{
    public UiSprite(Texture2D? texture, Rectangle source)
    {
        Texture = texture;
        Source = source;
    }

    /// <summary>The whole texture.</summary>
    public UiSprite(Texture2D texture) : this(texture, new Rectangle(0, 0, texture.Width, texture.Height)) { }

    /// <summary>A sprite of a size with no texture (headless stand-in; drawn as a plain rectangle).</summary>
    public static UiSprite Blank(int width, int height) => new(null, new Rectangle(0, 0, width, height));

    public Texture2D? Texture { get; }

    public Rectangle Source { get; }

    public float Width => MathF.Abs(Source.Width);

    public float Height => MathF.Abs(Source.Height);
}
