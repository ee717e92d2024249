using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Game.GameFlow;
using TerraRace.Game.Models;
using TerraRace.Game.Progression;
using TerraRace.Game.Screens;
using static TerraRace.Game.Screens.ScreenWidgets;

namespace TerraRace.Game.Scenes;

/// <summary>The garage's templates: the turning stand a skin is shown on and the detail button.</summary>
public sealed class GarageTemplates
{
    private readonly Runtime _runtime;
    private readonly ConverterTable _converter;

    /// <summary>Canvas size of one detail button in the garage.</summary>
    public static readonly Vector2 DetailButtonSize = new(176f, 204f);

    /// <summary>Radius and height of a carousel stand, units; and the largest extent of a skin on it.</summary>
    public const float StandRadius = 2.3f;
    public const float StandHeight = 0.5f;
    public const float SkinFitSize = 3.8f;

    /// <summary>Degrees per second a stand turns.</summary>
    public const float StandTurnRate = 28f;

    /// <summary>The garage's slot template: a turning stand to put a skin on.</summary>
    public TransportItem TransportItemTemplate { get; }

    /// <summary>The garage's detail button template.</summary>
    public SkinDetailButton DetailButtonTemplate { get; }

    /// <summary>The skin templates the garage shows, in the transport table's order.</summary>
    public Skin[] Skins => [.. _converter.Transports.Select(r => r.Transport?.Skin).OfType<Skin>()];

    /// <summary>Makes the templates; the skins are those of the transport templates in <paramref name="converter"/>.</summary>
    public GarageTemplates(Runtime runtime, ConverterTable converter)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(converter);
        _runtime = runtime;
        _converter = converter;
        var fonts = UiSystem.For(runtime).Fonts;
        foreach (var skin in Skins)
        {
            foreach (var detail in skin.SkinDetails) fonts.RequireText(detail.Title);
        }
        TransportItemTemplate = BuildTransportItem();
        DetailButtonTemplate = BuildDetailButton();
    }

    private TransportItem BuildTransportItem()
    {
        var root = _runtime.CreateTemplate("Slot");
        var stand = root.CreateChild("Stand");
        stand.Transform.LocalPosition = new Vector3(0f, -StandHeight / 2f, 0f);
        stand.AddComponent<MeshFilter>(f => f.Mesh = MeshBuilder.Cylinder(StandRadius, StandHeight, 40, name: "Stand"));
        stand.AddComponent<MeshRenderer>(r => r.Material = new Material("Stand", Color.FromHex("#F4F1EA")));
        var rim = root.CreateChild("Stand rim");
        rim.Transform.LocalPosition = new Vector3(0f, -StandHeight - 0.05f, 0f);
        rim.AddComponent<MeshFilter>(f => f.Mesh = MeshBuilder.Cylinder(StandRadius + 0.15f, 0.2f, 40, name: "Stand rim"));
        rim.AddComponent<MeshRenderer>(r => r.Material = new Material("Stand rim", Color.FromHex("#FFB21F")));
        var rotating = root.AddComponent<Rotating>(r =>
        {
            r._direction = Vector3.UnitY;
            r._rotateSpeed = StandTurnRate;
            r._rotating = true;
        });
        return root.AddComponent<TransportItem>(t =>
        {
            t._rotating = rotating;
            t._fitSize = SkinFitSize;
        });
    }

    private SkinDetailButton BuildDetailButton()
    {
        const int tile = 128;
        var origin = new Sprite(_runtime.Graphics.CreateTexture("Detail tile", tile, tile, IconBackgrounds.Tile(Color.FromHex("#DCE6F2"), tile)), "Detail tile");
        var selected = new Sprite(_runtime.Graphics.CreateTexture("Detail tile on", tile, tile, IconBackgrounds.Tile(Color.FromHex("#3CCB5A"), tile)), "Detail tile on");

        var root = _runtime.CreateTemplate("Detail button");
        root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, DetailButtonSize);
        var bg = root.AddComponent<Image>(i => i.Sprite = origin);
        root.AddComponent<Button>(b =>
        {
            b.TargetGraphic = bg;
            b.PressedColor = Color.FromHex("#FFE3A3");
        });

        // Top to bottom: what the detail replaces, the icon on its plate, the name, the price and the buy button.
        var replaces = Label(root, "Replaces", "", 16f, Ink.WithAlpha(0.75f), TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -3f), new Vector2(170f, 20f), new Vector2(0.5f, 1f)));
        var icon = Node(root, "Icon", r => r.Place(new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(104f, 104f), new Vector2(0.5f, 1f)));
        var iconImage = icon.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        var title = Label(root, "Title", "", 20f, Ink, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(168f, 24f), new Vector2(0.5f, 0f)));
        // Where a hint's hand points from: above the card, so the hand covers none of it.
        var hintPoint = Node(root, "Hint point", r => r.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(8f, 8f), new Vector2(0.5f, 0f)));

        // A light veil over the plate while the detail is not bought; the icon stays readable through it.
        var closed = Node(root, "Closed panel", r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(6f, 82f), new Vector2(-6f, -22f)));
        var closedImage = Fill(closed, new Color(0.08f, 0.1f, 0.16f, 0.08f));

        // Where the buy button was, once bought: whether the detail rides along.
        var state = Label(root, "State", ScreenTexts.DetailOff, 24f, Ink, TextAnchor.MiddleCenter, r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(160f, 44f), new Vector2(0.5f, 0f)));

        // The price on the first line, "BUY" or what is missing on the second.
        var buyObject = Node(root, "Buy button", r => r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(164f, 50f), new Vector2(0.5f, 0f)));
        var buyBack = Fill(buyObject, Go, catchesPointer: true);
        var buy = buyObject.AddComponent<Button>(b => b.TargetGraphic = buyBack);
        var price = Node(buyObject, "Price", r => r.Stretch(new Vector2(0f, 0.5f), Vector2.One, Vector2.Zero, new Vector2(0f, -1f)));
        Label(price, "Coin", ScreenTexts.Coin, 22f, GameEconomyScreens.Gold, TextAnchor.MiddleRight, r => r.Stretch(Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(-30f, 0f)));
        var cost = Label(price, "Cost", "", 22f, GoInk, TextAnchor.MiddleLeft, r => r.Stretch(new Vector2(0.5f, 0f), Vector2.One, new Vector2(-26f, 0f), Vector2.Zero));
        var caption = Label(buyObject, "Caption", ScreenTexts.Buy, 18f, GoInk, TextAnchor.MiddleCenter, r => r.Stretch(Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(0f, 1f), Vector2.Zero));

        return root.AddComponent<SkinDetailButton>(b =>
        {
            b._bg = bg;
            b._icon = iconImage;
            b._selected = selected;
            b._buyButton = buy;
            b._closePanel = closedImage;
            b._cost = cost;
            b._title = title;
            b._state = state;
            b._buyBack = buyBack;
            b._buyCaption = caption;
            b._replaces = replaces;
            b._hintPoint = hintPoint.GetComponent<RectTransform>();
        });
    }
}
