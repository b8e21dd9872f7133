namespace GermGuard.Leaderboard.Users;

/// <summary>
/// Brings the stored name keys of a board up to the skeleton of <see cref="NameRules.KeyOf"/>.
/// Players registered before may already share a skeleton ("fire" and "ﬁre"): both keep their
/// names, tokens and places; the one whose key already is the skeleton, else the first
/// registered, holds it, so any further look-alike is refused, and the others hold a key no name
/// can have (their token hash, unique already).
/// </summary>
internal static class NameKeys
{
    /// <summary>The key of a player whose skeleton another holds: a control character starts it, which no name has.</summary>
    public static string Placeholder(byte[] tokenHash) => "\u0001" + Convert.ToHexStringLower(tokenHash);

    /// <summary>
    /// The key changes for <paramref name="players"/> (in the order they registered), in two
    /// steps: every changed key leaves first, then the holders take the skeletons, so no step
    /// ever meets a key still in use.
    /// </summary>
    public static (List<(long Id, string Key)> First, List<(long Id, string Key)> Then, int Sharing) Plan(
        IEnumerable<(long Id, string Username, string Key, byte[] TokenHash)> players)
    {
        var groups = new Dictionary<string, List<(long Id, string Key, byte[] TokenHash)>>(StringComparer.Ordinal);
        foreach (var (id, username, key, hash) in players)
        {
            var skeleton = NameRules.KeyOf(username);
            if (!groups.TryGetValue(skeleton, out var group))
                groups[skeleton] = group = [];
            group.Add((id, key, hash));
        }
        var first = new List<(long, string)>();
        var then = new List<(long, string)>();
        var sharing = 0;
        foreach (var (skeleton, group) in groups)
        {
            var holder = group.FindIndex(p => p.Key == skeleton);
            if (holder < 0)
                holder = 0;
            sharing += group.Count - 1;
            for (var i = 0; i < group.Count; i++)
            {
                var (id, key, hash) = group[i];
                var wanted = i == holder ? skeleton : Placeholder(hash);
                if (key == wanted)
                    continue;
                if (i == holder)
                {
                    first.Add((id, Placeholder(hash)));
                    then.Add((id, skeleton));
                }
                else
                {
                    first.Add((id, wanted));
                }
            }
        }
        return (first, then, sharing);
    }
}
