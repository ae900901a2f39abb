/*
 * Translates raylib key codes with one stateless switch, folding keypad keys onto their
 * main-keyboard twins so the game sees a single key for both.
 */
using Raylib_cs;

namespace Marlivo.Engine.Raylib;

/// <summary>Raylib keys to the engine's keys; keys the game never asks for map to <see cref="Key.None"/>.</summary>
public static class KeyMap
{
    /// <summary>
    /// The range arms add an offset, so digits, letters and function keys must stay consecutive in
    /// both enums. KeyboardKey.Three is One + 2 and gives D1 + 2, the key for 3.
    /// </summary>
    public static Key ToKey(KeyboardKey k) => k switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Zero or KeyboardKey.Kp0 => Key.D0,
        >= KeyboardKey.One and <= KeyboardKey.Nine => Key.D1 + (k - KeyboardKey.One),
        >= KeyboardKey.Kp1 and <= KeyboardKey.Kp9 => Key.D1 + (k - KeyboardKey.Kp1),
        >= KeyboardKey.A and <= KeyboardKey.Z => Key.A + (k - KeyboardKey.A),
        >= KeyboardKey.F1 and <= KeyboardKey.F12 => Key.F1 + (k - KeyboardKey.F1),
        _ => Key.None,
    };
}
