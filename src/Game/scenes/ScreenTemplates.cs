using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;
using TerraRace.Game.Models;
using TerraRace.Game.Progression;
using TerraRace.Game.Screens;
using TerraRace.Game.Transformation;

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
    /// Renders every transport template's model into its skin's icon and each of its details into the detail's
    /// icon, and gives the skin its icon background, once: what a template already has, it keeps. Without a
    /// window the pictures are blank sprites of the right size.
    /// </summary>
    public void EnsureTransportIcons()
    {
        foreach (var record in _converter.Transports)
        {
            if (record.Transport?.Skin is not { } skin) continue;
            skin._icon ??= IconRenderer.Render(skin.GameObject, IconSize);
            skin._iconBG ??= IconBackground(skin);
            SkinDetailsBuilder.RenderIcons(skin);
        }
    }

    /// <summary>A tile in the colour the skin's body is painted in by default.</summary>
    private Sprite IconBackground(Skin skin)
    {
        var color = skin._renderers.Length > 0 && skin._renderers[0].Material is { } paint ? paint.Color : ScreenWidgets.Paper;
        var name = $"{skin.TransportType} icon background";
        return new Sprite(_runtime.Graphics.CreateTexture(name, IconSize, IconSize, IconBackgrounds.Tile(color, IconSize)), name);
    }

    private TransformationButton BuildTransformationButton()
    {
        var root = _runtime.CreateTemplate("Transformation button");
        root.AddComponent<RectTransform>();
        var background = root.AddComponent<Image>(i => i.Color = ScreenWidgets.Paper);
        root.AddComponent<Button>(b =>
        {
            b.TargetGraphic = background;
            b.PressedColor = Color.FromHex("#FFD27A");
        });

        var icon = root.CreateChild("Icon");
        icon.AddComponent<RectTransform>().Stretch(Vector2.Zero, Vector2.One, new Vector2(10f, 10f), new Vector2(-10f, -10f));
        var iconImage = icon.AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });

        var key = root.CreateChild("Key");
        key.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(6f, -4f), new Vector2(40f, 32f));
        var keyLabel = key.AddComponent<Text>(t =>
        {
            t.FontSize = 26f;
            t.Color = ScreenWidgets.Ink.WithAlpha(0.75f);
            t.Alignment = TextAnchor.UpperLeft;
            t.RaycastTarget = false;
        });

        return root.AddComponent<TransformationButton>(b =>
        {
            b._icon = iconImage;
            b._keyLabel = keyLabel;
        });
    }
}
