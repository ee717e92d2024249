/*
 * Builds the wallet pill, the speed shop and the win screen as trees of nodes, and holds the small
 * behaviours that keep their texts and layout current. BuildWallet, BuildUpgradeMenu and BuildWin
 * read the economy through Economy, which throws while it is null, so it has to be built first.
 * References reach the components through Bind, and the behaviours here check theirs in Awake, so
 * Bind must come before Awake. BuildWin adds the WinMenu early, because the buttons take its
 * methods as handlers, and binds it last, when the roulette, offer, coin flight and cheer exist.
 * Afterwards the two result labels write when enabled, while WatchOffer, WinPanelLayout and
 * HorizontalCards work in LateUpdate.
 */
using System.Globalization;
using System.Numerics;
using TerraRace.Engine.Animation;
using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Scenes;
using TerraRace.Game.Screens;
using static TerraRace.Game.Screens.ScreenWidgets;

namespace TerraRace.Game.Progression;

/// <summary>The economy's screens in the "Game" scene: the menu's wallet and speed shop, and the win screen.</summary>
internal static class GameEconomyScreens
{
    public static readonly Color Gold = Color.FromHex("#FFD23F");
    /// <summary>
    /// Shared by the video button, the "Get it" button and the cheer badge, so a change here
    /// recolours all three.
    /// </summary>
    public static readonly Color Video = Color.FromHex("#7B4DFF");

    /// <summary>Width of the roulette's bar, canvas units.</summary>
    public const float RouletteWidth = 540f;

    /// <summary>Flying coins on the win screen.</summary>
    public const int FlyingCoins = 12;

    /// <summary>
    /// Built on the first read of Value and then shared by every win screen in the process, so the
    /// controller must not be altered for one screen alone.
    /// </summary>
    private static readonly Lazy<AnimatorController> s_openController = new(BuildOpenController);

    /// <summary>The economy the screens show; built before them.</summary>
    internal static GameEconomy Economy(GameSceneParts parts) =>
        parts.Economy ?? throw new InvalidOperationException("The economy is built before the screens that show it.");

    /// <summary>A dark pill with a coin and a number, at the top right of a screen.</summary>
    public static (GameObject Pill, Text Count) WalletPill(GameObject screen)
    {
        // The pill reaches 84 units down from the top edge (20 of offset plus 64 of height); the
        // win screen's frame counts on this when it keeps 96 units free.
        var pill = Node(screen, "Wallet", r => r.Place(Vector2.One, new Vector2(-24f, -20f), new Vector2(230f, 64f)));
        Fill(pill, Shade);
        Label(pill, "Coin", ScreenTexts.Coin, 44f, Gold, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(50f, 60f), new Vector2(0f, 0.5f)));
        // The left inset of 64 clears the coin, which ends at 10 + 50 = 60. The number is
        // right-aligned, so more digits grow towards the coin.
        var count = Label(pill, "Count", "0", 38f, Paper, TextAnchor.MiddleRight, r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(64f, 0f), new Vector2(-16f, 0f)));
        return (pill, count);
    }

    /// <summary>
    /// The menu's pill gets a CoinsUI that shows the wallet. WalletPill leaves its text unbound
    /// because the win screen hands the same kind of text to its coin flight instead.
    /// </summary>
    public static CoinsUI BuildWallet(GameObject menu, GameSceneParts parts)
    {
        var (pill, count) = WalletPill(menu);
        return pill.AddComponent<CoinsUI>(c => c.Bind(Economy(parts).Coins, count));
    }

    /// <summary>The speed shop: a heading over a row of three card places, between the title band and the help line.</summary>
    public static UpgradeMenu BuildUpgradeMenu(GameObject menu, GameSceneParts parts)
    {
        // The width is three cards plus 40, which is the two gaps of 20 set as the row's spacing
        // below. Another card count or spacing needs this sum changed too.
        var shop = Node(menu, "Upgrades", r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 212f), new Vector2(3f * ShopTemplates.UpgradeCardSize.X + 40f, 268f), new Vector2(0.5f, 0f)));
        // Between the title band and the help band, shrunk when a banner takes the bottom of the screen.
        shop.AddComponent<FitInBand>(f =>
        {
            f._top = 200f;
            f._bottom = 210f;
        });
        var heading = Node(shop, "Heading", r => r.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(420f, 44f), new Vector2(0.5f, 1f)));
        var title = Fill(heading, Shade);
        Label(heading, "Caption", ScreenTexts.Upgrades, 30f, Paper, TextAnchor.MiddleCenter, r => r.StretchFull());
        // The 52 units taken off the top are the heading's 44 plus a gap of 8, which leaves 268 -
        // 52 = 216 units of height for the cards.
        var row = Node(shop, "Cards", r => r.Stretch(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, -52f)));
        row.AddComponent<HorizontalCards>(h => h._spacing = 20f);
        var economy = Economy(parts);
        // The row is still empty here: the menu receives the card template and the row's
        // transform, and HorizontalCards places whatever active children the row has in a given
        // frame.
        return shop.AddComponent<UpgradeMenu>(m => m.Bind(new UpgradeMenuParts
        {
            UpgradesOfPlayer = economy.UpgradesOfPlayer,
            Coins = economy.Coins,
            OpeningTransports = economy.OpeningTansport,
            LevelController = parts.LevelController,
            UpgradeItemPrefab = parts.Content.Shop.UpgradeCardTemplate,
            Title = title,
            CardRow = row.Transform,
        }));
    }

    /// <summary>The buttons of the win screen.</summary>
    public readonly record struct WinButtons(Button Video, Button Collect, Button NoThanks, Button GetIt, Button OfferContinue);

    /// <summary>
    /// Builds the whole win screen under the given object and returns the menu, the offer and the
    /// buttons, so callers need not search the tree for them. The record is only stored here; its
    /// place and time are read when the screen is enabled.
    /// </summary>
    public static (WinMenu Menu, GetTransportButton Offer, WinButtons Buttons) BuildWin(GameObject win, GameSceneParts parts, RaceRecord record)
    {
        var economy = Economy(parts);
        Fill(win, Shade, catchesPointer: true);
        // The frame keeps the panel under the wallet and above a banner; the panel inside it pops in.
        var frame = Node(win, "Frame", r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 590f)));
        frame.AddComponent<FitInBand>(f =>
        {
            // The wallet pill ends 84 units below the top, so 96 leaves a gap of 12 between it and
            // the panel.
            f._top = 96f;
            f._bottom = 8f;
        });
        // Kept apart from the frame because the opening clip scales this node while FitInBand
        // works on the frame. The clip finds it by the path "Frame/Panel", so renaming either node
        // breaks the pop.
        var panel = Node(frame, "Panel", r => r.StretchFull());
        Fill(panel, Panel, catchesPointer: true);
        Label(panel, "Title", ScreenTexts.WinTitle, 70f, Color.FromHex("#1FA34A"), TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(900f, 78f), new Vector2(0.5f, 1f)));
        var result = Label(panel, "Result", "", 30f, Ink, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -84f), new Vector2(900f, 36f), new Vector2(0.5f, 1f)));
        // The component sits on the screen object, not on the label, because it writes in
        // OnEnable: enabling the screen is what fills the empty text. The place and time label
        // below works the same way.
        win.AddComponent<LevelCompleteLabel>(l => l.Bind(result, parts.LevelController));
        var placeAndTime = Label(panel, "Place and time", "", 28f, Ink.WithAlpha(0.8f), TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(900f, 32f), new Vector2(0.5f, 1f)));
        win.AddComponent<RaceResultLabel>(l => l.Bind(placeAndTime, record));

        var panelUi = BuildUnlockPanel(panel, economy);

        // The roulette, the multiplied amount and the three ways out.
        var rouletteObject = Node(panel, "Roulette", r => r.Place(new Vector2(1f, 1f), new Vector2(-30f, -150f), new Vector2(600f, 250f), new Vector2(1f, 1f)));
        Label(rouletteObject, "Caption", ScreenTexts.Spin, 24f, Ink.WithAlpha(0.75f), TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600f, 30f), new Vector2(0.5f, 1f)));
        var bar = Node(rouletteObject, "Bar", r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -84f), new Vector2(RouletteWidth, 64f), new Vector2(0.5f, 1f)));
        // The bar is shared out equally among the multipliers, so the list can change length
        // without touching the layout. Six entries, for instance, would get 540 / 6 = 90 units
        // each.
        var segmentWidth = RouletteWidth / RouletteNeedle.Segments.Length;
        for (var i = 0; i < RouletteNeedle.Segments.Length; i++)
        {
            var x = RouletteNeedle.Segments[i];
            // Segments start at multiples of the full width but are drawn 4 units narrower, which
            // leaves a thin gap after each one.
            var segment = Node(bar, $"Segment {i}", r => r.Place(new Vector2(0f, 0.5f), new Vector2(i * segmentWidth, 0f), new Vector2(segmentWidth - 4f, 64f), new Vector2(0f, 0.5f)));
            // Multipliers other than 2 and 3 share the last colour, so a new value in the list
            // still gets a fill.
            Fill(segment, x switch { 2 => Color.FromHex("#5AB9EA"), 3 => Color.FromHex("#F2A93B"), _ => Color.FromHex("#EB5757") });
            Label(segment, "Label", string.Format(CultureInfo.InvariantCulture, ScreenTexts.Times, x), 36f, Paper, TextAnchor.MiddleCenter, r => r.StretchFull());
        }
        // Above the bar, pointing down at it, so the multiplier under it stays readable.
        var needle = Node(bar, "Needle", r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, 2f), new Vector2(8f, 14f), new Vector2(0.5f, 0f)));
        Fill(needle, Ink);
        Label(needle, "Tip", ScreenTexts.Hand, 30f, Ink, TextAnchor.LowerCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(36f, 32f), new Vector2(0.5f, 0f)));
        var roulette = rouletteObject.AddComponent<Roulette>();
        var rouletteNeedle = rouletteObject.AddComponent<RouletteNeedle>(n =>
        {
            n.Bind(roulette, needle.GetComponent<RectTransform>()!);
            // The needle must sweep the same width the segments were laid out on, or it would
            // point at a different multiplier than the one under it.
            n._width = RouletteWidth;
        });
        var amount = Node(rouletteObject, "Amount", r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(300f, 66f), new Vector2(0.5f, 0f)));
        Label(amount, "Coin", ScreenTexts.Coin, 56f, Gold, TextAnchor.MiddleRight, r => r.Stretch(Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(-60f, 0f)));
        var amountText = Label(amount, "Count", "0", 56f, Ink, TextAnchor.MiddleLeft, r => r.Stretch(new Vector2(0.5f, 0f), Vector2.One, new Vector2(-56f, 0f), Vector2.Zero));
        var money = rouletteObject.AddComponent<RouletteMoney>(m => m.Bind(roulette, amountText));

        // Added before its parts exist because the buttons below need its methods as click
        // handlers. It stays unbound until the Bind at the end of this method, so nothing in
        // between may call into it.
        var menu = win.AddComponent<WinMenu>();
        var choices = Node(panel, "Choices", r => r.Stretch(Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 150f)));
        var video = Button(choices, "Video button", ScreenTexts.WatchVideo, 40f, Video, Paper,
            r => r.Place(new Vector2(1f, 0f), new Vector2(-30f, 40f), new Vector2(330f, 100f), new Vector2(1f, 0f)),
            menu.OnGetX2CoinsClicked);
        // The caption is found as the first direct child of the button that has a Text, so that
        // WatchOffer can rewrite it. First throws if there is none, and a text child placed ahead
        // of the caption would be picked instead.
        var watchCaption = video.GameObject.Transform.Children.Select(c => c.GameObject.GetComponent<Text>()).First(t => t is not null)!;
        // The caption is left empty because the button gets its own two lines below: the word in
        // the upper part and the coin with the reward in the lower half. The offset of -390 clears
        // the video button, which spans 30 to 360 from the right edge, by 30 units.
        var collect = Button(choices, "Collect button", "", 36f, Go, GoInk,
            r => r.Place(new Vector2(1f, 0f), new Vector2(-390f, 40f), new Vector2(300f, 100f), new Vector2(1f, 0f)),
            menu.OnCompleteButtonClicked, KeyCode.Enter, ScreenTexts.StartKeys);
        Label(collect.GameObject, "Collect", ScreenTexts.Collect, 36f, GoInk, TextAnchor.UpperCenter, r => r.Stretch(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, -10f)));
        var rewardRow = Node(collect.GameObject, "Reward", r => r.Stretch(Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(0f, 8f), Vector2.Zero));
        Label(rewardRow, "Coin", ScreenTexts.Coin, 30f, Gold, TextAnchor.MiddleRight, r => r.Stretch(Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(-30f, 0f)));
        var reward = Label(rewardRow, "Count", "", 30f, GoInk, TextAnchor.MiddleLeft, r => r.Stretch(new Vector2(0.5f, 0f), Vector2.One, new Vector2(-26f, 0f), Vector2.Zero));
        // Bound to the level's coins rather than the wallet, so the button shows what this level
        // pays.
        win.AddComponent<CoinsUI>(c => c.Bind(economy.CoinsForLevel, reward));
        // The background has zero alpha, so only the faded text shows and the choice looks lighter
        // than the two filled buttons.
        var noThanks = Button(choices, "No thanks button", ScreenTexts.NoThanks, 28f, Paper.WithAlpha(0f), Ink.WithAlpha(0.6f),
            r => r.Place(new Vector2(0f, 0f), new Vector2(30f, 60f), new Vector2(200f, 60f), new Vector2(0f, 0f)),
            menu.OnNoThanksButtonClicked);

        // The get-transport offer, in the roulette's place once it shows.
        var offerObject = Node(panel, "Get transport", r => r.Place(new Vector2(1f, 0f), new Vector2(-30f, 40f), new Vector2(600f, 360f), new Vector2(1f, 0f)));
        Label(offerObject, "Title", ScreenTexts.NewRide, 44f, Color.FromHex("#1FA34A"), TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(600f, 56f), new Vector2(0.5f, 1f)));
        Label(offerObject, "Hint", ScreenTexts.NewRideHint, 26f, Ink.WithAlpha(0.75f), TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -84f), new Vector2(600f, 34f), new Vector2(0.5f, 1f)));
        // The offer is bound to the menu, while its "Get it" button calls the offer's own handler.
        // The "Continue" button skips the offer and calls the same menu method as "No thanks".
        var offer = offerObject.AddComponent<GetTransportButton>(g => g.Bind(menu));
        var getIt = Button(offerObject, "Get it button", ScreenTexts.GetIt, 44f, Video, Paper,
            r => r.Place(new Vector2(1f, 0f), Vector2.Zero, new Vector2(330f, 100f), new Vector2(1f, 0f)),
            offer.OnGetTransportClicked);
        var offerContinue = Button(offerObject, "Continue button", ScreenTexts.Continue, 36f, Go, GoInk,
            r => r.Place(new Vector2(1f, 0f), new Vector2(-360f, 0f), new Vector2(240f, 100f), new Vector2(1f, 0f)),
            menu.OnNoThanksButtonClicked, KeyCode.Enter, ScreenTexts.StartKeys);
        // Hidden from the start. WinPanelLayout holds its RectTransform and moves it even while it
        // is inactive, so it is already in the right place when it shows.
        offerObject.SetActive(false);

        // The wallet, where the paid coins land.
        var (pill, count) = WalletPill(win);
        var flightObject = Node(win, "Flying coins", r => r.StretchFull());
        // The coins are made once here and handed over as a fixed array, so the flight does not
        // depend on creating objects while it plays.
        var coins = new RectTransform[FlyingCoins];
        for (var i = 0; i < coins.Length; i++)
        {
            var coin = Label(flightObject, "Coin", ScreenTexts.Coin, 44f, Gold, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 48f)));
            coins[i] = coin.GetComponent<RectTransform>()!;
        }
        // The flight gets the pill's text as well as the wallet, and this pill has no CoinsUI.
        // Adding one would give the same text two writers.
        var flight = flightObject.AddComponent<CoinsFlight>(f => f.Bind(new CoinsFlightParts
        {
            Coins = economy.Coins,
            WalletText = count,
            From = collect.GetComponent<RectTransform>()!,
            To = pill.GetComponent<RectTransform>()!,
            FlyingCoins = coins,
        }));

        // The animator belongs on the screen object because the clip's path "Frame/Panel" is
        // resolved from here.
        win.AddComponent<Animator>(a => a.Controller = s_openController.Value);
        rouletteObject.AddComponent<WatchOffer>(w => w.Bind(money, watchCaption));
        // The cheer after a watched video: a badge over the roulette, hidden until then.
        var cheer = Node(frame, "Celebration", r => r.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(520f, 230f)));
        // The badge hangs under the frame, beside the panel, so the panel's opening scale does not
        // touch it.
        Fill(cheer, Video);
        var celebration = Label(cheer, "Times", "", 150f, Gold, TextAnchor.MiddleCenter, r => r.StretchFull());
        // The badge object is what gets switched off, while the menu receives the Text on its
        // child. Showing the cheer therefore means activating the text's parent, not only setting
        // its value.
        cheer.SetActive(false);
        // Watches the unlock panel's own active flag, and moves the roulette and the offer
        // together so that either one fits the space left.
        panel.AddComponent<WinPanelLayout>(l => l.Bind(panelUi.GameObject, rouletteObject.GetComponent<RectTransform>()!, offerObject.GetComponent<RectTransform>()!));

        // Comes last because it needs the components and nodes made above. A new part of the
        // screen has to be created before this point to be passed in.
        menu.Bind(new WinMenuParts
        {
            Coins = economy.Coins,
            CoinsForLevel = economy.CoinsForLevel,
            LevelController = parts.LevelController,
            OpeningTansportUI = panelUi,
            RouletteMoney = money,
            Roulette = rouletteObject,
            GetTransportButton = offer,
            RouletteNeedle = rouletteNeedle,
            CoinsFlight = flight,
            Choices = choices,
            Celebration = celebration,
        });
        return (menu, offer, new WinButtons(video, collect, noThanks, getIt, offerContinue));
    }

    /// <summary>The next transport's icon on its background, filling up, with the percentage under it.</summary>
    private static OpeningTansportUI BuildUnlockPanel(GameObject panel, GameEconomy economy)
    {
        // Takes the left side of the panel, from 40 to 340. The roulette is 600 wide with a margin
        // of 30, so in a panel 1000 wide it starts at 370 and the two stay 30 units apart.
        var root = Node(panel, "Next ride", r => r.Place(new Vector2(0f, 1f), new Vector2(40f, -150f), new Vector2(300f, 300f), new Vector2(0f, 1f)));
        Label(root, "Caption", ScreenTexts.NextRide, 28f, Ink.WithAlpha(0.75f), TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(300f, 34f), new Vector2(0.5f, 1f)));
        var box = Node(root, "Icon box", r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(200f, 200f), new Vector2(0.5f, 1f)));
        var background = Fill(box, Color.FromHex("#CFE6FF"));
        // The shadow and the icon use the same insets and both preserve aspect, so their outlines
        // coincide when they show the same picture. Change the two together.
        var shadowObject = Node(box, "Shadow", r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(12f, 12f), new Vector2(-12f, -12f)));
        var shadow = shadowObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
            i.Color = new Color(0.1f, 0.12f, 0.2f, 0.35f);
        });
        var iconObject = Node(box, "Icon", r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(12f, 12f), new Vector2(-12f, -12f)));
        var icon = iconObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
            // Vertical fill from the bottom makes the icon rise over its shadow as the fill amount
            // grows.
            i.FillMethod = ImageFillMethod.Vertical;
            i.FillOrigin = FillOrigins.Bottom;
        });
        var percentRow = Node(root, "Percent", r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(200f, 56f), new Vector2(0.5f, 0f)));
        // Holds only the number; the sign is a separate child anchored to this label's right edge,
        // so whoever writes the value leaves the sign out. The right inset of 70 leaves room for
        // the sign, which ends 64 units past that edge.
        var percent = Label(percentRow, "Value", "0", 48f, Ink, TextAnchor.MiddleRight, r => r.Stretch(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-70f, 0f)));
        Label(percent.GameObject, "Sign", ScreenTexts.Percent, 48f, Ink, TextAnchor.MiddleLeft, r => r.Stretch(new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(4f, 0f), new Vector2(64f, 0f)));
        return root.AddComponent<OpeningTansportUI>(p => p.Bind(new OpeningTansportUIParts
        {
            TransportIcon = icon,
            TransportBGIcon = background,
            TransportShadow = shadow,
            Procent = percent,
            OpeningTansport = economy.OpeningTansport,
        }));
    }

    // The panel pops in.
    private static AnimatorController BuildOpenController()
    {
        // The keys follow from this length: scale 0.7 at 0 s, a slight overshoot to 1.04 at 0.21
        // s, and exactly 1 at 0.3 s, so the panel ends at its normal size.
        const float length = 0.3f;
        var controller = new AnimatorController();
        controller.AddTrigger(WinMenu.OpenTrigger);
        controller.AddState("Idle");
        // The state and the trigger share one name, WinMenu.OpenTrigger. The clip changes only the
        // panel's scale, and the idle state has no clip at all.
        controller.AddState(WinMenu.OpenTrigger, new AnimationClip("Win open", length)
            .AddScale("Frame/Panel", (0f, new Vector3(0.7f, 0.7f, 1f)), (length * 0.7f, new Vector3(1.04f, 1.04f, 1f)), (length, Vector3.One)));
        // A trigger that arrives while the open state is current does not restart the pop, so
        // firing it twice cannot make the panel jump back to 0.7.
        controller.AddAnyStateTransition(WinMenu.OpenTrigger).WhenTrigger(WinMenu.OpenTrigger).CanTransitionToSelf = false;
        return controller;
    }
}

/// <summary>The video button says what it pays: the multiplier on show and the amount, followed as the needle moves.</summary>
public class WatchOffer : Behaviour
{
    private RouletteMoney _money = null!;
    private Text _caption = null!;

    /// <summary>
    /// Both start at -1 so that the first frame writes the caption even when the multiplier and the
    /// amount are 0.
    /// </summary>
    [RuntimeState] private int _shownX = -1;
    [RuntimeState] private int _shownCount = -1;

    public void Bind(RouletteMoney money, Text caption)
    {
        _money = money;
        _caption = caption;
    }

    protected override void Awake()
    {
        Binding.Require(_money, this);
        Binding.Require(_caption, this);
    }

    /// <summary>
    /// Compares the multiplier and the product, because the base amount can change while the
    /// multiplier stays. With 3 and a base of 50 the caption is formatted with 3 and 150; with 0 or
    /// less it falls back to the plain text. Text is formatted only when one of the two differs
    /// from what is shown.
    /// </summary>
    protected override void LateUpdate()
    {
        var x = _money.Roulette.X;
        var count = x * _money.OriginalCount;
        if (x == _shownX && count == _shownCount) return;
        _shownX = x;
        _shownCount = count;
        _caption.Value = x > 0 ? string.Format(CultureInfo.InvariantCulture, ScreenTexts.WatchFor, x, count) : ScreenTexts.WatchVideo;
    }
}

/// <summary>With nothing left to unlock the panel has no left half: the roulette and the offer move to its middle.</summary>
public class WinPanelLayout : Behaviour
{
    private GameObject _unlock = null!;
    private RectTransform[] _right = null!;

    /// <summary>
    /// Null until the first layout. Neither true nor false equals null, so the first LateUpdate
    /// always places the rects.
    /// </summary>
    [RuntimeState] private bool? _alone;

    public void Bind(GameObject unlock, params RectTransform[] right)
    {
        _unlock = unlock;
        _right = right;
    }

    protected override void Awake()
    {
        Binding.Require(_unlock, this);
        Binding.Require(_right, this);
    }

    protected override void LateUpdate()
    {
        // Reads the panel's own flag, so a hidden parent does not count as having nothing left to
        // unlock.
        var alone = !_unlock.ActiveSelf;
        if (alone == _alone) return;
        _alone = alone;
        foreach (var rect in _right)
        {
            // Only the horizontal placing changes; the vertical anchor, pivot and offset are kept,
            // since the roulette hangs from the top and the offer stands on the bottom. The
            // roulette at anchor (1, 1) and position (-30, -150) becomes (0.5, 1) and (0, -150).
            var top = rect.AnchorMax.Y;
            var x = alone ? 0.5f : 1f;
            rect.AnchorMin = rect.AnchorMax = new Vector2(x, top);
            rect.Pivot = new Vector2(x, rect.Pivot.Y);
            // The -30 repeats the right margin that BuildWin gives the roulette and the offer, so
            // the three values have to stay equal.
            rect.AnchoredPosition = new Vector2(alone ? 0f : -30f, rect.AnchoredPosition.Y);
        }
    }
}

/// <summary>The player's place and race time, written when the win screen opens.</summary>
public class RaceResultLabel : Behaviour
{
    private Text _text = null!;
    private RaceRecord _record = null!;

    public void Bind(Text text, RaceRecord record)
    {
        _text = text;
        _record = record;
    }

    internal Text Text => _text;

    protected override void Awake()
    {
        Binding.Require(_text, this);
        Binding.Require(_record, this);
    }

    /// <summary>
    /// Written once per enabling, so the record must hold the finished race before the screen is
    /// switched on. A place below 1 is shown as first place.
    /// </summary>
    protected override void OnEnable() =>
        _text.Value = string.Format(CultureInfo.InvariantCulture, ScreenTexts.PlaceAndTime,
            ScreenTexts.Place(Math.Max(1, _record.Place)), _record.Racers, ScreenTexts.RaceTime(_record.Seconds));
}

/// <summary>Writes "Level N complete" for the level just won when the win screen opens.</summary>
public class LevelCompleteLabel : Behaviour
{
    private Text _text = null!;
    private LevelController _levelController = null!;

    public void Bind(Text text, LevelController levelController)
    {
        _text = text;
        _levelController = levelController;
    }

    internal Text Text => _text;

    protected override void Awake()
    {
        Binding.Require(_text, this);
        Binding.Require(_levelController, this);
    }

    /// <summary>
    /// The level counter starts at 0, so a value of 0 is shown as level 1. It is read only on
    /// enabling: a later change of the counter does not reach the text until the screen is enabled
    /// again.
    /// </summary>
    protected override void OnEnable() =>
        _text.Value = string.Format(CultureInfo.InvariantCulture, ScreenTexts.LevelComplete, _levelController.CurrentLevel + 1);
}

/// <summary>Lays its children out in a centred row, each at its own width, <c>_spacing</c> apart, every frame.</summary>
public class HorizontalCards : Behaviour
{
    public float _spacing = 16f;

    /// <summary>
    /// Repeated each frame so that cards added, hidden or resized are taken in without anyone
    /// having to report it.
    /// </summary>
    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        // Starting at minus one gap cancels the extra gap the loop adds. Three cards of 200 with a
        // spacing of 20 give -20 + 3 * 220 = 640, so the row starts at -320 and the card centres
        // fall at -220, 0 and 220. With no cards nothing is placed.
        var total = -_spacing;
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.ActiveSelf && child.GameObject.GetComponent<RectTransform>() is { } r) total += r.SizeDelta.X + _spacing;
        }
        var x = -total / 2f;
        foreach (var child in Transform.Children)
        {
            // Must skip exactly the children the first loop skipped, the inactive ones and those
            // without a RectTransform, or the row would no longer be centred.
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } r) continue;
            // Anchors and pivot are forced to the centre because the position below is the card's
            // middle, measured from the middle of the row. Whatever placing a card had before is
            // overwritten.
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
            r.Pivot = new Vector2(0.5f, 0.5f);
            r.AnchoredPosition = new Vector2(x + r.SizeDelta.X / 2f, 0f);
            x += r.SizeDelta.X + _spacing;
        }
    }
}
