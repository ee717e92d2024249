using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;

namespace Module.GeneralSDK;

/// <summary>
/// A pressable area (UI graphics and world renderers) that asks for a rewarded video, as <see cref="RewardedVideoButton"/>
/// does: the look's alpha goes into every graphic's and renderer's colour, and presses count only while
/// <see cref="IsEnabled"/>. It dims and listens for rewards either way.
/// </summary>
public sealed class RewardedVideoZone : Behaviour, IRewardedVideoZone, IPointerClickHandler
{
    public event Action<IRewardedVideoZone>? OnShouldGiveReward;

    // Set in the scene; empty lists default to everything on this object and below it.
    public string placement = AdPlacement.Reward;
    public Graphic[] graphics = [];
    public Renderer[] sprites = [];

    [RuntimeState] private bool _ownMaterials;

    public bool IsEnabled { get; private set; } = true;

    public bool IsRewardedVideoAvailable => RewardedVideoControl.IsAvailable(placement);

    /// <summary>When created (main thread).</summary>
    protected override void Awake()
    {
        if (graphics.Length == 0) graphics = GetComponentsInChildren<Graphic>(includeInactive: true);
        if (sprites.Length == 0) sprites = GetComponentsInChildren<Renderer>(includeInactive: true);
    }

    /// <summary>When enabled (main thread).</summary>
    protected override void OnEnable()
    {
        RefreshLook();
        AdsManager.OnShouldGiveReward += Rewarded;
        AdsManager.OnAdAvailabilityChanged += RefreshLook;
    }

    /// <summary>When disabled or destroyed (main thread).</summary>
    protected override void OnDisable()
    {
        AdsManager.OnShouldGiveReward -= Rewarded;
        AdsManager.OnAdAvailabilityChanged -= RefreshLook;
    }

    public void SetPlacement(string placement) => this.placement = placement ?? throw new ArgumentNullException(nameof(placement));

    public void SetButtonEnabled(bool enabled) => IsEnabled = enabled;

    /// <summary>A pointer went down and up over the zone (main thread).</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsEnabled || !RewardedVideoControl.IsAvailable(placement)) return;
        RewardedVideoControl.Ads?.AttemptShowAd(AdType.RewardedVideo, this, placement);
    }

    private void RefreshLook()
    {
        var alpha = RewardedVideoControl.Alpha(placement);
        foreach (var graphic in graphics)
        {
            if (graphic is not null) graphic.Color = graphic.Color.WithAlpha(alpha);
        }
        // A renderer's material may be shared with other objects: the zone dims copies of its own.
        if (!_ownMaterials)
        {
            foreach (var renderer in sprites)
            {
                if (renderer?.Material is { } m) renderer.Material = new Material(m.Name, m.Color, m.Texture);
            }
            _ownMaterials = true;
        }
        foreach (var renderer in sprites)
        {
            if (renderer?.Material is { } m) m.Color = m.Color.WithAlpha(alpha);
        }
    }

    private void Rewarded(object? handler, string? rewardedPlacement)
    {
        if (ReferenceEquals(handler, this)) OnShouldGiveReward?.Invoke(this);
    }
}
