using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Fonts;

namespace TerraRace.Engine.UI;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>One line of a laid-out text: codepoints [Start, Start + Length), its top-left corner and width in window pixels.</summary>
internal readonly record struct TextLine(int Start, int Length, Vector2 Origin, float Width);

/// <summary>A text label (UTF-8/Unicode, any script the merged font atlas covers), aligned in its rectangle.</summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private float _fontSize = 32f;
    private float _lineSpacing = 1f;
    [RuntimeState] private int[]? _codepoints;
    [RuntimeState] private int _count;
    [RuntimeState] private string? _decodedFor;

    /// <summary>The text; lines break at '\n'.</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Font size must be positive.");
            _fontSize = value;
        }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Distance between line tops, in font sizes.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Line spacing must be positive.");
            _lineSpacing = value;
        }
    }

    /// <summary>Extra space between glyphs in canvas units.</summary>
    public float CharacterSpacing { get; set; }

    /// <summary>A line wider than the rectangle is drawn smaller, so it fits the width instead of running over.</summary>
    public bool FitWidth { get; set; }

    /// <summary>Size the text needs in canvas units (widest line, all lines).</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var fonts = UiSystem.For(Runtime).Fonts;
            var cps = Decoded(fonts);
            var widest = 0f;
            var lines = 1;
            var start = 0;
            for (var i = 0; i <= cps.Length; i++)
            {
                if (i < cps.Length && cps[i] != '\n') continue;
                widest = MathF.Max(widest, fonts.MeasureLine(cps[start..i], _fontSize, CharacterSpacing));
                if (i < cps.Length) lines++;
                start = i + 1;
            }
            return new Vector2(widest, _fontSize + (lines - 1) * _fontSize * _lineSpacing);
        }
    }

    internal override void Prepare(UiSystem ui) => Decoded(ui.Fonts);

    internal override void Draw(in UiDrawItem item, UiSystem ui) => UiDraw.Text(this, item, ui);

    internal ReadOnlySpan<int> Codepoints => _codepoints.AsSpan(0, _count);

    private ReadOnlySpan<int> Decoded(FontAtlas fonts)
    {
        if (!ReferenceEquals(_decodedFor, _value))
        {
            _count = Fonts.Codepoints.Decode(_value, ref _codepoints);
            _decodedFor = _value;
            fonts.RequireCodepoints(_codepoints.AsSpan(0, _count));
        }
        return _codepoints.AsSpan(0, _count);
    }

    /// <summary>
    /// The font size in window pixels: the set size, or with <see cref="FitWidth"/> less when the widest line would
    /// be wider than <paramref name="width"/>.
    /// </summary>
    internal float DrawnSize(FontAtlas fonts, float width, float pixelScale)
    {
        var size = _fontSize * pixelScale;
        if (!FitWidth || !(width > 0f)) return size;
        var cps = Decoded(fonts);
        var spacing = CharacterSpacing * pixelScale;
        var widest = 0f;
        var start = 0;
        for (var i = 0; i <= cps.Length; i++)
        {
            if (i < cps.Length && cps[i] != '\n') continue;
            widest = MathF.Max(widest, fonts.MeasureLine(cps[start..i], size, spacing));
            start = i + 1;
        }
        return widest > width ? size * width / widest : size;
    }

    /// <summary>Places each line in a window rectangle; <paramref name="pixelScale"/> is window pixels per canvas unit.</summary>
    internal void LayoutLines(FontAtlas fonts, Rect screenRect, float pixelScale, List<TextLine> into)
    {
        into.Clear();
        var cps = Decoded(fonts);
        var size = DrawnSize(fonts, screenRect.Width, pixelScale);
        var spacing = CharacterSpacing * pixelScale;
        var lineStep = size * _lineSpacing;
        var lineCount = 1;
        foreach (var cp in cps)
        {
            if (cp == '\n') lineCount++;
        }
        var blockHeight = size + (lineCount - 1) * lineStep;
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var top = row switch
        {
            0 => screenRect.Y,
            1 => screenRect.Y + (screenRect.Height - blockHeight) * 0.5f,
            _ => screenRect.YMax - blockHeight,
        };
        var start = 0;
        var line = 0;
        for (var i = 0; i <= cps.Length; i++)
        {
            if (i < cps.Length && cps[i] != '\n') continue;
            var width = fonts.MeasureLine(cps[start..i], size, spacing);
            var x = column switch
            {
                0 => screenRect.X,
                1 => screenRect.X + (screenRect.Width - width) * 0.5f,
                _ => screenRect.XMax - width,
            };
            into.Add(new TextLine(start, i - start, new Vector2(x, top + line * lineStep), width));
            line++;
            start = i + 1;
        }
    }
}
