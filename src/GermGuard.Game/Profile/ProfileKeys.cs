namespace GermGuard.Game.Profile;

/// <summary>
/// Every profile key, named exactly as it is stored. Keys are case-sensitive: <see cref="LEVELNUM"/>
/// (levels won) and <see cref="levelnum"/> (the background cycle) are different entries, and
/// <see cref="MASK"/> (masks in stock) has nothing to do with the unlock flags "MASK1" to "MASK7".
/// </summary>
public static class ProfileKeys
{
    // Bookkeeping of the first run and the one-time reset.
    public const string FIRSTENTER = "FIRSTENTER";
    public const string SECONDUPDATE = "SECONDUPDATE";

    // Coins and the inventory.
    public const string COIN = "COIN";
    public const string ALCHOHOL = "ALCHOHOL";
    public const string VACCINE = "VACCINE";
    public const string PROTEIN = "PROTEIN";
    public const string SPRAY = "SPRAY";
    public const string SHIELD = "SHIELD";
    public const string LIGHTNING = "LIGHTNING";
    public const string MASK = "MASK";

    // Meters and volumes (the volumes are floats).
    public const string ENERGYLEVEL = "ENERGYLEVEL";
    public const string IMMUNITETLEVEL = "IMMUNITETLEVEL";
    public const string VOLUMEMUSIC = "VOLUMEMUSIC";
    public const string VOLUMESOUND = "VOLUMESOUND";

    // Level counters.
    public const string LEVELNUM = "LEVELNUM";
    public const string levelnum = "levelnum";

    // Unlocks and choices.
    public const string CHARACTER1 = "CHARACTER1";
    public const string CHARACTER8 = "CHARACTER8";
    public const string SELECTEDGIRL = "SELECTEDGIRL";
    public const string MASK1 = "MASK1";
    public const string SELECTEDMASK = "SELECTEDMASK";
    public const string SELECTEDMASK1 = "SELECTEDMASK1";
    public const string VIRUS1 = "VIRUS1";
    public const string SELECTEDVIRUS = "SELECTEDVIRUS";
    public const string MASKDROPPED = "MASKDROPPED";
    public const string TRAILER = "TRAILER";

    // Registration (texts: USERNAME, token).
    public const string LOGIN = "LOGIN";
    public const string USERNAME = "USERNAME";
    public const string FLAG = "FLAG";
    public const string token = "token";

    // Daily reward (_timer is a text).
    public const string _timer = "_timer";
    public const string _date = "_date";

    /// <summary>Entries whose texts are credentials: sealed on disk, never logged.</summary>
    public static IReadOnlyList<string> Protected { get; } = [token];

    private static readonly string[] Characters = Numbered("CHARACTER", 14);
    private static readonly string[] Masks = Numbered("MASK", 7);
    private static readonly string[] Viruses = Numbered("VIRUS", 7);

    /// <summary>"CHARACTERn": character n (1 to 14) is unlocked.</summary>
    public static string Character(int n) => Pick(Characters, "CHARACTER", n);

    /// <summary>"MASKn": mask design n (1 to 7) is unlocked. Not the stock count <see cref="MASK"/>.</summary>
    public static string MaskDesign(int n) => Pick(Masks, "MASK", n);

    /// <summary>"VIRUSn": virus skin n (1 to 7) is unlocked.</summary>
    public static string VirusSkin(int n) => Pick(Viruses, "VIRUS", n);

    // Polled every frame: hand out the same strings instead of building new ones.
    private static string Pick(string[] names, string stem, int n) =>
        n >= 1 && n < names.Length ? names[n] : stem + n;

    private static string[] Numbered(string stem, int count)
    {
        var names = new string[count + 1];
        for (int i = 1; i <= count; i++) names[i] = stem + i;
        return names;
    }
}
