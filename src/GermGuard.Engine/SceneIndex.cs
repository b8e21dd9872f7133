namespace GermGuard.Engine;

/// <summary>
/// Helpers of the world's name and tag index: sets of objects by key, and putting a few found
/// objects in scene order, the order a walk of the whole scene would have met them in.
/// </summary>
internal static class SceneIndex
{
    public static void Add(Dictionary<string, HashSet<GameObject>> index, string key, GameObject o)
    {
        if (!index.TryGetValue(key, out var set)) index[key] = set = new HashSet<GameObject>();
        set.Add(o);
    }

    public static void Remove(Dictionary<string, HashSet<GameObject>> index, string key, GameObject o)
    {
        if (!index.TryGetValue(key, out var set)) return;
        set.Remove(o);
        if (set.Count == 0) index.Remove(key);
    }

    /// <summary>
    /// The objects in scene order: roots in order, each object before its children, children in
    /// order. A copy, so the caller may change the scene while going through it.
    /// </summary>
    public static List<GameObject> InSceneOrder(IReadOnlyCollection<GameObject> objects) =>
        SortInSceneOrder(new List<GameObject>(objects));

    /// <summary>Puts a list of its own in scene order, in place, and returns it.</summary>
    public static List<GameObject> SortInSceneOrder(List<GameObject> list)
    {
        if (list.Count < 2) return list;
        // Each object's place as the sibling positions from its root down, compared in turn.
        var places = new Dictionary<GameObject, int[]>(list.Count);
        foreach (var o in list) places[o] = PlaceOf(o);
        list.Sort((a, b) => Compare(places[a], places[b]));
        return list;
    }

    private static int[] PlaceOf(GameObject o)
    {
        int depth = 0;
        for (var p = o; p is not null; p = p.Parent) depth++;
        var place = new int[depth];
        for (var p = o; p is not null; p = p.Parent) place[--depth] = p.SiblingIndex;
        return place;
    }

    private static int Compare(int[] a, int[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        // An ancestor comes before what is below it.
        return a.Length.CompareTo(b.Length);
    }
}
