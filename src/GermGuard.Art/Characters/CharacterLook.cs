/*
 * Holds the fixed cast as immutable records, built once when CharacterLooks is first used, and the
 * enums that describe them. Drawing code receives one CharacterLook and branches on its enums and
 * flags; CharacterHair, for example, picks its outlines from Hair and its colours from HairColour
 * and ExtraColour. ByNumber maps the game's numbering onto the two lists, so their order is part
 * of the contract.
 */
namespace GermGuard.Art;

/// <summary>Hair cuts the kids can have; each draws a back part (behind the head) and a front part.</summary>
public enum HairStyle
{
    /// <summary>
    /// CharacterHair switches on these values without a failing default, so a new cut with no case
    /// there draws no hair and raises no error.
    /// </summary>
    LongStraight,
    Pigtails,
    AfroPuffs,
    Ponytail,
    Bob,
    Wavy,
    SpaceBuns,
    Spiky,
    ShortCurls,
    SideSwept,
    Cap,
    Messy,
    Mop,
    Quiff,
}

/// <summary>What the kid wears on top.</summary>
public enum TopStyle { TShirt, Striped, Dress, Hoodie, Overalls }

/// <summary>Small extras that make each kid easy to tell apart.</summary>
[Flags]
public enum Extras
{
    /// <summary>
    /// Each value is a single bit, so extras combine with | and are tested with HasFlag; a new one
    /// needs the next free bit, 128.
    /// </summary>
    None = 0,
    Bow = 1,
    Clip = 2,
    Headband = 4,
    Flower = 8,
    Freckles = 16,
    Glasses = 32,
    Star = 64,
}

/// <summary>Everything that tells one kid from another.</summary>
public sealed record CharacterLook(
    string Name,
    HairStyle Hair,
    Rgba HairColour,
    Rgba Skin,
    Rgba Eyes,
    TopStyle Top,
    Rgba TopColour,
    Rgba TopAccent,
    Rgba Bottom,
    bool Skirt,
    Rgba Shoes,
    Extras Extras,
    Rgba ExtraColour);

/// <summary>The fourteen kids of the game: girls 1-7, then boys 1-7 (character 8-14).</summary>
public static class CharacterLooks
{
    private static Rgba H(string hex) => Rgba.Hex(hex);

    /// <summary>
    /// Has to stay above Girls and Boys: static initialisers run in textual order, and both lists
    /// index into this array while they are being built. Reordering the tones changes the kids'
    /// skin.
    /// </summary>
    public static readonly Rgba[] Skins =
    [
        H("#ffe0c7"), H("#f6cba6"), H("#e8b088"), H("#c98f62"), H("#a66c45"), H("#83502f"), H("#f3c49b"),
    ];

    /// <summary>
    /// Position is the character number minus 1. ByNumber splits at a literal 7, so an eighth entry
    /// here could not be reached by number.
    /// </summary>
    public static readonly IReadOnlyList<CharacterLook> Girls =
    [
        new("girl1", HairStyle.LongStraight, H("#8a4b2a"), Skins[1], H("#6b4226"), TopStyle.TShirt, H("#ff7f6b"), H("#fff3e0"), H("#4f7fd9"), false, H("#ffffff"), Extras.Clip, H("#ffd23f")),
        new("girl2", HairStyle.Pigtails, H("#f4c95d"), Skins[0], H("#3d8bfd"), TopStyle.Dress, H("#ff8fc2"), H("#ffffff"), H("#ff8fc2"), true, H("#e2455f"), Extras.Bow, H("#ff5c8a")),
        new("girl3", HairStyle.AfroPuffs, H("#2b1d1f"), Skins[5], H("#3b2218"), TopStyle.Overalls, H("#ffd23f"), H("#3db8a5"), H("#3db8a5"), false, H("#ff7f6b"), Extras.Star, H("#ff9f43")),
        new("girl4", HairStyle.Ponytail, H("#d9622b"), Skins[0], H("#3f9d5a"), TopStyle.Hoodie, H("#7ee0c3"), H("#2bb3b1"), H("#3b4a7a"), false, H("#ffffff"), Extras.Freckles, H("#7ee0c3")),
        new("girl5", HairStyle.Bob, H("#1f1a24"), Skins[6], H("#2b2030"), TopStyle.Striped, H("#b08cff"), H("#fff7ea"), H("#2f4a8a"), true, H("#b08cff"), Extras.Headband, H("#ff6fa3")),
        new("girl6", HairStyle.Wavy, H("#5a3222"), Skins[3], H("#4a2c1d"), TopStyle.Dress, H("#4cc38a"), H("#fff3c4"), H("#4cc38a"), true, H("#ffd23f"), Extras.Flower, H("#ffd23f")),
        new("girl7", HairStyle.SpaceBuns, H("#7a4bd1"), Skins[2], H("#5b3aa0"), TopStyle.TShirt, H("#5cc8ff"), H("#ffffff"), H("#ff6fa3"), true, H("#5cc8ff"), Extras.None, H("#ffffff")),
    ];

    /// <summary>
    /// Position is the character number minus 8, so 8 gives boy1 and 14 gives boy7. ExtraColour
    /// matters even with Extras.None: boy4's colours his cap.
    /// </summary>
    public static readonly IReadOnlyList<CharacterLook> Boys =
    [
        new("boy1", HairStyle.Spiky, H("#6b3b20"), Skins[2], H("#6b4226"), TopStyle.TShirt, H("#3d8bfd"), H("#ffd23f"), H("#4a4f6a"), false, H("#f2545b"), Extras.None, H("#ffffff")),
        new("boy2", HairStyle.ShortCurls, H("#1f1618"), Skins[5], H("#3b2218"), TopStyle.Hoodie, H("#ff9f43"), H("#fff3e0"), H("#2f4a8a"), false, H("#ffffff"), Extras.None, H("#ffffff")),
        new("boy3", HairStyle.SideSwept, H("#f0c75e"), Skins[0], H("#3d8bfd"), TopStyle.Striped, H("#4cc38a"), H("#fff7ea"), H("#a86b4c"), false, H("#3b4a7a"), Extras.None, H("#ffffff")),
        new("boy4", HairStyle.Cap, H("#3a2418"), Skins[4], H("#3b2218"), TopStyle.TShirt, H("#ffd23f"), H("#f2545b"), H("#3d6fd1"), false, H("#ffffff"), Extras.None, H("#f2545b")),
        new("boy5", HairStyle.Messy, H("#d45a22"), Skins[1], H("#3f9d5a"), TopStyle.Overalls, H("#ffffff"), H("#4f7fd9"), H("#4f7fd9"), false, H("#a86b4c"), Extras.Freckles, H("#ffffff")),
        new("boy6", HairStyle.Mop, H("#16131c"), Skins[6], H("#2b2030"), TopStyle.Hoodie, H("#8c5cf0"), H("#d8c8ff"), H("#3b3f52"), false, H("#5cc8ff"), Extras.Glasses, H("#3b2733")),
        new("boy7", HairStyle.Quiff, H("#2bb3b1"), Skins[3], H("#3b2218"), TopStyle.TShirt, H("#f2545b"), H("#ffffff"), H("#3b3f52"), false, H("#ffd23f"), Extras.Star, H("#ffd23f")),
    ];

    /// <summary>Character n of the game, 1..14 (8..14 are boy 1..7).</summary>
    public static CharacterLook ByNumber(int n) => n <= 7 ? Girls[n - 1] : Boys[n - 8];
}
