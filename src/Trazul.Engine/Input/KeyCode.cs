/*
 * Numbers keys and mouse buttons so that InputState can cast a value straight to an index into its
 * per-key flag arrays.
 */
namespace Trazul.Engine;

/// <summary>Keys and mouse buttons the engine reads.</summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8, Tab = 9, Return = 13, Escape = 27, Space = 32,
    Quote = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Semicolon = 59, Equals = 61, LeftBracket = 91, Backslash = 92, RightBracket = 93, BackQuote = 96,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    Keypad0 = 256, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod = 266, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter,
    UpArrow = 273, DownArrow, RightArrow, LeftArrow, Insert, Home, End, PageUp, PageDown,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303, LeftShift, RightControl, LeftControl, RightAlt, LeftAlt,
    /// <summary>
    /// Input adds a button number to Mouse0, so these must stay consecutive: button 2 gives 325,
    /// Mouse2.
    /// </summary>
    Mouse0 = 323, Mouse1, Mouse2, Mouse3, Mouse4,
    /// <summary>
    /// Length of InputState's arrays, not a key: codes must stay below it, or SetKey ignores them.
    /// </summary>
    Max = 330,
}
