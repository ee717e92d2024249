using TerraRace.Engine.Animation;
using TerraRace.Engine.Core;
using Color = TerraRace.Engine.Rendering.Color;

namespace TerraRace.Engine.UI;

/// <summary>Something a canvas draws over its object's rectangle and the pointer can hit.</summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    /// <summary>Colour, multiplied with the sprite (or the plain fill colour).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this graphic (and so stops at it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The button tinting this graphic, while it is enabled.</summary>
    [RuntimeState] internal Button? TintSource;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>Draws with raylib; only called while a window is open.</summary>
    internal abstract void Draw(in UiDrawItem item, UiSystem ui);

    /// <summary>Before drawing, once per frame (headless too): a chance to register needs, like glyphs.</summary>
    internal virtual void Prepare(UiSystem ui) { }
}
