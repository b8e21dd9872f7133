/*
 * Copies a template in two passes, because a field can refer to an object that the tree walk has
 * not reached yet. CopyTree clones objects and components and records each original with its copy
 * in two dictionaries; Remap then uses these to redirect the cloned fields. The copied behaviours
 * are handed to the world's AwakeFrom only after remapping and parenting. References to things
 * outside the template are kept.
 */
using System.Collections;
using System.Reflection;

namespace GermGuard.Engine;

/// <summary>
/// Copies a template tree: objects, transforms, flags and every component's fields. References
/// that point into the template are pointed at the matching part of the copy.
/// </summary>
internal static class Copier
{
    /// <summary>
    /// Keyed by concrete component type, so reflection runs once per type; read and filled under
    /// its own lock.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Copy(World world, GameObject template, GameObject? parent)
    {
        var objects = new Dictionary<GameObject, GameObject>();
        var components = new Dictionary<Component, Component>();
        world.Copying = true;
        GameObject root;
        try
        {
            // Parenting waits until the walk is over, so a parent inside the template does not
            // gain a child while its children are being enumerated.
            root = CopyTree(world, template, objects, components);
            foreach (var copy in components.Values) Remap(copy, objects, components);
            if (parent is not null) root.SetParent(parent);
        }
        finally { world.Copying = false; }
        // Relies on the copied behaviours being the last ones the world counts: with 10 in total
        // and 3 in the copy, first is 7.
        int first = world.BehaviourCount - components.Values.Count(static c => c is Behaviour);
        world.AwakeFrom(first);
        return root;
    }

    private static GameObject CopyTree(World world, GameObject source, Dictionary<GameObject, GameObject> objects,
        Dictionary<Component, Component> components)
    {
        var copy = world.CreateObject(source.Name);
        objects[source] = copy;
        copy.Tag = source.Tag;
        copy.Transform.CopyFrom(source.Transform);
        // Set before any component is attached, so no component gets OnDeactivated from this call.
        if (!source.ActiveSelf) copy.SetActive(false);
        foreach (var c in source.Components)
        {
            var clone = c.ShallowCopy();
            components[c] = clone;
            // Runs while the clone still shares its collections with the original and its
            // GameObject is still the template's. State dropped here is never seen by Remap.
            clone.OnCopied(c);
            copy.Attach(clone);
        }
        foreach (var child in source.Children)
            CopyTree(world, child, objects, components).SetParent(copy);
        return copy;
    }

    private static void Remap(Component copy, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        foreach (var field in Fields(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value is null) continue;
            var mapped = MapValue(value, objects, components, field.FieldType);
            if (!ReferenceEquals(mapped, value)) field.SetValue(copy, mapped);
        }
    }

    private static object MapValue(object value, Dictionary<GameObject, GameObject> objects,
        Dictionary<Component, Component> components, Type declared)
    {
        switch (value)
        {
            case GameObject o: return objects.TryGetValue(o, out var mo) ? mo : o;
            case Component c: return components.TryGetValue(c, out var mc) ? mc : c;
            case Transform t: return objects.TryGetValue(t.GameObject, out var mt) ? mt.Transform : t;
            // Cloned even when no element maps, so copy and template never share such an array. An
            // array holding a template child and an outside object becomes the child's copy and
            // the same outside object; null entries stay null.
            case Array array when IsReferenceElement(array.GetType().GetElementType()):
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                    if (copy.GetValue(i) is { } e) copy.SetValue(MapValue(e, objects, components, e.GetType()), i);
                return copy;
            }
            // Decided by the field's declared type: a list in a field declared as non-generic
            // IList falls to the default case and stays shared.
            case IList list when declared.IsGenericType && IsReferenceElement(declared.GetGenericArguments()[0]):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var e in list) copy.Add(e is null ? null : MapValue(e, objects, components, e.GetType()));
                return copy;
            }
            default: return value;
        }
    }

    private static bool IsReferenceElement(Type? t) =>
        t is not null && (typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(Transform));

    /// <summary>
    /// The fields that may hold a reference to remap. Values (numbers, vectors, colours) and
    /// texts never point into the template, so a copied virus does not read them back one by
    /// one.
    /// </summary>
    private static FieldInfo[] Fields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Walks up the base types because reflection does not return a base class's private
            // fields from the derived type.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) list.Add(f);
            // Engine-owned back references are fixed by Attach, not by remapping.
            var result = list.ToArray();
            FieldCache[type] = result;
            return result;
        }
    }
}
