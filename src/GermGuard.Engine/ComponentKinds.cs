using System.Collections.Concurrent;

namespace GermGuard.Engine;

/// <summary>
/// Bits for the kinds of component the game looks up (<see cref="GameObject.GetComponent{T}"/>):
/// each kind asked for gets one, up to 64. A component carries the bits of every kind it is, and
/// an object the bits of all its components, so the game's every-frame look-ups (most of them for
/// a kind the object does not have: a canvas above a button, say) cost a test instead of a cast
/// per component. Kinds past the 64th are looked up by casts, as before.
/// </summary>
internal static class ComponentKinds
{
    /// <summary>The kinds with a bit so far; a new kind makes a new table, so a reader's table never changes.</summary>
    internal sealed class Table(int generation, Type[] kinds)
    {
        public readonly int Generation = generation;
        public readonly Type[] Kinds = kinds;
        private readonly ConcurrentDictionary<Type, ulong> _masks = new();

        /// <summary>The bits of every kind in this table that a component of that concrete type is.</summary>
        public ulong MaskOf(Type concrete) => _masks.GetOrAdd(concrete, static (t, kinds) =>
        {
            ulong mask = 0;
            for (int i = 0; i < kinds.Length; i++)
                if (kinds[i].IsAssignableFrom(t)) mask |= 1UL << i;
            return mask;
        }, Kinds);
    }

    public const int MaxKinds = 64;
    private static readonly object Gate = new();
    private static volatile Table _current = new(1, []);

    public static Table Current => _current;

    /// <summary>A new bit for kind, or 0 once all 64 are taken.</summary>
    public static ulong Register(Type kind)
    {
        lock (Gate)
        {
            var now = _current;
            int index = Array.IndexOf(now.Kinds, kind);
            if (index >= 0) return 1UL << index;
            if (now.Kinds.Length >= MaxKinds) return 0;
            // Published before the bit is handed out: an object that tests the bit has first seen
            // its table is out of date and taken this one.
            _current = new Table(now.Generation + 1, [.. now.Kinds, kind]);
            return 1UL << now.Kinds.Length;
        }
    }
}

/// <summary>The bit of kind T (0: none, look up by casts).</summary>
internal static class ComponentKind<T> where T : class
{
    public static readonly ulong Bit = ComponentKinds.Register(typeof(T));
}
