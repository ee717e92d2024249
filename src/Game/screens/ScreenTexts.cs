using TerraRace.Game.Transports;

namespace TerraRace.Game.Screens;

/// <summary>
/// Every text the game's screens show, in the current language (data/lang, see <see cref="Languages"/>); the
/// member names are the keys of the language files. They are put into the font atlas at start-up.
/// </summary>
public static class ScreenTexts
{
    public static string Title => Languages.Text(nameof(Title));
    public static string Tagline => Languages.Text(nameof(Tagline));
    public static string LevelCaption => Languages.Text(nameof(LevelCaption));
    public static string Start => Languages.Text(nameof(Start));
    public static string StartKeys => Languages.Text(nameof(StartKeys));
    public static string Garage => Languages.Text(nameof(Garage));
    public static string MenuHelp => Languages.Text(nameof(MenuHelp));
    public static string Home => Languages.Text(nameof(Home));
    public static string HomeKey => Languages.Text(nameof(HomeKey));
    public static string GetReady => Languages.Text(nameof(GetReady));
    public static string RaceHint => Languages.Text(nameof(RaceHint));
    public static string Hand => Languages.Text(nameof(Hand));
    public static string Tap => Languages.Text(nameof(Tap));
    public static string Lesson => Languages.Text(nameof(Lesson));
    public static string FailTitle => Languages.Text(nameof(FailTitle));
    public static string FailReason => Languages.Text(nameof(FailReason));
    public static string Retry => Languages.Text(nameof(Retry));
    public static string WinTitle => Languages.Text(nameof(WinTitle));
    public static string LevelComplete => Languages.Text(nameof(LevelComplete));
    public static string WinReason => Languages.Text(nameof(WinReason));
    public static string Continue => Languages.Text(nameof(Continue));
    public static string You => Languages.Text(nameof(You));
    public static string LevelRefused => Languages.Text(nameof(LevelRefused));
    public static string LevelRefusedMore => Languages.Text(nameof(LevelRefusedMore));
    public static string SaveUnreadable => Languages.Text(nameof(SaveUnreadable));
    public static string SaveKeptAside => Languages.Text(nameof(SaveKeptAside));
    public static string Coin => Languages.Text(nameof(Coin));
    public static string Upgrades => Languages.Text(nameof(Upgrades));
    public static string NextRide => Languages.Text(nameof(NextRide));
    public static string Percent => Languages.Text(nameof(Percent));
    public static string Spin => Languages.Text(nameof(Spin));
    public static string Times => Languages.Text(nameof(Times));
    public static string WatchVideo => Languages.Text(nameof(WatchVideo));
    public static string Collect => Languages.Text(nameof(Collect));
    public static string NoThanks => Languages.Text(nameof(NoThanks));
    public static string NewRide => Languages.Text(nameof(NewRide));
    public static string NewRideHint => Languages.Text(nameof(NewRideHint));
    public static string GetIt => Languages.Text(nameof(GetIt));
    public static string GarageTitle => Languages.Text(nameof(GarageTitle));
    public static string GarageHelp => Languages.Text(nameof(GarageHelp));
    public static string Previous => Languages.Text(nameof(Previous));
    public static string Next => Languages.Text(nameof(Next));
    public static string Buy => Languages.Text(nameof(Buy));
    public static string DetailOn => Languages.Text(nameof(DetailOn));
    public static string DetailOff => Languages.Text(nameof(DetailOff));
    public static string LeftKey => Languages.Text(nameof(LeftKey));
    public static string RightKey => Languages.Text(nameof(RightKey));
    public static string LevelPrefix => Languages.Text(nameof(LevelPrefix));
    public static string MaxLevel => Languages.Text(nameof(MaxLevel));
    public static string UpgradeInfoFormat => Languages.Text(nameof(UpgradeInfoFormat));
    public static string PurchaseCancelled => Languages.Text(nameof(PurchaseCancelled));

    /// <summary>What the garage calls each transport.</summary>
    public static string TransportName(ETransportType type) => Languages.Text(TransportKey(type));

    /// <summary>The key of a transport's name: "TransportName.Car".</summary>
    public static string TransportKey(ETransportType type) => $"{nameof(TransportName)}.{type}";

    /// <summary>What the garage calls a detail: its name in the current language, or as the detail table spells it.</summary>
    public static string DetailName(string name) => Languages.Find(DetailKey(name)) ?? name;

    /// <summary>The key of a detail's name: "DetailName.Top hat".</summary>
    public static string DetailKey(string name) => $"{nameof(DetailName)}.{name}";

    /// <summary>Every key a language file holds besides the detail names.</summary>
    public static readonly IReadOnlyList<string> Keys =
    [
        nameof(Title), nameof(Tagline), nameof(LevelCaption), nameof(Start), nameof(StartKeys), nameof(Garage),
        nameof(MenuHelp), nameof(Home), nameof(HomeKey), nameof(GetReady), nameof(RaceHint), nameof(Hand),
        nameof(Tap), nameof(Lesson), nameof(FailTitle), nameof(FailReason), nameof(Retry), nameof(WinTitle),
        nameof(LevelComplete), nameof(WinReason), nameof(Continue), nameof(You), nameof(LevelRefused), nameof(LevelRefusedMore),
        nameof(SaveUnreadable), nameof(SaveKeptAside), nameof(Coin), nameof(Upgrades), nameof(NextRide), nameof(Percent),
        nameof(Spin), nameof(Times), nameof(WatchVideo), nameof(Collect), nameof(NoThanks), nameof(NewRide),
        nameof(NewRideHint), nameof(GetIt), nameof(GarageTitle), nameof(GarageHelp), nameof(Previous), nameof(Next),
        nameof(Buy), nameof(DetailOn), nameof(DetailOff), nameof(LeftKey), nameof(RightKey), nameof(LevelPrefix),
        nameof(MaxLevel), nameof(UpgradeInfoFormat), nameof(PurchaseCancelled),
        .. Enum.GetValues<ETransportType>().Select(TransportKey),
    ];

    private static readonly HashSet<string> s_keys = new(Keys, StringComparer.Ordinal);

    /// <summary>The texts that take numbers, and how many.</summary>
    private static readonly Dictionary<string, int> s_placeholders = new(StringComparer.Ordinal)
    {
        [nameof(LevelComplete)] = 1,
        [nameof(LevelRefusedMore)] = 1,
        [nameof(Times)] = 1,
        [nameof(UpgradeInfoFormat)] = 1,
    };

    public static bool IsKey(string key) => s_keys.Contains(key);

    /// <summary>How many numbers the game puts into the text of <paramref name="key"/> ({0}, {1}...).</summary>
    public static int PlaceholderCount(string key) => s_placeholders.GetValueOrDefault(key);

    /// <summary>Every text of every language and the digits: what the font atlas must hold.</summary>
    public static IReadOnlyList<string> All => [.. Keys.Select(Languages.Text), .. Languages.AllTexts, "0123456789"];
}
