/*
 * Copies Raylib's keyboard, mouse and typed characters into the InputState passed to Poll, which
 * keeps nothing of its own between calls. Two static tables, built once when the type is
 * initialised, serve it: the pairs of engine and Raylib keys it walks, and ready-made strings for
 * the ASCII characters. A key without a pair in the first table never reaches the engine.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Trazul.Engine.Raylib;

/// <summary>
/// Keyboard, mouse and typed text from the window into the engine's input state. The pointer is converted to the
/// engine's bottom-left origin. A key pressed and released between two frames still counts as pressed for one frame.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    static readonly (KeyCode Engine, KeyboardKey Key)[] _keys = BuildKeyMap();
    /// <summary>
    /// Indexed by character code, so typing an ASCII character allocates no new string.
    /// </summary>
    static readonly string[] _ascii = BuildAscii();

    public void Poll(InputState state)
    {
        foreach (var (engine, key) in _keys)
        {
            // The IsKeyDown call must come second, because its value is the one that stays. A key
            // reported as pressed but already up gets true, then false; in the reverse order it
            // would be left held.
            if (RL.IsKeyPressed(key)) state.SetKey(engine, true);
            state.SetKey(engine, RL.IsKeyDown(key));
        }
        for (int b = 0; b < 3; b++)
        {
            // Mouse0 + b follows the same order: 0 left, 1 right, 2 middle.
            var button = b switch { 0 => MouseButton.Left, 1 => MouseButton.Right, _ => MouseButton.Middle };
            if (RL.IsMouseButtonPressed(button)) state.SetKey(KeyCode.Mouse0 + b, true);
            state.SetKey(KeyCode.Mouse0 + b, RL.IsMouseButtonDown(button));
        }
        var m = RL.GetMousePosition();
        // Raylib counts y down from the top: in a window 720 high, y = 700 becomes 20.
        state.MousePosition = new Vector2(m.X, RL.GetScreenHeight() - m.Y);
        state.MouseScrollDelta = RL.GetMouseWheelMoveV();
        state.MousePresent = RL.IsCursorOnScreen();
        // Each call takes one character off Raylib's queue and 0 means it is empty, so several
        // characters typed within one frame all arrive, in order.
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            // Code 65 takes "A" from the table. Higher codes are converted, and those above 0xFFFF
            // become two chars (a surrogate pair). Values past 0x10FFFF are dropped, since
            // ConvertFromUtf32 throws on them.
            if (c < 128) state.AddText(_ascii[c]);
            else if (c <= 0x10FFFF) state.AddText(char.ConvertFromUtf32(c));
        }
    }

    static string[] BuildAscii()
    {
        var a = new string[128];
        for (int i = 0; i < 128; i++) a[i] = ((char)i).ToString();
        return a;
    }

    static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>();
        // These loops rely on both enums numbering each run consecutively: i = 2 pairs C with C.
        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) map.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        // Keys outside those runs are paired by hand; a new key has to be added here to be polled.
        map.AddRange([
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Period, KeyboardKey.Period),
            (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide), (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract), (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.RightShift, KeyboardKey.RightShift), (KeyCode.LeftShift, KeyboardKey.LeftShift),
            (KeyCode.RightControl, KeyboardKey.RightControl), (KeyCode.LeftControl, KeyboardKey.LeftControl),
            (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
        ]);
        return map.ToArray();
    }
}
