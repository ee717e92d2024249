using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Game.Models;
using TerraRace.Game.Progression;
using TerraRace.Game.Screens;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Scenes;

/// <summary>The race screens' shared templates: the transformation button and the transport icons.</summary>
public sealed class ScreenTemplates
{
    private readonly Runtime _runtime;
    private readonly ConverterTable _converter;

    /// <summary>Pixel size of the transport icons on the buttons.</summary>
    public const int IconSize = 128;

    /// <summary>The template of one transformation button: a white tile with the transport's icon and its key.</summary>
    public TransformationButton TransformationButtonTemplate { get; }

    /// <summary>Makes the button template and every transport's icons; <paramref name="converter"/> holds the transport templates.</summary>
    public ScreenTemplates(Runtime runtime, ConverterTable converter)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(converter);
        _runtime = runtime;
        _converter = converter;
        var fonts = UiSystem.For(runtime).Fonts;
        foreach (var text in ScreenTexts.All) fonts.RequireText(text);
        TransformationButtonTemplate = BuildTransformationButton();
        EnsureTransportIcons();
    }

    /// <summary>
    /// Gives every transport template's skin an icon of its model and each of its details an icon of the detail,
    /// and the skin its icon background, once: what a template already has, it keeps. The pictures are made when
    /// first asked for, or one a frame after the first frame (<see cref="IconWarmUp"/>). Without a window the
    /// pictures are blank sprites of the right size.
    /// </summary>
    public void EnsureTransportIcons()
    {
        var later = new List<Sprite>();
        foreach (var record in _converter.Transports)
        {
            if (record.Transport?.Skin is not { } skin) continue;
            if (skin._icon is null)
            {
                skin._icon = IconRenderer.Later(skin.GameObject, IconSize);
                later.Add(skin._icon);
            }
            if (skin._iconBG is null)
            {
                skin._iconBG = IconBackground(skin);
                later.Add(skin._iconBG);
            }
            SkinDetailsBuilder.AddIcons(skin, later);
        }
        IconWarmUp.For(_runtime).Add(later);
    }

    private readonly Dictionary<(Skin Skin, Color Paint), Sprite> _racerIcons = [];

    /// <summary>
    /// The icon of <paramref name="transport"/> as a racer in <paramref name="paint"/> rides it: its body in that
    /// paint, drawn to fill the square like every other. Made once per transport and paint; without a window the
    /// skin's own icon.
    /// </summary>
    public ISpriteSource? RacerIcon(Transport transport, Material paint)
    {
        ArgumentNullException.ThrowIfNull(transport);
        ArgumentNullException.ThrowIfNull(paint);
        if (transport.Skin is not { } skin) return null;
        if (_runtime.Options.Headless) return skin.Icon;
        if (_racerIcons.TryGetValue((skin, paint.Color), out var made)) return made;
        var body = skin._renderers;
        made = IconRenderer.Render(skin.GameObject, IconSize, new IconLook
        {
            Paint = (renderer, own) => Array.IndexOf(body, renderer) >= 0 ? paint : own,
            Fill = true,
        });
        _racerIcons[(skin, paint.Color)] = made;
        return made;
    }

    /// <summary>A tile in the colour the skin's body is painted in by default.</summary>
    private Sprite IconBackground(Skin skin)
    {
        var color = skin._renderers.Length > 0 && skin._renderers[0].Material is { } paint ? paint.Color : ScreenWidgets.Paper;
        var name = $"{skin.TransportType} icon background";
        return new Sprite(_runtime.Graphics.CreateTextureLater(name, IconSize, IconSize, () => IconBackgrounds.Tile(color, IconSize)), name);
    }

    private TransformationButton BuildTransformationButton()
    {
        var root = _runtime.CreateTemplate("Transformation button");
        root.AddComponent<RectTransform>();
        // Clear itself, it takes the taps; the ring shows around the tile when the button's ride is ridden.
        root.AddComponent<Image>(i => i.Color = ScreenWidgets.Paper.WithAlpha(0f));

        var ring = root.CreateChild("Ring");
        ring.AddComponent<RectTransform>().Stretch(Vector2.Zero, Vector2.One, new Vector2(-7f, -7f), new Vector2(7f, 7f));
        var ringImage = ring.AddComponent<Image>(i =>
        {
            i.Color = TransformationButton.SelectedRing;
            i.RaycastTarget = false;
            i.Enabled = false;
        });

        var tile = root.CreateChild("Tile");
        tile.AddComponent<RectTransform>().StretchFull();
        var tileImage = tile.AddComponent<Image>(i =>
        {
            i.Color = TransformationButton.TileColor;
            i.RaycastTarget = false;
        });
        root.AddComponent<Button>(b =>
        {
            b.TargetGraphic = tileImage;
            b.PressedColor = Color.FromHex("#FFD27A");
        });

        var icon = root.CreateChild("Icon");
        icon.AddComponent<RectTransform>().Stretch(Vector2.Zero, Vector2.One, new Vector2(8f, 8f), new Vector2(-8f, -8f));
        var iconImage = icon.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });

        // The key on a dark badge, drawn twice a hair apart so the digit reads bold.
        var badge = root.CreateChild("Key badge");
        badge.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(4f, -4f), new Vector2(34f, 36f), new Vector2(0f, 1f));
        badge.AddComponent<Image>(i =>
        {
            i.Color = ScreenWidgets.Ink.WithAlpha(0.85f);
            i.RaycastTarget = false;
        });
        Text KeyText(string name, float dx) => badge.CreateChild(name).AddComponent<RectTransform>(r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(dx, 0f), new Vector2(dx, 0f)))
            .GameObject.AddComponent<Text>(t =>
            {
                t.FontSize = 30f;
                t.Color = ScreenWidgets.Paper;
                t.Alignment = TextAnchor.MiddleCenter;
                t.RaycastTarget = false;
            });
        var keyLabel = KeyText("Key", -0.6f);
        var keyWeight = KeyText("Key weight", 0.6f);

        return root.AddComponent<TransformationButton>(b =>
        {
            b._icon = iconImage;
            b._keyLabel = keyLabel;
            b._keyWeight = keyWeight;
            b._tile = tileImage;
            b._ring = ringImage;
        });
    }
}
