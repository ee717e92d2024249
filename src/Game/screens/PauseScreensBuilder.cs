/*
 * Builds the objects of two screens, the pause and the settings, and joins them to the components
 * that run them. Build makes the settings first, since the pause's parts must hold them, then the
 * pause, and gives back the components and buttons its caller needs. In each screen the component
 * exists before its buttons, because their clicks are its own methods, and Bind comes last, once
 * there is a complete parts record to hand over. Nothing here keeps state; after Build the screens
 * live through PauseMenu, SettingsMenu and the VolumeSliders. One SettingsMenu serves both the
 * main menu and the pause.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Game.Scenes;
using static TerraRace.Game.Screens.ScreenWidgets;
using Color = TerraRace.Engine.Rendering.Color;

namespace TerraRace.Game.Screens;

/// <summary>The pause over the race and the settings screen (from the menu's SETTINGS button and from the pause).</summary>
internal static class PauseScreensBuilder
{
    /// <summary>
    /// Marks what costs the player something: the two warning lines and the buttons that leave a
    /// race or reset progress.
    /// </summary>
    private static readonly Color Warn = Color.FromHex("#D9383D");

    /// <summary>
    /// Makes both screens under ui, but puts the settings button under menuObject, so it shows and
    /// hides with the menu. The Leave button is returned separately because PauseMenuParts has no
    /// place for it.
    /// </summary>
    public static (PauseMenu Pause, SettingsMenu Settings, Button SettingsButton, Button Leave) Build(GameObject ui, GameSceneParts parts, GameObject menuObject, GameUI race, GameOver router)
    {
        // PauseMenu sits on this holder and not on the layer it shows. It switches its Root off in
        // Start and then waits in Update for Escape, so it must stay outside the object it hides.
        var pauseHolder = Node(ui, "Pause", r => r.StretchFull());
        var pause = pauseHolder.AddComponent<PauseMenu>();
        var settingsObject = Layer(ui, "Settings", active: true);
        var settings = BuildSettings(settingsObject, parts);
        var (pauseParts, leave) = BuildPause(pauseHolder, pause, settings, race, router);
        pause.Bind(pauseParts);
        // Both stand clear of a banner, as the other screens do.
        pauseHolder.AddComponent<BannerSpace>(b => b.Bind([pauseParts.Root.GetComponent<RectTransform>()!, settingsObject.GetComponent<RectTransform>()!]));

        // Opens the settings without the onClose that PauseMenu.OpenSettings passes; from the menu
        // there is no pause panel to bring back.
        var settingsButton = Button(menuObject, "Settings button", ScreenTexts.Settings, 36f, SettingsMenu.Quiet, Ink,
            r => r.Place(Vector2.Zero, new Vector2(36f, 36f), new Vector2(250f, 100f), Vector2.Zero),
            () => settings.Open());
        return (pause, settings, settingsButton, leave);
    }

    /// <summary>
    /// Builds one full-screen root with two centred panels, the pause itself and the question
    /// whether to leave. Both may be built active: PauseMenu hides the root in Start, and each
    /// opening runs ShowPanel, which picks the pause panel.
    /// </summary>
    private static (PauseMenuParts Parts, Button Leave) BuildPause(GameObject holder, PauseMenu pause, SettingsMenu settings, GameUI race, GameOver router)
    {
        var root = Node(holder, "Pause layer", r => r.StretchFull());
        Fill(root, Shade, catchesPointer: true);

        var panel = Node(root, "Pause panel", r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 560f)));
        Fill(panel, Panel, catchesPointer: true);
        Label(panel, "Title", ScreenTexts.PauseTitle, 64f, Ink, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(480f, 76f), new Vector2(0.5f, 1f)));
        // Order matters twice: it is the order down the panel, and the first row must stay Resume,
        // because buttons[0] becomes the part that takes the focus when the pad paused. Escape is
        // also the key that opens the pause; PauseMenu remembers the frame it closed in, so one
        // press cannot close and reopen it.
        var rows = new (string Name, string Caption, Color Colour, Color Ink, Action Click, KeyCode Key, string? Hint)[]
        {
            ("Resume button", ScreenTexts.Resume, Go, GoInk, pause.Resume, KeyCode.Escape, ScreenTexts.HomeKey),
            ("Restart button", ScreenTexts.Restart, Accent, AccentInk, pause.Restart, KeyCode.None, null),
            ("Pause settings button", ScreenTexts.Settings, SettingsMenu.Quiet, Ink, pause.OpenSettings, KeyCode.None, null),
            ("Pause home button", ScreenTexts.HomeCaption, SettingsMenu.Quiet, Ink, pause.AskHome, KeyCode.None, null),
        };
        var buttons = new Button[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            // Buttons are 90 high, so a step of 106 leaves 16 between them. The fourth starts at
            // -116 - 3 * 106 = -434 and ends at -524 in a panel 560 high; a fifth would not fit
            // without a taller panel.
            var y = -116f - i * 106f;
            buttons[i] = Button(panel, row.Name, row.Caption, 40f, row.Colour, row.Ink,
                r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(400f, 90f), new Vector2(0.5f, 1f)),
                row.Click, row.Key, row.Hint);
        }

        // Shares the root with the pause panel, and PauseMenu shows one of the two at a time. That
        // lets Stay and Resume both use Escape: only the button on the visible panel is active.
        var confirm = Node(root, "Leave panel", r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 340f)));
        Fill(confirm, Panel, catchesPointer: true);
        Label(confirm, "Title", ScreenTexts.LeaveTitle, 52f, Ink, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(720f, 66f), new Vector2(0.5f, 1f)));
        Label(confirm, "Warning", ScreenTexts.LeaveWarning, 30f, Warn, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(720f, 44f), new Vector2(0.5f, 1f)));
        var leave = Button(confirm, "Leave button", ScreenTexts.Leave, 40f, Warn, Paper,
            r => r.Place(new Vector2(0.5f, 0f), new Vector2(-170f, 36f), new Vector2(300f, 100f), new Vector2(0.5f, 0f)), pause.Leave);
        Button(confirm, "Stay button", ScreenTexts.Stay, 40f, Go, GoInk,
            r => r.Place(new Vector2(0.5f, 0f), new Vector2(170f, 36f), new Vector2(300f, 100f), new Vector2(0.5f, 0f)), pause.Stay, KeyCode.Escape, ScreenTexts.HomeKey);

        return (new PauseMenuParts { Root = root, Panel = panel, Confirm = confirm, Race = race, Router = router, Settings = settings, Resume = buttons[0] }, leave);
    }

    /// <summary>Canvas units between the settings' rows.</summary>
    public const float RowStep = 58f;

    /// <summary>
    /// Adds the component first so that the buttons can take its methods as clicks, fills the panel
    /// row by row, and binds at the end, when each required part exists.
    /// </summary>
    private static SettingsMenu BuildSettings(GameObject layer, GameSceneParts parts)
    {
        var settings = layer.AddComponent<SettingsMenu>();
        var root = Node(layer, "Settings layer", r => r.StretchFull());
        Fill(root, Shade, catchesPointer: true);
        var panel = Node(root, "Settings panel", r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940f, 660f)));
        Fill(panel, Panel, catchesPointer: true);
        Label(panel, "Title", ScreenTexts.SettingsTitle, 54f, Ink, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(880f, 64f), new Vector2(0.5f, 1f)));

        var row = 0;
        // Each call takes the next place down and advances the counter, so the order of the calls
        // is the order on screen. The eight rows start at -84 and the last at -84 - 7 * 58 = -490,
        // ending at -542. The buttons at the foot reach up to -564, so a ninth row, ending at
        // -600, would run into them.
        GameObject Row(string name, string caption)
        {
            var y = -84f - row++ * RowStep;
            var obj = Node(panel, name, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(860f, 52f), new Vector2(0.5f, 1f)));
            Label(obj, "Caption", caption, 30f, Ink, TextAnchor.MiddleLeft, r => r.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(300f, 52f), new Vector2(0f, 0.5f)));
            return obj;
        }
        // Returns the button's caption and not the button, since the caption is what
        // SettingsMenuParts asks for. It takes the first Text found in the button, so another Text
        // placed ahead of the caption would be returned instead, and First throws if there is
        // none.
        Text Toggle(GameObject rowObject, string name, Action click)
        {
            var button = Button(rowObject, name, ScreenTexts.On, 30f, SettingsMenu.Quiet, Ink,
                r => r.Place(new Vector2(0f, 0.5f), new Vector2(320f, 0f), new Vector2(200f, 52f), new Vector2(0f, 0.5f)), click);
            return button.GetComponentsInChildren<Text>().First();
        }

        var volumes = parts.Scene.Runtime.Volumes;
        // Each slider gets a pair of delegates over the runtime's volumes, so VolumeSlider need
        // not know which volume it moves.
        var sliders = new List<VolumeSlider>
        {
            Slider(Row("Master volume", ScreenTexts.MasterVolume), "Master", () => volumes.Master, v => volumes.Master = v),
            Slider(Row("Music volume", ScreenTexts.MusicVolume), "Music", () => volumes.Music, v => volumes.Music = v),
            Slider(Row("Effects volume", ScreenTexts.EffectsVolume), "Effects", () => volumes.Effects, v => volumes.Effects = v),
        };
        var mute = Toggle(Row("Sound", ScreenTexts.Sound), "Sound button", settings.ToggleMute);
        var fullScreen = Toggle(Row("Full screen", ScreenTexts.FullScreen), "Full screen button", settings.ToggleFullScreen);
        var graphicsRow = Row("Graphics", ScreenTexts.Graphics);
        var graphics = new List<(GraphicsQuality, Button)>();
        var qualities = new (GraphicsQuality Quality, string Caption)[]
        {
            (GraphicsQuality.Auto, ScreenTexts.QualityAuto), (GraphicsQuality.Low, ScreenTexts.QualityLow),
            (GraphicsQuality.Medium, ScreenTexts.QualityMedium), (GraphicsQuality.High, ScreenTexts.QualityHigh),
        };
        for (var i = 0; i < qualities.Length; i++)
        {
            // These locals are new on each pass, and the click below runs long after the loop.
            // Reading qualities[i] in the click instead would find the shared i at 4, past the end
            // of the array.
            var (quality, caption) = qualities[i];
            // Choices are 125 wide with 10 between them. The fourth runs from 725 to 850 in a row
            // 860 wide, so the row is full.
            var x = 320f + i * 135f;
            graphics.Add((quality, Button(graphicsRow, $"Graphics {quality}", caption, 28f, SettingsMenu.Quiet, Ink,
                r => r.Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(125f, 52f), new Vector2(0f, 0.5f)), () => settings.ChooseGraphics(quality))));
        }
        var languageRow = Row("Language", ScreenTexts.Language);
        var languages = new List<(string, Button)>();
        var offered = GameSettings.Offered;
        for (var i = 0; i < offered.Count; i++)
        {
            var (code, name) = offered[i];
            // Choices are 200 wide with 20 between them. Two end at 740 of the row's 860; a third
            // would end at 960, beyond the row.
            var x = 320f + i * 220f;
            languages.Add((code, Button(languageRow, $"Language {code}", name, 30f, SettingsMenu.Quiet, Ink,
                r => r.Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(200f, 52f), new Vector2(0f, 0.5f)), () => settings.ChooseLanguage(code))));
        }
        // Kept in a variable because the parts take the whole row as well as its caption.
        var consentRow = Row("Ads consent", ScreenTexts.AdsConsent);
        var consent = Toggle(consentRow, "Ads consent button", settings.ToggleConsent);

        var reset = Button(panel, "Reset button", ScreenTexts.ResetProgress, 30f, Warn, Paper,
            r => r.Place(Vector2.Zero, new Vector2(40f, 24f), new Vector2(360f, 72f), Vector2.Zero), settings.AskReset);
        Button(panel, "Back button", ScreenTexts.Back, 38f, Go, GoInk,
            r => r.Place(new Vector2(1f, 0f), new Vector2(-40f, 24f), new Vector2(300f, 72f), new Vector2(1f, 0f)), settings.Back, KeyCode.Escape, ScreenTexts.HomeKey);

        // The part handed over as ResetConfirm is this full-screen node and not the panel inside
        // it, so the shade comes and goes with the question.
        var question = Node(root, "Reset question", r => r.StretchFull());
        Fill(question, Shade, catchesPointer: true);
        var confirm = Node(question, "Reset panel", r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 340f)));
        Fill(confirm, Panel, catchesPointer: true);
        Label(confirm, "Title", ScreenTexts.ResetTitle, 50f, Ink, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(780f, 64f), new Vector2(0.5f, 1f)));
        Label(confirm, "Warning", ScreenTexts.ResetWarning, 26f, Warn, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -98f), new Vector2(780f, 40f), new Vector2(0.5f, 1f)));
        Button(confirm, "Confirm reset button", ScreenTexts.Reset, 40f, Warn, Paper,
            r => r.Place(new Vector2(0.5f, 0f), new Vector2(-170f, 36f), new Vector2(300f, 100f), new Vector2(0.5f, 0f)), settings.ConfirmReset);
        Button(confirm, "Cancel reset button", ScreenTexts.Cancel, 40f, Go, GoInk,
            r => r.Place(new Vector2(0.5f, 0f), new Vector2(170f, 36f), new Vector2(300f, 100f), new Vector2(0.5f, 0f)), settings.CancelReset, KeyCode.Escape, ScreenTexts.HomeKey);

        settings.Bind(new SettingsMenuParts
        {
            Root = root,
            Sliders = sliders,
            MuteCaption = mute,
            FullScreenCaption = fullScreen,
            LanguageButtons = languages,
            GraphicsButtons = graphics,
            ConsentRow = consentRow,
            ConsentCaption = consent,
            ResetButton = reset,
            ResetConfirm = question,
            Economy = parts.Content.Economy,
        });
        return settings;
    }

    /// <summary>
    /// Lays out one volume row after its caption: minus button, bar, plus button and value. The
    /// component sits on the bar, the piece that catches the pointer, and reaches the volume only
    /// through read and write.
    /// </summary>
    private static VolumeSlider Slider(GameObject row, string name, Func<float> read, Action<float> write)
    {
        // The bar runs from 400 to 700, 16 clear of the minus button, which ends at 384, and of
        // the plus button, which starts at 716. Changing its width means moving the plus button
        // too.
        var track = Node(row, $"{name} bar", r => r.Place(new Vector2(0f, 0.5f), new Vector2(400f, 0f), new Vector2(300f, 26f), new Vector2(0f, 0.5f)));
        Fill(track, Ink.WithAlpha(0.2f), catchesPointer: true);
        var fill = Node(track, "Fill", r => r.Stretch(Vector2.Zero, Vector2.One));
        Fill(fill, Accent);
        var value = Label(row, "Value", "", 28f, Ink, TextAnchor.MiddleRight, r => r.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(76f, 54f), new Vector2(1f, 0.5f)));
        // Must come before the two buttons below, whose clicks are this slider's own StepDown and
        // StepUp.
        var slider = track.AddComponent<VolumeSlider>(s => s.Bind(new VolumeSliderParts
        {
            Read = read,
            Write = write,
            Track = track.GetComponent<RectTransform>()!,
            Fill = fill.GetComponent<RectTransform>()!,
            Value = value,
        }));
        Button(row, $"{name} down", ScreenTexts.Minus, 36f, SettingsMenu.Quiet, Ink,
            r => r.Place(new Vector2(0f, 0.5f), new Vector2(320f, 0f), new Vector2(64f, 52f), new Vector2(0f, 0.5f)), slider.StepDown);
        Button(row, $"{name} up", ScreenTexts.Plus, 36f, SettingsMenu.Quiet, Ink,
            r => r.Place(new Vector2(0f, 0.5f), new Vector2(716f, 0f), new Vector2(64f, 52f), new Vector2(0f, 0.5f)), slider.StepUp);
        return slider;
    }
}
