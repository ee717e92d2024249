/*
 * Checks the rules by which AdsLimiter lets an ad through: cooldowns since the last watched ads,
 * remote settings, placement switches and the start level. The constructor builds one limiter on a
 * level the tests can change and initializes it, so it follows remote values from then on. Tests
 * write watch times to the prefs or move the clock, then ask the limiter. Interstitials are the
 * type held back here; rewarded videos are asked for beside them to show that the same state lets
 * them pass.
 */
using System.Globalization;
using Module.GeneralSDK.Platform;
using TerraRace.Engine.Core;

namespace Module.GeneralSDK.Tests;

public sealed class AdsLimiterTests : SdkTest
{
    /// <summary>
    /// Read through the delegate at the time of the question, so a test can change it after the
    /// limiter is built. 5 lies above the default start level of 2.
    /// </summary>
    private int _level = 5;
    private readonly AdsLimiter _limiter;

    public AdsLimiterTests()
    {
        _limiter = new AdsLimiter(() => _level);
        _limiter.Initialize();
    }

    /// <summary>The stored form of a time: ticks since 0001-01-01 UTC plus 2^62.</summary>
    public static string Packed(DateTimeOffset time) => (time.UtcTicks + (1L << 62)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes the pref directly, so the time can lie at a chosen distance in the past. The key says
    /// "interstitial" for every type; the suffix tells them apart.
    /// </summary>
    private void Watched(AdType type, double secondsAgo) =>
        Runtime.Prefs.SetString($"last_interstitial_watch_time_{type}", Packed(Clock.Now.AddSeconds(-secondsAgo)));

    [Fact]
    public void A_fresh_install_passes_the_cooldowns_and_a_watch_is_stored_packed()
    {
        Assert.True(_limiter.IsMinSecondsBetweenAdsPassed(AdType.Interstitial));
        _limiter.UpdateLastAdWatchTime(AdType.RewardedVideo);
        Assert.Equal(Packed(Clock.Now), Runtime.Prefs.GetString("last_interstitial_watch_time_RewardedVideo"));
    }

    [Theory]
    // Interstitial watched that long ago, rewarded video watched that long ago ("inters_cd" 1 and "inters_cd_rv" 30 by default).
    [InlineData(1.0, 1000.0, false)]
    [InlineData(1.001, 1000.0, true)]
    [InlineData(1000.0, 30.0, false)]
    [InlineData(1000.0, 30.001, true)]
    [InlineData(1000.0, 10.0, false)]
    public void Both_cooldowns_need_strictly_more_time_than_their_setting(double sinceInterstitial, double sinceVideo, bool passes)
    {
        Watched(AdType.Interstitial, sinceInterstitial);
        Watched(AdType.RewardedVideo, sinceVideo);
        // An interstitial needs both waits to be over: 1.001 s is more than 1 and passes, exactly
        // 1.0 s does not, and a video watched 30.0 s ago blocks even when the last interstitial is
        // 1000 s old.
        Assert.Equal(passes, _limiter.IsMinSecondsBetweenAdsPassed(AdType.Interstitial));
        Assert.True(_limiter.IsMinSecondsBetweenAdsPassed(AdType.RewardedVideo));
        Assert.True(_limiter.IsMinSecondsBetweenAdsPassed(AdType.Banner));
    }

    [Fact]
    public void A_clock_set_back_refuses_interstitials_until_it_has_passed_the_stored_time_by_the_cooldown()
    {
        _limiter.UpdateLastAdWatchTime(AdType.Interstitial);
        Clock.Advance(-3600);
        Assert.False(_limiter.IsMinSecondsBetweenAdsPassed(AdType.Interstitial));
        // With the stored time as T, the clock goes to T-3600, then to T+0.5, still inside the 1 s
        // cooldown, and last to T+1.5, which passes.
        Clock.Advance(3600.5);
        Assert.False(_limiter.IsMinSecondsBetweenAdsPassed(AdType.Interstitial));
        Clock.Advance(1.0);
        Assert.True(_limiter.IsMinSecondsBetweenAdsPassed(AdType.Interstitial));
    }

    [Fact]
    public void A_stored_time_that_is_not_a_number_counts_as_never_watched_and_is_logged_once()
    {
        Runtime.Prefs.SetString("last_interstitial_watch_time_Interstitial", "yesterday");
        Assert.True(_limiter.IsMinSecondsBetweenAdsPassed(AdType.Interstitial));
        Assert.True(_limiter.IsMinSecondsBetweenAdsPassed(AdType.Interstitial));
        Assert.Single(Lines, l => l.Contains("last_interstitial_watch_time_Interstitial \"yesterday\" is not a time", StringComparison.Ordinal));
    }

    [Fact]
    public void Remote_values_replace_the_numbers_and_a_value_that_is_not_a_number_keeps_the_last()
    {
        Assert.Equal((1, 30, 2), (_limiter.CooldownAfterInterstitial, _limiter.CooldownAfterVideo, _limiter.StartLevel));
        RemoteConfig.SetValues(new Dictionary<string, string> { ["inters_cd"] = "45", ["inters_cd_rv"] = "60", ["inters_level"] = "4" });
        Assert.Equal((45, 60, 4), (_limiter.CooldownAfterInterstitial, _limiter.CooldownAfterVideo, _limiter.StartLevel));
        RemoteConfig.SetValues(new Dictionary<string, string> { ["inters_cd"] = "abc" });
        // The new set has no "inters_cd_rv" and no "inters_level", so these return to their
        // defaults 30 and 2, while the unreadable "inters_cd" keeps its 45.
        Assert.Equal((45, 30, 2), (_limiter.CooldownAfterInterstitial, _limiter.CooldownAfterVideo, _limiter.StartLevel));

        _limiter.Deinitialize();
        RemoteConfig.SetValues(new Dictionary<string, string> { ["inters_cd"] = "7" });
        Assert.Equal(45, _limiter.CooldownAfterInterstitial);
    }

    [Fact]
    public void A_placement_switched_off_remotely_refuses_its_interstitials_and_logs_it()
    {
        // The key is "p_" followed by the placement's text, and "0" switches it off. "bef_result"
        // has no remote value and counts as switched on.
        RemoteConfig.SetValues(new Dictionary<string, string> { ["p_af_result"] = "0" });

        Assert.False(_limiter.IsAdProposeAvailable(AdType.Interstitial, AdPlacement.AfterLevelResult));
        Assert.Contains("### IsPlacementEnabled placement=af_result. result=False", Lines);
        Assert.True(_limiter.IsAdProposeAvailable(AdType.Interstitial, AdPlacement.BeforeLevelResult));
        Assert.Contains("### IsPlacementEnabled placement=bef_result. result=True", Lines);

        var before = Lines.Count();
        Assert.True(_limiter.IsAdProposeAvailable(AdType.RewardedVideo, AdPlacement.AfterLevelResult));
        // The unchanged line count shows that a rewarded video does not reach the placement test
        // at all.
        Assert.Equal(before, Lines.Count());
    }

    [Theory]
    // Levels completed, remote "inters_level" (null: none), whether an interstitial may show.
    [InlineData(0, null, false)]
    [InlineData(1, null, true)]
    [InlineData(0, "1", true)]
    [InlineData(0, "0", true)]
    [InlineData(2, "4", false)]
    public void Interstitials_wait_for_the_start_level(int completed, string? startLevel, bool passes)
    {
        if (startLevel is not null) RemoteConfig.SetValues(new Dictionary<string, string> { ["inters_level"] = startLevel });
        _level = completed;
        // The level being played, completed + 1, must reach the start level. With the default of
        // 2, 0 completed gives 1 and fails, 1 completed gives 2 and passes; 2 completed against
        // "4" gives 3 and fails.
        Assert.Equal(passes, _limiter.IsAdProposeAvailable(AdType.Interstitial, "p"));
        Assert.True(_limiter.IsAdProposeAvailable(AdType.RewardedVideo, "p"));
    }
}
