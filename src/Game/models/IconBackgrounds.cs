using System.Numerics;
using TerraRace.Engine.Rendering;

namespace TerraRace.Game.Models;

/// <summary>
/// The background picture of a transport's icon: a rounded tile in the transport's colour, light at the top and
/// deeper at the bottom, with a soft white rim and a glow where the icon sits.
/// </summary>
internal static class IconBackgrounds
{
    /// <summary>The pixels of a tile of <paramref name="size"/> square in <paramref name="color"/>, rows from the top.</summary>
    public static Color[] Tile(Color color, int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new Color[size * size];
        var top = Color.Lerp(color, Color.White, 0.55f);
        var bottom = color * 0.8f;
        var corner = size * 0.2f;
        var half = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f - half, y + 0.5f - half);
                // Distance outside the rounded square: negative inside, with a one-pixel soft edge.
                var q = Vector2.Abs(p) - new Vector2(half - corner);
                var outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
                var alpha = Math.Clamp(0.5f - outside, 0f, 1f);
                var shade = Color.Lerp(top, bottom, (float)y / (size - 1));
                var glow = 1f - Math.Clamp(p.Length() / (half * 0.9f), 0f, 1f);
                shade = Color.Lerp(shade, Color.White, glow * glow * 0.45f);
                var rim = Math.Clamp(1f - MathF.Abs(outside + size * 0.045f) / (size * 0.025f), 0f, 1f);
                shade = Color.Lerp(shade, Color.White, rim * 0.8f);
                pixels[y * size + x] = shade with { A = alpha };
            }
        }
        return pixels;
    }
}
