/*
 * Does tint, fade and blend arithmetic on 8-bit RGBA colours, rounding to the nearest step;
 * tinting by white changes nothing, as (200 * 255 + 127) / 255 = 200.
 */
using Raylib_cs;

namespace TerraRace.Engine.UI;

public static class UiColor
{
    /// <summary>Channel by channel product, as a tint.</summary>
    public static Color Multiply(Color a, Color b) =>
        new((byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255), (byte)((a.B * b.B + 127) / 255), (byte)((a.A * b.A + 127) / 255));

    /// <summary>
    /// Clamping precedes the cast, so 200 * 1.5 = 300 saturates at 255.
    /// </summary>
    public static Color MultiplyAlpha(Color c, float alpha) =>
        new(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(c.A * alpha), 0f, 255f));

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the mix between both colours, within byte range.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)MathF.Round(float.Lerp(a.R, b.R, t)),
            (byte)MathF.Round(float.Lerp(a.G, b.G, t)),
            (byte)MathF.Round(float.Lerp(a.B, b.B, t)),
            (byte)MathF.Round(float.Lerp(a.A, b.A, t)));
    }
}
