
/*
 * Checks that a component added without Bind reports the omission under its own name. The table
 * maps each component name to a function that adds it bare, its keys become the theory cases, and
 * the test creates one object, runs a frame and searches the collected errors.
 */
using TerraRace.Engine.Core;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Models;
using TerraRace.Game.Progression;
using TerraRace.Game.Progression.Save;
using TerraRace.Game.Screens;
using TerraRace.Game.Transformation;

namespace TerraRace.Game.Tests.Screens;

public sealed class BindingTests : GameTest
{
    /// <summary>
    /// The key must equal the class name, since the test looks for it in the error text. The
    /// functions pass no setup callback, which is what leaves the components unbound. A new
    /// component with a Bind check is covered by adding an entry here.
    /// </summary>
    private static readonly Dictionary<string, Func<GameObject, Component>> s_unbound = new()
    {
        ["WinMenu"] = o => o.AddComponent<WinMenu>(),
        ["GetTransportButton"] = o => o.AddComponent<GetTransportButton>(),
        ["OpeningTansportUI"] = o => o.AddComponent<OpeningTansportUI>(),
        ["CoinsFlight"] = o => o.AddComponent<CoinsFlight>(),
        ["CoinsUI"] = o => o.AddComponent<CoinsUI>(),
        ["RouletteMoney"] = o => o.AddComponent<RouletteMoney>(),
        ["RouletteNeedle"] = o => o.AddComponent<RouletteNeedle>(),
        ["LevelCompleteLabel"] = o => o.AddComponent<LevelCompleteLabel>(),
        ["MenuUI"] = o => o.AddComponent<MenuUI>(),
        ["GameOver"] = o => o.AddComponent<GameOver>(),
        ["HelpMenu"] = o => o.AddComponent<HelpMenu>(),
        ["LevelUI"] = o => o.AddComponent<LevelUI>(),
        ["RaceHint"] = o => o.AddComponent<RaceHint>(),
        ["RaceCountdown"] = o => o.AddComponent<RaceCountdown>(),
        ["ProgressOfLevelUI"] = o => o.AddComponent<ProgressOfLevelUI>(),
        ["BannerSpace"] = o => o.AddComponent<BannerSpace>(),
        ["TransformationButtons"] = o => o.AddComponent<TransformationButtons>(),
        ["UpgradeMenu"] = o => o.AddComponent<UpgradeMenu>(),
        ["CarouselScroll"] = o => o.AddComponent<CarouselScroll>(),
        ["TransportTitle"] = o => o.AddComponent<TransportTitle>(),
        ["TransitionButtons"] = o => o.AddComponent<TransitionButtons>(),
        ["MetaMenu"] = o => o.AddComponent<MetaMenu>(),
        ["SkinDetailButtons"] = o => o.AddComponent<SkinDetailButtons>(),
        ["FallRescue"] = o => o.AddComponent<FallRescue>(),
        ["BGColorController"] = o => o.AddComponent<BGColorController>(),
        ["OpeningTansport"] = o => o.AddComponent<OpeningTansport>(),
        ["PlayerTransformationControl"] = o => o.AddComponent<PlayerTransformationControl>(),
        ["BotTransformtaionControl"] = o => o.AddComponent<BotTransformtaionControl>(),
        ["TrackScenery"] = o => o.AddComponent<TrackScenery>(),
        ["ProgressOfLevel"] = o => o.AddComponent<ProgressOfLevel>(),
        ["LevelController"] = o => o.AddComponent<LevelController>(),
        ["SaveManager"] = o => o.AddComponent<SaveManager>(),
        ["FollowMovement"] = o => o.AddComponent<FollowMovement>(),
        ["LocationSpawner"] = o => o.AddComponent<LocationSpawner>(),
        ["TransitionTransports"] = o => o.AddComponent<TransitionTransports>(),
        ["PauseMenu"] = o => o.AddComponent<PauseMenu>(),
        ["SettingsMenu"] = o => o.AddComponent<SettingsMenu>(),
        ["VolumeSlider"] = o => o.AddComponent<VolumeSlider>(),
    };

    /// <summary>
    /// Passes only the names to xUnit, so each component shows up as a readable case of its own;
    /// the function is looked up again inside the test.
    /// </summary>
    public static TheoryData<string> Unbound => [.. s_unbound.Keys];

    [Theory]
    [MemberData(nameof(Unbound))]
    public void A_component_left_without_its_parts_says_so_by_name_when_it_wakes_or_at_the_latest_on_its_first_frame(string component)
    {
        // The exception does not reach this call: the runtime catches it and records it, which is
        // why the test reads Errors instead of expecting a throw.
        s_unbound[component](Runtime.CreateObject(component));
        // Awake has had its chance by now, but Start needs a frame, so without this tick the
        // ProgressOfLevel case would find no error.
        Runtime.Tick();

        // Parts bound after the whole scene is built (the bar's racers) are checked on the first frame instead.
        var when = component == "ProgressOfLevel" ? "Start" : "Awake";
        // For WinMenu the entry must begin with "Exception in WinMenu.Awake" and also contain
        // "WinMenu was not bound: call Bind with its parts". Both parts have to be in the same
        // entry; further errors beside it are tolerated.
        Assert.Contains(Errors, e => e.StartsWith($"Exception in {component}.{when}", StringComparison.Ordinal)
            && e.Contains($"{component} was not bound: call Bind with its parts", StringComparison.Ordinal));
    }
}
