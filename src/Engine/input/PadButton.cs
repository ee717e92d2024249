namespace TerraRace.Engine.Input;

/// <summary>The buttons of a gamepad, named by where they sit (Xbox layout: A is <see cref="FaceDown"/>).</summary>
public enum PadButton
{
    None = 0,
    FaceDown,
    FaceRight,
    FaceLeft,
    FaceUp,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    Start,
    Select,
}

public static class PadButtons
{
    /// <summary>The face and shoulder buttons in the order they pick the 1st, 2nd, 3rd... entry of a bar.</summary>
    public static readonly IReadOnlyList<PadButton> BarOrder =
        [PadButton.FaceDown, PadButton.FaceRight, PadButton.FaceLeft, PadButton.FaceUp, PadButton.LeftShoulder, PadButton.RightShoulder, PadButton.LeftTrigger, PadButton.RightTrigger];

    /// <summary>The place (1 up) of a face or shoulder button in <see cref="BarOrder"/>, or 0.</summary>
    public static int BarPlace(PadButton button)
    {
        for (var i = 0; i < BarOrder.Count; i++)
        {
            if (BarOrder[i] == button) return i + 1;
        }
        return 0;
    }

    /// <summary>A d-pad button's direction on screen (x right, y up), or zero.</summary>
    public static (int X, int Y) Direction(PadButton button) => button switch
    {
        PadButton.DpadUp => (0, 1),
        PadButton.DpadDown => (0, -1),
        PadButton.DpadLeft => (-1, 0),
        PadButton.DpadRight => (1, 0),
        _ => (0, 0),
    };

    /// <summary>
    /// The key a pad button stands for on the screens: A and Start confirm (Enter), B goes back (Escape); the d-pad
    /// moves the focus and stands for no key.
    /// </summary>
    public static KeyCode DefaultKey(PadButton button) => button switch
    {
        PadButton.FaceDown or PadButton.Start => KeyCode.Enter,
        PadButton.FaceRight => KeyCode.Escape,
        _ => KeyCode.None,
    };
}
