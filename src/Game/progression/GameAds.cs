namespace TerraRace.Game;

/// <summary>
/// The one door through which the economy's screens ask for ads: the win screen's rewarded videos ("WinMenu") and
/// its closing interstitial ("af_result"). A refused request is dropped silently and never calls back; a granted
/// rewarded video calls its reward once.
/// </summary>
public interface IGameAds
{
    void RequestInterstitial(object requester, string placement);

    void RequestRewarded(object requester, string placement, Action onReward);
}

/// <summary>The ads the economy's screens use: <see cref="Current"/>, until an ad service is connected the desktop stand-in.</summary>
public static class GameAds
{
    public const string WinMenu = "WinMenu";
    public const string AfterResult = "af_result";

    public static IGameAds Current { get; set; } = new GrantingGameAds();

    /// <summary>Back to the stand-in. For tests and for a process that runs one runtime after another.</summary>
    public static void Reset() => Current = new GrantingGameAds();
}

/// <summary>The desktop stand-in: every rewarded video is granted at once, no interstitial is shown.</summary>
public sealed class GrantingGameAds : IGameAds
{
    public void RequestInterstitial(object requester, string placement)
    {
    }

    public void RequestRewarded(object requester, string placement, Action onReward)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        onReward();
    }
}
