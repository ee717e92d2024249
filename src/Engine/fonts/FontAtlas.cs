using System.Text;
using Raylib_cs;
using TerraRace.Engine.Diagnostics;
using Image = Raylib_cs.Image;

namespace TerraRace.Engine.Fonts;

/// <summary>Where a glyph of the atlas came from and where it sits.</summary>
public readonly record struct FontGlyph(int Codepoint, int SourceFont, int AdvanceX, int OffsetX, int OffsetY, Rectangle AtlasRect, int ImageWidth, int ImageHeight);

/// <summary>
/// One raylib font atlas merged from several font files: each required codepoint takes its glyph from the first file
/// that has it (a Latin font first, then a CJK one). Glyph data and the atlas image are built on the CPU, so building
/// works without a window; the GPU texture is made only when asked for (window open).
/// Texts register their codepoints with <see cref="RequireText"/>; a codepoint added after the build marks the atlas
/// dirty and the owner rebuilds it.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    public const int DefaultBaseSize = 64;

    /// <summary>Texts of the game's screens that are always in the atlas.</summary>
    public static readonly IReadOnlyList<string> DefaultTexts = ["等级 ", "+{0}% 速度", "等级 最大"];

    private readonly string[] _fontFiles;
    private readonly Log? _log;
    private readonly HashSet<int> _required = [];
    private readonly HashSet<int> _missing = [];
    private readonly Dictionary<int, int> _index = [];
    private int[]? _decodeBuffer;
    private int[] _sourceFont = [];
    private Font _font;
    private Image _atlas;
    private bool _built;
    private bool _hasTexture;
    private bool _disposed;

    public FontAtlas(IReadOnlyList<string> fontFiles, int baseSize = DefaultBaseSize, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(fontFiles);
        if (fontFiles.Count == 0) throw new ArgumentException("At least one font file is needed.", nameof(fontFiles));
        ArgumentOutOfRangeException.ThrowIfLessThan(baseSize, 8);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(baseSize, 256);
        _fontFiles = [.. fontFiles];
        BaseSize = baseSize;
        _log = log;
        for (var cp = 32; cp <= 126; cp++) _required.Add(cp);
        for (var cp = 160; cp <= 255; cp++) _required.Add(cp);
        foreach (var text in DefaultTexts) RequireText(text);
    }

    public IReadOnlyList<string> FontFiles => _fontFiles;

    /// <summary>Pixel height the glyphs are rasterised at; drawing at other sizes scales them.</summary>
    public int BaseSize { get; }

    /// <summary>Empty pixels around each glyph in the atlas.</summary>
    public int Padding { get; init; } = 6;

    public bool IsBuilt => _built;

    public bool HasTexture => _hasTexture;

    /// <summary>Some required codepoint is neither in the atlas nor known to be missing from every font.</summary>
    public bool IsDirty { get; private set; } = true;

    public IReadOnlyCollection<int> RequiredCodepoints => _required;

    /// <summary>Required codepoints no font file has (after a build); they are not drawn.</summary>
    public IReadOnlyCollection<int> MissingCodepoints => _missing;

    public int GlyphCount => _built ? _font.GlyphCount : 0;

    /// <summary>The raylib font; its texture is set only when built with a texture.</summary>
    public Font Font => _built ? _font : throw new InvalidOperationException("The font atlas is not built yet.");

    /// <summary>The packed atlas image (CPU copy, gray and alpha).</summary>
    public Image AtlasImage => _built ? _atlas : throw new InvalidOperationException("The font atlas is not built yet.");

    /// <summary>Adds every codepoint of a text; true if one was new.</summary>
    public bool RequireText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var n = Codepoints.Decode(text, ref _decodeBuffer);
        return RequireCodepoints(_decodeBuffer.AsSpan(0, n));
    }

    /// <summary>Adds codepoints; true if one was new. Control characters are skipped.</summary>
    public bool RequireCodepoints(ReadOnlySpan<int> codepoints)
    {
        var added = false;
        foreach (var cp in codepoints)
        {
            if (cp < 32 || (cp >= 0x7F && cp < 0xA0)) continue;
            if (_required.Add(cp)) added = true;
        }
        if (added) IsDirty = true;
        return added;
    }

    /// <summary>The codepoint has a glyph in the built atlas.</summary>
    public bool Contains(int codepoint) => _index.ContainsKey(codepoint);

    public bool TryGetGlyph(int codepoint, out FontGlyph glyph)
    {
        if (!_index.TryGetValue(codepoint, out var i))
        {
            glyph = default;
            return false;
        }
        var g = _font.Glyphs[i];
        glyph = new FontGlyph(g.Value, _sourceFont[i], g.AdvanceX, g.OffsetX, g.OffsetY, _font.Recs[i], g.Image.Width, g.Image.Height);
        return true;
    }

    internal int GlyphIndex(int codepoint) => _index.TryGetValue(codepoint, out var i) ? i : -1;

    /// <summary>
    /// Horizontal advance of a codepoint at a font size: the atlas's metrics once built; before that an estimate
    /// (0.6 em for most characters, 0.32 em for a space, 1 em for wide East Asian ones).
    /// </summary>
    public float Advance(int codepoint, float fontSize)
    {
        if (_built && _index.TryGetValue(codepoint, out var i))
        {
            var g = _font.Glyphs[i];
            var adv = g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[i].Width;
            return adv * fontSize / BaseSize;
        }
        if (codepoint == ' ' || codepoint == 0xA0) return fontSize * 0.32f;
        return fontSize * (Codepoints.IsWide(codepoint) ? 1f : 0.6f);
    }

    /// <summary>Width of one line of codepoints at a font size with extra spacing between glyphs.</summary>
    public float MeasureLine(ReadOnlySpan<int> codepoints, float fontSize, float spacing)
    {
        if (codepoints.IsEmpty) return 0f;
        var w = 0f;
        foreach (var cp in codepoints) w += Advance(cp, fontSize);
        return w + spacing * (codepoints.Length - 1);
    }

    /// <summary>Loads the glyphs of every required codepoint and packs them (replacing an earlier build).</summary>
    public void Build(bool uploadTexture)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var prepared = TakeBackgroundBuild();
        if (prepared is not null && !prepared.Covers(_required))
        {
            // A text asked for more since the background build began.
            prepared.Dispose();
            prepared = null;
        }
        prepared ??= Prepare(_fontFiles, BaseSize, Padding, [.. _required.Order()], mipmaps: uploadTexture);
        Install(prepared, uploadTexture);
    }

    /// <summary>
    /// Starts building the atlas of the codepoints required so far on another thread (the glyphs, the packing and the
    /// texture's mipmaps are CPU work); the next build takes it if no codepoint was added meanwhile.
    /// </summary>
    public void BuildInBackground()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        TakeBackgroundBuild()?.Dispose();
        int[] codepoints = [.. _required.Order()];
        var files = _fontFiles;
        var (baseSize, padding) = (BaseSize, Padding);
        _background = Task.Run(() => Prepare(files, baseSize, padding, codepoints, mipmaps: true));
    }

    private Task<PreparedAtlas>? _background;

    private PreparedAtlas? TakeBackgroundBuild()
    {
        if (_background is not { } task) return null;
        _background = null;
        return task.GetAwaiter().GetResult();
    }

    /// <summary>The glyphs, the packed image and its mipmaps of one set of codepoints: made without touching the GPU or the log.</summary>
    private static PreparedAtlas Prepare(string[] fontFiles, int baseSize, int padding, int[] codepoints, bool mipmaps)
    {
        var result = new PreparedAtlas(codepoints);
        var remaining = codepoints;
        var merged = new List<(GlyphInfo Glyph, int Source)>(remaining.Length);
        FontMetrics? first = null;
        for (var f = 0; f < fontFiles.Length && remaining.Length > 0; f++)
        {
            byte[] data;
            try
            {
                data = File.ReadAllBytes(fontFiles[f]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                result.Errors.Add($"Font file {fontFiles[f]} cannot be read: {e.Message}");
                continue;
            }
            // raylib sizes a font by ascent minus descent; fallback fonts are sized to the first font's em instead,
            // their baseline moved onto its baseline, so mixed scripts match in size and sit on one line.
            var metrics = FontMetrics.Read(data);
            first ??= metrics;
            var size = baseSize;
            var shiftY = 0;
            if (f > 0 && first is { } m0 && metrics is { } m)
            {
                size = (int)MathF.Round(baseSize * m0.EmPerHeight / m.EmPerHeight);
                shiftY = (int)MathF.Round(size * m.AscentPerHeight - baseSize * m0.AscentPerHeight);
            }
            GlyphInfo* loaded;
            fixed (byte* p = data)
            fixed (int* cps = remaining)
            {
                loaded = Raylib.LoadFontData(p, data.Length, size, cps, remaining.Length, FontType.Default);
            }
            if (loaded is null)
            {
                result.Errors.Add($"Font file {fontFiles[f]} is not a font raylib can read.");
                continue;
            }
            var notFound = new List<int>();
            for (var i = 0; i < remaining.Length; i++)
            {
                var g = loaded[i];
                g.OffsetY -= shiftY;
                if (g.AdvanceX > 0 || g.Image.Width > 0) merged.Add((g, f));
                else
                {
                    if (g.Image.Data is not null) Raylib.UnloadImage(g.Image);
                    notFound.Add(remaining[i]);
                }
            }
            Raylib.MemFree(loaded); // the images now belong to the merged array
            remaining = [.. notFound];
        }

        // Blank characters other than the space (no-break space and friends) come without a bitmap, which raylib
        // cannot tell from a missing glyph: they are drawn as spaces.
        var space = merged.FindIndex(x => x.Glyph.Value == ' ');
        if (space >= 0)
        {
            var (blank, source) = merged[space];
            var stillMissing = new List<int>();
            foreach (var cp in remaining)
            {
                if (!Rune.IsValid(cp) || !Rune.IsWhiteSpace(new Rune(cp)))
                {
                    stillMissing.Add(cp);
                    continue;
                }
                var g = blank;
                g.Value = cp;
                g.Image = Raylib.ImageCopy(blank.Image);
                merged.Add((g, source));
            }
            remaining = [.. stillMissing];
        }
        result.Missing.AddRange(remaining);

        var count = merged.Count;
        if (count == 0) return result;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        result.SourceFont = new int[count];
        for (var i = 0; i < count; i++)
        {
            glyphs[i] = merged[i].Glyph;
            result.SourceFont[i] = merged[i].Source;
        }
        Rectangle* recs = null;
        result.Atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, baseSize, padding, 1);
        result.Glyphs = glyphs;
        result.Recs = recs;
        result.Count = count;
        if (mipmaps) result.Mipmapped = AtlasMipmaps.Make(result.Atlas);
        return result;
    }

    /// <summary>Makes the prepared atlas this one's, with its texture when asked for.</summary>
    private void Install(PreparedAtlas prepared, bool uploadTexture)
    {
        Release();
        foreach (var error in prepared.Errors) _log?.Error(error);
        _missing.Clear();
        foreach (var cp in prepared.Missing) _missing.Add(cp);
        if (_missing.Count > 0)
            _log?.Warning($"No font has a glyph for {string.Join(", ", _missing.Order().Select(Codepoints.Describe))}; those characters are not drawn.");

        var count = prepared.Count;
        if (count == 0)
        {
            prepared.Dispose();
            _log?.Error("No font file could be loaded; texts are not drawn.");
            IsDirty = false;
            return;
        }
        var atlas = prepared.Atlas;
        var glyphs = prepared.Glyphs;
        var recs = prepared.Recs;
        _sourceFont = prepared.SourceFont;
        prepared.HandOver();
        _index.Clear();
        var failed = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var g = glyphs[i];
            var r = recs[i];
            var packed = g.Image.Width == 0 || (r.Width == g.Image.Width && r.Height == g.Image.Height && r.X >= 0 && r.Y >= 0
                && r.X + r.Width <= atlas.Width && r.Y + r.Height <= atlas.Height);
            if (packed) _index[g.Value] = i;
            else failed.Add(g.Value);
        }
        if (failed.Count > 0)
        {
            _log?.Error($"Font atlas {atlas.Width}x{atlas.Height}: glyphs failed to pack: {string.Join(", ", failed.Select(Codepoints.Describe))}.");
            foreach (var cp in failed) _missing.Add(cp);
        }

        _atlas = atlas;
        _font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
        };
        if (uploadTexture)
        {
            // Mipmaps keep small text smooth when the glyphs are drawn well below their base size. They are made on
            // the CPU (the same 2x2 averages the GPU makes): a software GL driver takes far longer to make them.
            var mipmapped = prepared.Mipmapped.Data is not null ? prepared.Mipmapped : AtlasMipmaps.Make(atlas);
            _font.Texture = Raylib.LoadTextureFromImage(mipmapped);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
            _hasTexture = _font.Texture.Id != 0;
            if (mipmapped.Data != prepared.Mipmapped.Data) Raylib.UnloadImage(mipmapped);
        }
        prepared.ReleaseMipmaps();
        _built = true;
        IsDirty = false;
        _log?.Info($"Font atlas built: {count} glyphs, {atlas.Width}x{atlas.Height} pixels{(_hasTexture ? "" : ", no texture")}.");
    }

    /// <summary>Builds (or rebuilds) when needed: not built, dirty, or a texture asked for that is not there.</summary>
    public void EnsureBuilt(bool uploadTexture)
    {
        if (_built && !IsDirty && (_hasTexture || !uploadTexture)) return;
        Build(uploadTexture);
    }

    /// <summary>Pixels with some coverage inside a glyph's atlas rectangle: 0 means nothing would be drawn.</summary>
    public int InkPixels(int codepoint)
    {
        if (!_built || !_index.TryGetValue(codepoint, out var i)) return 0;
        var r = _font.Recs[i];
        var ink = 0;
        for (var y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
        {
            for (var x = (int)r.X; x < (int)(r.X + r.Width); x++)
            {
                if (Raylib.GetImageColor(_atlas, x, y).A > 0) ink++;
            }
        }
        return ink;
    }

    private void Release()
    {
        if (!_built) return;
        _built = false;
        if (_hasTexture && Raylib.IsWindowReady()) Raylib.UnloadTexture(_font.Texture);
        _hasTexture = false;
        Raylib.UnloadFontData(_font.Glyphs, _font.GlyphCount);
        Raylib.MemFree(_font.Recs);
        Raylib.UnloadImage(_atlas);
        _font = default;
        _atlas = default;
        _index.Clear();
        IsDirty = true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        TakeBackgroundBuild()?.Dispose();
        Release();
    }

    public override string ToString() => _built ? $"FontAtlas {GlyphCount} glyphs, {_atlas.Width}x{_atlas.Height}" : "FontAtlas (not built)";
}

/// <summary>An atlas made off the main thread, owned until <see cref="FontAtlas"/> takes it over.</summary>
internal sealed unsafe class PreparedAtlas(int[] codepoints) : IDisposable
{
    /// <summary>The codepoints it was made for, in order.</summary>
    public int[] Codepoints { get; } = codepoints;

    public List<string> Errors { get; } = [];

    public List<int> Missing { get; } = [];

    public GlyphInfo* Glyphs;
    public Rectangle* Recs;
    public int Count;
    public Image Atlas;
    public int[] SourceFont = [];

    /// <summary>A copy of the atlas with its mipmaps; none when not asked for.</summary>
    public Image Mipmapped;

    /// <summary>Whether it holds every required codepoint (codepoints are only ever added, so the counts tell).</summary>
    public bool Covers(HashSet<int> required) => required.Count == Codepoints.Length;

    /// <summary>The glyphs, rectangles and atlas now belong to the font.</summary>
    public void HandOver()
    {
        Glyphs = null;
        Recs = null;
        Atlas = default;
        Count = 0;
    }

    public void ReleaseMipmaps()
    {
        if (Mipmapped.Data is not null) Raylib.UnloadImage(Mipmapped);
        Mipmapped = default;
    }

    public void Dispose()
    {
        ReleaseMipmaps();
        if (Count == 0) return;
        Raylib.UnloadFontData(Glyphs, Count);
        Raylib.MemFree(Recs);
        Raylib.UnloadImage(Atlas);
        HandOver();
    }
}

/// <summary>A gray-and-alpha image's mipmap chain made on the CPU: each level the rounded mean of 2x2 pixels of the one above.</summary>
internal static unsafe class AtlasMipmaps
{
    public static Image Make(Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1)
        {
            var copy = Raylib.ImageCopy(image);
            Raylib.ImageMipmaps(ref copy);
            return copy;
        }
        const int channels = 2;
        var levels = 1;
        var total = (long)image.Width * image.Height * channels;
        for (int w = image.Width, h = image.Height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * channels;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        var top = (long)image.Width * image.Height * channels;
        Buffer.MemoryCopy(image.Data, data, total, top);
        var source = data;
        int sw = image.Width, sh = image.Height;
        for (var level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            var target = source + (long)sw * sh * channels;
            for (var y = 0; y < dh; y++)
            {
                var row0 = source + (long)Math.Min(2 * y, sh - 1) * sw * channels;
                var row1 = source + (long)Math.Min(2 * y + 1, sh - 1) * sw * channels;
                var line = target + (long)y * dw * channels;
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(2 * x, sw - 1) * channels;
                    var x1 = Math.Min(2 * x + 1, sw - 1) * channels;
                    for (var c = 0; c < channels; c++)
                        line[x * channels + c] = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) >> 2);
                }
            }
            source = target;
            sw = dw;
            sh = dh;
        }
        return new Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = image.Format };
    }
}

/// <summary>The vertical metrics of a TrueType file that sizing needs (from its head and hhea tables).</summary>
internal readonly record struct FontMetrics(int UnitsPerEm, int Ascender, int Descender)
{
    /// <summary>Em size per pixel of raylib's font size (ascent minus descent).</summary>
    public float EmPerHeight => UnitsPerEm / (float)(Ascender - Descender);

    public float AscentPerHeight => Ascender / (float)(Ascender - Descender);

    public static FontMetrics? Read(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return null;
        var tables = ReadU16(data, 4);
        int head = -1, hhea = -1;
        for (var i = 0; i < tables; i++)
        {
            var at = 12 + 16 * i;
            if (at + 16 > data.Length) return null;
            var tag = data.Slice(at, 4);
            var offset = (int)ReadU32(data, at + 8);
            if (tag.SequenceEqual("head"u8)) head = offset;
            else if (tag.SequenceEqual("hhea"u8)) hhea = offset;
        }
        if (head < 0 || hhea < 0 || head + 20 > data.Length || hhea + 8 > data.Length) return null;
        var upem = ReadU16(data, head + 18);
        var ascender = (short)ReadU16(data, hhea + 4);
        var descender = (short)ReadU16(data, hhea + 6);
        if (upem == 0 || ascender - descender <= 0) return null;
        return new FontMetrics(upem, ascender, descender);
    }

    private static int ReadU16(ReadOnlySpan<byte> d, int at) => (d[at] << 8) | d[at + 1];

    private static uint ReadU32(ReadOnlySpan<byte> d, int at) => ((uint)d[at] << 24) | ((uint)d[at + 1] << 16) | ((uint)d[at + 2] << 8) | d[at + 3];
}
