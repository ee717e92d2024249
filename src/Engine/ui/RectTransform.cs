using System.Numerics;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.UI;

/// <summary>
/// The rectangle of a UI element, placed in its parent's rectangle like Unity's RectTransform: the anchors are fractions of
/// the parent rectangle (0,0 bottom left, 1,1 top right), the pivot a fraction of this rectangle; with both anchors equal the
/// size is <see cref="SizeDelta"/>, otherwise <see cref="SizeDelta"/> is added to the anchors' span. Canvas units are y up.
/// The object's Transform contributes only its local scale (x, y), about the pivot; its position and rotation are not used.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = Finite(value, nameof(AnchorMin));
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = Finite(value, nameof(AnchorMax));
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = Finite(value, nameof(Pivot));
    }

    /// <summary>Position of the pivot relative to the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = Finite(value, nameof(AnchoredPosition));
    }

    /// <summary>Size added to the anchors' span, in canvas units.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = Finite(value, nameof(SizeDelta));
    }

    /// <summary>Offset of the lower left corner from the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Offset of the upper right corner from the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>Anchors at one point of the parent: the pivot sits at <paramref name="position"/> from it, the size is fixed.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent's rectangle between two anchors, inset by the offsets.</summary>
    public RectTransform Stretch(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        SetOffsets(offsetMin, offsetMax);
        return this;
    }

    /// <summary>Fills the whole parent rectangle.</summary>
    public RectTransform StretchFull() => Stretch(Vector2.Zero, Vector2.One);

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        Finite(offsetMin, nameof(OffsetMin));
        Finite(offsetMax, nameof(OffsetMax));
        _sizeDelta = offsetMax - offsetMin;
        _anchoredPosition = offsetMin + _sizeDelta * _pivot;
    }

    /// <summary>This rectangle in its own space: relative to the pivot, in canvas units, unscaled.</summary>
    public Rect Rect => UiLayout.Resolve(Transform, out _, out _).Local;

    /// <summary>This rectangle in the root canvas (canvas units, origin bottom left, y up), scales applied.</summary>
    public Rect CanvasRect => UiLayout.Resolve(Transform, out _, out _).CanvasRect;

    /// <summary>This rectangle on the screen in window pixels (origin top left, y down), as drawn and hit-tested.</summary>
    public Rect ScreenRect
    {
        get
        {
            var space = UiLayout.Resolve(Transform, out var scaleFactor, out var screen);
            return UiLayout.ToScreen(space.CanvasRect, scaleFactor, screen.Y);
        }
    }

    /// <summary>The root canvas this element is drawn on, or null.</summary>
    public Canvas? Canvas => UiLayout.RootCanvasOf(Transform);

    /// <summary>The size of the rectangle with the current anchors: sets <see cref="SizeDelta"/> so the rect has that size.</summary>
    public void SetSizeWithCurrentAnchors(Vector2 size)
    {
        var parent = UiLayout.ParentSpace(Transform, out _, out _).Local.Size;
        SizeDelta = size - parent * (_anchorMax - _anchorMin);
    }

    internal UiSpace ChildSpace(in UiSpace parent)
    {
        var p = parent.Local;
        var aMin = p.Min + p.Size * _anchorMin;
        var aMax = p.Min + p.Size * _anchorMax;
        var size = aMax - aMin + _sizeDelta;
        var pivotPosition = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        var s = Owner is null ? Vector3.One : Transform.LocalScale;
        return new UiSpace(parent.Offset + parent.Scale * pivotPosition, parent.Scale * new Vector2(s.X, s.Y), new Rect(-size * _pivot, size));
    }

    private static Vector2 Finite(Vector2 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) throw new ArgumentException($"{what} must be finite, got {v}.", what);
        return v;
    }
}

/// <summary>An element's own space: canvas point = Offset + Scale * local point; Local is its rectangle there.</summary>
internal readonly record struct UiSpace(Vector2 Offset, Vector2 Scale, Rect Local)
{
    public Rect CanvasRect
    {
        get
        {
            var a = Offset + Scale * Local.Min;
            var b = Offset + Scale * Local.Max;
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }
}
