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
    public const string Lesson = "Take off here! Tap the arrow.";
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
    public const string PauseTitle = "PAUSED";
    public const string Resume = "RESUME";
    public const string Restart = "RESTART";
    public const string Settings = "SETTINGS";
    public const string HomeCaption = "HOME";
    public const string LeaveTitle = "Leave the race?";
    public const string LeaveWarning = "Going home counts as a lost try.";
    public const string Leave = "LEAVE";
    public const string Stay = "STAY";
    public const string SettingsTitle = "SETTINGS";
    public const string MasterVolume = "Volume";
    public const string MusicVolume = "Music";
    public const string EffectsVolume = "Effects";
    public const string Minus = "−";
    public const string Plus = "+";
    public const string Sound = "Sound";
    public const string FullScreen = "Full screen";
    public const string Language = "Language";
    public const string English = "English";
    public const string Chinese = "中文";
    public const string AdsConsent = "Personalised ads";
    public const string On = "ON";
    public const string Off = "OFF";
    public const string ResetProgress = "RESET PROGRESS";
    public const string ResetTitle = "Reset all progress?";
    public const string ResetWarning = "Coins, levels, speed upgrades and garage details are lost for good.";
    public const string Reset = "RESET";
    public const string Cancel = "CANCEL";
    public const string Back = "BACK";
    public const string WatchFor = "▶ ×{0} = {1}";
    public const string Celebration = "×{0}!";
    public const string PlaceAndTime = "{0} / {1}  ·  {2}";
    public const string PlaceFirst = "{0}st";
    public const string PlaceSecond = "{0}nd";
    public const string PlaceThird = "{0}rd";
    public const string PlaceOther = "{0}th";
    public const string Reached = "You reached {0} %";
    public const string Tip = "Tip: take the {0} on {1}";
    public const string FailHome = "HOME";
    public const string NeedMore = "need {0} more";
    public const string Replaces = "replaces {0}";
    public const string OpensAtLevel = "WIN LEVEL {0}";
    public const string GroundRoad = "the road";
    public const string GroundWater = "water";
    public const string GroundStair = "stairs";
    public const string GroundClimb = "climbing walls";
    public const string GroundHeli = "helicopter pads";
    public const string GroundBurr = "rock";
    public const string GroundSand = "sand";
    public const string GroundRails = "rails";
    public const string GroundBridge = "bridges";
    public const string GroundLadder = "ladders";
    public const string Go = "GO!";
    public const string Standing = "{0} / {1}";

    /// <summary>"1st", "2nd", "3rd", "4th", "11th", "21st"...</summary>
    public static string Place(int place)
    {
        var format = (place % 100) is >= 11 and <= 13 ? PlaceOther : (place % 10) switch
        {
            1 => PlaceFirst,
            2 => PlaceSecond,
            3 => PlaceThird,
            _ => PlaceOther,
        };
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, place);
    }

    /// <summary>Minutes, seconds and tenths: "0:42.3".</summary>
    public static string RaceTime(float seconds)
    {
        var tenths = (int)MathF.Floor(MathF.Max(0f, seconds) * 10f);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1:00}.{2}", tenths / 600, tenths / 10 % 60, tenths % 10);
    }

    /// <summary>What the tip calls a kind of ground.</summary>
    public static string GroundName(GameFlow.EObstacleType ground) => ground switch
    {
        GameFlow.EObstacleType.Road => GroundRoad,
        GameFlow.EObstacleType.Water => GroundWater,
        GameFlow.EObstacleType.Stair => GroundStair,
        GameFlow.EObstacleType.Climb => GroundClimb,
        GameFlow.EObstacleType.Heli => GroundHeli,
        GameFlow.EObstacleType.Burr => GroundBurr,
        GameFlow.EObstacleType.Sand => GroundSand,
        GameFlow.EObstacleType.Rails => GroundRails,
        GameFlow.EObstacleType.Bridge => GroundBridge,
        _ => GroundLadder,
    };

    /// <summary>What the garage calls each transport.</summary>
    public static string TransportName(ETransportType type) => TransportKind.Of(type).Name;

    public static readonly IReadOnlyList<string> All =
    [
        Title, Tagline, LevelCaption, Start, StartKeys, Garage, MenuHelp, Home, HomeKey, GetReady, RaceHint, Hand, Tap,
        Lesson, FailTitle, FailReason, Retry, WinTitle, LevelComplete, WinReason, Continue, You, LevelRefused, LevelRefusedMore, Coin, Upgrades,
        NextRide, Percent, Spin, Times, WatchVideo, Collect, NoThanks, NewRide, NewRideHint, GetIt, "0123456789",
        GarageTitle, GarageHelp, Previous, Next, Buy, DetailOn, DetailOff, LeftKey, RightKey,
        .. Enum.GetValues<ETransportType>().Select(TransportName),
        UpgradeItemUI.LevelPrefix, UpgradeItemUI.MaxLevel, UpgradeItemUI.UpgradeInfoFormat,
        SaveUnreadable, SaveKeptAside, SkinDetailButtons.PurchaseCancelled,
        PauseTitle, Resume, Restart, Settings, HomeCaption, LeaveTitle, LeaveWarning, Leave, Stay, SettingsTitle, MasterVolume,
        MusicVolume, EffectsVolume, Minus, Plus, Sound, FullScreen, Language, English, Chinese, AdsConsent, On, Off, ResetProgress,
        ResetTitle, ResetWarning, Reset, Cancel, Back,
        WatchFor, Celebration, PlaceAndTime, PlaceFirst, PlaceSecond, PlaceThird, PlaceOther, ":.", Reached, Tip, FailHome, NeedMore,
        Replaces, OpensAtLevel, GroundRoad, GroundWater, GroundStair, GroundClimb, GroundHeli, GroundBurr, GroundSand, GroundRails,
        GroundBridge, GroundLadder, Go, Standing,
    ];
}
