/*
 * Composes the splash and trailer pictures by layering a park backdrop, kids, viruses and effects
 * that other classes draw. Pictures only hands out definitions; a scene is painted when its
 * picture is rendered, which ArtCatalogue may do on a background worker, and no state is kept here
 * between renders. Kid and Virus map their own coordinate boxes into the scene and restore the
 * canvas afterwards, so Splash and Trailer can place everything in scene units. The order of calls
 * is the depth order: what is drawn later covers what came before.
 */
using System.Numerics;
using static GermGuard.Art.Shapes;

namespace GermGuard.Art;

/// <summary>
/// Full-screen scenes in 1920 x 1080 units: "splash" (start-up picture) and "trailer.1".."trailer.4",
/// the intro's four scenes: a happy kid, viruses arriving, mask on, victory.
/// </summary>
public static class SceneArt
{
    /// <summary>
    /// ArtCatalogue spells these names out in its start order and silently drops any the library
    /// lacks, so a rename has to be made in both places.
    /// </summary>
    public static IEnumerable<PictureDef> Pictures()
    {
        yield return Scene("splash", Splash);
        yield return Scene("trailer.1", c => Trailer(c, 1));
        yield return Scene("trailer.2", c => Trailer(c, 2));
        yield return Scene("trailer.3", c => Trailer(c, 3));
        yield return Scene("trailer.4", c => Trailer(c, 4));
    }

    private static PictureDef Scene(string name, Action<Canvas> draw) =>
        PictureDef.Sized(name, BackdropArt.UnitsWide, BackdropArt.UnitsHigh, BackdropArt.PixelsWide, draw);

    /// <summary>Draws a kid standing with its feet at (x, floor), h units tall, optionally wearing a mask.</summary>
    internal static void Kid(Canvas c, CharacterLook look, CharacterPose pose, float x, float floor, float h, int mask = 0)
    {
        var s = h / CharacterArt.UnitsHigh;
        c.Save();
        // Puts the character's own point (256, 1000) on (x, floor), whatever the height; the
        // offsets are multiplied by s because the move happens before the scaling.
        c.Translate(x - 256 * s, floor - 1000 * s);
        c.ScaleBy(s, s, V(0, 0));
        CharacterArt.Draw(c, look, pose, mask);
        c.Restore();
    }

    /// <summary>
    /// Draws a virus centred on a point, size units across, from artwork in a 512 unit box. At size
    /// 200 the scale is 0.39 and the box's corner lands 100 units left of and above the centre.
    /// </summary>
    internal static void Virus(Canvas c, int skin, Vector2 at, float size, bool hit = false, float angle = 0)
    {
        var s = size / 512f;
        c.Save();
        c.Translate(at.X - 256 * s, at.Y - 256 * s);
        c.ScaleBy(s, s, V(0, 0));
        // The pivot is in the artwork's units because the scale is already in force, so turning
        // leaves the centre in place.
        c.Rotate(angle, V(256, 256));
        VirusArt.Draw(c, skin, hit);
        c.Restore();
    }

    private static void Splash(Canvas c)
    {
        BackdropArt.Park(c, BackdropArt.ParkColours.Menu);
        c.Fill(Rect(0, 0, 1920, 1080), new RadialPaint(V(960, 500), 1100, 800, (0f, Palette.White.WithAlpha(0.35f)), (1f, Palette.White.WithAlpha(0f))));
        Kid(c, CharacterLooks.Girls[0], CharacterPose.For(CharacterState.Idle), 560, 1040, 640, 1);
        Kid(c, CharacterLooks.Boys[0], CharacterPose.For(CharacterState.Idle), 1360, 1040, 640, 6);
        Virus(c, 1, V(220, 700), 200, angle: -12);
        Virus(c, 3, V(1700, 680), 190, angle: 10);
        Virus(c, 6, V(300, 300), 150, hit: true);
        Virus(c, 2, V(1650, 300), 160, angle: 8);
        LogoArt.Draw(c, V(960, 230), 1.25f);
    }

    private static void Trailer(Canvas c, int scene)
    {
        BackdropArt.Park(c, BackdropArt.ParkColours.Menu);
        var girl = CharacterLooks.Girls[0];
        switch (scene)
        {
            case 1:
                Kid(c, girl, CharacterPose.For(CharacterState.Idle), 960, 1040, 760);
                foreach (var (x, y) in new[] { (600f, 300f), (1320f, 260f), (700f, 520f), (1240f, 560f) })
                    c.Fill(Heart(V(x, y), 60), Palette.Rose, 0.85f);
                break;
            case 2:
                // Tints the park only, since the kid and the viruses are drawn after it.
                c.Fill(Rect(0, 0, 1920, 1080), Palette.Purple, 0.18f);
                Kid(c, girl, CharacterPose.For(CharacterState.Scared), 960, 1040, 760);
                (int Skin, Vector2 At, float Size)[] incoming = [(1, V(220, 420), 230), (3, V(420, 720), 190), (5, V(200, 860), 160), (2, V(1700, 400), 230), (6, V(1500, 730), 200), (7, V(1730, 880), 170)];
                foreach (var (skin, at, size) in incoming)
                {
                    // Sign of the direction to the middle: viruses left of 960 lean clockwise with
                    // speed lines on their left, the others mirror that.
                    var toward = at.X < 960 ? 1f : -1f;
                    // Three lines trail behind, each 26 further out and 20 lower. For size 230 at
                    // (220, 420) the first starts 152.5 behind, at x 67.5, and runs 70 outward at
                    // y 410.
                    for (var k = 1; k <= 3; k++)
                        c.Stroke(Polyline(at + V(-toward * (size * 0.55f + k * 26), -30 + k * 20), at + V(-toward * (size * 0.55f + k * 26 + 70), -30 + k * 20)), 12, Palette.White, 0.8f);
                    Virus(c, skin, at, size, angle: toward * 10);
                }
                break;
            case 3:
                Kid(c, girl, CharacterPose.For(CharacterState.Idle), 960, 1040, 760, 1);
                c.Save();
                // Places a 512 unit box, 840 wide in the scene, so the bubble's centre falls on
                // (960, 660) with a radius of about 394. Stroke widths inside grow by the same
                // 1.64.
                c.Translate(960 - 420, 1040 - 800);
                c.ScaleBy(840 / 512f, 840 / 512f, V(0, 0));
                // Painted over the kid, so the middle is nearly clear and the colour gathers at
                // the rim.
                c.Fill(Circle(256, 256, 240), new RadialPaint(V(256, 256), 240, 240,
                    (0f, Rgba.Hex("#9ee8ff").WithAlpha(0.05f)), (0.7f, Rgba.Hex("#7fd8ff").WithAlpha(0.18f)), (1f, Rgba.Hex("#5cc8ff").WithAlpha(0.55f))));
                c.Stroke(Circle(256, 256, 240), 8, Rgba.Hex("#c8f2ff"), 0.9f);
                c.Stroke(new Shape().ArcTo(V(256, 256), 200, 200, 200, 250), 20, Palette.White, 0.55f);
                c.Restore();
                Virus(c, 1, V(380, 520), 220, hit: true);
                Virus(c, 2, V(1560, 480), 220, hit: true);
                Virus(c, 4, V(1640, 860), 170, angle: 12);
                foreach (var (x, y) in new[] { (470f, 380f), (1460f, 340f) })
                    c.Fill(Star(V(x, y), 4, 40, 10), Palette.White, 0.9f);
                break;
            default:
            {
                // Points are in the character's units, mirrored about x = 256 (92 and 420, 196 and
                // 316), the column Kid sets on its x.
                var cheer = new CharacterPose(V(92, 470), V(64, 330), V(420, 470), V(448, 330), V(196, 955), V(316, 955), 0f, Expression.Happy, true) { ArmsBehind = false };
                Kid(c, girl, cheer, 960, 1040, 760);
                // The fixed seed gives the same confetti on every render; adding or reordering a
                // draw from it moves the pieces that follow.
                var rnd = new Random(5);
                Rgba[] confetti = [Palette.Red, Palette.Sun, Palette.Green, Palette.Sky, Palette.Pink, Palette.Purple];
                for (var i = 0; i < 70; i++)
                {
                    var p = V((float)rnd.NextDouble() * 1920, (float)rnd.NextDouble() * 700);
                    c.Save();
                    // Turns the piece about its own centre; the save and restore around it keep
                    // the turns from adding up.
                    c.Rotate((float)rnd.NextDouble() * 180, p);
                    c.Fill(RoundRect(p.X - 12, p.Y - 6, 24, 12, 4), confetti[i % confetti.Length]);
                    c.Restore();
                }
                Virus(c, 3, V(330, 930), 220, hit: true);
                Virus(c, 5, V(1600, 940), 220, hit: true);
                foreach (var (x, y, r) in new[] { (520f, 260f, 50f), (1400f, 220f, 60f), (300f, 480f, 40f), (1650f, 520f, 44f) })
                    TreasureArt.Coin(c, V(x, y), r);
                EffectArt.GoldStar(c, V(960, 150), 80, 10);
                break;
            }
        }
    }
}
