using TerraRace.Engine.Core;

namespace Module.GeneralSDK;

/// <summary>
/// Asks for an interstitial after 30 seconds of real time without input and when the player comes back after at
/// least 30 seconds away. Lives once for the whole run; inert until the SDK is started. Input is a mouse button
/// going down or up (the first touch), a mouse move, a key press or a gamepad button (the desktop's touches).
/// </summary>
public sealed class AdsLifecycle : Behaviour
{
    public const string ObjectName = "PelkoGames_AdsLifecycle";
    public const float inactiviteCooldownForInterstitial = 30.0f;
    public const float inBackgroundDurationForInterstitial = 30.0f;

    private static bool isInitialized;

    private DateTime enterBackgroundDate;
    private float inactiviteTimer;

    static AdsLifecycle() => SdkHost.Reset += () => isInitialized = false;

    internal float InactiviteTimer => inactiviteTimer;

    /// <summary>Run once when the application starts, before the first scene is loaded.</summary>
    internal static void Initialize()
    {
        if (isInitialized) return;
        SdkHost.CreatePersistent<AdsLifecycle>(ObjectName);
        isInitialized = true;
    }

    /// <summary>When created (main thread).</summary>
    protected override void Awake()
    {
        inactiviteTimer = 0f;
        enterBackgroundDate = SdkHost.Clock.GetUtcNow().UtcDateTime;
    }

    /// <summary>When enabled (main thread).</summary>
    protected override void OnEnable()
    {
        AdsManager.OnAdShowed += ResetInactiviteTimer;
        AdsManager.OnAdHided += ResetInactiviteTimer;
    }

    /// <summary>When disabled or destroyed (main thread).</summary>
    protected override void OnDisable()
    {
        AdsManager.OnAdShowed -= ResetInactiviteTimer;
        AdsManager.OnAdHided -= ResetInactiviteTimer;
    }

    /// <summary>A full-screen ad shown or closed restarts the wait; a banner does not.</summary>
    public void ResetInactiviteTimer(object? handler, AdType adType, string? placement)
    {
        if (adType is AdType.Interstitial or AdType.RewardedVideo) inactiviteTimer = 0f;
    }

    /// <summary>Every frame, after input is polled (main thread).</summary>
    protected override void Update()
    {
        if (!PelkoSDK.IsInitialized || !Application.IsFocused) return;
        if (inactiviteTimer >= inactiviteCooldownForInterstitial)
        {
            PelkoSDK.AdsManager?.AttemptShowAd(AdType.Interstitial, this, AdPlacement.Inactivity);
            inactiviteTimer = 0f;
        }
        var input = Input;
        if (input.PointerPressedThisFrame || input.PointerReleasedThisFrame || input.AnyInputThisFrame) inactiviteTimer = 0f;
        // Real time: it runs on at a time scale of 0 and while an ad pauses the game.
        inactiviteTimer += Time.RealDeltaTime;
    }

    /// <summary>When the window gains or loses focus (step 2 of the frame, main thread).</summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!PelkoSDK.IsInitialized) return;
        var now = SdkHost.Clock.GetUtcNow().UtcDateTime;
        if (!hasFocus)
        {
            enterBackgroundDate = now;
            return;
        }
        if ((now - enterBackgroundDate).TotalSeconds >= inBackgroundDurationForInterstitial)
            PelkoSDK.AdsManager?.AttemptShowAd(AdType.Interstitial, this, AdPlacement.AppFocus);
    }
}
