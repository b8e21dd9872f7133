/*
 * Builds, once, the table that maps an upper-case country code to the routine that paints its
 * flag. Build lets Plain and then Emblems fill one dictionary, which All exposes read-only.
 * FlagArt looks codes up here, names each picture by its country number and skips countries
 * without an entry. The routines keep no state and can run repeatedly; each paints the 300 x 200
 * field from the background up. Backgrounds overshoot the field by about 2 units, and FlagArt's
 * rounded clip trims them.
 */
using System.Numerics;
using static GermGuard.Art.Shapes;

namespace GermGuard.Art;

/// <summary>The flag designs by ISO code; emblems are simplified, colours and layout follow the real flags.</summary>
internal static partial class FlagDesigns
{
    /// <summary>
    /// Filled by the static initializer, so Build must not read another static field that needs
    /// initializing: it could still hold its default. W and H are constants and not affected.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Action<FlagPainter>> All = Build();

    private static Dictionary<string, Action<FlagPainter>> Build()
    {
        // Keys are case-sensitive: "de" finds nothing, although Countries.IndexOf accepts either
        // case. The entries are set through the indexer, so a repeated code replaces the earlier
        // design silently, and one in Emblems wins over one in Plain.
        var d = new Dictionary<string, Action<FlagPainter>>(StringComparer.Ordinal);
        Plain(d);
        Emblems(d);
        return d;
    }

    /// <summary>
    /// Being floats, these make H / 9 give 22.2 and not a whole number.
    /// </summary>
    private const float W = FlagPainter.W, H = FlagPainter.H;

    // Flags made of bands, crosses and simple shapes.
    private static void Plain(Dictionary<string, Action<FlagPainter>> d)
    {
        // Rows and Columns share the field equally among however many colours are passed, so three
        // rows are 66.7 units high and two are 100.
        d["AT"] = f => f.Rows("#c8102e", "#ffffff", "#c8102e");
        d["BE"] = f => f.Columns("#2d2926", "#fdda24", "#ef3340");
        d["BG"] = f => f.Rows("#ffffff", "#00966e", "#d62612");
        d["DE"] = f => f.Rows("#000000", "#dd0000", "#ffce00");
        d["EE"] = f => f.Rows("#0072ce", "#000000", "#ffffff");
        d["FR"] = f => f.Columns("#0055a4", "#ffffff", "#ef4135");
        d["HU"] = f => f.Rows("#ce2939", "#ffffff", "#477050");
        d["ID"] = f => f.Rows("#ce1126", "#ffffff");
        d["IE"] = f => f.Columns("#169b62", "#ffffff", "#ff883e");
        d["IT"] = f => f.Columns("#009246", "#ffffff", "#ce2b37");
        d["CI"] = f => f.Columns("#f77f00", "#ffffff", "#009e60");
        d["LT"] = f => f.Rows("#fdb913", "#006a44", "#c1272d");
        d["LU"] = f => f.Rows("#ed2939", "#ffffff", "#00a1de");
        // Weights are relative: 2, 1 and 2 add up to 5, giving bands of 80, 40 and 80 units.
        d["LV"] = f => f.Bands(false, ("#9e3039", 2), ("#ffffff", 1), ("#9e3039", 2));
        d["NL"] = f => f.Rows("#ae1c28", "#ffffff", "#21468b");
        d["NG"] = f => f.Columns("#008751", "#ffffff", "#008751");
        d["PE"] = f => f.Columns("#d91023", "#ffffff", "#d91023");
        d["PL"] = f => f.Rows("#ffffff", "#dc143c");
        d["RO"] = f => f.Columns("#002b7f", "#fcd116", "#ce1126");
        d["RU"] = f => f.Rows("#ffffff", "#0039a6", "#d52b1e");
        d["TH"] = f => f.Bands(false, ("#a51931", 1), ("#f4f5f8", 1), ("#2d2a4a", 2), ("#f4f5f8", 1), ("#a51931", 1));
        d["UA"] = f => f.Rows("#0057b7", "#ffd700");
        d["CO"] = f => f.Bands(false, ("#fcd116", 2), ("#003893", 1), ("#ce1126", 1));
        // The disc sits 15 units towards the hoist from the middle, unlike the centred one for
        // "JP".
        d["BD"] = f => { f.Field("#006a4e"); f.Disc(135, 100, 60, "#f42a41"); };
        d["JP"] = f => { f.Field("#ffffff"); f.Disc(150, 100, 60, "#bc002d"); };
        d["DK"] = f => { f.Field("#c8102e"); f.NordicCross("#ffffff", 107, 28); };
        d["FI"] = f => { f.Field("#ffffff"); f.NordicCross("#002f6c", 107, 50); };
        d["SE"] = f => { f.Field("#006aa7"); f.NordicCross("#fecc02", 107, 34); };
        // The wide cross goes first. The 22 wide one on the same centre then leaves (46 - 22) / 2
        // = 12 units of white on either side.
        d["NO"] = f => { f.Field("#ba0c2f"); f.NordicCross("#ffffff", 100, 46); f.NordicCross("#00205b", 100, 22); };
        d["IS"] = f => { f.Field("#02529c"); f.NordicCross("#ffffff", 100, 46); f.NordicCross("#dc1e35", 100, 22); };
        d["CH"] = f =>
        {
            f.Field("#da291c");
            // Two boxes are used because Cross would run its arms to the edges of the field; these
            // stop 40 units short at top and bottom.
            f.Box(130, 40, 40, 120, "#ffffff");
            f.Box(90, 80, 120, 40, "#ffffff");
        };
        d["GE"] = f =>
        {
            f.Field("#ffffff");
            f.Cross("#ff0000", 150, 100, 34);
            // The four centres mirror each other about (150, 100), so they must be moved together.
            foreach (var (x, y) in new[] { (66f, 46f), (234f, 46f), (66f, 154f), (234f, 154f) })
            {
                f.Box(x - 6, y - 22, 12, 44, "#ff0000");
                f.Box(x - 22, y - 6, 44, 12, "#ff0000");
            }
        };
        d["GR"] = f =>
        {
            var stripe = H / 9;
            for (var i = 0; i < 9; i++) f.Box(-2, i * stripe, W + 4, stripe + 0.5f, i % 2 == 0 ? "#0d5eaf" : "#ffffff");
            // The canton is five stripes square, 111.1 units, and is painted over the stripes. Its
            // white cross is one stripe thick and starts two stripes in, which centres it.
            f.Box(-2, -2, stripe * 5 + 2, stripe * 5 + 2, "#0d5eaf");
            f.Box(stripe * 2, -2, stripe, stripe * 5 + 2, "#ffffff");
            f.Box(-2, stripe * 2, stripe * 5 + 2, stripe, "#ffffff");
        };
        d["CZ"] = f =>
        {
            f.Rows("#ffffff", "#d7141a");
            f.Poly("#11457e", V(-2, -2), V(150, 100), V(-2, 202));
        };
        d["CU"] = f =>
        {
            f.Rows("#002a8f", "#ffffff", "#002a8f", "#ffffff", "#002a8f");
            f.Poly("#cf142b", V(-2, -2), V(173, 100), V(-2, 202));
            f.Star(58, 100, 30, "#ffffff");
        };
        d["CL"] = f =>
        {
            f.Rows("#ffffff", "#d52b1e");
            f.Box(-2, -2, 102, 102, "#0039a6");
            f.Star(50, 50, 24, "#ffffff");
        };
        d["KW"] = f =>
        {
            f.Rows("#007a3d", "#ffffff", "#ce1126");
            // The inner corners at y = 66.7 and 133.3 meet the edges of the three bands.
            f.Poly("#000000", V(-2, -2), V(100, 66.7f), V(100, 133.3f), V(-2, 202));
        };
        d["AE"] = f =>
        {
            f.Rows("#00732f", "#ffffff", "#000000");
            f.Box(-2, -2, 77, 204, "#ff0000");
        };
        d["JM"] = f =>
        {
            f.Field("#fed100");
            // The four triangles leave a gap between them, and the yellow diagonal cross is the
            // field showing through. Moving a corner changes its thickness.
            f.Poly("#009b3a", V(20, -2), V(280, -2), V(150, 84));
            f.Poly("#009b3a", V(20, 202), V(280, 202), V(150, 116));
            f.Poly("#000000", V(-2, 14), V(-2, 186), V(126, 100));
            f.Poly("#000000", V(302, 14), V(302, 186), V(174, 100));
        };
        d["ZA"] = f =>
        {
            f.Rows("#e03c31", "#001489");
            // The layers run from widest to narrowest, and each leaves a rim of the one below. The
            // white arm spans y = 68 to 132 and the green 80 to 120, so 12 units of white show on
            // either side; another order would hide the rims.
            f.Poly("#ffffff", V(-2, -2), V(60, -2), V(150, 68), V(302, 68), V(302, 132), V(150, 132), V(60, 202), V(-2, 202));
            f.Poly("#007749", V(-2, 16), V(36, -2), V(40, -2), V(140, 80), V(302, 80), V(302, 120), V(140, 120), V(40, 202), V(36, 202), V(-2, 184));
            f.Poly("#ffb612", V(-2, 30), V(92, 100), V(-2, 170));
            f.Poly("#000000", V(-2, 46), V(70, 100), V(-2, 154));
        };
        d["QA"] = f =>
        {
            f.Field("#8a1538");
            var pts = new List<Vector2> { V(-2, -2) };
            // Each pass adds an inner corner at x = 80 and a tip at x = 110 half a step lower: the
            // first tooth starts at y = 0 and peaks at 11.1. The point after the loop closes the
            // ninth tooth at y = 200.
            for (var i = 0; i < 9; i++)
            {
                pts.Add(V(80, i * H / 9));
                pts.Add(V(110, (i + 0.5f) * H / 9));
            }
            pts.Add(V(80, H));
            pts.Add(V(-2, 202));
            f.Poly("#ffffff", pts.ToArray());
        };
        d["PA"] = f =>
        {
            f.Field("#ffffff");
            // Only two quarters are painted; the white field supplies the other two, whose centres
            // hold the stars.
            f.Box(150, -2, 152, 102, "#da121a");
            f.Box(-2, 100, 152, 102, "#072357");
            f.Star(75, 50, 22, "#072357");
            f.Star(225, 150, 22, "#da121a");
        };
        // The star's centre lies below 100 because its lower points reach only 0.81 of the radius.
        // It spans y = 72 to 126.3, which looks centred.
        d["SN"] = f => { f.Columns("#00853f", "#fdef42", "#e31b23"); f.Star(150, 102, 30, "#00853f"); };
        d["CM"] = f => { f.Columns("#007a5e", "#ce1126", "#fcd116"); f.Star(150, 102, 30, "#fcd116"); };
        d["GH"] = f => { f.Rows("#ce1126", "#fcd116", "#006b3f"); f.Star(150, 103, 32, "#000000"); };
        d["VN"] = f => { f.Field("#da251d"); f.Star(150, 104, 62, "#ffff00"); };
        d["CN"] = f =>
        {
            f.Field("#ee1c25");
            f.Star(50, 50, 30, "#ffde00");
            // The last number turns each small star so that a point faces the large one. From
            // (120, 40) the direction to (50, 50) is 172 degrees, and a turn of 45 puts a point at
            // -90 + 45 + 3 x 72 = 171.
            foreach (var (x, y, a) in new[] { (100f, 20f, 23f), (120f, 40f, 45f), (120f, 70f, 70f), (100f, 90f, 21f) })
                f.Star(x, y, 10, "#ffde00", a);
        };
        d["TR"] = f =>
        {
            f.Field("#e30a17");
            f.Crescent(106, 100, 50, 40, 12, "#ffffff");
            // A turn of -18 puts one point at 180 degrees, straight towards the crescent.
            f.Star(168, 100, 24, "#ffffff", -18);
        };
        d["TN"] = f =>
        {
            f.Field("#e70013");
            f.Disc(150, 100, 50, "#ffffff");
            f.Crescent(146, 100, 38, 30, 9, "#e70013");
            f.Star(160, 100, 18, "#e70013", -18);
        };
        d["PK"] = f =>
        {
            f.Field("#01411c");
            f.Box(-2, -2, 77, 204, "#ffffff");
            f.Crescent(190, 104, 54, 46, 16, "#ffffff");
            f.Star(212, 80, 20, "#ffffff", 20);
        };
        d["DZ"] = f =>
        {
            f.Columns("#006233", "#ffffff");
            // Crescent clips its cut-out instead of painting it, so the hole shows both the green
            // and the white of the halves that meet at x = 150.
            f.Crescent(150, 100, 52, 42, 14, "#d21034");
            f.Star(172, 100, 22, "#d21034", -18);
        };
        d["AZ"] = f =>
        {
            f.Rows("#00b5e2", "#ef3340", "#509e2f");
            f.Crescent(140, 100, 34, 28, 8, "#ffffff");
            f.Star(164, 100, 15, "#ffffff", 0, 8, 0.5f);
        };
        d["SG"] = f =>
        {
            f.Rows("#ef3340", "#ffffff");
            f.Crescent(60, 50, 32, 29, 10, "#ffffff");
            // The angles are 72 degrees apart starting from the top, which places the stars on the
            // corners of a pentagon.
            foreach (var a in new[] { -90f, -18f, 54f, 126f, 198f })
            {
                var p = Polar(V(84, 50), 18, a);
                f.Star(p.X, p.Y, 6.5f, "#ffffff");
            }
        };
        d["MA"] = f =>
        {
            f.Field("#c1272d");
            var pts = new Vector2[6];
            for (var i = 0; i <= 5; i++) pts[i] = Polar(V(150, 104), 50, -90 + i * 144);
            f.Line("#006233", 10, pts);
        };
        d["VE"] = f =>
        {
            f.Rows("#ffcc00", "#00247d", "#cf142b");
            for (var i = 0; i < 8; i++)
            {
                // The angles run from 200 to 340, evenly about 270, so the arc is symmetric and
                // arches upwards. With their radius of 8 the stars span y = 70.8 to about 120,
                // inside the blue band.
                var p = Polar(V(150, 130), 52, 200 + i * 20);
                f.Star(p.X, p.Y, 8, "#ffffff");
            }
        };
    }
}
