using System.Numerics;
using Module.GeneralSDK.Platform;
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.Scenes;

namespace TerraRace.Game.Screens;

/// <summary>Lifts the screens above the banner strip while a banner is drawn, so it never covers a button.</summary>
public sealed class BannerSpace : Behaviour
{
    // Full-screen layers whose content sits on their own rectangle (not the help overlay, which places its hand in
    // whole-canvas units).
    private RectTransform[] _layers = null!;

    public void Bind(RectTransform[] layers) => _layers = layers;

    protected override void Awake() => Binding.Require(_layers, this);

    protected override void OnEnable()
    {
        AdsScreens.BannerInsetChanged += Apply;
        Apply();
    }

    protected override void OnDisable() => AdsScreens.BannerInsetChanged -= Apply;

    private void Apply()
    {
        var inset = AdsScreens.BannerInset;
        foreach (var rect in _layers) rect.OffsetMin = new Vector2(rect.OffsetMin.X, inset);
    }
}

/// <summary>
/// Keeps its own rectangle (a panel of a fixed size, anchored at its parent's centre) inside its parent's band
/// between a top and a bottom margin: centred in that band and shrunk, never grown, when the band is too small,
/// as it is over a banner or in a short window.
/// </summary>
public sealed class FitInBand : Behaviour
{
    /// <summary>Canvas units kept free above (under a wallet, a title band) and below.</summary>
    public float _top;
    public float _bottom;

    /// <summary>Canvas units kept free left and right.</summary>
    public float _side = 10f;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>Places and scales the rectangle for its parent as it is now.</summary>
    public void Fit()
    {
        if (GetComponent<RectTransform>() is not { } own || Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } parent) return;
        var band = parent.Rect;
        var size = own.SizeDelta;
        if (size.X <= 0f || size.Y <= 0f) return;
        var scale = MathF.Min(1f, MathF.Min((band.Height - _top - _bottom) / size.Y, (band.Width - 2f * _side) / size.X));
        scale = MathF.Max(scale, 0.1f);
        own.AnchorMin = own.AnchorMax = new Vector2(0.5f, 0.5f);
        own.Pivot = new Vector2(0.5f, 0.5f);
        own.AnchoredPosition = new Vector2(0f, (_bottom - _top) / 2f);
        Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }
}
