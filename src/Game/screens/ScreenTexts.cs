/*
 * Serves the texts the screens show, looked up by key in Languages at each read, so no translated
 * string is stored here. Each plain property passes its own name as the key; transports, and
 * details with their own fallback, build a prefixed key instead. Place and RaceTime turn numbers
 * into display text, Place through a looked-up format and RaceTime through a fixed one. Keys lists
 * the property names by hand and adds one key per transport type; the key set behind IsKey and the
 * glyph list in All are both built from it, so a new property must be added there too.
 * PlaceholderCount answers from its own table of texts that take arguments.
 */
using TerraRace.Game.Transports;

namespace TerraRace.Game.Screens;

/// <summary>
/// Every text the game's screens show, in the current language (data/lang, see <see cref="Languages"/>); the
/// member names are the keys of the language files. They are put into the font atlas at start-up.
/// </summary>
public static class ScreenTexts
{
    /// <summary>
    /// The key comes from nameof, here and in the properties below, so renaming a property also
    /// renames its key: the entry in every language file must be renamed with it, though the
    /// compiler reports nothing. The lookup runs on each read, so a caller that keeps the string
    /// keeps the text of the language it was read in.
    /// </summary>
    public static string Title => Languages.Text(nameof(Title));
    public static string Tagline => Languages.Text(nameof(Tagline));
    public static string LevelCaption => Languages.Text(nameof(LevelCaption));
    public static string Start => Languages.Text(nameof(Start));
    public static string StartKeys => Languages.Text(nameof(StartKeys));
    public static string Garage => Languages.Text(nameof(Garage));
    public static string MenuHelp => Languages.Text(nameof(MenuHelp));
    public static string Home => Languages.Text(nameof(Home));
    public static string HomeKey => Languages.Text(nameof(HomeKey));
    /// <summary>
    /// RaceHint shows this in every status except Game and Pause, so it covers the countdown as
    /// well as the time before it.
    /// </summary>
    public static string GetReady => Languages.Text(nameof(GetReady));
    /// <summary>
    /// RaceHint reads this on every Update and compares it by reference with the text on screen. A
    /// lookup that built a new string each time would make it set the text again every frame, even
    /// with the wording unchanged.
    /// </summary>
    public static string RaceHint => Languages.Text(nameof(RaceHint));
    public static string Hand => Languages.Text(nameof(Hand));
    public static string Tap => Languages.Text(nameof(Tap));
    /// <summary>
    /// Plain text without an argument; LessonWithKey is the variant that takes one, and
    /// PlaceholderCount tells them apart as 0 and 1.
    /// </summary>
    public static string Lesson => Languages.Text(nameof(Lesson));
    public static string FailTitle => Languages.Text(nameof(FailTitle));
    public static string FailReason => Languages.Text(nameof(FailReason));
    public static string Retry => Languages.Text(nameof(Retry));
    public static string WinTitle => Languages.Text(nameof(WinTitle));
    /// <summary>
    /// A format with one argument, {0}. The table behind PlaceholderCount must agree with what the
    /// caller passes, because string.Format throws when a text names an index beyond its arguments.
    /// </summary>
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
    /// <summary>
    /// Takes one argument, unlike Lesson, so it has its own row in the placeholder table as well as
    /// its entry in Keys.
    /// </summary>
    public static string LessonWithKey => Languages.Text(nameof(LessonWithKey));
    public static string PauseTitle => Languages.Text(nameof(PauseTitle));
    public static string Resume => Languages.Text(nameof(Resume));
    public static string Restart => Languages.Text(nameof(Restart));
    public static string Settings => Languages.Text(nameof(Settings));
    public static string HomeCaption => Languages.Text(nameof(HomeCaption));
    public static string LeaveTitle => Languages.Text(nameof(LeaveTitle));
    public static string LeaveWarning => Languages.Text(nameof(LeaveWarning));
    public static string Leave => Languages.Text(nameof(Leave));
    public static string Stay => Languages.Text(nameof(Stay));
    public static string SettingsTitle => Languages.Text(nameof(SettingsTitle));
    public static string MasterVolume => Languages.Text(nameof(MasterVolume));
    public static string MusicVolume => Languages.Text(nameof(MusicVolume));
    public static string EffectsVolume => Languages.Text(nameof(EffectsVolume));
    public static string Minus => Languages.Text(nameof(Minus));
    public static string Plus => Languages.Text(nameof(Plus));
    public static string Sound => Languages.Text(nameof(Sound));
    public static string FullScreen => Languages.Text(nameof(FullScreen));
    public static string Graphics => Languages.Text(nameof(Graphics));
    public static string QualityAuto => Languages.Text(nameof(QualityAuto));
    public static string QualityLow => Languages.Text(nameof(QualityLow));
    public static string QualityMedium => Languages.Text(nameof(QualityMedium));
    public static string QualityHigh => Languages.Text(nameof(QualityHigh));
    public static string Language => Languages.Text(nameof(Language));
    public static string English => Languages.Text(nameof(English));
    public static string Chinese => Languages.Text(nameof(Chinese));
    public static string AdsConsent => Languages.Text(nameof(AdsConsent));
    public static string On => Languages.Text(nameof(On));
    public static string Off => Languages.Text(nameof(Off));
    public static string ResetProgress => Languages.Text(nameof(ResetProgress));
    public static string ResetTitle => Languages.Text(nameof(ResetTitle));
    public static string ResetWarning => Languages.Text(nameof(ResetWarning));
    public static string Reset => Languages.Text(nameof(Reset));
    public static string Cancel => Languages.Text(nameof(Cancel));
    public static string Back => Languages.Text(nameof(Back));
    /// <summary>
    /// Takes two arguments, {0} and {1}. A translation may swap their order in the sentence, since
    /// the indexes and not the positions decide which value goes where.
    /// </summary>
    public static string WatchFor => Languages.Text(nameof(WatchFor));
    public static string Celebration => Languages.Text(nameof(Celebration));
    /// <summary>
    /// Takes three arguments, the highest count in the placeholder table, so {2} is the last index
    /// a translation can use.
    /// </summary>
    public static string PlaceAndTime => Languages.Text(nameof(PlaceAndTime));
    /// <summary>
    /// Format for places ending in 1 except those ending in 11: Place picks it for 1, 21 and 101,
    /// and puts the number in at {0}. The text must therefore keep {0}, or 21 would read the same
    /// as 1.
    /// </summary>
    public static string PlaceFirst => Languages.Text(nameof(PlaceFirst));
    public static string PlaceSecond => Languages.Text(nameof(PlaceSecond));
    public static string PlaceThird => Languages.Text(nameof(PlaceThird));
    /// <summary>
    /// The fallback format of Place: it serves the endings 11 to 13 and every last digit other than
    /// 1, 2 and 3, so 4, 10, 12 and 113 all use it.
    /// </summary>
    public static string PlaceOther => Languages.Text(nameof(PlaceOther));
    public static string Reached => Languages.Text(nameof(Reached));
    public static string Tip => Languages.Text(nameof(Tip));
    public static string FailHome => Languages.Text(nameof(FailHome));
    public static string NeedMore => Languages.Text(nameof(NeedMore));
    public static string Replaces => Languages.Text(nameof(Replaces));
    public static string OpensAtLevel => Languages.Text(nameof(OpensAtLevel));
    public static string GroundRoad => Languages.Text(nameof(GroundRoad));
    public static string GroundWater => Languages.Text(nameof(GroundWater));
    public static string GroundStair => Languages.Text(nameof(GroundStair));
    public static string GroundClimb => Languages.Text(nameof(GroundClimb));
    public static string GroundHeli => Languages.Text(nameof(GroundHeli));
    public static string GroundBurr => Languages.Text(nameof(GroundBurr));
    public static string GroundSand => Languages.Text(nameof(GroundSand));
    public static string GroundRails => Languages.Text(nameof(GroundRails));
    public static string GroundBridge => Languages.Text(nameof(GroundBridge));
    /// <summary>
    /// Besides the ladder itself, GroundName returns this for any ground type it has no case for. A
    /// type added to the enum would be called a ladder without an error until it gets its own case.
    /// </summary>
    public static string GroundLadder => Languages.Text(nameof(GroundLadder));
    /// <summary>
    /// The countdown shows this in its GO colour once the last number's second is over, and hides
    /// it 0.8 game seconds later.
    /// </summary>
    public static string Go => Languages.Text(nameof(Go));
    /// <summary>
    /// {0} is the finished text from Place, such as "2nd", and {1} the number of racers.
    /// RaceStandings fills it for every place in its constructor, so a change of language reaches
    /// the captions only through a new instance.
    /// </summary>
    public static string Standing => Languages.Text(nameof(Standing));

    /// <summary>"1st", "2nd", "3rd", "4th", "11th", "21st"...</summary>
    public static string Place(int place)
    {
        // The last two digits are tested first because 11, 12 and 13 would otherwise match the
        // cases for 1, 2 and 3. So 112 leaves 12 and takes PlaceOther, while 22 is outside 11 to
        // 13, leaves 2 and takes PlaceSecond. Zero and negative places fall through to PlaceOther.
        var format = (place % 100) is >= 11 and <= 13 ? PlaceOther : (place % 10) switch
        {
            1 => PlaceFirst,
            2 => PlaceSecond,
            3 => PlaceThird,
            _ => PlaceOther,
        };
        // The whole number goes in, not just the digit that chose the format: 21 with a format of
        // "{0}st" gives "21st". The invariant culture keeps the result independent of the system's
        // regional settings.
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, place);
    }

    /// <summary>Minutes, seconds and tenths: "0:42.3".</summary>
    public static string RaceTime(float seconds)
    {
        // Works in whole tenths, so that minutes, seconds and tenths are all cut from one integer
        // and cannot disagree. Rounding down means 59.99 s gives 599 tenths and shows 0:59.9,
        // never a minute not yet reached. Negative times count as 0.
        var tenths = (int)MathF.Floor(MathF.Max(0f, seconds) * 10f);
        // A minute is 600 tenths. For 754 tenths, 754 / 600 is 1, 754 / 10 % 60 is 75 % 60 = 15,
        // and 754 % 10 is 4, giving "1:15.4". Seconds are padded to two digits; minutes have no
        // upper limit, so an hour reads "60:00.0". The digits, colon and point are in no language
        // file, which is why All adds them for the font atlas.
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
        nameof(PauseTitle), nameof(Resume), nameof(Restart), nameof(Settings), nameof(HomeCaption), nameof(LeaveTitle), nameof(LeaveWarning), nameof(Leave), nameof(Stay), nameof(SettingsTitle), nameof(MasterVolume), nameof(MusicVolume), nameof(EffectsVolume), nameof(Minus), nameof(Plus), nameof(Sound), nameof(FullScreen), nameof(Graphics), nameof(QualityAuto), nameof(QualityLow), nameof(QualityMedium), nameof(QualityHigh), nameof(Language), nameof(English), nameof(Chinese), nameof(AdsConsent), nameof(On), nameof(Off), nameof(ResetProgress), nameof(ResetTitle), nameof(ResetWarning), nameof(Reset), nameof(Cancel), nameof(Back), nameof(WatchFor), nameof(Celebration), nameof(PlaceAndTime), nameof(PlaceFirst), nameof(PlaceSecond), nameof(PlaceThird), nameof(PlaceOther), nameof(Reached), nameof(Tip), nameof(FailHome), nameof(NeedMore), nameof(Replaces), nameof(OpensAtLevel), nameof(GroundRoad), nameof(GroundWater), nameof(GroundStair), nameof(GroundClimb), nameof(GroundHeli), nameof(GroundBurr), nameof(GroundSand), nameof(GroundRails), nameof(GroundBridge), nameof(GroundLadder), nameof(Go), nameof(Standing),
        nameof(LessonWithKey),
        .. Enum.GetValues<ETransportType>().Select(TransportKey),
    ];

    /// <summary>
    /// Must stay below Keys: static fields are initialised in the order they are written, and above
    /// it Keys would still be null and the type would fail to load. It holds keys and not texts, so
    /// a change of language leaves it valid.
    /// </summary>
    private static readonly HashSet<string> s_keys = new(Keys, StringComparer.Ordinal);

    /// <summary>The texts that take numbers, and how many.</summary>
    private static readonly Dictionary<string, int> s_placeholders = new(StringComparer.Ordinal)
    {
        [nameof(LevelComplete)] = 1,
        [nameof(LevelRefusedMore)] = 1,
        [nameof(Times)] = 1,
        [nameof(UpgradeInfoFormat)] = 1,
        [nameof(LessonWithKey)] = 1,
        [nameof(WatchFor)] = 2,
        [nameof(Celebration)] = 1,
        [nameof(PlaceAndTime)] = 3,
        [nameof(PlaceFirst)] = 1,
        [nameof(PlaceSecond)] = 1,
        [nameof(PlaceThird)] = 1,
        [nameof(PlaceOther)] = 1,
        [nameof(Reached)] = 1,
        [nameof(Tip)] = 2,
        [nameof(NeedMore)] = 1,
        [nameof(Replaces)] = 1,
        [nameof(OpensAtLevel)] = 1,
        [nameof(Standing)] = 2,
    };

    /// <summary>
    /// The match is exact, including case: "Title" is a key, "title" is not. Transport keys are
    /// included, but detail names such as "DetailName.Top hat" give false because Keys leaves them
    /// out, so a caller that checks a language file has to handle those separately.
    /// </summary>
    public static bool IsKey(string key) => s_keys.Contains(key);

    /// <summary>How many numbers the game puts into the text of <paramref name="key"/> ({0}, {1}...).</summary>
    public static int PlaceholderCount(string key) => s_placeholders.GetValueOrDefault(key);

    /// <summary>Every text of every language and the digits: what the font atlas must hold.</summary>
    public static IReadOnlyList<string> All => [.. Keys.Select(Languages.Text), .. Languages.AllTexts, "0123456789:."];
}
