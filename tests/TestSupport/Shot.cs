/*
 * Loads an image file into memory once and answers questions about its pixels: a single colour,
 * closeness to an expected colour, or counts over a rectangle. An unreadable file fails the test
 * in the constructor, and queries must come before Dispose, which frees the pixels.
 */
using System.Numerics;
using Raylib_cs;
using TerraRace.Engine.UI;
using EngineColor = TerraRace.Engine.Rendering.Color;

namespace TerraRace.Tests;

/// <summary>A saved screenshot read back for pixel checks; window tests only (raylib loads it).</summary>
internal sealed class Shot : IDisposable
{
    private readonly Raylib_cs.Image _image;

    public Shot(string path)
    {
        _image = Raylib.LoadImage(path);
        Assert.True(Raylib.IsImageValid(_image), $"{path} is not a readable image");
    }

    public Raylib_cs.Color At(Vector2 p) => Raylib.GetImageColor(_image, (int)p.X, (int)p.Y);

    public bool Near(Vector2 p, EngineColor want, int tolerance)
    {
        var c = At(p);
        // Engine channels are scaled by 255 to match the image's bytes, and alpha is ignored. A
        // wanted 0.5 becomes 127.5, so tolerance 1 accepts 127 and 128 but not 126.
        return Math.Abs(c.R - want.R * 255f) <= tolerance && Math.Abs(c.G - want.G * 255f) <= tolerance && Math.Abs(c.B - want.B * 255f) <= tolerance;
    }

    /// <summary>The number of different colours in <paramref name="r"/>.</summary>
    public int Distinct(Rect r)
    {
        var seen = new HashSet<(byte, byte, byte)>();
        // Edges truncate and the far one is excluded: X 10.6 to XMax 13.2 reads columns 10, 11 and
        // 12.
        for (var y = (int)r.Y; y < (int)r.YMax; y++)
        {
            for (var x = (int)r.X; x < (int)r.XMax; x++)
            {
                var c = Raylib.GetImageColor(_image, x, y);
                // Alpha is dropped, so pixels differing only in opacity count once.
                seen.Add((c.R, c.G, c.B));
            }
        }
        return seen.Count;
    }

    /// <summary>The number of pixels in <paramref name="r"/> that pass <paramref name="test"/>.</summary>
    public int Count(Rect r, Func<Raylib_cs.Color, bool> test)
    {
        var n = 0;
        for (var y = (int)r.Y; y < (int)r.YMax; y++)
        {
            for (var x = (int)r.X; x < (int)r.XMax; x++)
            {
                if (test(Raylib.GetImageColor(_image, x, y))) n++;
            }
        }
        return n;
    }

    public void Dispose() => Raylib.UnloadImage(_image);
}
