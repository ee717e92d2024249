using System.Numerics;
using TerraRace.Engine.Input;

namespace TerraRace.Engine.UI;

public static class InputScriptExtensions
{
    /// <summary>Taps the centre of a UI element on the next frame (whatever is on top there gets the tap).</summary>
    public static void ClickElement(this InputScript script, RectTransform element)
    {
        ArgumentNullException.ThrowIfNull(script);
        ArgumentNullException.ThrowIfNull(element);
        script.Click(element.ScreenRect.Center);
    }

    /// <summary>Drags from the centre of a UI element by an offset in window pixels.</summary>
    public static void DragElement(this InputScript script, RectTransform element, Vector2 offset, int steps = 5)
    {
        ArgumentNullException.ThrowIfNull(script);
        ArgumentNullException.ThrowIfNull(element);
        var from = element.ScreenRect.Center;
        script.Drag(from, from + offset, steps);
    }
}
