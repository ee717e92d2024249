using System.Collections;
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;

namespace Module.GeneralSDK;

/// <summary>An on-screen overlay standing in for a full-screen ad; it hides itself after its duration of real time.</summary>
public sealed class EditorAdsScreen : Behaviour
{
    // Set in the scene.
    internal Text? adTypeText;
    internal Text? placementText;

    [RuntimeState] private Data? data;
    [RuntimeState] private Routine? adRoutine;

    public sealed class Data
    {
        public string adType = "";
        public string placement = "";

        /// <summary>Seconds of real time before the overlay hides itself.</summary>
        public float duration;
        public Action? onHided;
    }

    internal bool IsShown => GameObject.ActiveSelf;

    internal Text? AdTypeText => adTypeText;

    internal void SetData(Data dataToSet)
    {
        data = dataToSet ?? throw new ArgumentNullException(nameof(dataToSet));
        if (adTypeText is not null) adTypeText.Value = data.adType;
        if (placementText is not null) placementText.Value = data.placement;
    }

    internal void Show()
    {
        GameObject.SetActive(true);
        adRoutine = StartRoutine(HideAfterDuration(data?.duration ?? 0f));
    }

    internal void Hide()
    {
        if (adRoutine is not null)
        {
            StopRoutine(adRoutine);
            adRoutine = null;
        }
        GameObject.SetActive(false);
        data?.onHided?.Invoke();
    }

    private IEnumerator HideAfterDuration(float seconds)
    {
        // The game is paused under the ad; the ad keeps its own clock.
        yield return new WaitForWallClockSeconds(seconds);
        adRoutine = null;
        Hide();
    }
}
