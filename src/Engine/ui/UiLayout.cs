using System.Numerics;
using TerraRace.Engine.Core;

namespace TerraRace.Engine.UI;

/// <summary>Rectangles of UI elements computed from the current values (no cached layout).</summary>
internal static class UiLayout
{
    /// <summary>The topmost enabled canvas among the transform and its ancestors.</summary>
    public static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var x = t; x is not null; x = x.Parent)
        {
            var c = x.GameObject.GetComponent<Canvas>();
            if (c is { Enabled: true }) found = c;
        }
        return found;
    }

    public static UiSpace Resolve(Transform t, out float scaleFactor, out Vector2 screen)
    {
        var top = TopSpace(t, out var stop, out scaleFactor, out screen);
        return Compute(t, stop, top);
    }

    public static UiSpace ParentSpace(Transform t, out float scaleFactor, out Vector2 screen)
    {
        var top = TopSpace(t, out var stop, out scaleFactor, out screen);
        if (t == stop || t.Parent is null) return top;
        return Compute(t.Parent, stop, top);
    }

    /// <summary>The space of a root canvas: its rectangle is the screen in canvas units, origin bottom left.</summary>
    public static UiSpace CanvasSpace(Vector2 screen, float scaleFactor) => new(Vector2.Zero, Vector2.One, new Rect(Vector2.Zero, screen / scaleFactor));

    /// <summary>Canvas units (y up) to window pixels (y down).</summary>
    public static Rect ToScreen(Rect canvasRect, float scaleFactor, float screenHeight) =>
        new(canvasRect.X * scaleFactor, screenHeight - canvasRect.YMax * scaleFactor, canvasRect.Width * scaleFactor, canvasRect.Height * scaleFactor);

    private static UiSpace TopSpace(Transform t, out Transform? stop, out float scaleFactor, out Vector2 screen)
    {
        screen = UiSystem.For(t.GameObject.Runtime).ScreenSize;
        var root = RootCanvasOf(t);
        stop = root?.Transform;
        scaleFactor = root?.ComputeScaleFactor(screen) ?? 1f;
        return CanvasSpace(screen, scaleFactor);
    }

    private static UiSpace Compute(Transform t, Transform? stop, in UiSpace top)
    {
        if (t == stop) return top;
        var parentSpace = t.Parent is null ? top : Compute(t.Parent, stop, top);
        var rt = t.GameObject.GetComponent<RectTransform>();
        return rt is null ? parentSpace : rt.ChildSpace(parentSpace);
    }
}
