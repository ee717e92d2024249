/*
 * Builds UI objects in code from one basic step: Node creates a child, gives it a RectTransform
 * and lets the caller's function place it. Layer, Label and Button start from Node, while Fill
 * adds an image to an object that already exists. Button joins them into a background that takes
 * the pointer, with the caption and key hint as child labels that do not.
 */
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.Input;
using TerraRace.Engine.Rendering;
using TerraRace.Engine.UI;

namespace TerraRace.Game.Screens;

/// <summary>Small builders for the screens' rectangles, panels, labels and buttons (canvas units, 1280x720 reference).</summary>
internal static class ScreenWidgets
{
    public static readonly Color Ink = Color.FromHex("#1D2433");
    public static readonly Color Paper = Color.FromHex("#FFFFFF");
    public static readonly Color Accent = Color.FromHex("#FFB21F");
    public static readonly Color AccentInk = Color.FromHex("#3A2200");
    public static readonly Color Go = Color.FromHex("#4CD964");
    public static readonly Color GoInk = Color.FromHex("#0E3B17");
    public static readonly Color Shade = new(0.05f, 0.07f, 0.12f, 0.55f);
    public static readonly Color Panel = new(1f, 1f, 1f, 0.94f);

    public static GameObject Node(GameObject parent, string name, Func<RectTransform, RectTransform> place)
    {
        var obj = parent.CreateChild(name);
        // The function must change the rectangle it is given, because its return value is ignored
        // here.
        place(obj.AddComponent<RectTransform>());
        return obj;
    }

    /// <summary>A full-screen layer (a screen or an overlay).</summary>
    public static GameObject Layer(GameObject parent, string name, bool active)
    {
        var obj = Node(parent, name, r => r.StretchFull());
        obj.SetActive(active);
        return obj;
    }

    /// <summary>
    /// The image ignores the pointer unless the caller asks otherwise, so a decorative fill takes
    /// no clicks.
    /// </summary>
    public static Image Fill(GameObject obj, Color color, bool catchesPointer = false) =>
        obj.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.RaycastTarget = catchesPointer;
        });

    public static Text Label(GameObject parent, string name, string value, float size, Color color, TextAnchor alignment, Func<RectTransform, RectTransform> place)
    {
        var obj = Node(parent, name, place);
        var text = obj.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
            t.RaycastTarget = false;
            t.FitWidth = true;
        });
        // Only a value with a language key gets a translation binding. Bind runs after the text is
        // set because it records the current value as the one shown.
        if (Languages.KeyOf(value) is { } key) obj.AddComponent<TranslatedText>(t => t.Bind(text, key));
        return text;
    }

    /// <summary>A coloured button with a centred caption and, optionally, a key hint in its lower right corner.</summary>
    public static Button Button(GameObject parent, string name, string caption, float fontSize, Color color, Color ink, Func<RectTransform, RectTransform> place, Action onClick, KeyCode shortcut = KeyCode.None, string? keyHint = null)
    {
        var obj = Node(parent, name, place);
        // Made before the button, which needs it as its target graphic.
        var background = Fill(obj, color, catchesPointer: true);
        var button = obj.AddComponent<Button>(b =>
        {
            b.TargetGraphic = background;
            b.Shortcut = shortcut;
        });
        button.OnClick.AddListener(onClick);
        Label(obj, "Caption", caption, fontSize, ink, TextAnchor.MiddleCenter, r => r.StretchFull());
        if (keyHint is not null)
            Label(obj, "Key", keyHint, MathF.Max(16f, fontSize * 0.36f), ink.WithAlpha(0.7f), TextAnchor.LowerRight, r => r.Stretch(Vector2.Zero, Vector2.One, new Vector2(8f, 6f), new Vector2(-10f, -6f)));
        return button;
    }
}
