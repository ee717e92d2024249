/*
 * Combines colours for UI drawing; MultiplyAlpha and Lerp clamp, so the resulting alpha and the
 * blend factor stay within 0 to 1.
 */
using TerraRace.Engine.Rendering;

namespace TerraRace.Engine.UI;

public static class UiColor
{
    /// <summary>Channel by channel product, as a tint.</summary>
    public static Color Multiply(Color a, Color b) => a * b;

    public static Color MultiplyAlpha(Color c, float alpha) => c.WithAlpha(Math.Clamp(c.A * alpha, 0f, 1f));

    public static Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0f, 1f));
}
