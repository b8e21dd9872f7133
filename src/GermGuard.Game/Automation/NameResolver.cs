using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using GermGuard.Engine;

namespace GermGuard.Game.Automation;

/// <summary>
/// Finds the object a scenario names: `Type.field`, `@Type`, `#Tag`, an object's name, or a path
/// `A/B` (B anywhere below A), each optionally followed by `[i]` child steps.
/// </summary>
public static class NameResolver
{
    // A waiting line asks for the same names and members every frame: each is worked out once.
    private static readonly ConcurrentDictionary<string, ParsedName> Names = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<MemberKey, MemberOfType> Members = new();

    // A class, not a tuple: a table keyed by tuples runs code compiled for it while the game plays.
    private sealed record MemberKey(Type Type, string Member, bool AnyCase);

    /// <summary>A name split once: its head, its child steps and, for `Type.member`, the two parts.</summary>
    private sealed class ParsedName
    {
        public ParsedName(string name)
        {
            (Head, Steps) = Parse(name);
            int dot = Head.IndexOf('.');
            if (Head.Length > 0 && Head[0] is not ('@' or '#') && !Head.Contains('/') && dot > 0)
                (TypeName, MemberName) = (Head[..dot], Head[(dot + 1)..]);
        }

        public readonly string Head;
        public readonly int[] Steps;
        public readonly string? TypeName, MemberName;

        /// <summary>The member last read for this name, with the type it was found on.</summary>
        public volatile MemberOfType? LastMember;
    }

    private sealed record MemberOfType(Type Type, MemberInfo? Member);

    public static GameObject Resolve(World world, string name) =>
        TryResolve(world, name, out var missing) ?? throw new ScenarioException(missing);

    /// <summary>
    /// As <see cref="Resolve"/>, but a name that finds no object (its scene still loading, say)
    /// comes back as null with the reason, without an exception: a waiting line asks every frame.
    /// Other mistakes in the name still throw.
    /// </summary>
    public static GameObject? TryResolve(World world, string name, out string missing)
    {
        var parsed = Names.GetOrAdd(name, static n => new ParsedName(n));
        var steps = parsed.Steps;
        missing = "";
        var obj = ResolveHead(world, parsed, out var absent);
        if (obj is null)
        {
            missing = $"no object named '{absent}'";
            return null;
        }
        foreach (int i in steps)
        {
            if (i < 0 || i >= obj.ChildCount)
                throw new ScenarioException($"'{obj.Name}' has {obj.ChildCount} children, no child [{i}] (in {name})");
            obj = obj.Child(i);
        }
        return obj;
    }

    /// <summary>Splits the trailing `[i]` child steps off a name: "A[0][2]" is A, then 0 and 2.</summary>
    internal static (string Head, int[] Steps) Parse(string name)
    {
        var steps = new List<int>();
        int end = name.Length;
        while (end > 0 && name[end - 1] == ']')
        {
            int open = name.LastIndexOf('[', end - 1);
            if (open < 0 || open == end - 2 || !int.TryParse(name.AsSpan(open + 1, end - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out int i)) break;
            steps.Insert(0, i);
            end = open;
        }
        return (name[..end], steps.ToArray());
    }

    /// <summary>The object the head names; null with the name that found nothing.</summary>
    private static GameObject? ResolveHead(World world, ParsedName parsed, out string absent)
    {
        var head = parsed.Head;
        absent = "";
        if (head.Length == 0) throw new ScenarioException("an empty name");
        if (head[0] == '@')
            return SingleBehaviour(world, head[1..]).GameObject;
        if (head[0] == '#')
        {
            var tag = head[1..];
            return world.FindWithTag(tag).FirstOrDefault()
                   ?? throw new ScenarioException($"no active object tagged '{tag}'");
        }
        if (head.Contains('/'))
        {
            var parts = head.Split('/');
            var current = world.FindObject(parts[0]);
            if (current is null)
            {
                absent = parts[0];
                return null;
            }
            foreach (var part in parts.Skip(1))
                current = current.FindDescendant(part) ?? throw new ScenarioException($"no object '{part}' below '{current.Name}'");
            return current;
        }
        if (parsed.TypeName is { } typeName)
        {
            if (FindType(world, typeName) is not null)
            {
                var b = SingleBehaviour(world, typeName);
                var value = ReadMember(b, parsed);
                return value switch
                {
                    GameObject o => o,
                    Component c => c.GameObject,
                    null => throw new ScenarioException($"{head} is not set"),
                    _ => throw new ScenarioException($"{head} is a {value.GetType().Name}, not an object"),
                };
            }
        }
        absent = head;
        return world.FindObject(head);
    }

    private static Type? FindType(World world, string typeName)
    {
        var named = world.BehavioursNamed(typeName);
        for (int i = 0; i < named.Count; i++)
            if (!named[i].GameObject.IsDestroyed) return named[i].GetType();
        return null;
    }

    /// <summary>The single live-or-not behaviour of that class name (a live one when there are several).</summary>
    public static Behaviour SingleBehaviour(World world, string typeName)
    {
        Behaviour? found = null;
        int count = 0, active = 0;
        var named = world.BehavioursNamed(typeName);
        for (int i = 0; i < named.Count; i++)
        {
            var b = named[i];
            if (b.GameObject.IsDestroyed) continue;
            count++;
            if (b.GameObject.ActiveInHierarchy) active++;
            if (found is null || (!found.GameObject.ActiveInHierarchy && b.GameObject.ActiveInHierarchy)) found = b;
        }
        if (found is null) throw new ScenarioException($"no behaviour of type {typeName}");
        if (count > 1 && active > 1)
            throw new ScenarioException($"{count} behaviours of type {typeName}; name one with `at NAME`");
        return found;
    }

    /// <summary>The behaviour (or other component, a Button say) of that class name on a given object.</summary>
    public static Component BehaviourOn(GameObject obj, string typeName) =>
        obj.Components.FirstOrDefault(c => c.GetType().Name == typeName)
        ?? throw new ScenarioException($"'{obj.Name}' has no {typeName}");

    /// <summary>
    /// Reads a public field (or property) by name; with <paramref name="anyCase"/>, a name that is
    /// no exact member's reads the one that differs from it in case alone.
    /// </summary>
    public static object? ReadMember(object target, string member, bool anyCase = false)
    {
        var t = target.GetType();
        return Read(target, Member(t, member, anyCase).Member, member);
    }

    /// <summary>Reads a `Type.member` name's member, found once per type it is read on.</summary>
    private static object? ReadMember(object target, ParsedName parsed)
    {
        var t = target.GetType();
        var last = parsed.LastMember;
        if (last is null || last.Type != t) parsed.LastMember = last = Member(t, parsed.MemberName!, false);
        return Read(target, last.Member, parsed.MemberName!);
    }

    private static MemberOfType Member(Type t, string member, bool anyCase) =>
        Members.GetOrAdd(new MemberKey(t, member, anyCase), static k => new MemberOfType(k.Type, MemberOf(k.Type, k.Member, k.AnyCase)));

    private static object? Read(object target, MemberInfo? member, string name) => member switch
    {
        FieldInfo f => f.GetValue(target),
        PropertyInfo p => p.GetValue(target),
        _ => throw new ScenarioException($"{target.GetType().Name} has no public field '{name}'"),
    };

    /// <summary>The public field (first) or property of that name, or null.</summary>
    private static MemberInfo? MemberOf(Type t, string member, bool anyCase)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        return (MemberInfo?)t.GetField(member, flags) ?? t.GetProperty(member, flags)
               ?? (anyCase ? (MemberInfo?)t.GetField(member, flags | BindingFlags.IgnoreCase) ?? t.GetProperty(member, flags | BindingFlags.IgnoreCase) : null);
    }
}
