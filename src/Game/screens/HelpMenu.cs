using System.Globalization;
using System.Numerics;
using TerraRace.Engine.Core;
using TerraRace.Engine.UI;
using TerraRace.Game.Scenes;
using TerraRace.Game.Transformation;
using TerraRace.Game.Transports;

namespace TerraRace.Game.Screens;

/// <summary>
/// The help overlay: a hand pointing at the player's button for a transport (tapping the hand performs the switch)
/// or at any other element. With stopTime the game freezes until the overlay is hidden again.
/// </summary>
public class HelpMenu : Behaviour
{
    private HelpMenuParts _parts = null!;

    public void Bind(HelpMenuParts parts) => _parts = parts;

    protected override void Awake() => Binding.Require(_parts, this);

    [RuntimeState] public Action? OnClicked;
    [RuntimeState] private TransformationButton? _transformationButton;

    public bool IsShown => GameObject.ActiveInHierarchy;

    /// <summary>The button the hand points at, when it points at a transport.</summary>
    public TransformationButton? PointedButton => _transformationButton;

    public Hand_Help Hand => _parts.Hand;

    /// <summary>
    /// Points the hand at the player's button for <paramref name="transportType"/>. With <paramref name="stopTime"/>
    /// (the lesson) the rest of the screen dims around that button, which stays lit, and the lesson names its key.
    /// </summary>
    public void On(ETransportType transportType, bool stopTime)
    {
        if (stopTime) Time.TimeScale = 0f;
        // A click action left from a hint at another element must not follow this hand.
        OnClicked = null;
        _transformationButton = null;
        var buttons = _parts.TransformationButtons?.Get() ?? [];
        var index = -1;
        for (var i = 0; i < buttons.Length; i++)
        {
            if (buttons[i].Alive() && buttons[i].Transport is { } t && t.Type == transportType)
            {
                _transformationButton = buttons[i];
                index = i;
                break;
            }
        }
        _parts.Lesson.Value = LessonText(index);
        Show();
        _parts.Hand.SetTo(_transformationButton?.RectTransform, TransformToPointed);
    }

    /// <summary>The lesson for the button at <paramref name="index"/> of the bar: with its number key when it has one.</summary>
    public static string LessonText(int index) =>
        index is >= 0 and < 9 ? string.Format(CultureInfo.InvariantCulture, ScreenTexts.LessonWithKey, index + 1) : ScreenTexts.Lesson;

    /// <summary>Where the dimmed shade leaves the screen lit, in canvas units; none when it dims everything.</summary>
    public Rect? LitArea { get; private set; }

    /// <summary>How far the lit area reaches beyond the button it lights.</summary>
    public const float LitMargin = 10f;

    /// <summary>Width of the bright frame round the lit area.</summary>
    public const float FrameWidth = 6f;

    /// <summary>Points the hand at any element; tapping the hand hides the overlay, then runs <paramref name="onClicked"/>.</summary>
    public void On(RectTransform target, Action? onClicked, bool stopTime)
    {
        if (stopTime) Time.TimeScale = 0f;
        _transformationButton = null;
        Show();
        OnClicked = onClicked;
        _parts.Hand.SetTo(target, Disable);
    }

    /// <summary>
    /// Hides the overlay, then runs <see cref="OnClicked"/> when one is set. The action is cleared first, so it runs
    /// once: the player's controller calls this on every terrain report.
    /// </summary>
    public void Disable()
    {
        GameObject.SetActive(false);
        var clicked = OnClicked;
        OnClicked = null;
        clicked?.Invoke();
    }

    /// <summary>Hides the overlay without following its click action (a hint the player did not take).</summary>
    public void Close()
    {
        OnClicked = null;
        _transformationButton = null;
        GameObject.SetActive(false);
    }

    /// <summary>Whenever the overlay is hidden the game runs again.</summary>
    protected override void OnDisable() => Time.TimeScale = 1f;

    private void Show()
    {
        GameObject.SetActive(true);
        var frozen = Time.TimeScale == 0f;
        _parts.Shade.SetActive(frozen);
        if (frozen) LayOutShade(_transformationButton?.RectTransform);
    }

    /// <summary>The shade's four parts round the lit button (the top one covers all without one), and its frame.</summary>
    private void LayOutShade(RectTransform? lit)
    {
        var whole = _parts.Shade.GetComponent<RectTransform>()!.CanvasRect;
        Rect hole;
        if (lit is not null)
        {
            var area = lit.CanvasRect;
            var x0 = Math.Clamp(area.X - LitMargin - whole.X, 0f, whole.Width);
            var y0 = Math.Clamp(area.Y - LitMargin - whole.Y, 0f, whole.Height);
            var x1 = Math.Clamp(area.XMax + LitMargin - whole.X, x0, whole.Width);
            var y1 = Math.Clamp(area.YMax + LitMargin - whole.Y, y0, whole.Height);
            hole = new Rect(x0, y0, x1 - x0, y1 - y0);
            LitArea = new Rect(whole.X + x0, whole.Y + y0, hole.Width, hole.Height);
        }
        else
        {
            hole = new Rect(0f, 0f, 0f, 0f);
            LitArea = null;
        }
        var parts = _parts.ShadeParts;
        Put(parts[0], 0f, hole.YMax, whole.Width, whole.Height - hole.YMax);
        Put(parts[1], 0f, 0f, whole.Width, hole.Y);
        Put(parts[2], 0f, hole.Y, hole.X, hole.Height);
        Put(parts[3], hole.XMax, hole.Y, whole.Width - hole.XMax, hole.Height);
        var frame = _parts.Frame;
        var w = lit is null ? 0f : FrameWidth;
        Put(frame[0], hole.X, hole.YMax - w, hole.Width, w);
        Put(frame[1], hole.X, hole.Y, hole.Width, w);
        Put(frame[2], hole.X, hole.Y, w, hole.Height);
        Put(frame[3], hole.XMax - w, hole.Y, w, hole.Height);
    }

    private static void Put(RectTransform part, float x, float y, float width, float height) =>
        part.Place(Vector2.Zero, new Vector2(x, y), new Vector2(MathF.Max(0f, width), MathF.Max(0f, height)), Vector2.Zero);

    private void TransformToPointed()
    {
        _transformationButton?.OnTrasformationClicked();
        Disable();
    }
}

/// <summary>The overlay's pointing hand, its backdrop, and the button bar it points into.</summary>
public sealed record HelpMenuParts
{
    /// <summary>None in the garage, which has no button bar; the hand then points at other elements only.</summary>
    public required TransformationButtons? TransformationButtons { get; init; }
    public required Hand_Help Hand { get; init; }

    /// <summary>The dimmed backdrop shown while the game is frozen; it keeps taps for the hand.</summary>
    public required GameObject Shade { get; init; }

    /// <summary>The shade's parts above, below, left and right of the lit button; they catch taps.</summary>
    public required RectTransform[] ShadeParts { get; init; }

    /// <summary>The bright frame's top, bottom, left and right bars round the lit button.</summary>
    public required RectTransform[] Frame { get; init; }

    /// <summary>The lesson's line on the shade.</summary>
    public required Text Lesson { get; init; }
}
