using TerraRace.Game.Progression;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Screens;

/// <summary>Every text the game's screens show; they are put into the font atlas at start-up.</summary>
public static class ScreenTexts
{
    public const string Title = "TERRARACE";
    public const string Tagline = "Race on every ground: switch to the right ride!";
    public const string LevelCaption = "LEVEL";
    public const string Start = "START";
    public const string StartKeys = "Enter";
    public const string Garage = "GARAGE";
    public const string MenuHelp = "Your racer drives by itself. Tap the transport that suits the ground ahead (keys 1-9).";
    public const string Home = "⌂";
    public const string HomeKey = "Esc";
    public const string GetReady = "Get ready...";
    public const string RaceHint = "Tap a transport that suits the ground ahead";
    public const string Hand = "▼";
    public const string Tap = "TAP";
    public const string Lesson = "Take off here! Tap the hang-glider.";
    public const string FailTitle = "YOU LOST";
    public const string FailReason = "A rival crossed the finish line first.";
    public const string Retry = "RETRY";
    public const string WinTitle = "YOU WIN!";
    public const string LevelComplete = "Level {0} complete";
    public const string WinReason = "You crossed the finish line first.";
    public const string Continue = "CONTINUE";
    public const string You = "YOU";
    public const string LevelRefused = "This level cannot be played: its content check failed.";
    public const string LevelRefusedMore = " (and {0} more)";
    public const string SaveUnreadable = "Your saved game could not be read; progress will not be saved until it is fixed";
    public const string SaveKeptAside = "Your saved game could not be read; it was kept aside and the game starts afresh";
    public const string Coin = "●";
    public const string Upgrades = "SPEED UPGRADES";
    public const string NextRide = "NEXT RIDE";
    public const string Percent = "%";
    public const string Spin = "STOP THE NEEDLE FOR MORE";
    public const string Times = "×{0}";
    public const string WatchVideo = "▶ WATCH";
    public const string Collect = "COLLECT";
    public const string NoThanks = "No thanks";
    public const string NewRide = "NEW RIDE UNLOCKED!";
    public const string NewRideHint = "It joins your rides from the next level.";
    public const string GetIt = "▶ GET IT";
    public const string GarageTitle = "GARAGE";
    public const string GarageHelp = "Drag or use ◀ ▶ to pick a ride. Buy details with coins; tap a bought one to switch it on or off.";
    public const string Previous = "◀";
    public const string Next = "▶";
    public const string Buy = "BUY";
    public const string DetailOn = "ON";
    public const string DetailOff = "OFF";
    public const string LeftKey = "←";
    public const string RightKey = "→";

    /// <summary>What the garage calls each transport.</summary>
    public static string TransportName(ETransportType type) => TransportKind.Of(type).Name;

    /// <summary>The lesson with the key of the button it points at.</summary>
    public const string LessonWithKey = "Take off here! Tap the hang-glider (key {0}).";

    public static readonly IReadOnlyList<string> All =
    [
        Title, Tagline, LevelCaption, Start, StartKeys, Garage, MenuHelp, Home, HomeKey, GetReady, RaceHint, Hand, Tap,
        Lesson, FailTitle, FailReason, Retry, WinTitle, LevelComplete, WinReason, Continue, You, LevelRefused, LevelRefusedMore, Coin, Upgrades,
        NextRide, Percent, Spin, Times, WatchVideo, Collect, NoThanks, NewRide, NewRideHint, GetIt, "0123456789",
        GarageTitle, GarageHelp, Previous, Next, Buy, DetailOn, DetailOff, LeftKey, RightKey,
        .. Enum.GetValues<ETransportType>().Select(TransportName),
        UpgradeItemUI.LevelPrefix, UpgradeItemUI.MaxLevel, UpgradeItemUI.UpgradeInfoFormat,
        SaveUnreadable, SaveKeptAside, SkinDetailButtons.PurchaseCancelled,
        LessonWithKey,
    ];
}
