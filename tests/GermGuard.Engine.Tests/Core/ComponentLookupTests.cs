/*
 * Checks GetComponent against a plain cast by a seeded random walk over a world. Each of 400 steps
 * creates an object, adds a component, copies an object or compares one look-up, so questions fall
 * between changes. After the walk every object is asked for every kind in the table, then for
 * kinds the walk never asked for and for the two properties.
 */
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.Core;

/// <summary>
/// Component look-ups answer what a cast over the object's components answers (the first one of
/// the kind, by class, base class or interface), whatever the order in which kinds are first asked
/// for, components are added and objects are copied; so do an object's rectangle and canvas.
/// </summary>
public sealed class ComponentLookupTests
{
    private interface IProbe;
    private abstract class ProbeBase : Behaviour;
    private sealed class ProbeA : ProbeBase, IProbe;
    private sealed class ProbeB : ProbeBase;
    private sealed class ProbeC : Behaviour, IProbe;
    // Asked for only once the scene is built: its bit comes after every component has its bits.
    private sealed class ProbeLate : Behaviour;

    /// <summary>
    /// The expected answer: the first match in the order of Components, or null when there is none.
    /// </summary>
    private static T? ByCast<T>(GameObject o) where T : class => o.Components.OfType<T>().FirstOrDefault();

    /// <summary>
    /// The kinds the walk may ask for. ProbeC and ProbeLate stay out, so that objects already hold
    /// them when a run first asks for them by name.
    /// </summary>
    private static readonly (string Kind, Func<GameObject, object?> Lookup, Func<GameObject, object?> Cast)[] Early =
    [
        ("IProbe", o => o.GetComponent<IProbe>(), ByCast<IProbe>),
        ("ProbeBase", o => o.GetComponent<ProbeBase>(), ByCast<ProbeBase>),
        ("ProbeA", o => o.GetComponent<ProbeA>(), ByCast<ProbeA>),
        ("ProbeB", o => o.GetComponent<ProbeB>(), ByCast<ProbeB>),
        ("Behaviour", o => o.GetComponent<Behaviour>(), ByCast<Behaviour>),
        ("Component", o => o.GetComponent<Component>(), ByCast<Component>),
    ];

    /// <summary>
    /// Takes 0 to 5 and does not look at what the object already has, so one object can get two
    /// probes that both answer to ProbeBase.
    /// </summary>
    private static void Add(GameObject o, int which)
    {
        switch (which)
        {
            case 0: o.AddComponent<ProbeA>(); break;
            case 1: o.AddComponent<ProbeB>(); break;
            case 2: o.AddComponent<ProbeC>(); break;
            case 3: o.AddComponent<ProbeLate>(); break;
            case 4: o.AddComponent<RectTransform>(); break;
            default: o.AddComponent<Canvas>(); break;
        }
    }

    /// <summary>
    /// Compares by reference: with two matches the look-up must return the very one the cast finds,
    /// and with none both must be null.
    /// </summary>
    private static void AssertSame(GameObject o, string kind, Func<GameObject, object?> lookup, Func<GameObject, object?> cast) =>
        Assert.True(ReferenceEquals(cast(o), lookup(o)), $"GetComponent<{kind}> on '{o.Name}' ({string.Join(", ", o.Components.Select(c => c.GetType().Name))})");

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Look_ups_match_a_cast_through_additions_copies_and_late_kinds(int seed)
    {
        var random = new Random(seed);
        var world = new World(seed);
        var objects = new List<GameObject>();
        for (int step = 0; step < 400; step++)
        {
            // While the list is empty, 1 and 2 fail their guards and land in default, which then
            // does nothing; the walk really begins at the first 0.
            switch (random.Next(4))
            {
                case 0: objects.Add(world.CreateObject($"o{step}")); break;
                case 1 when objects.Count > 0: Add(objects[random.Next(objects.Count)], random.Next(6)); break;
                // Source and copy both stay in the list, so either can later gain components or be
                // copied again.
                case 2 when objects.Count > 0: objects.Add(world.Instantiate(objects[random.Next(objects.Count)])); break;
                default:
                    if (objects.Count == 0) break;
                    var (kind, lookup, cast) = Early[random.Next(Early.Length)];
                    AssertSame(objects[random.Next(objects.Count)], kind, lookup, cast);
                    break;
            }
        }
        // Also reaches objects the walk never happened to ask.
        foreach (var o in objects)
        {
            foreach (var (kind, lookup, cast) in Early) AssertSame(o, kind, lookup, cast);
            AssertSame(o, "ProbeLate", x => x.GetComponent<ProbeLate>(), ByCast<ProbeLate>);
            AssertSame(o, "ProbeC", x => x.GetComponent<ProbeC>(), ByCast<ProbeC>);
            AssertSame(o, "RectTransform", x => x.RectTransform, ByCast<RectTransform>);
            AssertSame(o, "Canvas", x => x.Canvas, ByCast<Canvas>);
        }
    }
}
