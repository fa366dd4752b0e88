/*
 * Translates key codes both ways between the engine and raylib through two arrays filled once at
 * type initialisation. Build fills the forward table by hand and BuildReverse inverts it, so a new
 * key is added only in Build. Both lookups cast to uint, which turns a negative code into a huge
 * one, so a single comparison rejects either end of the range.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Which window-system key stands for each engine key.</summary>
internal static class KeyMap
{
    private static readonly KeyboardKey[] keys = Build();
    /// <summary>
    /// Must stay below keys: static initialisers run in textual order, and BuildReverse reads that
    /// table.
    /// </summary>
    private static readonly Key[] engineKeys = BuildReverse();

    /// <summary>The window-system key for an engine key; <see cref="KeyboardKey.Null"/> for <see cref="Key.None"/>.</summary>
    public static KeyboardKey ToRaylib(Key key) => (uint)key < (uint)keys.Length ? keys[(int)key] : KeyboardKey.Null;

    /// <summary>The engine key for a window-system key; <see cref="Key.None"/> for keys the engine does not know.</summary>
    public static Key FromRaylib(KeyboardKey key) => (uint)key < (uint)engineKeys.Length ? engineKeys[(int)key] : Key.None;

    private static Key[] BuildReverse()
    {
        // Slots never written stay 0. A raylib code of 512 or more in the forward table would
        // throw here.
        var map = new Key[512];
        // An engine key missing from Build holds code 0, so it would claim slot 0.
        for (var k = Key.None + 1; k < Key.Count; k++)
            map[(int)keys[(int)k]] = k;
        return map;
    }

    private static KeyboardKey[] Build()
    {
        var map = new KeyboardKey[(int)Key.Count];
        // Needs consecutive letters in both enums: Key.C is 2 past Key.A and gives 65 + 2 = 67.
        for (var k = Key.A; k <= Key.Z; k++)
            map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
            map[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        for (var k = Key.F1; k <= Key.F12; k++)
            map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }
}
