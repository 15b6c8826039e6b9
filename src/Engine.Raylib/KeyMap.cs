/*
 * Holds a fixed table that pairs raylib's keyboard keys with the engine's key codes. It is built
 * once, when the type is initialised, from a written list of single keys followed by loops over
 * the digit, letter and function key runs. A key without a pair, such as Caps Lock, gets no engine
 * code from it.
 */
using RL = Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>The keyboard keys the window reports, as engine key codes.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Comes to 98 pairs: 40 written out, 20 digits, 26 letters and 12 function keys. The field is
    /// readonly but its elements are not, so readers must leave them unchanged.
    /// </summary>
    public static readonly (RL.KeyboardKey Key, KeyCode Code)[] Pairs = Build();

    static (RL.KeyboardKey, KeyCode)[] Build()
    {
        // Paired by hand because these keys form no common run and some names differ between the
        // two enums, as with Grave and BackQuote.
        var list = new List<(RL.KeyboardKey, KeyCode)>
        {
            (RL.KeyboardKey.Space, KeyCode.Space), (RL.KeyboardKey.Apostrophe, KeyCode.Quote),
            (RL.KeyboardKey.Comma, KeyCode.Comma), (RL.KeyboardKey.Minus, KeyCode.Minus),
            (RL.KeyboardKey.Period, KeyCode.Period), (RL.KeyboardKey.Slash, KeyCode.Slash),
            (RL.KeyboardKey.Semicolon, KeyCode.Semicolon), (RL.KeyboardKey.Equal, KeyCode.Equals),
            (RL.KeyboardKey.LeftBracket, KeyCode.LeftBracket), (RL.KeyboardKey.Backslash, KeyCode.Backslash),
            (RL.KeyboardKey.RightBracket, KeyCode.RightBracket), (RL.KeyboardKey.Grave, KeyCode.BackQuote),
            (RL.KeyboardKey.Escape, KeyCode.Escape), (RL.KeyboardKey.Enter, KeyCode.Return),
            (RL.KeyboardKey.Tab, KeyCode.Tab), (RL.KeyboardKey.Backspace, KeyCode.Backspace),
            (RL.KeyboardKey.Insert, KeyCode.Insert), (RL.KeyboardKey.Delete, KeyCode.Delete),
            (RL.KeyboardKey.Right, KeyCode.RightArrow), (RL.KeyboardKey.Left, KeyCode.LeftArrow),
            (RL.KeyboardKey.Down, KeyCode.DownArrow), (RL.KeyboardKey.Up, KeyCode.UpArrow),
            (RL.KeyboardKey.PageUp, KeyCode.PageUp), (RL.KeyboardKey.PageDown, KeyCode.PageDown),
            (RL.KeyboardKey.Home, KeyCode.Home), (RL.KeyboardKey.End, KeyCode.End),
            (RL.KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (RL.KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (RL.KeyboardKey.KpMultiply, KeyCode.KeypadMultiply), (RL.KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (RL.KeyboardKey.KpAdd, KeyCode.KeypadPlus), (RL.KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (RL.KeyboardKey.KpEqual, KeyCode.KeypadEquals),
            (RL.KeyboardKey.LeftShift, KeyCode.LeftShift), (RL.KeyboardKey.RightShift, KeyCode.RightShift),
            (RL.KeyboardKey.LeftControl, KeyCode.LeftControl), (RL.KeyboardKey.RightControl, KeyCode.RightControl),
            (RL.KeyboardKey.LeftAlt, KeyCode.LeftAlt), (RL.KeyboardKey.RightAlt, KeyCode.RightAlt),
            (RL.KeyboardKey.KeyboardMenu, KeyCode.Menu),
        };
        // Adding i to an enum member relies on both enums numbering the run consecutively and in
        // the same order: i = 3 pairs Three with Alpha3 and Kp3 with Keypad3.
        for (int i = 0; i < 10; i++)
        {
            list.Add((RL.KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            list.Add((RL.KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }
        for (int i = 0; i < 26; i++) list.Add((RL.KeyboardKey.A + i, KeyCode.A + i));
        // Ends at i = 11, which is F12; the host also reads that key directly to take a
        // screenshot.
        for (int i = 0; i < 12; i++) list.Add((RL.KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }
}
