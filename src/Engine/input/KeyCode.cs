namespace TerraRace.Engine.Input;

/// <summary>Keyboard keys the game reads; the values are raylib's (GLFW) key codes.</summary>
public enum KeyCode
{
    None = 0,
    Space = 32,
    Apostrophe = 39,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    Alpha0 = 48,
    Alpha1 = 49,
    Alpha2 = 50,
    Alpha3 = 51,
    Alpha4 = 52,
    Alpha5 = 53,
    Alpha6 = 54,
    Alpha7 = 55,
    Alpha8 = 56,
    Alpha9 = 57,
    Semicolon = 59,
    Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    Grave = 96,
    Escape = 256,
    Enter = 257,
    Tab = 258,
    Backspace = 259,
    Insert = 260,
    Delete = 261,
    Right = 262,
    Left = 263,
    Down = 264,
    Up = 265,
    PageUp = 266,
    PageDown = 267,
    Home = 268,
    End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0 = 320, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter = 335,
    LeftShift = 340,
    LeftControl = 341,
    LeftAlt = 342,
    RightShift = 344,
    RightControl = 345,
    RightAlt = 346,
}

public static class KeyCodes
{
    /// <summary>Highest key code plus one: the size of a per-key table.</summary>
    public const int Count = 349;

    /// <summary>The digit 1..9 a key stands for (top row or keypad), or 0.</summary>
    public static int Digit(KeyCode key) => key switch
    {
        >= KeyCode.Alpha1 and <= KeyCode.Alpha9 => key - KeyCode.Alpha0,
        >= KeyCode.Keypad1 and <= KeyCode.Keypad9 => key - KeyCode.Keypad0,
        _ => 0,
    };

    /// <summary>
    /// The key a person names: a digit ("2" is the top-row 2), "Esc", or a key's own name ("Enter", "Left",
    /// "Alpha1"...), in that spelling. False for anything else, a number that is no digit included.
    /// </summary>
    public static bool TryParse(string? name, out KeyCode key)
    {
        key = KeyCode.None;
        if (string.IsNullOrEmpty(name)) return false;
        if (name.Length == 1 && name[0] is >= '0' and <= '9')
        {
            key = ForDigit(name[0] - '0');
            return true;
        }
        if (name == "Esc")
        {
            key = KeyCode.Escape;
            return true;
        }
        // Only letters and digits: Enum.TryParse would take "1, 2" or "-5" as well.
        if (!name.All(char.IsAsciiLetterOrDigit) || char.IsAsciiDigit(name[0])) return false;
        return Enum.TryParse(name, ignoreCase: false, out key) && Enum.IsDefined(key) && key != KeyCode.None;
    }

    /// <summary>The top-row key of a digit 0..9.</summary>
    public static KeyCode ForDigit(int digit)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(digit);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(digit, 9);
        return KeyCode.Alpha0 + digit;
    }
}
