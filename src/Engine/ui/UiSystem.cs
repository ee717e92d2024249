using System.Numerics;
using Raylib_cs;
using TerraRace.Engine.Core;
using TerraRace.Engine.Fonts;
using TerraRace.Engine.Input;
using Color = TerraRace.Engine.Rendering.Color;
using Transform = TerraRace.Engine.Core.Transform;

namespace TerraRace.Engine.UI;

/// <summary>What the UI draws this frame, in order, with its window rectangle and final colour.</summary>
internal readonly record struct UiDrawItem(Graphic Graphic, Rect ScreenRect, float PixelScale, Color Color, bool Raycastable);

/// <summary>
/// The UI of one runtime: the canvases, their layout, pointer dispatch to UI elements and drawing with raylib 2D.
/// Canvases register themselves when enabled. Layout is computed from the current values whenever it is needed
/// (hit tests, drawing, <see cref="ForceUpdateCanvases"/>), so a rectangle read in code is never stale.
/// </summary>
public sealed partial class UiSystem : IEngineSystem, IDisposable
{
    /// <summary>Font files of the merged atlas, relative to the resources folder: Latin first, then Chinese.</summary>
    public static readonly IReadOnlyList<string> DefaultFontFiles = ["fonts/DejaVuSans.ttf", "fonts/DroidSansFallbackFull.ttf"];

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = [];
    private readonly List<UiDrawItem> _items = new(64);
    private readonly List<TextLine> _lines = new(4);
    private readonly HashSet<int> _reportedMissing = [];
    private Canvas[] _sorted = new Canvas[4];
    private int _sequence;
    private Vector2 _headlessScreen = new(1280f, 720f);
    private bool _disposed;

    public UiSystem(Runtime runtime, FontAtlas? fonts = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        Fonts = fonts ?? new FontAtlas([.. DefaultFontFiles.Select(f => Path.Combine(runtime.Resources.Root, f))], FontAtlas.DefaultBaseSize, runtime.Log);
        Input = InputSystem.For(runtime);
        Input.PointerEvent += OnPointerEvent;
        Input.KeyPressed += OnKeyPressed;
        Input.PadPressed += OnPadPressed;
    }

    /// <summary>The runtime's UI system, added on first use.</summary>
    public static UiSystem For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var system = runtime.GetSystem<UiSystem>();
        if (system is null)
        {
            system = new UiSystem(runtime);
            runtime.AddSystem(system);
        }
        return system;
    }

    public Runtime Runtime => _runtime;

    /// <summary>The merged atlas every text is drawn with.</summary>
    public FontAtlas Fonts { get; }

    public InputSystem Input { get; }

    /// <summary>A raylib window is open for this runtime.</summary>
    public bool HasWindow => !_runtime.Headless && Raylib.IsWindowReady();

    /// <summary>Window size in pixels; headless it is whatever was set (1280x720 at first).</summary>
    public Vector2 ScreenSize
    {
        get => HasWindow ? new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : _headlessScreen;
        set
        {
            if (!(value.X >= 1f) || !(value.Y >= 1f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Screen size must be at least 1x1 pixels.");
            if (HasWindow) throw new InvalidOperationException("The window decides the screen size while it is open.");
            _headlessScreen = value;
        }
    }

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Graphics drawn in the last drawn frame.</summary>
    public int DrawnGraphics { get; private set; }

    internal IReadOnlyList<UiDrawItem> DrawList => _items;

    internal List<TextLine> LineBuffer => _lines;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.Sequence = ++_sequence;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Runs the layout pass now: reads the window size and recomputes every rectangle and the draw order.</summary>
    public void ForceUpdateCanvases() => BuildDrawList();

    /// <summary>The topmost graphic the pointer would hit at a window position, or null.</summary>
    public Graphic? RaycastGraphic(Vector2 screenPosition)
    {
        BuildDrawList();
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Raycastable && item.ScreenRect.Contains(screenPosition)) return item.Graphic;
        }
        return null;
    }

    /// <summary>The object of the topmost graphic at a window position, or null.</summary>
    public GameObject? Raycast(Vector2 screenPosition) => RaycastGraphic(screenPosition)?.GameObject;

    /// <summary>Whether the pointer is over a graphic that catches it (a tap there belongs to the UI, not the game).</summary>
    public bool IsPointerOverUi() => RaycastGraphic(Input.PointerPosition) is not null;

    private void BuildDrawList()
    {
        _items.Clear();
        var screen = ScreenSize;
        var count = SortCanvases();
        for (var i = 0; i < count; i++)
        {
            var canvas = _sorted[i];
            _sorted[i] = null!;
            if (canvas.Dead || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            var f = canvas.ComputeScaleFactor(screen);
            Visit(canvas.Transform, UiLayout.CanvasSpace(screen, f), isRoot: true, alpha: 1f, blocks: true, f, screen.Y);
        }
    }

    // Sort order first, then the order of enabling; insertion sort keeps it stable without allocating.
    private int SortCanvases()
    {
        var n = _canvases.Count;
        if (_sorted.Length < n) _sorted = new Canvas[Math.Max(n, _sorted.Length * 2)];
        for (var i = 0; i < n; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _sorted[j]))
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = c;
        }
        return n;

        static bool Before(Canvas a, Canvas b) => a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.Sequence < b.Sequence);
    }

    private void Visit(Transform t, in UiSpace parentSpace, bool isRoot, float alpha, bool blocks, float scaleFactor, float screenHeight)
    {
        var obj = t.GameObject;
        if (!obj.ActiveSelf || obj.Dead) return;
        var comps = obj.ComponentList;
        var space = parentSpace;
        if (!isRoot)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RectTransform rt)
                {
                    space = rt.ChildSpace(parentSpace);
                    break;
                }
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup { Enabled: true } g || g.Dead) continue;
            if (g.IgnoreParentGroups)
            {
                alpha = g.Alpha;
                blocks = g.BlocksRaycasts;
            }
            else
            {
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
            }
        }
        Rect? screenRect = null;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { Enabled: true } graphic || graphic.Dead) continue;
            screenRect ??= UiLayout.ToScreen(space.CanvasRect, scaleFactor, screenHeight);
            graphic.Prepare(this);
            var color = graphic.Color;
            if (graphic.TintSource is { } tint && tint.IsActiveAndEnabled)
            {
                color = UiColor.Multiply(color, tint.CurrentTint);
                var light = tint.HighlightAmount;
                if (light > 0f) color = UiColor.Lerp(color, Color.White.WithAlpha(color.A), light);
            }
            if (alpha < 1f) color = UiColor.MultiplyAlpha(color, alpha);
            _items.Add(new UiDrawItem(graphic, screenRect.Value, scaleFactor * MathF.Abs(space.Scale.Y), color, graphic.RaycastTarget && blocks));
        }
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++) Visit(children[i], space, isRoot: false, alpha, blocks, scaleFactor, screenHeight);
    }

    void IEngineSystem.Draw()
    {
        if (!HasWindow) return;
        BuildDrawList();
        try
        {
            Fonts.EnsureBuilt(uploadTexture: true);
        }
        catch (Exception e)
        {
            _runtime.Log.Exception(e, "building the font atlas");
        }
        var drawn = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Color.A == 0) continue;
            try
            {
                item.Graphic.Draw(item, this);
                drawn++;
            }
            catch (Exception e)
            {
                _runtime.Log.Exception(e, $"drawing {item.Graphic.GetType().Name} on '{item.Graphic.Name}'");
            }
        }
        DrawnGraphics = drawn;
    }

    internal void ReportMissingGlyph(int codepoint)
    {
        if (_reportedMissing.Add(codepoint)) _runtime.Log.Warning($"No glyph for {Codepoints.Describe(codepoint)}; it is left out of the text.");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Input.PointerEvent -= OnPointerEvent;
        Input.KeyPressed -= OnKeyPressed;
        Input.PadPressed -= OnPadPressed;
        Fonts.Dispose();
    }
}
