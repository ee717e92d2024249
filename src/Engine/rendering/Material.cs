namespace TerraRace.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour (multiplied with the mesh's vertex colours) and an optional texture, lit by the
/// scene's directional light and ambient colour. Shared between renderers; changing it changes all of them.
/// A colour with alpha below 1 is drawn after the opaque surfaces, blended.
/// </summary>
public class Material
{
    public Material(string name, Color color, Texture2DAsset? texture = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Color = color;
        Texture = texture;
    }

    public Material(Color color) : this("Material", color) { }

    public string Name { get; set; }

    public Color Color { get; set; }

    public Texture2DAsset? Texture { get; set; }

    /// <summary>Ignore the light: the colour is shown as it is.</summary>
    public bool Unlit { get; set; }

    public bool IsTransparent => Color.A < 0.999f;

    public override string ToString() => $"Material '{Name}' {Color}";
}

/// <summary>
/// A sky: a vertical gradient from <see cref="TopColor"/> down to <see cref="BottomColor"/> behind everything.
/// A plain <see cref="Material"/> used as the sky fills the background with its colour.
/// </summary>
public sealed class SkyMaterial : Material
{
    public SkyMaterial(string name, Color topColor, Color bottomColor) : base(name, bottomColor)
    {
        TopColor = topColor;
    }

    public Color TopColor { get; set; }

    /// <summary>The colour at the bottom of the screen; the same as <see cref="Material.Color"/>.</summary>
    public Color BottomColor
    {
        get => Color;
        set => Color = value;
    }
}
