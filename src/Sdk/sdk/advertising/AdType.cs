/*
 * Gives AdsManager and AdsLimiter a shared set of ad kinds and placement texts, by which rules are
 * chosen and keys are built.
 */
namespace Module.GeneralSDK;

/// <summary>
/// Member names are written into the stored watch-time keys, so renaming one orphans its saved
/// time.
/// </summary>
public enum AdType
{
    None = 0,
    Interstitial = 1,
    RewardedVideo = 2,
    Banner = 3,
}

/// <summary>Where in the game an ad is asked for.</summary>
public static class AdPlacement
{
    public const string BeforeLevelResult = "bef_result";
    public const string AfterLevelResult = "af_result";
    public const string ReturnToMenu = "ret_menu";
    public const string OpenSettings = "o_settings";
    public const string OpenShop = "o_shop";
    public const string OpenUpgrades = "o_upg";
    public const string Inactivity = "inactive";
    public const string AppFocus = "focus";
    public const string Reward = "reward";
}
