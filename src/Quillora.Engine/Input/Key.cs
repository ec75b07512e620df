namespace Quillora.Engine;

/// <summary>
/// The keys the game listens to besides the back key. A backend maps its own key codes onto these;
/// keys it has no name for are not passed on.
/// </summary>
public enum Key
{
    None = 0,
    Enter, Space, Tab, Backspace,
    Up, Down, Left, Right,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Modifier keys held when a key went down.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Ctrl = 1,
    Shift = 2,
    Alt = 4,
}

/// <summary>A key that went down, with the modifiers held at that moment.</summary>
public readonly record struct KeyPress(Key Key, KeyModifiers Modifiers)
{
    /// <summary>The digit 0 to 9 of a number key, else -1.</summary>
    public int Digit => Key is >= Key.D0 and <= Key.D9 ? Key - Key.D0 : -1;
}
