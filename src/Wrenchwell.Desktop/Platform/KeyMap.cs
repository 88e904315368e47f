/*
 * Builds, once, the table that pairs window keys with engine key codes; keys without a row here
 * have no code in it.
 */
using Raylib_cs;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop.Platform;

/// <summary>The window's keys that the game can read, as engine key codes.</summary>
internal static class KeyMap
{
    public static readonly IReadOnlyList<(KeyboardKey Key, KeyCode Code)> Keys = Build();

    private static (KeyboardKey, KeyCode)[] Build()
    {
        // Several keys may share one code, as Enter and keypad Enter do, so a code can appear in
        // more than one row.
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Back, KeyCode.Escape),
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Equal, KeyCode.Plus),
            (KeyboardKey.KpAdd, KeyCode.Plus),
            (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.KpSubtract, KeyCode.Minus),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightShift, KeyCode.RightShift),
        };

        // Steps through both enums together, which relies on each numbering F1 to F12
        // consecutively; i = 11 gives F12.
        for (int i = 0; i < 12; i++)
        {
            list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        }

        // Each digit gets two rows: for i = 7, the main row's 7 and the keypad's 7 both give
        // Alpha7.
        for (int i = 0; i <= 9; i++)
        {
            list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            list.Add((KeyboardKey.Kp0 + i, KeyCode.Alpha0 + i));
        }

        for (int i = 0; i < 26; i++)
        {
            list.Add((KeyboardKey.A + i, KeyCode.A + i));
        }

        return list.ToArray();
    }
}
