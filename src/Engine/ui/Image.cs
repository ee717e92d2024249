using System.Numerics;
using Raylib_cs;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.UI;

public enum ImageFillMethod
{
    /// <summary>The whole image.</summary>
    None,

    /// <summary>A part of the width, from <see cref="FillOrigins.Left"/> or <see cref="FillOrigins.Right"/>.</summary>
    Horizontal,

    /// <summary>A part of the height, from <see cref="FillOrigins.Bottom"/> or <see cref="FillOrigins.Top"/>.</summary>
    Vertical,

    /// <summary>A sector around the centre, starting at <see cref="FillOrigins.RadialBottom"/> and friends.</summary>
    Radial360,
}

/// <summary>Values of <see cref="Image.FillOrigin"/> per fill method.</summary>
public static class FillOrigins
{
    public const int Left = 0;
    public const int Right = 1;
    public const int Bottom = 0;
    public const int Top = 1;
    public const int RadialBottom = 0;
    public const int RadialRight = 1;
    public const int RadialTop = 2;
    public const int RadialLeft = 3;
}

/// <summary>A sprite or a plain coloured rectangle, optionally filled only in part (bars, cooldown dials).</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private int _fillOrigin;

    /// <summary>The picture; null draws a plain rectangle of <see cref="Graphic.Color"/>.</summary>
    public ISpriteSource? Sprite { get; set; }

    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.None;

    /// <summary>The shown part, 0 to 1 (values outside are clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : throw new ArgumentOutOfRangeException(nameof(value), value, "Fill amount must be finite.");
    }

    /// <summary>Where the fill starts; see <see cref="FillOrigins"/>.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 3);
            _fillOrigin = value;
        }
    }

    /// <summary>Direction of a radial fill as seen on screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var rt = RectTransform ?? throw new InvalidOperationException($"'{Name}' has no RectTransform to size.");
        rt.SizeDelta = new Vector2(MathF.Abs(Sprite.Source.Width), MathF.Abs(Sprite.Source.Height));
        rt.AnchorMax = rt.AnchorMin;
    }

    /// <summary>The screen rectangle the image covers before any fill (the aspect fit applied).</summary>
    public Rect ContentRect(Rect screenRect)
    {
        if (!PreserveAspect || Sprite is null) return screenRect;
        var w = MathF.Abs(Sprite.Source.Width);
        var h = MathF.Abs(Sprite.Source.Height);
        if (w <= 0f || h <= 0f || screenRect.Width <= 0f || screenRect.Height <= 0f) return screenRect;
        var scale = MathF.Min(screenRect.Width / w, screenRect.Height / h);
        var size = new Vector2(w * scale, h * scale);
        return new Rect(screenRect.Center - size * 0.5f, size);
    }

    internal override void Draw(in UiDrawItem item, UiSystem ui) => UiDraw.Image(this, ContentRect(item.ScreenRect), item.Color);
}

/// <summary>Geometry of partly filled images, in window pixels (y down).</summary>
public static class ImageFill
{
    /// <summary>The drawn part of a rectangle under a horizontal or vertical fill.</summary>
    public static Rect LinearRect(Rect rect, ImageFillMethod method, float amount, int origin)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        return method switch
        {
            ImageFillMethod.Horizontal => origin == FillOrigins.Right
                ? new Rect(rect.X + rect.Width * (1f - amount), rect.Y, rect.Width * amount, rect.Height)
                : new Rect(rect.X, rect.Y, rect.Width * amount, rect.Height),
            ImageFillMethod.Vertical => origin == FillOrigins.Top
                ? new Rect(rect.X, rect.Y, rect.Width, rect.Height * amount)
                : new Rect(rect.X, rect.Y + rect.Height * (1f - amount), rect.Width, rect.Height * amount),
            _ => rect,
        };
    }

    /// <summary>The part of a sprite's source (texture pixels, rows top first) that goes with <see cref="LinearRect"/>.</summary>
    public static Rectangle LinearSource(Rectangle source, ImageFillMethod method, float amount, int origin)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        var flipX = source.Width < 0f;
        var flipY = source.Height < 0f;
        var w = MathF.Abs(source.Width);
        var h = MathF.Abs(source.Height);
        float x = source.X, y = source.Y, fw = w, fh = h;
        switch (method)
        {
            case ImageFillMethod.Horizontal:
                fw = w * amount;
                // The texture's left edge shows on the left unless the source is mirrored.
                if ((origin == FillOrigins.Right) != flipX) x += w - fw;
                break;
            case ImageFillMethod.Vertical:
                fh = h * amount;
                // Texture rows run top down; a flipped source shows its first rows at the bottom.
                if ((origin == FillOrigins.Top) == flipY) y += h - fh;
                break;
        }
        return new Rectangle(x, y, flipX ? -fw : fw, flipY ? -fh : fh);
    }

    /// <summary>
    /// Start and end angle of a radial fill in degrees, screen convention (0 right, 90 down, increasing clockwise);
    /// end − start is ±360 × amount.
    /// </summary>
    public static (float Start, float End) RadialAngles(float amount, int origin, bool clockwise)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        var start = origin switch
        {
            FillOrigins.RadialRight => 0f,
            FillOrigins.RadialTop => 270f,
            FillOrigins.RadialLeft => 180f,
            _ => 90f,
        };
        var sweep = 360f * amount;
        return (start, clockwise ? start + sweep : start - sweep);
    }

    /// <summary>
    /// The outline of a radial fill's sector, from its start edge round to its end edge along the rectangle's border
    /// (the fan's centre, the rectangle's centre, is not included). Angles are measured with the rectangle mapped to a
    /// square, so 45° always points at a corner. Returns the number of points written (at most 6).
    /// </summary>
    public static int RadialOutline(Rect rect, float startDegrees, float endDegrees, Span<Vector2> points)
    {
        if (points.Length < 6) throw new ArgumentException("Room for 6 points is needed.", nameof(points));
        var n = 0;
        points[n++] = OnBorder(rect, startDegrees);
        var sweep = endDegrees - startDegrees;
        var dir = MathF.Sign(sweep);
        if (dir != 0)
        {
            // Corners sit at 45 + 90k degrees; walk them from the start in the sweep direction.
            var k = dir > 0 ? MathF.Floor((startDegrees - 45f) / 90f) + 1f : MathF.Ceiling((startDegrees - 45f) / 90f) - 1f;
            for (var corner = 45f + 90f * k; dir > 0 ? corner < endDegrees : corner > endDegrees; corner += 90f * dir)
            {
                if (n >= 5) break;
                points[n++] = OnBorder(rect, corner);
            }
        }
        points[n++] = OnBorder(rect, endDegrees);
        return n;
    }

    /// <summary>The point of the rectangle's border in a direction (square-mapped degrees, screen convention).</summary>
    public static Vector2 OnBorder(Rect rect, float degrees)
    {
        var a = degrees * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        d /= MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var half = rect.Size * 0.5f;
        return rect.Center + d * half;
    }
}
