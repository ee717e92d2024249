
/// <summary>A ready-made rewarded-video control for a screen that grants a reward.</summary>
public interface IRewardedVideoZone
{
    /// <summary>Raised with the control when the reward of a video it asked for is due.</summary>
    event Action<IRewardedVideoZone>? OnShouldGiveReward;

    void SetButtonEnabled(bool enabled);
}

namespace Module.GeneralSDK
{
    /// <summary>What both controls share: the ads manager once the SDK runs, and the look's alpha.</summary>
    internal static class RewardedVideoControl
    {
        public const float AvailableAlpha = 1f;
        public const float UnavailableAlpha = 0.5f;

        /// <summary>None until the SDK has started: until then no video is offered.</summary>
        public static AdsManager? Ads => PelkoSDK.IsInitialized ? PelkoSDK.AdsManager : null;

        public static bool IsAvailable(string placement) => Ads?.IsAdAvailable(AdType.RewardedVideo, placement) ?? false;

        public static float Alpha(string placement) => IsAvailable(placement) ? AvailableAlpha : UnavailableAlpha;
    }
}
