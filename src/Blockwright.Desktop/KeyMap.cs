// Which Raylib keyboard key stands for each key the game reads.
using Blockwright.Platform;
using Raylib_cs;

namespace Blockwright.Desktop;

/// <summary>The keyboard mapping table: one row per game key (several physical keys may share one).</summary>
public static class KeyMap
{
    /// <summary>
    /// Filled once by the static initialiser, so a failure in Build surfaces as a
    /// TypeInitializationException when the table is first needed.
    /// </summary>
    public static readonly (Key key, KeyboardKey raylib)[] Rows = Build();

    private static (Key, KeyboardKey)[] Build()
    {
        var rows = new List<(Key, KeyboardKey)>();
        // Letters share their names in both enumerations.
        for (var k = Key.A; k <= Key.Z; k++)
            rows.Add((k, Enum.Parse<KeyboardKey>(k.ToString())));
        // Digit names differ between the enumerations, so they are paired by offset: d = 3 joins
        // Alpha0 + 3 to Zero + 3. This holds only while both enumerations number their digits
        // consecutively.
        for (int d = 0; d <= 9; d++)
        {
            rows.Add((Key.Alpha0 + d, KeyboardKey.Zero + d));
            // Keypad digits are game keys of their own, not second rows for the Alpha ones.
            rows.Add((Key.Keypad0 + d, KeyboardKey.Kp0 + d));
        }
        rows.Add((Key.Space, KeyboardKey.Space));
        rows.Add((Key.Escape, KeyboardKey.Escape));
        rows.Add((Key.Backspace, KeyboardKey.Backspace));
        rows.Add((Key.Return, KeyboardKey.Enter));
        // Second row for Return: a lookup that stops at the first match, or a dictionary keyed by
        // game key, would lose the keypad's Enter.
        rows.Add((Key.Return, KeyboardKey.KpEnter));
        rows.Add((Key.Tab, KeyboardKey.Tab));
        rows.Add((Key.LeftShift, KeyboardKey.LeftShift));
        rows.Add((Key.RightShift, KeyboardKey.RightShift));
        rows.Add((Key.LeftControl, KeyboardKey.LeftControl));
        rows.Add((Key.RightControl, KeyboardKey.RightControl));
        rows.Add((Key.PageUp, KeyboardKey.PageUp));
        rows.Add((Key.PageDown, KeyboardKey.PageDown));
        rows.Add((Key.UpArrow, KeyboardKey.Up));
        rows.Add((Key.DownArrow, KeyboardKey.Down));
        rows.Add((Key.LeftArrow, KeyboardKey.Left));
        rows.Add((Key.RightArrow, KeyboardKey.Right));
        rows.Add((Key.F1, KeyboardKey.F1));
        rows.Add((Key.F2, KeyboardKey.F2));
        rows.Add((Key.F3, KeyboardKey.F3));
        rows.Add((Key.F4, KeyboardKey.F4));
        rows.Add((Key.F5, KeyboardKey.F5));
        // F6 to F10 have no rows, so this table gives them no physical key.
        rows.Add((Key.F11, KeyboardKey.F11));
        rows.Add((Key.F12, KeyboardKey.F12));
        return rows.ToArray();
    }
}
