using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.Scenes;

namespace TerraRace.Game.Screens;

/// <summary>
/// Keeps an element that stands on the bottom of its layer clear of a band along the layer's top: when the layer is
/// too short (a banner below it, a wide window), the element is drawn smaller, down to <see cref="MinScale"/>.
/// The element's pivot is its bottom edge, so it shrinks towards where it stands.
/// </summary>
public sealed class FitBelowTop : Behaviour
{
    public const float MinScale = 0.6f;

    private RectTransform _target = null!;
    private RectTransform _layer = null!;
    private float _top;

    /// <summary>The element, the layer it stands in, and how far from the layer's top it must stay (canvas units).</summary>
    public void Bind(RectTransform target, RectTransform layer, float top)
    {
        _target = target;
        _layer = layer;
        _top = top;
    }

    protected override void Awake()
    {
        Binding.Require(_target, this);
        Binding.Require(_layer, this);
    }

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>The scale the element needs in a layer of this height.</summary>
    public static float ScaleFor(float layerHeight, float top, float bottom, float height) =>
        height > 0f ? Math.Clamp((layerHeight - top - bottom) / height, MinScale, 1f) : 1f;

    private void Fit()
    {
        var scale = ScaleFor(_layer.Rect.Height, _top, _target.AnchoredPosition.Y, _target.Rect.Height);
        if (_target.Transform.LocalScale.X != scale) _target.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
