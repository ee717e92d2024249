using TerraRace.Engine.Core;
using TerraRace.Engine.Window;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.App;

/// <summary>Brings the game in the window to a state for a screenshot, the way a player would get there.</summary>
internal static class ScreenshotStates
{
    /// <summary>Game seconds of racing before a race screenshot, or before the result is forced for win and fail.</summary>
    public const double RaceSeconds = 3;

    /// <summary>Frames allowed to reach a state.</summary>
    public const int MaxFrames = 3000;

    /// <summary>
    /// Runs window frames until <paramref name="state"/> is on screen: the menu at once; a race a few seconds after
    /// the start button, driven by the perfect player; a win or a fail when the race ends that way, or by setting
    /// the status after a few seconds of racing. <paramref name="reached"/> says where it got to.
    /// </summary>
    public static bool Reach(GameWindow window, Runtime runtime, ScreenState state, int seed, out string reached) =>
        Reach(window, runtime, state, seed, ride: null, out reached);

    /// <summary>Game seconds the player has ridden the transport asked for before a race screenshot.</summary>
    public const double RideSeconds = 0.8;

    /// <summary>Like the other overload; for a race with <paramref name="ride"/>, until the player has ridden that transport for a moment.</summary>
    public static bool Reach(GameWindow window, Runtime runtime, ScreenState state, int seed, ETransportType? ride, out string reached)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(runtime);
        reached = "menu";
        if (state == ScreenState.Menu) return true;
        if (state == ScreenState.Garage) return ReachGarage(window, runtime, out reached);
        if (state == ScreenState.Settings) return ReachSettings(window, runtime, out reached);
        var driver = new RaceDriver(runtime, SimulationPolicy.Perfect, seed);
        var forced = false;
        double? shownAt = null;
        double? ridingSince = null;
        for (var frame = 0; frame < MaxFrames; frame++)
        {
            window.Run(runtime, 1);
            if (!driver.StartPressed && driver.Ads.Covered)
            {
                driver.Ads.Step();
                continue;
            }
            if (!driver.StartPressed)
            {
                driver.PressStart();
                continue;
            }
            if (state == ScreenState.Countdown)
            {
                if (ReachCountdown(runtime, ref reached)) return true;
                continue;
            }
            driver.Step();
            if (driver.Started) reached = $"racing for {driver.RaceSeconds:0.#} s";
            var want = state switch { ScreenState.Win or ScreenState.Offer => EGameStatus.Win, ScreenState.Fail => EGameStatus.Fail, _ => EGameStatus.Game };
            if (state == ScreenState.Pause)
            {
                if (driver.Started && driver.RaceSeconds >= RaceSeconds) return ReachPause(window, runtime, out reached);
                continue;
            }
            if (state == ScreenState.Race)
            {
                if (ride is null)
                {
                    if (driver.Started && driver.RaceSeconds >= RaceSeconds) return true;
                    continue;
                }
                var riding = runtime.FindObjectOfType<PlayerTransformationControl>()?.Transport?.Type == ride;
                ridingSince = riding ? ridingSince ?? driver.RaceSeconds : null;
                if (riding) reached = $"riding the {ride} for {driver.RaceSeconds - ridingSince:0.#} s";
                if (driver.Started && ridingSince is { } since && driver.RaceSeconds - since >= RideSeconds) return true;
                if (driver.Decided)
                {
                    reached = $"the race ended before the player rode the {ride}";
                    return false;
                }
                continue;
            }
            if (driver.Decided && GameStatus.Status == want)
            {
                reached = want.ToString().ToLowerInvariant() + (forced ? " (forced)" : "");
                shownAt ??= runtime.Time.UnscaledNow;
                if (state == ScreenState.Offer)
                {
                    if (ReachOffer(runtime, ref reached)) return true;
                    continue;
                }
                // Let the result screen come up for a moment.
                if (runtime.Time.UnscaledNow - shownAt.Value > 0.3) return true;
                continue;
            }
            if (driver.Started && !driver.Decided && driver.RaceSeconds >= RaceSeconds)
            {
                GameStatus.Set(want);
                forced = true;
            }
            else if (driver.Decided && GameStatus.Status != want)
            {
                reached = $"the race ended in a {GameStatus.Status.ToString().ToLowerInvariant()}";
                return false;
            }
        }
        return false;
    }

    /// <summary>One frame's step toward the countdown at 2: the second button is pressed once it shows, and kept for GO.</summary>
    private static bool ReachCountdown(Runtime runtime, ref string reached)
    {
        if (runtime.FindObjectOfType<GameScreens>() is not { Countdown: { } countdown, Buttons: { } bar }) return false;
        if (GameStatus.Status == EGameStatus.Game)
        {
            reached = "the race started before the countdown was seen";
            return false;
        }
        if (!countdown.Counting) return false;
        reached = $"countdown at {countdown.Number}";
        if (countdown.Number > 2) return false;
        var buttons = bar.Get();
        if (buttons.Length > 1 && bar.Queued is null && buttons[1].RectTransform is { } second)
        {
            RaceDriver.Tap(runtime, second);
            return false;
        }
        return true;
    }

    /// <summary>Taps the menu's garage button and runs until the garage has centred its first skin.</summary>
    private static bool ReachGarage(GameWindow window, Runtime runtime, out string reached)
    {
        reached = "menu";
        var ads = new SimulatedAds(runtime);
        var tapped = false;
        for (var frame = 0; frame < MaxFrames; frame++)
        {
            window.Run(runtime, 1);
            if (ads.Covered)
            {
                ads.Step();
                continue;
            }
            if (runtime.FindObjectOfType<Garage>() is { Carousel: { } carousel })
            {
                reached = "garage";
                if (carousel.CurrentTransport is not null && !carousel.IsCentring) return true;
                continue;
            }
            if (!tapped && runtime.FindObjectOfType<GameScreens>() is { GarageButton: { } garage } && garage.GetComponent<Engine.UI.RectTransform>() is { } rect)
            {
                RaceDriver.Tap(runtime, rect);
                tapped = true;
            }
        }
        return false;
    }

    /// <summary>Esc in the race, as a player pauses, and a few frames for the pause to come up.</summary>
    private static bool ReachPause(GameWindow window, Runtime runtime, out string reached)
    {
        Engine.Input.InputSystem.For(runtime).Script.PressKey(Engine.Input.KeyCode.Escape);
        window.Run(runtime, 3);
        var open = runtime.FindObjectOfType<GameScreens>() is { Pause.IsOpen: true };
        reached = open ? "pause" : "race (Esc did not pause it)";
        return open;
    }

    /// <summary>Taps the menu's settings button and lets the settings come up.</summary>
    private static bool ReachSettings(GameWindow window, Runtime runtime, out string reached)
    {
        reached = "menu";
        var ads = new SimulatedAds(runtime);
        for (var frame = 0; frame < MaxFrames; frame++)
        {
            window.Run(runtime, 1);
            if (ads.Covered)
            {
                ads.Step();
                continue;
            }
            if (runtime.FindObjectOfType<GameScreens>() is not { SettingsButton: { } button, Settings: { } settings }) continue;
            if (settings.IsOpen)
            {
                reached = "settings";
                window.Run(runtime, 2);
                return true;
            }
            if (button.GetComponent<Engine.UI.RectTransform>() is { } rect) RaceDriver.Tap(runtime, rect);
        }
        return false;
    }

    /// <summary>One frame's step toward the get-transport offer: the plain reward once the unlock panel has counted out.</summary>
    private static bool ReachOffer(Runtime runtime, ref string reached)
    {
        if (runtime.FindObjectOfType<GameScreens>() is not { Win: { } win } screens) return false;
        if (win.Offering) return true;
        if (win.Chosen)
        {
            reached = "win, reward paid, but no get-transport offer (the unlock did not reach 100 %)";
            return false;
        }
        if (WinScreenExit.NextTap(screens, RewardChoice.Plain) is { } collect && collect.GetComponent<Engine.UI.RectTransform>() is { } rect)
            RaceDriver.Tap(runtime, rect);
        return false;
    }
}
