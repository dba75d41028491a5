/*
 * Translates MonoGame key values to the engine's through an array indexed by the key's number,
 * filled once when the class is initialised and only read afterwards.
 */
using Microsoft.Xna.Framework.Input;

namespace Tolva.Engine.MonoGame;

/// <summary>MonoGame keys to engine key codes; a flat table so the per-frame lookup does no hashing.</summary>
public static class KeyMap
{
    static readonly KeyCode[] s_table = Build();

    public static KeyCode ToKeyCode(Keys key)
    {
        int i = (int)key;
        // Numbers outside the table give None instead of an index error.
        return i >= 0 && i < s_table.Length ? s_table[i] : KeyCode.None;
    }

    static KeyCode[] Build()
    {
        var t = new KeyCode[256];
        void Map(Keys k, KeyCode c) => t[(int)k] = c;
        Map(Keys.Escape, KeyCode.Escape);
        Map(Keys.Space, KeyCode.Space);
        Map(Keys.Enter, KeyCode.Return);
        Map(Keys.Back, KeyCode.Backspace);
        Map(Keys.Tab, KeyCode.Tab);
        Map(Keys.LeftShift, KeyCode.LeftShift);
        Map(Keys.RightShift, KeyCode.RightShift);
        Map(Keys.LeftControl, KeyCode.LeftControl);
        Map(Keys.RightControl, KeyCode.RightControl);
        Map(Keys.Up, KeyCode.UpArrow);
        Map(Keys.Down, KeyCode.DownArrow);
        Map(Keys.Left, KeyCode.LeftArrow);
        Map(Keys.Right, KeyCode.RightArrow);
        Map(Keys.Delete, KeyCode.Delete);
        // Main-row and keypad keys share one engine code from here on, so callers cannot tell them
        // apart.
        Map(Keys.OemPlus, KeyCode.Plus);
        Map(Keys.Add, KeyCode.Plus);
        Map(Keys.OemMinus, KeyCode.Minus);
        Map(Keys.Subtract, KeyCode.Minus);
        // These loops rely on both enums numbering each run without gaps: i = 3 takes both D3 and
        // NumPad3 to Alpha0 + 3.
        for (int i = 0; i < 12; i++) Map(Keys.F1 + i, KeyCode.F1 + i);
        for (int i = 0; i < 26; i++) Map(Keys.A + i, KeyCode.A + i);
        for (int i = 0; i < 10; i++)
        {
            Map(Keys.D0 + i, KeyCode.Alpha0 + i);
            Map(Keys.NumPad0 + i, KeyCode.Alpha0 + i);
        }
        return t;
    }
}
