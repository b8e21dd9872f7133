using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Level;

/// <summary>
/// The level screen's colours: every block of five levels in a cycle of 55 has its own colours for
/// the background, the background virus and the two clouds. It owns "levelnum", the place in the
/// cycle, and starts it again at 1 once it has passed 55.
/// </summary>
public sealed class Bacground_Color : Behaviour
{
    public GameObject background = null!;
    public GameObject virus = null!;
    public GameObject cloud_top = null!;
    public GameObject cloud_bottom = null!;
    /// <summary>Copy of "levelnum", taken at the start of every frame.</summary>
    public int levelnum;

    /// <summary>Levels in one cycle of backgrounds.</summary>
    public const int CycleLength = 55;

    /// <summary>One block's colours.</summary>
    public readonly record struct ColourSet(Color Background, Color Virus, Color CloudTop, Color CloudBottom);

    private static ColourSet Row(int[] bg, int[] vi, int[] top, int[] bottom) =>
        new(Rgb(bg), Rgb(vi), Rgb(top), Rgb(bottom));

    private static Color Rgb(int[] c) => Color.FromBytes(c[0], c[1], c[2]);

    /// <summary>The eleven blocks of five levels, 1-5 first.</summary>
    public static readonly IReadOnlyList<ColourSet> Table =
    [
        Row([255, 217, 22], [255, 224, 46], [255, 226, 25], [255, 239, 64]),
        Row([250, 71, 71], [248, 56, 56], [252, 47, 47], [248, 42, 42]),
        Row([71, 227, 250], [24, 219, 248], [18, 218, 248], [20, 207, 235]),
        Row([71, 250, 151], [43, 241, 131], [48, 237, 132], [51, 231, 130]),
        Row([211, 166, 249], [206, 158, 247], [202, 153, 244], [192, 144, 233]),
        Row([224, 224, 224], [214, 213, 213], [212, 212, 212], [204, 204, 204]),
        Row([178, 253, 210], [127, 225, 169], [105, 236, 161], [95, 220, 148]),
        Row([30, 104, 239], [120, 165, 247], [88, 146, 252], [98, 154, 255]),
        Row([255, 185, 229], [254, 160, 219], [255, 241, 250], [255, 242, 250]),
        Row([46, 183, 165], [34, 145, 130], [14, 142, 125], [5, 141, 123]),
        Row([217, 240, 65], [34, 145, 130], [173, 210, 74], [166, 203, 73]),
    ];

    /// <summary>The colours for a place in the cycle; none outside 1 to 55.</summary>
    public static ColourSet? ColoursFor(int levelnum) =>
        levelnum is >= 1 and <= CycleLength ? Table[(levelnum - 1) / 5] : null;

    public override void Awake()
    {
        if (Prefs.GetInt(ProfileKeys.LEVELNUM) != 0) return;
        Prefs.SetInt(ProfileKeys.levelnum, 1);
        levelnum = 1;
    }

    public override void Update()
    {
        levelnum = Prefs.GetInt(ProfileKeys.levelnum);
        // Past the cycle: back to 1 from the next frame; this frame keeps the last block's colours.
        if (levelnum > CycleLength) Prefs.SetInt(ProfileKeys.levelnum, 1);
        if (ColoursFor(levelnum) is not { } row) return;
        Tint(background, row.Background);
        Tint(virus, row.Virus);
        Tint(cloud_top, row.CloudTop);
        Tint(cloud_bottom, row.CloudBottom);
    }

    /// <summary>The object's picture takes the colour, on the canvas or in the world.</summary>
    private static void Tint(GameObject? o, Color color)
    {
        if (o is null) return;
        if (o.GetComponent<Image>() is { } image) image.Color = color;
        if (o.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = color;
    }
}
