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
    public const float MarkerSize = 28f;

    public static void Build(GameSceneParts parts)
    {
        parts.Content.Screens.EnsureTransportIcons();

        var ui = parts.Scene.CreateObject("UI");
        ui.AddComponent<RectTransform>();
        ui.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1280f, 720f));
        ui.AddComponent<Canvas>();
        var screens = ui.AddComponent<GameScreens>();

        var menuObject = Layer(ui, "Menu", active: true);
        var raceObject = Layer(ui, "Race", active: false);
        var winObject = Layer(ui, "Win", active: false);
        var failObject = Layer(ui, "Fail", active: false);
        var helpObject = Layer(ui, "Help", active: false);
        ui.AddComponent<BannerSpace>(b => b.Bind([.. new[] { menuObject, raceObject, winObject, failObject }.Select(l => l.GetComponent<RectTransform>()!)]));

        var menu = menuObject.AddComponent<MenuUI>();
        var race = raceObject.AddComponent<GameUI>();
        var fail = failObject.AddComponent<FailMenu>();
        var help = helpObject.AddComponent<HelpMenu>();

        var levelLabels = new List<Text>();
        var (startButton, garageButton) = BuildMenu(menuObject, menu, levelLabels);
        var (homeButton, bar, progress, members) = BuildRace(parts, raceObject, race, help, levelLabels);
        var (win, offer, winButtons) = GameEconomyScreens.BuildWin(winObject, parts);
        var wallet = GameEconomyScreens.BuildWallet(menuObject, parts);
        var upgrades = GameEconomyScreens.BuildUpgradeMenu(menuObject, parts);
        var retryButton = BuildFail(failObject, fail);
        BuildHelp(helpObject, help, bar);

        menu.Bind(new MenuUIParts
        {
            GameUI = race,
            TransformationButtons = bar,
            HelpMenu = help,
            MetaButton = garageButton,
            Track = parts.Spawner ?? throw new InvalidOperationException("The track is built before the menu that starts it."),
            StartButton = startButton,
            RefusalText = BuildRefusal(menuObject),
            SaveNotice = BuildSaveNotice(menuObject),
            Upgrades = upgrades.GameObject,
            Coins = GameEconomyScreens.Economy(parts).Coins,
        });

        ui.AddComponent<LevelUI>(l => l.Bind([.. levelLabels], parts.LevelController));
        var router = ui.AddComponent<GameOver>(g => g.Bind(new GameOverParts
        {
            FailMenu = fail,
            WinMenu = winObject,
            GameUI = race,
            LevelController = parts.LevelController,
            HelpMenu = help,
        }));

        if (parts.Player is { } player)
        {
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
        screens.Members = members;
        screens.StartButton = startButton;
        screens.GarageButton = garageButton;
        screens.HomeButton = homeButton;
        screens.RetryButton = retryButton;
        screens.ContinueButton = winButtons.Collect;
        screens.VideoButton = winButtons.Video;
        screens.NoThanksButton = winButtons.NoThanks;
        screens.GetTransportVideoButton = winButtons.GetIt;
        screens.OfferContinueButton = winButtons.OfferContinue;
        parts.Screens = screens;
    }

    private static (Button Start, Button Garage) BuildMenu(GameObject menu, MenuUI component, List<Text> levelLabels)
    {
        // The title band leaves the middle of the screen to the speed shop.
        var band = Node(menu, "Title band", r => r.Stretch(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -196f), Vector2.Zero));
        Fill(band, Shade);
        Label(band, "Title", ScreenTexts.Title, 88f, Paper, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(760f, 96f)));
        Label(band, "Tagline", ScreenTexts.Tagline, 28f, Accent, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -102f), new Vector2(1100f, 36f)));
        Label(band, "Level caption", ScreenTexts.LevelCaption, 38f, Paper, TextAnchor.MiddleRight, r => r.Place(new Vector2(0.5f, 1f), new Vector2(-12f, -140f), new Vector2(300f, 52f), new Vector2(1f, 1f)));
        levelLabels.Add(Label(band, "Level number", "", 52f, Accent, TextAnchor.MiddleLeft, r => r.Place(new Vector2(0.5f, 1f), new Vector2(12f, -136f), new Vector2(300f, 58f), new Vector2(0f, 1f))));

        var start = Button(menu, "Start button", ScreenTexts.Start, 64f, Go, GoInk,
            r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(440f, 116f), new Vector2(0.5f, 0f)),
            component.StartGame, KeyCode.Enter, ScreenTexts.StartKeys);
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
        band.SetActive(false);
        return text;
    }

    /// <summary>The notice of a save that cannot be kept, along the top of the menu, hidden until then.</summary>
    private static Text BuildSaveNotice(GameObject menu)
    {
        var band = Node(menu, "Save notice band", r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -191f), new Vector2(1060f, 44f), new Vector2(0.5f, 1f)));
        Fill(band, Shade);
        var text = Label(band, "Save notice", "", 24f, Accent, TextAnchor.MiddleCenter, r => r.StretchFull());
        band.SetActive(false);
        return text;
    }

    private static (Button Home, TransformationButtons Bar, ProgressOfLevelUI Progress, Member[] Members) BuildRace(
        GameSceneParts parts, GameObject race, GameUI component, HelpMenu help, List<Text> levelLabels)
    {
        // Dark like the band beside it, so it stands out on snow as well as on grass.
        var home = Button(race, "Home button", ScreenTexts.Home, 64f, Shade, Paper,
            r => r.Place(new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(104f, 104f)),
            component.OnHomeButtonClicked, KeyCode.Escape, ScreenTexts.HomeKey);

        var top = Node(race, "Top band", r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(ProgressBarWidth + 120f, 116f), new Vector2(0.5f, 1f)));
        Fill(top, Shade);
        Label(top, "Level caption", ScreenTexts.LevelCaption, 34f, Paper, TextAnchor.MiddleRight, r => r.Place(new Vector2(0.5f, 1f), new Vector2(-8f, -6f), new Vector2(200f, 46f), new Vector2(1f, 1f)));
        levelLabels.Add(Label(top, "Level number", "", 40f, Accent, TextAnchor.MiddleLeft, r => r.Place(new Vector2(0.5f, 1f), new Vector2(8f, -4f), new Vector2(200f, 48f), new Vector2(0f, 1f))));

        var barObject = Node(top, "Progress", r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(ProgressBarWidth, 14f), new Vector2(0.5f, 0.5f)));
        Fill(barObject, Paper.WithAlpha(0.45f));
        var barRect = barObject.GetComponent<RectTransform>()!;
        Fill(Node(barObject, "Start mark", r => r.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(6f, 34f))), Paper);
        // A two-by-two chequer at the finish end.
        for (var i = 0; i < 4; i++)
        {
            var offset = new Vector2(i % 2 == 0 ? -6f : 6f, i < 2 ? 8f : -8f);
            Fill(Node(barObject, "Finish check", r => r.Place(new Vector2(1f, 0.5f), offset, new Vector2(12f, 16f))), i is 0 or 3 ? Ink : Paper);
        }
        var progress = barObject.AddComponent<ProgressOfLevelUI>(p => p.Bind(barRect));
        var members = new Member[parts.Racers.Count];
        for (var i = 0; i < members.Length; i++)
        {
            var racer = parts.Racers[i];
            var isPlayer = racer == parts.Player;
            var size = isPlayer ? MarkerSize * 1.25f : MarkerSize;
            var marker = Node(barObject, $"Marker {racer.Name}", r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(-ProgressBarWidth / 2f, 0f), new Vector2(size, size)));
            Fill(Node(marker, "Rim", r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(-3f, -3f), new Vector2(3f, 3f))), Paper);
            Fill(Node(marker, "Colour", r => r.StretchFull()), racer.Material.Color);
            if (isPlayer)
                Label(marker, "You", ScreenTexts.You, 18f, Paper, TextAnchor.LowerCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, 2f), new Vector2(80f, 22f), new Vector2(0.5f, 0f)));
            members[i] = new Member { TransformationControl = racer, Icon = marker.GetComponent<RectTransform>() };
        }

        var hintBand = Node(race, "Hint band", r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(760f, 48f), new Vector2(0.5f, 0f)));
        var hintBack = Fill(hintBand, Shade);
        var hint = Label(hintBand, "Hint", ScreenTexts.GetReady, 30f, Paper, TextAnchor.MiddleCenter, r => r.StretchFull());
        hintBand.AddComponent<RaceHint>(h => h.Bind(hint, hintBack, help));

        var barRoot = Node(race, "Transformation buttons", r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(1240f, 140f), new Vector2(0.5f, 0f)));
        var bar = barRoot.AddComponent<TransformationButtons>(b => b.Bind(new TransformationButtonsParts
        {
            Button = parts.Content.Screens.TransformationButtonTemplate,
            PlayerTransformationControl = parts.Player,
            LevelController = parts.LevelController,
        }));
        return (home, bar, progress, members);
    }

    private static Button BuildFail(GameObject fail, FailMenu component)
    {
        Fill(fail, Shade, catchesPointer: true);
        var panel = Node(fail, "Panel", r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 420f)));
        Fill(panel, Panel, catchesPointer: true);
        Label(panel, "Title", ScreenTexts.FailTitle, 88f, Color.FromHex("#D9383D"), TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(600f, 100f), new Vector2(0.5f, 1f)));
        Label(panel, "Reason", ScreenTexts.FailReason, 30f, Ink, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(600f, 44f), new Vector2(0.5f, 1f)));
        return Button(panel, "Retry button", ScreenTexts.Retry, 56f, Accent, AccentInk,
            r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(400f, 120f), new Vector2(0.5f, 0f)),
            component.OnRestartButtonClicked, KeyCode.Enter, ScreenTexts.StartKeys);
    }

    /// <summary>The help overlay: the lesson band on its shade and the pointing hand; <paramref name="bar"/> is the button bar it points into, if any.</summary>
    internal static void BuildHelp(GameObject help, HelpMenu component, TransformationButtons? bar)
    {
        // The shade in four parts, so the button it teaches stays lit in its hole, framed.
        var shade = Node(help, "Shade", r => r.StretchFull());
        var shadeParts = new RectTransform[4];
        var frame = new RectTransform[4];
        string[] sides = ["top", "bottom", "left", "right"];
        for (var i = 0; i < 4; i++)
        {
            var part = Node(shade, $"Shade {sides[i]}", r => r.StretchFull());
            Fill(part, Shade, catchesPointer: true);
            shadeParts[i] = part.GetComponent<RectTransform>()!;
        }
        for (var i = 0; i < 4; i++)
        {
            var edge = Node(shade, $"Lit frame {sides[i]}", r => r.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero));
            Fill(edge, Accent);
            frame[i] = edge.GetComponent<RectTransform>()!;
        }
        var lesson = Node(shade, "Lesson band", r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(760f, 70f)));
        Fill(lesson, Accent);
        var lessonLine = Label(lesson, "Lesson", ScreenTexts.Lesson, 38f, AccentInk, TextAnchor.MiddleCenter, r => r.StretchFull());
        shade.SetActive(false);

        // The pointer: a bouncing arrow under a "TAP" badge; its tip is the rectangle's bottom centre.
        var handObject = Node(help, "Hand", r => r.Place(Vector2.Zero, Vector2.Zero, new Vector2(110f, 120f), new Vector2(0.5f, 0f)));
        Fill(handObject, Paper.WithAlpha(0f), catchesPointer: true);
        var hand = handObject.AddComponent<Hand_Help>();
        var tap = handObject.AddComponent<Button>();
        tap.OnClick.AddListener(hand.OnClicked);
        Label(handObject, "Shadow", ScreenTexts.Hand, 100f, Ink.WithAlpha(0.7f), TextAnchor.LowerCenter, r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(3f, -16f), new Vector2(3f, -16f)));
        Label(handObject, "Arrow", ScreenTexts.Hand, 100f, Color.FromHex("#FFD23F"), TextAnchor.LowerCenter, r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(0f, -12f), new Vector2(0f, -12f)));
        var tapBand = Node(handObject, "Tap band", r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 74f), new Vector2(92f, 38f), new Vector2(0.5f, 0f)));
        Fill(tapBand, Accent);
        Label(tapBand, "Tap", ScreenTexts.Tap, 28f, AccentInk, TextAnchor.MiddleCenter, r => r.StretchFull());

        component.Bind(new HelpMenuParts { TransformationButtons = bar, Hand = hand, Shade = shade, ShadeParts = shadeParts, Frame = frame, Lesson = lessonLine });
    }
}
