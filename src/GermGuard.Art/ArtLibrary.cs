namespace GermGuard.Art;

/// <summary>
/// Every picture of the game by name, drawn in software. Pure data and drawing: no window needed,
/// so it can be rendered and checked anywhere.
/// </summary>
public static class ArtLibrary
{
    private static readonly Lazy<IReadOnlyDictionary<string, PictureDef>> _all = new(Build);

    /// <summary>All pictures by exact name.</summary>
    public static IReadOnlyDictionary<string, PictureDef> All => _all.Value;

    private static readonly Lazy<IReadOnlyCollection<string>> _names = new(() => All.Keys.Order(StringComparer.Ordinal).ToArray());

    /// <summary>Every picture name, in ordinal order.</summary>
    public static IReadOnlyCollection<string> Names => _names.Value;

    /// <summary>
    /// Pictures worth drawing only when first wanted: big ones that a run may never show (the kids
    /// in their states, the trailer frames). Everything else is drawn ahead, in the background.
    /// </summary>
    public static bool IsOnDemand(string name) =>
        name.StartsWith("girl", StringComparison.Ordinal) || name.StartsWith("boy", StringComparison.Ordinal) ||
        name.StartsWith("trailer.", StringComparison.Ordinal) || name.StartsWith("flag.", StringComparison.Ordinal);

    /// <summary>The kid a picture shows ("girl3" for "girl3.sneeze"), or null when it is no kid.</summary>
    public static string? KidOf(string name)
    {
        var dot = name.IndexOf('.');
        var kid = dot < 0 ? name : name[..dot];
        return (kid.StartsWith("girl", StringComparison.Ordinal) || kid.StartsWith("boy", StringComparison.Ordinal)) && All.ContainsKey(kid) ? kid : null;
    }

    /// <summary>Pictures drawn ahead at start, those of the first frames first.</summary>
    public static IEnumerable<string> DrawAheadOrder()
    {
        string[] first = ["splash", "logo", "bg.menu", "bg.level", "bg.level.near", "bg.cloud", "bg.virus"];
        return first.Where(All.ContainsKey).Concat(All.Keys.Where(n => !IsOnDemand(n) && !first.Contains(n)).Order(StringComparer.Ordinal));
    }

    /// <summary>Soft neutral stand-in for a name the catalogue does not know.</summary>
    public static readonly PictureDef Placeholder = PictureDef.Sized("placeholder", 100, 100, 64, c =>
    {
        var box = Shapes.RoundRect(8, 8, 84, 84, 22);
        c.Fill(box, Palette.Grey.WithAlpha(0.55f));
        c.Stroke(box, 4, Palette.InkSoft.WithAlpha(0.35f));
        c.Fill(Shapes.Circle(50, 50, 12), Palette.White.WithAlpha(0.7f));
    });

    private static Dictionary<string, PictureDef> Build()
    {
        var all = new Dictionary<string, PictureDef>(StringComparer.Ordinal);
        IEnumerable<PictureDef>[] groups =
        [
            CharacterArt.Pictures(),
            MaskArt.Pictures(),
            VirusArt.Pictures(),
            EffectArt.Pictures(),
            IconArt.Pictures(),
            BadgeArt.Pictures(),
            TreasureArt.Pictures(),
            WashArt.Pictures(),
            BackdropArt.Pictures(),
            LogoArt.Pictures(),
            SceneArt.Pictures(),
            FlagArt.Pictures(),
        ];
        foreach (var group in groups)
            foreach (var def in group)
                if (!all.TryAdd(def.Name, def))
                    throw new InvalidOperationException("two pictures are called " + def.Name);
        return all;
    }
}
