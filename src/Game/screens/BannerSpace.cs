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
