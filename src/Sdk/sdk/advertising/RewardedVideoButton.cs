using TerraRace.Engine.Core;
using TerraRace.Engine.UI;

namespace Module.GeneralSDK;

/// <summary>
/// A UI button that asks for a rewarded video: dimmed while none is available, it requests one when pressed and
/// raises <see cref="OnShouldGiveReward"/> when the reward of its own video is due. Listens only while enabled.
/// </summary>
public sealed class RewardedVideoButton : Behaviour, IRewardedVideoZone
{
    public event Action<IRewardedVideoZone>? OnShouldGiveReward;

    // Set in the scene; button and canvas group default to those on this object.
    public Button? button;
    public CanvasGroup? canvasGroup;
    public string placement = AdPlacement.Reward;

    /// <summary>When created (main thread).</summary>
    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        canvasGroup ??= GetComponent<CanvasGroup>();
    }

    /// <summary>When enabled (main thread).</summary>
    protected override void OnEnable()
    {
        RefreshLook();
        button?.OnClick.AddListener(Click);
        AdsManager.OnShouldGiveReward += Rewarded;
        AdsManager.OnAdAvailabilityChanged += RefreshLook;
    }

    /// <summary>When disabled or destroyed (main thread).</summary>
    protected override void OnDisable()
    {
        button?.OnClick.RemoveListener(Click);
        AdsManager.OnShouldGiveReward -= Rewarded;
        AdsManager.OnAdAvailabilityChanged -= RefreshLook;
    }

    public void SetPlacement(string placement) => this.placement = placement ?? throw new ArgumentNullException(nameof(placement));

    /// <summary>A switched-off button ignores presses.</summary>
    public void SetButtonEnabled(bool enabled)
    {
        if (button is not null) button.Enabled = enabled;
    }

    private void RefreshLook()
    {
        if (canvasGroup is not null) canvasGroup.Alpha = RewardedVideoControl.Alpha(placement);
    }

    private void Click()
    {
        if (!RewardedVideoControl.IsAvailable(placement)) return;
        RewardedVideoControl.Ads?.AttemptShowAd(AdType.RewardedVideo, this, placement);
    }

    private void Rewarded(object? handler, string? rewardedPlacement)
    {
        if (ReferenceEquals(handler, this)) OnShouldGiveReward?.Invoke(this);
    }
}
