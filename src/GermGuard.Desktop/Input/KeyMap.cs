using GermGuard.Engine;
using Raylib_cs;

namespace GermGuard.Desktop.Input;

/// <summary>Pairs each game key with the window library's key of the same name.</summary>
internal static class KeyMap
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Pairs = Build();

    /// <summary>Every game key that has a window key (all but <see cref="Key.None"/>).</summary>
    public static IReadOnlyList<(Key Key, KeyboardKey Raylib)> All => Pairs;

    public static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (k, r) in Pairs) if (k == key) return r;
        return KeyboardKey.Null;
    }

    /// <summary>The game key for a window key, or null when the game has none.</summary>
    public static Key? FromRaylib(KeyboardKey key)
    {
        foreach (var (k, r) in Pairs) if (r == key) return k;
        return null;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            if (Enum.TryParse<KeyboardKey>(key.ToString(), out var r) && r != KeyboardKey.Null) list.Add((key, r));
        }
        return list.ToArray();
    }
}
