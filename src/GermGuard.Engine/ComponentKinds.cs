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
    /// <summary>What one concrete component type is, among the first <see cref="Known"/> kinds.</summary>
    internal sealed class OfType(Type type)
    {
        public readonly Type Type = type;
        public int Known;
        public ulong Mask;
    }

    public const int MaxKinds = 64;
    private static readonly object Gate = new();
    private static readonly Dictionary<Type, OfType> Types = new();
    // The kinds with a bit, in bit order. Replaced, never changed, when a kind is added, so a
    // reader holds a list that stays as it read it.
    private static volatile Type[] _kinds = [];

    public static Type[] Kinds => _kinds;

    /// <summary>A new bit for kind, or 0 once all 64 are taken.</summary>
    public static ulong Register(Type kind)
    {
        lock (Gate)
        {
            var now = _kinds;
            int index = Array.IndexOf(now, kind);
            if (index >= 0) return 1UL << index;
            if (now.Length >= MaxKinds) return 0;
            // Published before the bit is handed out: an object that tests the bit has first seen
            // that the list grew and worked out its bits again.
            _kinds = [.. now, kind];
            return 1UL << now.Length;
        }
    }

    /// <summary>The entry of a concrete component type, made on its first component.</summary>
    public static OfType For(Type concrete)
    {
        lock (Gate)
        {
            if (!Types.TryGetValue(concrete, out var entry)) Types[concrete] = entry = new OfType(concrete);
            return entry;
        }
    }

    /// <summary>The bits of the kinds in the list that the type is; only kinds new to it are tested.</summary>
    public static ulong MaskOf(OfType type, Type[] kinds)
    {
        lock (Gate)
        {
            for (int i = type.Known; i < kinds.Length; i++)
                if (kinds[i].IsAssignableFrom(type.Type)) type.Mask |= 1UL << i;
            if (kinds.Length > type.Known) type.Known = kinds.Length;
            return type.Mask;
        }
    }
}

/// <summary>The bit of kind T (0: none, look up by casts).</summary>
internal static class ComponentKind<T> where T : class
{
    public static readonly ulong Bit = ComponentKinds.Register(typeof(T));
}
