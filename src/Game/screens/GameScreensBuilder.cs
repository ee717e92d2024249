/*
 * Creates the whole interface of a race scene under one "UI" object and wires it to the race.
 * Build makes the five layers and their components first, then fills the layers through the Build
 * methods below and GameEconomyScreens, and binds each component once the objects it needs exist.
 * The order matters: the track, progress tracker and racers must already be in the scene parts,
 * and the pause menu comes late although the race screen's home button refers to it. The level
 * labels are collected in one list on the way and handed to LevelUI together. The finished set of
 * references ends up in the Screens property of the scene parts.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Game.Progression;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transformation;
using static TerraRace.Game.Screens.ScreenWidgets;

namespace TerraRace.Game.Screens;

/// <summary>The screens of the "Game" scene: menu, race screen with the button bar and progress bar, level-end screens and the help overlay.</summary>
public static class GameScreensBuilder
{
    /// <summary>Width of the race progress bar and the size of a racer's marker on it, canvas units.</summary>
    public const float ProgressBarWidth = 640f;
    /// <summary>
    /// Side of a bot's square marker; the player's marker is larger, so it stands out among them.
    /// </summary>
    public const float MarkerSize = 28f;
    public static readonly Vector2 PlayerMarker = new(50f, 32f);

    /// <summary>The slim top band of the race screen: its size, its gap to the top of the screen, and where the bar starts in it.</summary>
    public const float TopBandWidth = 1000f;
    /// <summary>
    /// Across the 1000 units of the band, the level number ends at 186 (116 + 70), the bar runs
    /// from 196 to 836 (196 + 640), and the place label starts at 856 (1000 - 12 - 132). Widening
    /// one of them means moving its neighbours.
    /// </summary>
    public const float TopBandHeight = 64f;
    public const float TopBandMargin = 10f;
    public const float ProgressBarLeft = 196f;

    /// <summary>Points of the countdown's number.</summary>
    public const float CountdownFontSize = 150f;

    /// <summary>
    /// Throws InvalidOperationException when the track or the progress tracker is missing, and, if
    /// there is a player, when the camera or a save manager is. Screens is assigned on the last
    /// line, so a failed build does not set it.
    /// </summary>
    public static void Build(GameSceneParts parts)
    {
        // Comes first because the transformation buttons take their icons from this same
        // Content.Screens object.
        parts.Content.Screens.EnsureTransportIcons();
        // Harmless to repeat for each scene, since the hook is kept once per runtime.
        ButtonTapCue.Hook(parts.Scene.Runtime);

        // Sizes and offsets in this class are canvas units, measured against the scaler's
        // reference of 1280 by 720.
        var ui = parts.Scene.CreateObject("UI");
        ui.AddComponent<RectTransform>();
        ui.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1280f, 720f));
        ui.AddComponent<Canvas>();
        var screens = ui.AddComponent<GameScreens>();

        // Later siblings are drawn over earlier ones, so this order puts the help overlay above
        // the race and the result screens. Only the menu starts active; the others are switched on
        // when play reaches them.
        var menuObject = Layer(ui, "Menu", active: true);
        var raceObject = Layer(ui, "Race", active: false);
        var winObject = Layer(ui, "Win", active: false);
        var failObject = Layer(ui, "Fail", active: false);
        var helpObject = Layer(ui, "Help", active: false);
        ui.AddComponent<BannerSpace>(b => b.Bind([.. new[] { menuObject, raceObject, winObject, failObject }.Select(l => l.GetComponent<RectTransform>()!)]));

        // The components are added before the layers are filled because the buttons built below
        // take their methods as click handlers. Their Bind calls follow later, when the widgets
        // exist.
        var menu = menuObject.AddComponent<MenuUI>();
        var race = raceObject.AddComponent<GameUI>();
        var fail = failObject.AddComponent<FailMenu>();
        var help = helpObject.AddComponent<HelpMenu>();

        // Shared by BuildMenu and BuildRace, which each add their level number. LevelUI gets an
        // array made from it further down, so a label added after that point would not be updated.
        var levelLabels = new List<Text>();
        var (startButton, garageButton) = BuildMenu(menuObject, menu, levelLabels);
        // The lambda given to BuildRace captures this variable, not its present null. The pause
        // menu is assigned further down, before a press can reach AskHome.
        PauseMenu? pause = null;
        var (homeButton, bar, progress, members) = BuildRace(parts, raceObject, help, levelLabels, () => pause!.AskHome(), out var countdown);
        // Made before the win and fail screens because both are given it; the fail screen reads
        // the distance reached and the ground times from it.
        var record = ui.AddComponent<RaceRecord>(r => r.Bind(new RaceRecordParts
        {
            Player = parts.Player,
            Racers = parts.Racers,
            Track = parts.Spawner ?? throw new InvalidOperationException("The track is built before the screens that follow the race."),
            Progress = parts.ProgressOfLevel ?? throw new InvalidOperationException("The track builder makes the progress tracker."),
        }));
        var (win, offer, winButtons) = GameEconomyScreens.BuildWin(winObject, parts, record);
        var wallet = GameEconomyScreens.BuildWallet(menuObject, parts);
        var upgrades = GameEconomyScreens.BuildUpgradeMenu(menuObject, parts);
        var (retryButton, failHomeButton) = BuildFail(failObject, fail, record);
        BuildHelp(helpObject, help, bar);

        // The refusal and save notices are created inside this initializer, after the title band,
        // wallet and upgrade menu, so they are drawn over those.
        menu.Bind(new MenuUIParts
        {
            GameUI = race,
            TransformationButtons = bar,
            Countdown = countdown,
            HelpMenu = help,
            MetaButton = garageButton,
            Track = parts.Spawner ?? throw new InvalidOperationException("The track is built before the menu that starts it."),
            StartButton = startButton,
            RefusalText = BuildRefusal(menuObject),
            SaveNotice = BuildSaveNotice(menuObject),
            Upgrades = upgrades.GameObject,
            Coins = GameEconomyScreens.Economy(parts).Coins,
        });

        // Runs after both the menu and the race screen have added their labels to the list.
        ui.AddComponent<LevelUI>(l => l.Bind([.. levelLabels], parts.LevelController));
        var router = ui.AddComponent<GameOver>(g => g.Bind(new GameOverParts
        {
            FailMenu = fail,
            WinMenu = winObject,
            GameUI = race,
            LevelController = parts.LevelController,
            HelpMenu = help,
        }));
        (pause, var settings, var settingsButton, var leaveButton) = PauseScreensBuilder.Build(ui, parts, menuObject, race, router);

        if (parts.Player is { } player)
        {
            // The player can be bound only now, because it needs the help menu made above.
            // PlayerDetails is preferred as the save manager, with SaveManager as the fallback.
            var economy = GameEconomyScreens.Economy(parts);
            player.Bind(new PlayerParts
            {
                CameraMovement = parts.CameraFollow ?? throw new InvalidOperationException("The racers builder places the player's camera."),
                UpgradesOfPlayer = economy.UpgradesOfPlayer,
                HelpMenu = help,
                SaveManager = parts.PlayerDetails ?? parts.SaveManager ?? throw new InvalidOperationException("The racers builder makes the save manager."),
            });
        }
        if (parts.ProgressOfLevel is { } tracker)
        {
            // The tracker works on the same Member array that the progress bar was bound with. Its
            // event then tells the bar which marker to move, so both sides must keep using this
            // one array.
            tracker.Bind(members);
            tracker.MemberMoved += progress.UpdatePosition;
        }

        screens.Menu = menu;
        screens.Game = race;
        screens.Level = ui.GetComponent<LevelUI>();
        screens.Help = help;
        screens.Router = router;
        screens.Fail = fail;
        screens.Win = win;
        screens.GetTransport = offer;
        screens.Wallet = wallet;
        screens.Upgrades = upgrades;
        screens.Buttons = bar;
        screens.Progress = progress;
        screens.Countdown = countdown;
        // The race layer is still inactive here, so the search has to include inactive objects to
        // find the hint.
        screens.Hint = raceObject.GetComponentInChildren<RaceHint>(includeInactive: true);
        screens.Members = members;
        screens.StartButton = startButton;
        screens.GarageButton = garageButton;
        screens.HomeButton = homeButton;
        screens.RetryButton = retryButton;
        screens.FailHomeButton = failHomeButton;
        screens.Record = record;
        screens.ContinueButton = winButtons.Collect;
        screens.VideoButton = winButtons.Video;
        screens.NoThanksButton = winButtons.NoThanks;
        screens.GetTransportVideoButton = winButtons.GetIt;
        screens.OfferContinueButton = winButtons.OfferContinue;
        screens.Pause = pause;
        screens.Settings = settings;
        screens.SettingsButton = settingsButton;
        screens.LeaveButton = leaveButton;
        // Published last, so whoever reads Screens gets a set with its references filled in.
        parts.Screens = screens;
    }

    /// <summary>The menu's band along the top: title, tagline and level.</summary>
    private const float MenuTitleBandHeight = 196f;

    /// <summary>
    /// Lays out the title band, the start and garage buttons and the help line, and adds the menu's
    /// level number to the shared labels. The click handlers are methods of the component, which is
    /// not yet bound at this point; they may run only after Build has bound it.
    /// </summary>
    private static (Button Start, Button Garage) BuildMenu(GameObject menu, MenuUI component, List<Text> levelLabels)
    {
        // The title band leaves the middle of the screen to the speed shop.
        var band = Node(menu, "Title band", r => r.Stretch(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -MenuTitleBandHeight), Vector2.Zero));
        Fill(band, Shade);
        Label(band, "Title", ScreenTexts.Title, 88f, Paper, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(760f, 96f)));
        Label(band, "Tagline", ScreenTexts.Tagline, 28f, Accent, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -102f), new Vector2(1100f, 36f)));
        // Caption and number meet around the middle: the caption is right-aligned and ends 12
        // units left of centre, the number is left-aligned and starts 12 units right of it, so the
        // pair stays put as the number gains digits.
        Label(band, "Level caption", ScreenTexts.LevelCaption, 38f, Paper, TextAnchor.MiddleRight, r => r.Place(new Vector2(0.5f, 1f), new Vector2(-12f, -140f), new Vector2(300f, 52f), new Vector2(1f, 1f)));
        levelLabels.Add(Label(band, "Level number", "", 52f, Accent, TextAnchor.MiddleLeft, r => r.Place(new Vector2(0.5f, 1f), new Vector2(12f, -136f), new Vector2(300f, 58f), new Vector2(0f, 1f))));

        var start = Button(menu, "Start button", ScreenTexts.Start, 64f, Go, GoInk,
            r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(440f, 116f), new Vector2(0.5f, 0f)),
            component.StartGame, KeyCode.Enter, ScreenTexts.StartKeys);
        // Sits just above the start button, whose top is at 152 (36 + 116); this band starts at
        // 164, which leaves a gap of 12.
        var helpBand = Node(menu, "Help band", r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 164f), new Vector2(1180f, 40f), new Vector2(0.5f, 0f)));
        Fill(helpBand, Shade);
        Label(helpBand, "Help", ScreenTexts.MenuHelp, 24f, Paper, TextAnchor.MiddleCenter, r => r.StretchFull());
        var garage = Button(menu, "Garage button", ScreenTexts.Garage, 36f, Accent, AccentInk,
            r => r.Place(new Vector2(1f, 0f), new Vector2(-36f, 36f), new Vector2(250f, 100f), new Vector2(1f, 0f)),
            component.OpenMeta);
        return (start, garage);
    }

    /// <summary>The notice a refused level shows over the menu, hidden until then.</summary>
    private static Text BuildRefusal(GameObject menu)
    {
        var band = Node(menu, "Refusal band", r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(1180f, 180f), new Vector2(0.5f, 0.5f)));
        Fill(band, Shade);
        var text = Label(band, "Refusal", "", 26f, Accent, TextAnchor.MiddleCenter, r => r.StretchFull());
        // The band is hidden, not the text, and the caller receives only the text. To show the
        // notice, the text's parent has to be activated; setting the string is not enough.
        band.SetActive(false);
        return text;
    }

    /// <summary>The notice of a save that cannot be kept, along the top of the menu, hidden until then.</summary>
    private static Text BuildSaveNotice(GameObject menu)
    {
        // The top edge at 191 lies 5 units inside the title band, which is 196 high, so the two
        // join without a gap.
        var band = Node(menu, "Save notice band", r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -191f), new Vector2(1060f, 44f), new Vector2(0.5f, 1f)));
        Fill(band, Shade);
        var text = Label(band, "Save notice", "", 24f, Accent, TextAnchor.MiddleCenter, r => r.StretchFull());
        // As with the refusal, it is the band around the returned text that has to be activated.
        band.SetActive(false);
        return text;
    }

    /// <summary>
    /// Builds the race layer from top to bottom and returns the pieces Build wires up afterwards.
    /// Members follows the order of parts.Racers. The countdown comes out separately because it can
    /// be made only once the button bar exists.
    /// </summary>
    private static (Button Home, TransformationButtons Bar, ProgressOfLevelUI Progress, Member[] Members) BuildRace(
        GameSceneParts parts, GameObject race, HelpMenu help, List<Text> levelLabels, Action onHome, out RaceCountdown countdown)
    {
        // Dark like the band beside it, so it stands out on snow as well as on grass. It asks before it leaves; Esc pauses.
        var home = Button(race, "Home button", ScreenTexts.Home, 64f, Shade, Paper,
            r => r.Place(new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(104f, 104f)),
            onHome, KeyCode.None, ScreenTexts.HomeKey);

        // One slim row: the level on the left, the progress bar, the player's place on the right.
        var top = Node(race, "Top band", r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -TopBandMargin), new Vector2(TopBandWidth, TopBandHeight), new Vector2(0.5f, 1f)));
        Fill(top, Shade);
        // The caption is right-aligned and ends at 108, 8 units before the level number starts at
        // 116.
        Label(top, "Level caption", ScreenTexts.LevelCaption, 28f, Paper, TextAnchor.MiddleRight, r => r.Place(new Vector2(0f, 0.5f), new Vector2(108f, 0f), new Vector2(100f, 40f), new Vector2(1f, 0.5f)));
        levelLabels.Add(Label(top, "Level number", "", 36f, Accent, TextAnchor.MiddleLeft, r => r.Place(new Vector2(0f, 0.5f), new Vector2(116f, 1f), new Vector2(70f, 44f), new Vector2(0f, 0.5f))));
        var place = Label(top, "Place", "", 34f, Paper, TextAnchor.MiddleCenter, r => r.Place(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(132f, 44f), new Vector2(1f, 0.5f)));

        // The bar is only 12 units high; its marks and markers are children that stick out above
        // and below it.
        var barObject = Node(top, "Progress", r => r.Place(new Vector2(0f, 0.5f), new Vector2(ProgressBarLeft, 0f), new Vector2(ProgressBarWidth, 12f), new Vector2(0f, 0.5f)));
        Fill(barObject, Paper.WithAlpha(0.45f));
        var barRect = barObject.GetComponent<RectTransform>()!;
        Fill(Node(barObject, "Start mark", r => r.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(6f, 30f))), Paper);
        // A two-by-two chequer at the finish end.
        for (var i = 0; i < 4; i++)
        {
            // Even i goes left and odd i right; the first two go on top. Tiles of 12 by 16 stand
            // 12 and 16 units apart, so they touch. Ink falls on 0 (top left) and 3 (bottom
            // right), which gives the chequered diagonal.
            var offset = new Vector2(i % 2 == 0 ? -6f : 6f, i < 2 ? 8f : -8f);
            Fill(Node(barObject, "Finish check", r => r.Place(new Vector2(1f, 0.5f), offset, new Vector2(12f, 16f))), i is 0 or 3 ? Ink : Paper);
        }
        // Filled by racer index although the markers are created in another order, so members[i]
        // still belongs to Racers[i]. The sort is stable, so the bots stay in their own order.
        // Without a player, all racers get bot markers.
        var members = new Member[parts.Racers.Count];
        // The bots' markers first, so the player's is drawn over them.
        foreach (var i in Enumerable.Range(0, members.Length).OrderBy(i => parts.Racers[i] == parts.Player ? 1 : 0))
        {
            var racer = parts.Racers[i];
            var isPlayer = racer == parts.Player;
            var size = isPlayer ? PlayerMarker : new Vector2(MarkerSize, MarkerSize);
            // Anchored at the bar's centre and shifted by half its width, so x = -320 is the start
            // and +320 the finish.
            var marker = Node(barObject, $"Marker {racer.Name}", r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(-ProgressBarWidth / 2f, 0f), size));
            // The visible parts hang on a child of the same size, so the face can be moved apart
            // from the marker that holds the racer's position on the bar. Member carries both
            // rectangles.
            var face = Node(marker, "Face", r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size));
            // Reaches 3 units beyond the face on each side. It must be created before the colour,
            // which then covers all but that border.
            Fill(Node(face, "Rim", r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(-3f, -3f), new Vector2(3f, 3f))), isPlayer ? Accent : Paper);
            Fill(Node(face, "Colour", r => r.StretchFull()), racer.Material.Color);
            if (isPlayer) Label(face, "You", ScreenTexts.You, 18f, Paper, TextAnchor.MiddleCenter, r => r.StretchFull());
            members[i] = new Member { TransformationControl = racer, Icon = marker.GetComponent<RectTransform>(), Face = face.GetComponent<RectTransform>() };
        }
        var progress = barObject.AddComponent<ProgressOfLevelUI>(p => p.Bind(new ProgressOfLevelUIParts { Progress = barRect, Members = members, Place = place }));

        // Stands 12 units above the transformation buttons, whose top is at 160 (20 + 140).
        var hintBand = Node(race, "Hint band", r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 172f), new Vector2(720f, 42f), new Vector2(0.5f, 0f)));
        var hintBack = Fill(hintBand, Shade);
        var hint = Label(hintBand, "Hint", ScreenTexts.GetReady, 28f, Paper, TextAnchor.MiddleCenter, r => r.StretchFull());
        hintBand.AddComponent<RaceHint>(h => h.Bind(hint, hintBack, help, parts.Player));

        var barRoot = Node(race, "Transformation buttons", r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(1240f, 140f), new Vector2(0.5f, 0f)));
        // The player may be null here, in a scene built without one. The button template and the
        // icons both come from the content's screens.
        var bar = barRoot.AddComponent<TransformationButtons>(b => b.Bind(new TransformationButtonsParts
        {
            Button = parts.Content.Screens.TransformationButtonTemplate,
            PlayerTransformationControl = parts.Player,
            LevelController = parts.LevelController,
            Icons = parts.Content.Screens,
        }));
        // Has to follow the bar, which the countdown is given to work with.
        countdown = BuildCountdown(parts, race, bar);
        return (home, bar, progress, members);
    }

    /// <summary>The countdown's number, big, with a shadow, over the start lights; hidden until it counts.</summary>
    private static RaceCountdown BuildCountdown(GameSceneParts parts, GameObject race, TransformationButtons bar)
    {
        // Anchored at 60 percent of the layer's height, so it moves along when a banner makes the
        // layer shorter.
        var panel = Node(race, "Countdown", r => r.Place(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(320f, 190f)));
        // Equal offsets on both corners shift the label 5 right and 5 down without resizing it. It
        // is created before the number, so the number is drawn on top; both need the same text for
        // the shadow to match.
        var shadow = Label(panel, "Shadow", "", CountdownFontSize, Ink.WithAlpha(0.6f), TextAnchor.MiddleCenter, r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(5f, -5f), new Vector2(5f, -5f)));
        var number = Label(panel, "Number", "", CountdownFontSize, RaceCountdown.NumberColor, TextAnchor.MiddleCenter, r => r.StretchFull());
        panel.SetActive(false);
        // The component sits on the race layer and not on the panel, so hiding the panel does not
        // switch off the countdown itself.
        return race.AddComponent<RaceCountdown>(c => c.Bind(new RaceCountdownParts
        {
            Panel = panel,
            Number = number,
            Shadow = shadow,
            Layer = race.GetComponent<RectTransform>()!,
            Track = parts.Spawner ?? throw new InvalidOperationException("The track is built before the countdown that starts it."),
            Bar = bar,
        }));
    }

    /// <summary>
    /// Fills the fail layer and binds its component. The lines keep to the upper part of the
    /// 500-unit frame (the tip ends at 288), and the buttons start at 348 from the top (500 - 36 -
    /// 116).
    /// </summary>
    private static (Button Retry, Button Home) BuildFail(GameObject fail, FailMenu component, RaceRecord record)
    {
        // The full-layer shade takes the pointer, so taps beside the panel do not reach what lies
        // beneath.
        Fill(fail, Shade, catchesPointer: true);
        // The fixed size is what FitInBand divides by, so this frame must not be stretched; the
        // panel inside stretches and is scaled along with it.
        var frame = Node(fail, "Frame", r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 500f)));
        // On a layer 720 high, 692 units are free (720 - 20 - 8) and the frame keeps its full
        // size. On one 400 high, 372 are free and it shrinks to 372 / 500 = 0.744. The unequal
        // margins put its centre 6 units below the middle.
        frame.AddComponent<FitInBand>(f =>
        {
            f._top = 20f;
            f._bottom = 8f;
        });
        var panel = Node(frame, "Panel", r => r.StretchFull());
        Fill(panel, Panel, catchesPointer: true);
        Label(panel, "Title", ScreenTexts.FailTitle, 84f, Color.FromHex("#D9383D"), TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(680f, 96f), new Vector2(0.5f, 1f)));
        Label(panel, "Reason", ScreenTexts.FailReason, 28f, Ink, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -122f), new Vector2(680f, 40f), new Vector2(0.5f, 1f)));
        var reached = Label(panel, "Reached", "", 40f, Ink, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -172f), new Vector2(680f, 52f), new Vector2(0.5f, 1f)));
        var tipBand = Node(panel, "Tip band", r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -238f), new Vector2(660f, 50f), new Vector2(0.5f, 1f)));
        Fill(tipBand, Accent.WithAlpha(0.25f));
        var tip = Label(tipBand, "Tip", "", 28f, AccentInk, TextAnchor.MiddleCenter, r => r.StretchFull());
        // FailMenu fills these texts from the record each time it is enabled, so it must be bound
        // before the layer is first shown.
        component.Bind(new FailMenuParts { Record = record, Reached = reached, Tip = tip });
        // Spans -70 to 290 around the centre, while the home button spans -310 to -90, which
        // leaves 20 units between them. Enter retries and Escape goes home.
        var retry = Button(panel, "Retry button", ScreenTexts.Retry, 52f, Accent, AccentInk,
            r => r.Place(new Vector2(0.5f, 0f), new Vector2(110f, 36f), new Vector2(360f, 116f), new Vector2(0.5f, 0f)),
            component.OnRestartButtonClicked, KeyCode.Enter, ScreenTexts.StartKeys);
        var home = Button(panel, "Fail home button", ScreenTexts.FailHome, 40f, Shade, Paper,
            r => r.Place(new Vector2(0.5f, 0f), new Vector2(-200f, 36f), new Vector2(220f, 116f), new Vector2(0.5f, 0f)),
            component.OnHomeButtonClicked, KeyCode.Escape, ScreenTexts.HomeKey);
        return (retry, home);
    }

    /// <summary>The help overlay: the lesson band on its shade and the pointing hand; <paramref name="bar"/> is the button bar it points into, if any.</summary>
    internal static void BuildHelp(GameObject help, HelpMenu component, TransformationButtons? bar)
    {
        // The shade in four parts, so the button it teaches stays lit in its hole, framed.
        var shade = Node(help, "Shade", r => r.StretchFull());
        // Both arrays use the order of the side names below: top, bottom, left, right. HelpMenu
        // receives them in that order, so a change here has to be made there too.
        var shadeParts = new RectTransform[4];
        var frame = new RectTransform[4];
        string[] sides = ["top", "bottom", "left", "right"];
        for (var i = 0; i < 4; i++)
        {
            // Each part starts out covering the whole layer and is meant to be placed around the
            // lit button later.
            var part = Node(shade, $"Shade {sides[i]}", r => r.StretchFull());
            Fill(part, Shade, catchesPointer: true);
            shadeParts[i] = part.GetComponent<RectTransform>()!;
        }
        for (var i = 0; i < 4; i++)
        {
            // A loop of its own, so the frame edges are created after all four shade parts and are
            // drawn over them. They have no size until they are placed.
            var edge = Node(shade, $"Lit frame {sides[i]}", r => r.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero));
            Fill(edge, Accent);
            frame[i] = edge.GetComponent<RectTransform>()!;
        }
        var lesson = Node(shade, "Lesson band", r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(760f, 70f)));
        Fill(lesson, Accent);
        var lessonLine = Label(lesson, "Lesson", ScreenTexts.Lesson, 38f, AccentInk, TextAnchor.MiddleCenter, r => r.StretchFull());
        // The hand is a child of the help layer and not of the shade, so it can be shown while the
        // shade is hidden.
        shade.SetActive(false);

        // The pointer: a bouncing arrow under a "TAP" badge; its tip is the rectangle's bottom centre.
        var handObject = Node(help, "Hand", r => r.Place(Vector2.Zero, Vector2.Zero, new Vector2(110f, 120f), new Vector2(0.5f, 0f)));
        // Invisible, but it catches the pointer, which makes the whole 110 by 120 rectangle
        // tappable and not just the drawn arrow.
        Fill(handObject, Paper.WithAlpha(0f), catchesPointer: true);
        var hand = handObject.AddComponent<Hand_Help>();
        var tap = handObject.AddComponent<Button>();
        // A tap on the hand goes to the hand's own handler, not straight to the button it points
        // at.
        tap.OnClick.AddListener(hand.OnClicked);
        // Drawn before the arrow and set 3 units right and 4 lower than it (-16 against -12), so
        // it shows as a drop shadow.
        Label(handObject, "Shadow", ScreenTexts.Hand, 100f, Ink.WithAlpha(0.7f), TextAnchor.LowerCenter, r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(3f, -16f), new Vector2(3f, -16f)));
        Label(handObject, "Arrow", ScreenTexts.Hand, 100f, Color.FromHex("#FFD23F"), TextAnchor.LowerCenter, r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(0f, -12f), new Vector2(0f, -12f)));
        // Reaches from 74 to 112, inside the hand's height of 120, and is created after the arrow
        // so that the badge covers it.
        var tapBand = Node(handObject, "Tap band", r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 74f), new Vector2(92f, 38f), new Vector2(0.5f, 0f)));
        Fill(tapBand, Accent);
        Label(tapBand, "Tap", ScreenTexts.Tap, 28f, AccentInk, TextAnchor.MiddleCenter, r => r.StretchFull());

        // A null bar is passed on as it is, so the component has to cope with having no buttons to
        // point at.
        component.Bind(new HelpMenuParts { TransformationButtons = bar, Hand = hand, Shade = shade, ShadeParts = shadeParts, Frame = frame, Lesson = lessonLine });
    }
}
