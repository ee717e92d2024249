using System.Numerics;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.UI;

/// <summary>
/// A screen-space overlay: its children are drawn over the 3D view in hierarchy order (later siblings on top);
/// canvases are drawn by <see cref="SortingOrder"/>, higher on top. A canvas inside another one is drawn as part of it.
/// </summary>
public sealed class Canvas : Behaviour
{
    [RuntimeState] internal int Sequence;

    public int SortingOrder { get; set; }

    /// <summary>Window pixels per canvas unit for the current window.</summary>
    public float ScaleFactor => ComputeScaleFactor(UiSystem.For(Runtime).ScreenSize);

    /// <summary>The canvas size in canvas units for the current window.</summary>
    public Vector2 Size
    {
        get
        {
            var screen = UiSystem.For(Runtime).ScreenSize;
            return screen / ComputeScaleFactor(screen);
        }
    }

    /// <summary>No enabled canvas above this one.</summary>
    public bool IsRootCanvas => UiLayout.RootCanvasOf(Transform) == this;

    public float ComputeScaleFactor(Vector2 screenSize)
    {
        var scaler = GetComponent<CanvasScaler>();
        var f = scaler?.ComputeScaleFactor(screenSize) ?? 1f;
        return f > 1e-6f && float.IsFinite(f) ? f : 1f;
    }

    /// <summary>Recomputes every canvas of the runtime now (window size, rectangles, draw order).</summary>
    public static void ForceUpdateCanvases(Runtime runtime) => UiSystem.For(runtime).ForceUpdateCanvases();

    protected internal override void OnEnable() => UiSystem.For(Runtime).Register(this);

    protected internal override void OnDisable() => UiSystem.For(Runtime).Unregister(this);
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels whatever the window size.</summary>
    ConstantPixelSize,

    /// <summary>The canvas scales with the window against <see cref="CanvasScaler.ReferenceResolution"/>.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Blends between matching the width (0) and the height (1) by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>Scales by the smaller ratio: the whole reference area stays visible.</summary>
    Expand,

    /// <summary>Scales by the larger ratio: the reference area fills the window, overflowing one axis.</summary>
    Shrink,
}

/// <summary>How a canvas turns window pixels into canvas units.</summary>
public sealed class CanvasScaler : Component
{
    private Vector2 _referenceResolution = new(1280f, 720f);
    private float _matchWidthOrHeight;
    private float _scaleFactor = 1f;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.Expand;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Reference resolution must be positive.");
            _referenceResolution = value;
        }
    }

    /// <summary>0 matches the width, 1 the height, in between a logarithmic blend.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 0f);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 1f);
            _matchWidthOrHeight = value;
        }
    }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _scaleFactor = value;
        }
    }

    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return _scaleFactor;
        if (!(screenSize.X > 0f) || !(screenSize.Y > 0f)) return 1f;
        var rx = screenSize.X / _referenceResolution.X;
        var ry = screenSize.Y / _referenceResolution.Y;
        return MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rx, ry),
            ScreenMatchMode.Shrink => MathF.Max(rx, ry),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(rx), MathF.Log2(ry), _matchWidthOrHeight)),
        };
    }
}

/// <summary>Fades and locks a whole branch of the UI: alpha multiplies down the branch, interactable and raycast blocking
/// are and-ed (unless <see cref="IgnoreParentGroups"/>).</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : throw new ArgumentOutOfRangeException(nameof(value), value, "Alpha must be finite.");
    }

    /// <summary>Off: buttons under this group ignore the pointer (they still catch it, so nothing behind gets it).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Off: graphics under this group are not hit by the pointer; it passes to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups on <paramref name="obj"/> and above let its elements interact.</summary>
    public static bool AllowsInteraction(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is not CanvasGroup { Enabled: true } g || g.Dead) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
