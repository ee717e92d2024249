/*
 * Builds the speed shop's card as a reusable template, together with the animation it plays on an
 * upgrade. The first read of UpgradeCardTemplate builds the card and later reads return the same
 * one. The card's parts are created first and then handed to its UpgradeItemUI, while its Animator
 * gets a controller shared by every instance of this class. The controller's clip calls back into
 * UpgradeItemUI midway, so the two are tied by the trigger's and the method's names.
 */
using System.Numerics;
using TerraRace.Engine.Animation;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Game.Progression;
using TerraRace.Game.Screens;
using static TerraRace.Game.Screens.ScreenWidgets;

namespace TerraRace.Game.Scenes;

/// <summary>The speed shop's card template, made when a scene first asks for it.</summary>
public sealed class ShopTemplates(Runtime runtime)
{
    /// <summary>Seconds of a card's upgrade animation, and the point at which the card changes.</summary>
    public const float UpgradeClipLength = 0.5f;
    /// <summary>
    /// In seconds, not a fraction: 0.25 is halfway through the 0.5-second clip. It has to stay
    /// below the next key, at 0.5 × 0.8 = 0.4.
    /// </summary>
    public const float UpgradeChangePoint = 0.25f;

    /// <summary>A card of the speed shop, canvas units.</summary>
    public static readonly Vector2 UpgradeCardSize = new(228f, 216f);

    /// <summary>
    /// Null until the template is first asked for, then kept for the life of this object.
    /// </summary>
    private UpgradeItemUI? _upgradeCardTemplate;
    /// <summary>
    /// Static, because the controller depends on no runtime; it is built once, when the first card
    /// needs it.
    /// </summary>
    private static readonly Lazy<AnimatorController> s_cardController = new(BuildCardController);

    /// <summary>The template of a speed-shop card: level, icon, bonus, and a buy or a can't-buy button with the price.</summary>
    public UpgradeItemUI UpgradeCardTemplate => _upgradeCardTemplate ??= BuildUpgradeCard();

    /// <summary>
    /// Lays the card out from the top in its 216 units: level 4 to 38, icon 38 to 122, bonus 124 to
    /// 154, price button 158 to 208. A taller row has to take its space from the others.
    /// </summary>
    private UpgradeItemUI BuildUpgradeCard()
    {
        var root = runtime.CreateTemplate("Upgrade card");
        root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, UpgradeCardSize);
        // A dark rim, so the card stands out on snow as well as on grass.
        Fill(root, Ink.WithAlpha(0.85f));
        // The inset of 4 on each side leaves a face of 220 by 208, and what shows around it is the
        // rim.
        Fill(Node(root, "Face", r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(4f, 4f), new Vector2(-4f, -4f))), Panel);
        root.AddComponent<Animator>(a => a.Controller = s_cardController.Value);

        var level = Label(root, "Level", "", 28f, Ink, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(220f, 34f), new Vector2(0.5f, 1f)));
        var iconObject = Node(root, "Icon", r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -38f), new Vector2(100f, 84f), new Vector2(0.5f, 1f)));
        var icon = iconObject.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        var info = Label(root, "Info", "", 26f, Color.FromHex("#1F7A3A"), TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -124f), new Vector2(220f, 30f), new Vector2(0.5f, 1f)));

        // Filled by PriceButton as a side effect, so the buy button's price comes first and the
        // other's second.
        var costs = new List<Text>();
        // Makes one price button and records its price label. Both calls use the same rectangle,
        // so the two buttons lie exactly over each other.
        Button PriceButton(string name, Color colour, Color ink)
        {
            var obj = Node(root, name, r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(204f, 50f), new Vector2(0.5f, 0f)));
            var background = Fill(obj, colour, catchesPointer: true);
            var button = obj.AddComponent<Button>(b => b.TargetGraphic = background);
            // Coin and price meet near the middle of the 204-unit button: the coin ends at 102 -
            // 30 = 72 and the price starts at 102 - 26 = 76.
            Label(obj, "Coin", ScreenTexts.Coin, 30f, Color.FromHex("#FFD23F"), TextAnchor.MiddleRight, r => r.Stretch(Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(-30f, 0f)));
            costs.Add(Label(obj, "Price", "", 30f, ink, TextAnchor.MiddleLeft, r => r.Stretch(new Vector2(0.5f, 0f), Vector2.One, new Vector2(-26f, 0f), Vector2.Zero)));
            return button;
        }
        var buy = PriceButton("Buy button", Go, GoInk);
        var cantBuy = PriceButton("Cannot buy button", Color.FromHex("#B8BEC8"), Ink.WithAlpha(0.6f));
        cantBuy.Interactable = false;
        // The button already has its own grey, so white keeps the disabled state from tinting it
        // further.
        cantBuy.DisabledColor = Color.White;

        // Added last, since it needs every part made above; both price labels go in, so either
        // button can show the cost.
        var card = root.AddComponent<UpgradeItemUI>(c =>
        {
            c._levelCountText = level;
            c._transportIcon = icon;
            c._upgradeInfo = info;
            c._costsText = [.. costs];
            c._upgradeButton = buy;
            c._cantUpgradeButton = cantBuy;
        });
        return card;
    }

    // The card shrinks away, changes at the bottom of the dip, and grows back.
    private static AnimatorController BuildCardController()
    {
        var controller = new AnimatorController();
        // One name serves as both the trigger and the state it starts, and UpgradeItemUI owns it.
        controller.AddTrigger(UpgradeItemUI.UpgradeTrigger);
        controller.AddState("Idle");
        // The empty path aims the scale at the animator's own object, the whole card. It goes from
        // 1 to 0.6 at 0.25 s, overshoots to 1.08 at 0.4 s and settles at 1 at 0.5 s. The event
        // names ChangeTransport at the smallest size, where the swap shows least.
        controller.AddState(UpgradeItemUI.UpgradeTrigger, new AnimationClip("Card upgrade", UpgradeClipLength)
            .AddScale("", (0f, Vector3.One), (UpgradeChangePoint, new Vector3(0.6f, 0.6f, 1f)), (UpgradeClipLength * 0.8f, new Vector3(1.08f, 1.08f, 1f)), (UpgradeClipLength, Vector3.One))
            .AddEvent(UpgradeChangePoint, nameof(UpgradeItemUI.ChangeTransport)));
        // Not tied to Idle, so the trigger can also start the clip from another state.
        controller.AddAnyStateTransition(UpgradeItemUI.UpgradeTrigger).WhenTrigger(UpgradeItemUI.UpgradeTrigger);
        // Returns to Idle once the clip has run out, with the scale back at 1.
        controller.AddTransition(UpgradeItemUI.UpgradeTrigger, "Idle").AfterExitTime();
        return controller;
    }
}
