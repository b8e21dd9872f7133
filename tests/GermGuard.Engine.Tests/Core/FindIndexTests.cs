/*
 * Applies random edits to a world and, after each one, compares FindObject and FindWithTag with
 * slow walks over AllObjects. WalkFind and WalkTagged are the reference answers, so the scene
 * order of AllObjects is taken as given. The live list tracks the objects the random steps may
 * pick from, and the seed makes a failing run repeatable. A second test follows one destroyed
 * object through a rename and a retag.
 */
using GermGuard.Engine;

namespace GermGuard.Engine.Tests.Core;

/// <summary>
/// Look-ups by name and tag answer from the world's index exactly as a walk of the whole scene
/// would: the same objects, in scene order, active ones first, through renames, retags, moves,
/// activity changes, copies and destroys.
/// </summary>
public sealed class FindIndexTests
{
    /// <summary>
    /// Five names shared by a scene of many objects make duplicates common, so order and the
    /// active-first rule are put to the test.
    /// </summary>
    private static readonly string[] Names = ["a", "b", "c", "Virus", "Start_But"];
    private static readonly string[] Tags = ["Untagged", "Virus", "MaskTarget"];

    /// <summary>What a walk of the scene finds: the meaning the index must keep.</summary>
    private static GameObject? WalkFind(World world, string name)
    {
        GameObject? inactive = null;
        foreach (var o in world.AllObjects())
        {
            if (o.Name != name || o.IsDestroyed) continue;
            if (o.ActiveInHierarchy) return o;
            // Keeps the first inactive match while the walk goes on. With an inactive "a" before
            // an active "a" the active one is returned; with two inactive ones, the earlier.
            inactive ??= o;
        }
        return inactive;
    }

    private static List<GameObject> WalkTagged(World world, string tag) =>
        world.AllObjects().Where(o => o.Tag == tag && o.ActiveInHierarchy).ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_scene_changes_never_part_the_index_from_a_walk(int seed)
    {
        var random = new Random(seed);
        var world = new World(seed);
        var live = new List<GameObject>();
        for (int step = 0; step < 1500; step++)
        {
            // Gives null while nothing is live, which fails the "is { }" guards below and turns
            // the step into a plain comparison.
            GameObject? Pick() => live.Count == 0 ? null : live[random.Next(live.Count)];
            switch (random.Next(9))
            {
                case 0 or 1:
                    var parent = random.Next(3) == 0 ? null : Pick();
                    var made = world.CreateObject(Names[random.Next(Names.Length)], parent);
                    made.Tag = Tags[random.Next(Tags.Length)];
                    live.Add(made);
                    break;
                case 2 when Pick() is { } o: o.Name = Names[random.Next(Names.Length)]; break;
                case 3 when Pick() is { } o: o.Tag = Tags[random.Next(Tags.Length)]; break;
                case 4 when Pick() is { } o: o.SetActive(!o.ActiveSelf); break;
                // A parent must be neither the object itself nor one of its descendants, or the
                // tree would loop. The index drawn runs from -1 to ChildCount inclusive.
                case 5 when Pick() is { } o && Pick() is { } p && p != o && !p.IsDescendantOf(o):
                    o.SetParent(p, random.Next(-1, p.ChildCount + 1));
                    break;
                case 6 when Pick() is { } o:
                    if (random.Next(2) == 0) o.SetAsLastSibling(); else o.SetParent(null);
                    break;
                case 7 when Pick() is { } o && random.Next(3) == 0:
                    // The copy's whole subtree joins the list, so later steps can rename, move or
                    // destroy its children too.
                    live.AddRange(world.Instantiate(o, o.Parent).SelfAndDescendants());
                    break;
                case 8 when Pick() is { } o:
                    world.Destroy(o);
                    // Destroy lands at the end of the frame; look-ups in between still see it queued.
                    if (random.Next(2) == 0)
                    {
                        world.Step(1f / 60f);
                        // Filters by state rather than removing o, because objects queued in
                        // earlier steps without a frame go at the same time.
                        live.RemoveAll(x => x.IsDestroyed);
                    }
                    break;
            }
            foreach (var name in Names)
                Assert.Same(WalkFind(world, name), world.FindObject(name));
            foreach (var tag in Tags)
            {
                Assert.Equal(WalkTagged(world, tag), world.FindWithTag(tag).ToList());
                Assert.Equal(WalkTagged(world, tag).Where(o => o.Name == "a").ToList(), world.FindWithTag(tag, o => o.Name == "a"));
            }
        }
    }

    [Fact]
    public void A_destroyed_object_is_no_longer_found_even_after_a_rename()
    {
        var world = new World(1);
        var o = world.CreateObject("Thing");
        o.Tag = "Virus";
        world.Destroy(o);
        world.Step(1f / 60f);
        // Setting the name or tag of a dead object must not enter it in the index again, so old
        // and new values are both looked up.
        o.Name = "Other";
        o.Tag = "MaskTarget";

        Assert.Null(world.FindObject("Thing"));
        Assert.Null(world.FindObject("Other"));
        Assert.Empty(world.FindWithTag("Virus"));
        Assert.Empty(world.FindWithTag("MaskTarget"));
    }
}
