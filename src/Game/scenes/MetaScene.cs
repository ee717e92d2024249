/*
 * Builds the garage scene entirely in code and hands back a Garage component that holds its
 * working parts. Build sets up light, camera and floor, then the save objects and the carousel,
 * and last calls BuildScreen, which lays the user interface over them. The carousel is the hub:
 * saving, locks, dragging, arrows, title and detail row are each bound to it, so it has to exist
 * before the screen is built. Where two parts need each other, one is created first and bound once
 * the other exists. Camera, floor, stands and confetti hang under one turned root and share its
 * frame.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Game.Progression;
using TerraRace.Game.Progression.Save;
using TerraRace.Game.Screens;
using static TerraRace.Game.Screens.ScreenWidgets;

namespace TerraRace.Game.Scenes;

/// <summary>
/// The garage: every transport's skin on a turning stand in a carousel, lit like the race; the detail row of the
/// centred skin, the wallet, the transport's name, the arrows and the home button. Built anew on every visit.
/// </summary>
public static class MetaScene
{
    /// <summary>
    /// The key the scene is registered under; loading the garage has to use the same string.
    /// </summary>
    public const string Name = "Meta";

    /// <summary>Distance between neighbouring stands, units.</summary>
    public const float SlotSpacing = 6.5f;

    /// <summary>Follow rate of the centring motion, per second.</summary>
    public const float Harshness = 7f;

    /// <summary>Where the carousel's container starts along its x, units from the centre.</summary>
    public const float OpeningOffset = 4f;

    /// <summary>The carousel's camera, in the carousel's own frame: behind, a little above, looking slightly down.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 1.0f, -9.5f);

    /// <summary>
    /// Degrees of downward tilt. From 1 unit up and 9.5 behind, the line of sight drops about 9.5 ×
    /// tan 3° = 0.5, so it crosses the stands' line about half a unit above the carousel's origin.
    /// Changing CameraOffset moves that point too.
    /// </summary>
    public const float CameraPitch = 3f;

    /// <summary>
    /// The carousel's yaw in the world. Its slots lie along its local x, which this turn lays along the world's z,
    /// the axis the nearest-slot search measures the spacing on.
    /// </summary>
    public const float CarouselYaw = 90f;

    /// <summary>
    /// Makes the scene loadable by name. The content is captured by the builder, so each load
    /// creates new objects from the same templates.
    /// </summary>
    public static void Register(Runtime runtime, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(content);
        runtime.RegisterScene(Name, scene => Build(scene, content));
    }

    /// <summary>
    /// Fills an empty scene with the garage and returns its parts. The order matters: the carousel
    /// needs the save manager, and the screen needs the carousel, the camera, the coins and the
    /// confetti.
    /// </summary>
    public static Garage Build(Scene scene, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(content);
        // Comes before the carousel and the detail row, which work from the same skins. Icons a
        // template already has are kept, so a second visit makes no second set.
        content.Screens.EnsureTransportIcons();
        ButtonTapCue.Hook(scene.Runtime);
        var graphics = scene.Runtime.Graphics;
        // Sky and ambient light are set on the runtime's graphics, not on an object of this scene,
        // so they have to be set here whatever the scene before left in them.
        graphics.Sky = new SkyMaterial("Sky", GameWorldBuilder.SkyTop, GameWorldBuilder.SkyBottom);
        graphics.AmbientColor = new Color(0.55f, 0.57f, 0.63f);
        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(48f, -35f, 0f);
        // The factor dims a warm white to about (0.72, 0.69, 0.63), which leaves room for the
        // ambient light added to it.
        sun.AddComponent<Light>(l => l.Color = new Color(1f, 0.96f, 0.88f) * 0.72f);

        var root = scene.CreateObject("Carousel");
        // Everything placed under this root is given in the carousel's own frame; moving a child
        // out to the scene would lose the quarter turn.
        root.Transform.EulerAngles = new Vector3(0f, CarouselYaw, 0f);
        var cameraObject = root.CreateChild("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.LocalPosition = CameraOffset;
        cameraObject.Transform.LocalEulerAngles = new Vector3(CameraPitch, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>(c => c.FieldOfView = 55f);
        var floor = root.CreateChild("Floor");
        // A box centred here has its top at -0.62 + 0.1 = -0.52. It reaches from z -14 to 26, so
        // it also lies under the camera at z -9.5.
        floor.Transform.LocalPosition = new Vector3(0f, -0.62f, 6f);
        floor.AddComponent<MeshFilter>(f => f.Mesh = MeshBuilder.Box(new Vector3(400f, 0.2f, 40f), name: "Garage floor"));
        floor.AddComponent<MeshRenderer>(r => r.Material = new Material("Garage floor", Color.FromHex("#8FCB6B")));

        var saveObject = scene.CreateObject("SaveManager");
        // The carousel needs the save manager, the save manager needs this component, and this
        // component needs the carousel. The ring is broken by creating it unbound and binding it
        // to the carousel further down.
        var toSaveData = saveObject.AddComponent<ToSaveData>();
        var saveManager = saveObject.AddComponent<SaveManager>(m => m.Bind(toSaveData));
        var coins = scene.CreateObject("Economy").AddComponent<Coins>();

        var containerObject = root.CreateChild("Transports");
        // Off centre at first, so the first skin slides in as the garage opens.
        containerObject.Transform.LocalPosition = new Vector3(OpeningOffset, 0f, 0f);
        // Spacing, follow rate and parts are handed over together in the set-up callback, with the
        // save manager already bound to its data source.
        var carousel = containerObject.AddComponent<TransitionTransports>(t =>
        {
            t._harshness = Harshness;
            t._spacing = SlotSpacing;
            t.Bind(new TransitionTransportsParts
            {
                TransportItemPrefab = content.Garage.TransportItemTemplate,
                SkinPrefabs = content.Garage.Skins,
                SaveManager = saveManager,
            });
        });
        // Closes the ring opened above; until this call the save data has no carousel to work
        // from.
        toSaveData.Bind(carousel);

        var confetti = new List<ParticleEffect>();
        // One burst on each side of the centred stand, at x -2.6 and 2.6.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f]) confetti.Add(Confetti(root, side));
        var gold = new Material("Gold flash", Color.FromHex("#FFD23F"));

        var garage = BuildScreen(scene, content, carousel, camera, coins, saveManager, [.. confetti], gold);
        return garage;
    }

    /// <summary>
    /// Makes one confetti burst; side is -1 or 1 and both places the source and mirrors its aim.
    /// </summary>
    private static ParticleEffect Confetti(GameObject root, float side)
    {
        var obj = root.CreateChild("Confetti");
        // The slightly negative z puts the source on the camera's side of the stands.
        obj.Transform.LocalPosition = new Vector3(side * 2.6f, 0.2f, -0.5f);
        return obj.AddComponent<ParticleEffect>(e =>
        {
            e.Emission = ParticleEmission.Burst;
            e.BurstCount = 120;
            e.Speed = 6.5f;
            e.SpeedVariation = 0.5f;
            e.Spread = 30f;
            // The minus sign leans each burst back towards the middle. For side 1 the vector
            // (-0.35, 1, 0) becomes about (-0.33, 0.94, 0), some 19° off the vertical.
            e.Direction = Vector3.Normalize(new Vector3(-side * 0.35f, 1f, 0f));
            e.Gravity = 5f;
            e.Lifetime = 2.2f;
            e.Size = 0.16f;
            e.Colors =
            [
                Color.FromHex("#E63946"), Color.FromHex("#F2C230"), Color.FromHex("#3DDC5A"),
                Color.FromHex("#2E6DB4"), Color.FromHex("#F08DB8"), Color.FromHex("#FFFFFF"),
            ];
            // The burst must not go off as the garage opens; the detail row is given the effects
            // to play.
            e.PlayOnAwake = false;
        });
    }

    /// <summary>
    /// Builds the canvas and joins its controls to the carousel, the coins and the save manager.
    /// Siblings created later lie over earlier ones, so the order of the layers and nodes below
    /// decides what covers what and what takes a tap.
    /// </summary>
    private static Garage BuildScreen(Scene scene, GameContent content, TransitionTransports carousel, Camera camera, Coins coins,
        SaveManager saveManager, ParticleEffect[] confetti, Material gold)
    {
        var ui = scene.CreateObject("UI");
        ui.AddComponent<RectTransform>();
        // The offsets and sizes below are in units of this 1280 by 720 canvas.
        ui.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1280f, 720f));
        ui.AddComponent<Canvas>();
        var garage = ui.AddComponent<Garage>();

        // Under the screen's buttons: the padlocks over the stands of transports not yet opened.
        var locksLayer = Layer(ui, "Locks", active: true);
        // Takes the camera as well as the carousel, because the padlocks are canvas elements that
        // have to sit over stands in the world.
        var locks = locksLayer.AddComponent<StandLocks>(l => l.Bind(new StandLocksParts { Carousel = carousel, Camera = camera, Schedule = content.Economy.Schedule }));
        var screen = Layer(ui, "Garage", active: true);
        // Only the garage layer's rectangle is handed over; the locks and help layers are left
        // out.
        ui.AddComponent<BannerSpace>(b => b.Bind([screen.GetComponent<RectTransform>()!]));
        // Behind everything else: dragging anywhere over the carousel slides it.
        var dragArea = Node(screen, "Drag area", r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(0f, 250f), new Vector2(0f, -130f)));
        // Fully transparent, yet it has to catch the pointer, or drags over the open middle of the
        // screen would reach nothing.
        Fill(dragArea, Paper.WithAlpha(0f), catchesPointer: true);
        dragArea.AddComponent<CarouselScroll>(s => s.Bind(carousel, camera));

        // Added before the button, whose click handler is a method of this component.
        var homeButton = screen.AddComponent<HomeButton>();
        var home = Button(screen, "Home button", ScreenTexts.Home, 64f, Shade, Paper,
            r => r.Place(new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(104f, 104f)),
            homeButton.OnClicked, KeyCode.Escape, ScreenTexts.HomeKey);

        var band = Node(screen, "Title band", r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(560f, 124f), new Vector2(0.5f, 1f)));
        Fill(band, Shade);
        // Title and name share the band's 124 units without overlap: the title takes 6 to 52 from
        // the top, the name 52 to 118.
        Label(band, "Title", ScreenTexts.GarageTitle, 40f, Accent, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(540f, 46f), new Vector2(0.5f, 1f)));
        var name = Label(band, "Transport name", "", 56f, Paper, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(540f, 66f), new Vector2(0.5f, 0f)));
        // The name label is created empty; this component gets it together with the carousel whose
        // transport it names.
        band.AddComponent<TransportTitle>(t => t.Bind(carousel, name));

        var (pill, count) = GameEconomyScreens.WalletPill(screen);
        var wallet = pill.AddComponent<CoinsUI>(c => c.Bind(coins, count));

        // Created before the arrows because they call its methods, and bound after them because it
        // needs both buttons.
        var arrows = screen.AddComponent<TransitionButtons>();
        var left = Arrow(screen, "Left button", ScreenTexts.Previous, ScreenTexts.LeftKey, 0f, KeyCode.Left, arrows.MoveLeft);
        var right = Arrow(screen, "Right button", ScreenTexts.Next, ScreenTexts.RightKey, 1f, KeyCode.Right, arrows.MoveRight);
        arrows.Bind(carousel, left, right);

        // Its height of 250 equals the bottom inset of the drag area, so the two meet without
        // overlapping; change them together.
        var rowBand = Node(screen, "Detail band", r => r.Stretch(Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 250f)));
        Fill(rowBand, Shade);
        Label(rowBand, "Help", ScreenTexts.GarageHelp, 22f, Paper, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(1240f, 30f), new Vector2(0.5f, 1f)));
        // The top inset of 34 clears the help line, 4 down and 30 high. With 8 left below, the
        // cards get 250 - 34 - 8 = 208 units of height.
        var rowObject = Node(rowBand, "Details", r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(0f, 8f), new Vector2(0f, -34f)));
        rowObject.AddComponent<HorizontalCards>(h => h._spacing = 18f);
        // Above the detail band, hidden until a purchase cannot be saved.
        var noticeBand = Node(screen, "Notice band", r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 262f), new Vector2(760f, 56f), new Vector2(0.5f, 0f)));
        Fill(noticeBand, Shade);
        var notice = Label(noticeBand, "Notice", "", 28f, Accent, TextAnchor.MiddleCenter, r => r.StretchFull());
        noticeBand.SetActive(false);
        // Receives the notice label, confetti and gold material, so the outcome of a purchase can
        // be shown from the row itself.
        var row = rowObject.AddComponent<SkinDetailButtons>(b => b.Bind(new SkinDetailButtonsParts
        {
            Notice = notice,
            TransitionMenues = carousel,
            SkinDetailButtonPrefab = content.Garage.DetailButtonTemplate,
            SaveManager = saveManager,
            Coins = coins,
            Confetties = confetti,
            GoldMaterial = gold,
        }));

        // Created after the garage layer so that it covers the controls when opened; it starts
        // closed.
        var helpObject = Layer(ui, "Help", active: false);
        var help = helpObject.AddComponent<HelpMenu>();
        GameScreensBuilder.BuildHelp(helpObject, help, null);
        var hint = ui.AddComponent<MetaMenu>(m => m.Bind(help, row, coins));

        // The component was added empty near the start; its properties are filled only now that
        // every part exists.
        garage.Carousel = carousel;
        garage.Locks = locks;
        garage.Row = row;
        garage.Hint = hint;
        garage.Help = help;
        garage.Arrows = arrows;
        garage.Wallet = wallet;
        garage.Coins = coins;
        garage.SaveManager = saveManager;
        garage.Scroll = dragArea.GetComponent<CarouselScroll>();
        garage.TransportName = name;
        garage.HomeButton = home;
        garage.LeftButton = left;
        garage.RightButton = right;
        garage.Confetti = confetti;
        garage.GoldMaterial = gold;
        return garage;
    }

    /// <summary>
    /// Makes one arrow at a screen edge. Side, 0 for left and 1 for right, serves as anchor and
    /// pivot, and the 16-unit gap changes sign with it: the right arrow spans x 1180 to 1264 of
    /// 1280. The lift of 60 puts its centre at 420, the middle of the drag area's 250 to 590.
    /// </summary>
    private static Button Arrow(GameObject screen, string name, string glyph, string key, float side, KeyCode shortcut, Action onClick) =>
        Button(screen, name, glyph, 64f, Accent, AccentInk,
            r => r.Place(new Vector2(side, 0.5f), new Vector2(side == 0f ? 16f : -16f, 60f), new Vector2(84f, 132f), new Vector2(side, 0.5f)),
            onClick, shortcut, key);
}

/// <summary>The parts of one load of the garage, kept on its UI root so tools and tests reach them as a player's taps do.</summary>
public sealed class Garage : Component
{
    /// <summary>
    /// This and the other nullable parts are null until BuildScreen has finished; code outside the
    /// assembly can read them but not replace them.
    /// </summary>
    public TransitionTransports? Carousel { get; internal set; }
    public StandLocks? Locks { get; internal set; }
    public SkinDetailButtons? Row { get; internal set; }
    public MetaMenu? Hint { get; internal set; }
    public HelpMenu? Help { get; internal set; }
    public TransitionButtons? Arrows { get; internal set; }
    public CoinsUI? Wallet { get; internal set; }
    public Coins? Coins { get; internal set; }
    public SaveManager? SaveManager { get; internal set; }
    public CarouselScroll? Scroll { get; internal set; }
    public Text? TransportName { get; internal set; }
    public Button? HomeButton { get; internal set; }
    public Button? LeftButton { get; internal set; }
    public Button? RightButton { get; internal set; }
    /// <summary>
    /// Starts as an empty array rather than null, so it can be looped over before the screen is
    /// built.
    /// </summary>
    public ParticleEffect[] Confetti { get; internal set; } = [];
    public Material? GoldMaterial { get; internal set; }
}
