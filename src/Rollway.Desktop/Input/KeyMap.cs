/*
 * Builds, once, the table that DesktopInput.Sample walks each frame to copy native key states into
 * the engine's input state. The position in the array is the engine key and the entry is the
 * native code to query; Sample starts at index 1 and skips Null entries, so a key without an entry
 * here is never set from the keyboard.
 */
using Raylib_cs;
using Rollway.Engine;

namespace Rollway.Desktop;

/// <summary>The engine's keys and the native key codes they are read from.</summary>
internal static class KeyMap
{
    /// <summary>Indexed by <see cref="Key"/>; <see cref="KeyboardKey.Null"/> for keys with no native code.</summary>
    public static readonly KeyboardKey[] Native = Build();

    private static KeyboardKey[] Build()
    {
        // Entries start as 0, which is KeyboardKey.Null, so keys not assigned below stay unmapped.
        // The length is the number of Key members, so each value used as an index must be below
        // that count.
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
        // The offset carries over only while both enums list the range consecutively in the same
        // order: Key.C is 2 past Key.A and maps to KeyboardKey.A + 2.
        for (Key k = Key.A; k <= Key.Z; k++) map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (Key k = Key.Alpha0; k <= Key.Alpha9; k++) map[(int)k] = KeyboardKey.Zero + (k - Key.Alpha0);
        for (Key k = Key.F1; k <= Key.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Return] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Insert] = KeyboardKey.Insert;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.Equals] = KeyboardKey.Equal;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        return map;
    }
}
