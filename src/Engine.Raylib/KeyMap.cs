using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The engine's keys and the raylib keys they are read from.</summary>
public static class KeyMap
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Pairs = Build();

    public static IReadOnlyList<(Key Key, KeyboardKey Raylib)> All => Pairs;

    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (k, r) in Pairs)
        {
            if (k == key)
                return r;
        }
        return KeyboardKey.Null;
    }

    /// <summary>The position of a raylib key in <see cref="All"/>, or -1 for a key the engine does not read.</summary>
    public static int IndexOf(KeyboardKey key)
    {
        for (var i = 0; i < Pairs.Length; i++)
        {
            if (Pairs[i].Raylib == key)
                return i;
        }
        return -1;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape),
            (Key.Return, KeyboardKey.Enter),
            (Key.Space, KeyboardKey.Space),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.LeftControl, KeyboardKey.LeftControl),
        };
        for (var i = 0; i <= 9; i++)
            list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 26; i++)
            list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 12; i++)
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
