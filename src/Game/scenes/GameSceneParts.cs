using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Models;
using TerraRace.Game.Progression;
using TerraRace.Game.Progression.Save;
using TerraRace.Game.Screens;
using TerraRace.Game.Transformation;

namespace TerraRace.Game.Scenes;

/// <summary>References the parts of the "Game" scene hand to each other while it is built, in the order they are built.</summary>
public sealed class GameSceneParts
{
    public required Scene Scene { get; init; }
    public required GameContent Content { get; init; }
    public required LevelController LevelController { get; init; }
    public required LevelDataConverter Converter { get; init; }

    /// <summary>Where the player's racer gets its skin details from, when anything dresses it.</summary>
    public ISkinDetailsSource? PlayerDetails { get; init; }

    /// <summary>The main camera, behind and above the start looking down the track.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Lays trees and hills along the track once it is built.</summary>
    public TrackScenery? Scenery { get; set; }

    /// <summary>The object the pieces are placed under; it carries the track builder.</summary>
    public GameObject? Track { get; set; }

    /// <summary>The start piece, placed at the origin.</summary>
    public Location? StartLocation { get; set; }

    public LocationSpawner? Spawner { get; set; }

    /// <summary>The race progress tracker; the progress bar and the coin reward hook into it.</summary>
    public ProgressOfLevel? ProgressOfLevel { get; set; }

    /// <summary>Every racer's controller in the scene, the player first; the bots add theirs when they are built.</summary>
    public List<TransformationControl> Racers { get; } = [];

    /// <summary>The save file's manager; in this scene it only reads the file.</summary>
    public SaveManager? SaveManager { get; set; }

    /// <summary>The player's racer, when the level's first transport could be made.</summary>
    public PlayerTransformationControl? Player { get; set; }

    /// <summary>The camera's follower, aimed at the player's first transport.</summary>
    public FollowMovement? CameraFollow { get; set; }

    /// <summary>The wallet, the level's reward, the unlock schedule and the player's speed levels.</summary>
    public GameEconomy? Economy { get; set; }

    /// <summary>The screens, once built.</summary>
    public GameScreens? Screens { get; set; }
}

/// <summary>
/// The screens of one load of the game scene and their main buttons, kept on the UI root so tools (the
/// simulation, screenshots, tests) can reach them the way a player's taps do.
/// </summary>
public sealed class GameScreens : Component
{
    public MenuUI? Menu { get; internal set; }
    public GameUI? Game { get; internal set; }
    public LevelUI? Level { get; internal set; }
    public HelpMenu? Help { get; internal set; }
    public GameOver? Router { get; internal set; }
    public FailMenu? Fail { get; internal set; }
    public WinMenu? Win { get; internal set; }
    public GetTransportButton? GetTransport { get; internal set; }
    public CoinsUI? Wallet { get; internal set; }
    public UpgradeMenu? Upgrades { get; internal set; }
    public TransformationButtons? Buttons { get; internal set; }
    public ProgressOfLevelUI? Progress { get; internal set; }
    public RaceCountdown? Countdown { get; internal set; }
    public RaceHint? Hint { get; internal set; }

    /// <summary>One progress marker per racer, in the order of the scene's racers.</summary>
    public Member[] Members { get; internal set; } = [];

    public Button? StartButton { get; internal set; }
    public Button? GarageButton { get; internal set; }
    public Button? HomeButton { get; internal set; }
    public Button? RetryButton { get; internal set; }

    /// <summary>The fail screen's way back to the menu.</summary>
    public Button? FailHomeButton { get; internal set; }

    /// <summary>What the result screens tell of the race.</summary>
    public RaceRecord? Record { get; internal set; }
    /// <summary>The win screen's plain reward.</summary>
    public Button? ContinueButton { get; internal set; }

    /// <summary>The win screen's video for the multiplied reward, and its way out without coins.</summary>
    public Button? VideoButton { get; internal set; }
    public Button? NoThanksButton { get; internal set; }

    /// <summary>The get-transport offer's video, and its way on without it.</summary>
    public Button? GetTransportVideoButton { get; internal set; }
    public Button? OfferContinueButton { get; internal set; }

    public PauseMenu? Pause { get; internal set; }
    public SettingsMenu? Settings { get; internal set; }

    /// <summary>LEAVE on the question the race's home button asks.</summary>
    public Button? LeaveButton { get; internal set; }

    /// <summary>The menu's way into the settings.</summary>
    public Button? SettingsButton { get; internal set; }
}
