/*
 * Pairs raylib keys with game keys in one table, built once when the class is initialised; the
 * lookup from raylib to game key scans that same table, so a new key needs only a new row.
 */
using Raylib_cs;

namespace Lumorra.Desktop.Input;

/// <summary>Which raylib key stands for which game key. Several raylib keys may feed one game key (both Enters).</summary>
public static class KeyMap
{
    public static readonly (KeyboardKey Raylib, Key Key)[] Entries = Build();

    static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>();
        // Both enums must number A to Z in a row for the offset to work: i = 2 pairs raylib's C
        // with Key.A + 2. The digit and function key loops rely on the same.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.Add((KeyboardKey.Space, Key.Space));
        list.Add((KeyboardKey.Enter, Key.Enter));
        list.Add((KeyboardKey.KpEnter, Key.Enter));
        list.Add((KeyboardKey.Escape, Key.Escape));
        list.Add((KeyboardKey.Backspace, Key.Backspace));
        list.Add((KeyboardKey.Tab, Key.Tab));
        list.Add((KeyboardKey.Up, Key.Up));
        list.Add((KeyboardKey.Down, Key.Down));
        list.Add((KeyboardKey.Left, Key.Left));
        list.Add((KeyboardKey.Right, Key.Right));
        list.Add((KeyboardKey.Delete, Key.Delete));
        list.Add((KeyboardKey.LeftControl, Key.Control));
        list.Add((KeyboardKey.RightControl, Key.Control));
        list.Add((KeyboardKey.LeftShift, Key.Shift));
        list.Add((KeyboardKey.RightShift, Key.Shift));
        list.Add((KeyboardKey.Minus, Key.Minus));
        list.Add((KeyboardKey.KpSubtract, Key.Minus));
        list.Add((KeyboardKey.Equal, Key.Equal));
        list.Add((KeyboardKey.KpAdd, Key.Equal));
        return list.ToArray();
    }

    public static Key ToKey(KeyboardKey key)
    {
        // Each raylib key has a single row, so row order does not affect the result. A key without
        // a row gives Key.None.
        foreach (var (r, k) in Entries) if (r == key) return k;
        return Key.None;
    }
}
