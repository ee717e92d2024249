/*
 * Turns images and laid-out text into raylib draw calls. Image chooses between a linear fill, a
 * partial radial fill and the whole rectangle; RadialFan builds the radial shape from vertices.
 * Text lets LayoutLines place the lines, then walks them glyph by glyph. It reads codepoints that
 * Prepare decoded while the draw list was built, and borrows a line buffer that UiSystem shares
 * among texts.
 */
using System.Numerics;
using Raylib_cs;
using Color = TerraRace.Engine.Rendering.Color;

namespace TerraRace.Engine.UI;

/// <summary>raylib 2D drawing of UI graphics; called only inside the window's drawing pass.</summary>
internal static class UiDraw
{
    private static Rectangle R(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public static void Image(Image image, Rect rect, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var sprite = image.Sprite;
        // A texture with id 0 counts as none, which leads to a plain coloured rectangle.
        Texture2D? texture = sprite?.Texture is { Id: not 0 } t ? t : null;
        var source = sprite?.Source ?? default;
        switch (image.FillMethod)
        {
            case ImageFillMethod.Horizontal or ImageFillMethod.Vertical:
                {
                    var part = ImageFill.LinearRect(rect, image.FillMethod, image.FillAmount, image.FillOrigin);
                    if (part.Width <= 0f || part.Height <= 0f) return;
                    if (texture is { } tex) Raylib.DrawTexturePro(tex, ImageFill.LinearSource(source, image.FillMethod, image.FillAmount, image.FillOrigin), R(part), Vector2.Zero, 0f, color);
                    else Raylib.DrawRectangleRec(R(part), color);
                    return;
                }
            // An amount of 1 or more fails this guard and falls to the default case, which needs
            // no fan.
            case ImageFillMethod.Radial360 when image.FillAmount < 1f:
                {
                    if (image.FillAmount <= 0f) return;
                    var (start, end) = ImageFill.RadialAngles(image.FillAmount, image.FillOrigin, image.FillClockwise);
                    RadialFan(rect, start, end, texture, source, color);
                    return;
                }
            default:
                if (texture is { } whole) Raylib.DrawTexturePro(whole, source, R(rect), Vector2.Zero, 0f, color);
                else Raylib.DrawRectangleRec(R(rect), color);
                return;
        }
    }

    private static void RadialFan(Rect rect, float start, float end, Texture2D? texture, Rectangle source, Color color)
    {
        Span<Vector2> outline = stackalloc Vector2[6];
        var n = ImageFill.RadialOutline(rect, start, end, outline);
        // n outline points give n - 1 triangles around the centre, so fewer than two draw nothing.
        if (n < 2) return;
        var centre = rect.Center;

        // Texture coordinates follow the sprite's source; a negative size mirrors it, as DrawTexturePro does.
        float u0 = 0f, u1 = 1f, v0 = 0f, v1 = 1f;
        // Without a sprite texture the fan samples raylib's default white texture, so both cases
        // share one vertex path.
        var id = Rlgl.GetTextureIdDefault();
        if (texture is { } tex && tex.Width > 0 && tex.Height > 0)
        {
            id = tex.Id;
            var x0 = source.X;
            var x1 = source.X + MathF.Abs(source.Width);
            var y0 = source.Y;
            var y1 = source.Y + MathF.Abs(source.Height);
            if (source.Width < 0f) (x0, x1) = (x1, x0);
            // In a 256 pixel high texture, Y 0 and height -256 give y0 = 0 and y1 = 256; swapped,
            // v0 = 1 and v1 = 0, so the rectangle's top samples the far edge.
            if (source.Height < 0f) (y0, y1) = (y1, y0);
            u0 = x0 / tex.Width;
            u1 = x1 / tex.Width;
            v0 = y0 / tex.Height;
            v1 = y1 / tex.Height;
        }

        // Quads with a repeated last corner, as raylib draws textured triangles: the batch stays in quad mode
        // (a mode change would drop the texture and split the batch).
        Rlgl.CheckRenderBatchLimit(4 * (n - 1));
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Raylib_cs.Color rc = color;
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        for (var i = 0; i < n - 1; i++)
        {
            var a = outline[i];
            var b = outline[i + 1];
            // raylib keeps triangles that are counter-clockwise on screen (y down: negative cross product).
            var cross = (a.X - centre.X) * (b.Y - centre.Y) - (a.Y - centre.Y) * (b.X - centre.X);
            // With the centre at (0, 0), a = (1, 0) and b = (0, 1) give cross = 1, clockwise on
            // screen, so they are swapped.
            if (cross > 0f) (a, b) = (b, a);
            Vertex(centre);
            Vertex(a);
            Vertex(b);
            Vertex(b);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        // Divides by the rectangle's size, which Image has already checked to be above zero.
        void Vertex(Vector2 p)
        {
            var fx = (p.X - rect.X) / rect.Width;
            var fy = (p.Y - rect.Y) / rect.Height;
            Rlgl.TexCoord2f(float.Lerp(u0, u1, fx), float.Lerp(v0, v1, fy));
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    public static void Text(Text text, in UiDrawItem item, UiSystem ui)
    {
        var fonts = ui.Fonts;
        if (!fonts.HasTexture) return;
        var cps = text.Codepoints;
        if (cps.IsEmpty) return;
        text.LayoutLines(fonts, item.ScreenRect, item.PixelScale, ui.LineBuffer);
        var font = fonts.Font;
        // Must match the size LayoutLines used, or the glyphs would not fill the widths the lines
        // were aligned by.
        var size = text.DrawnSize(fonts, item.ScreenRect.Width, item.PixelScale);
        var scale = size / font.BaseSize;
        var spacing = text.CharacterSpacing * item.PixelScale;
        var pad = font.GlyphPadding;
        foreach (var line in ui.LineBuffer)
        {
            var x = MathF.Round(line.Origin.X);
            var y = MathF.Round(line.Origin.Y);
            for (var i = line.Start; i < line.Start + line.Length; i++)
            {
                var cp = cps[i];
                var index = fonts.GlyphIndex(cp);
                // A missing glyph still advances x, so the rest of the line stays where it was
                // measured; this check also keeps a negative index from the raw pointers below.
                if (index < 0)
                {
                    ui.ReportMissingGlyph(cp);
                    x += fonts.Advance(cp, size) + spacing;
                    continue;
                }
                GlyphInfo glyph;
                Rectangle rec;
                unsafe
                {
                    glyph = font.Glyphs[index];
                    rec = font.Recs[index];
                }
                if (cp != ' ' && cp != '\t' && rec.Width > 0f)
                {
                    // Source and target both grow by the padding on each side: with scale 0.5, pad
                    // 4 and a 20 wide glyph, 28 texture pixels land on 14 window pixels, starting
                    // 2 further left.
                    var dst = new Rectangle(x + (glyph.OffsetX - pad) * scale, y + (glyph.OffsetY - pad) * scale, (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
                    var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                    Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, item.Color);
                }
                // A glyph with no advance of its own moves on by its atlas width.
                x += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * scale + spacing;
            }
        }
    }
}
