/*
 * Draws each kid that has a clip or star twice, with the ornament and with it taken off, and
 * compares the two pictures pixel by pixel. The difference must show somewhere in the picture but
 * nowhere in the square where the scene puts its hair accessory.
 */
using GermGuard.Art;
using GermGuard.Game.Character;

namespace GermGuard.Desktop.Tests;

/// <summary>The scene's hair accessory and a kid's own ornaments are drawn apart, never one on the other.</summary>
public class HairAccessoryTests
{
    /// <summary>
    /// Yields names, not looks; the test finds the look again with Single, so a name must be unique
    /// across girls and boys.
    /// </summary>
    public static TheoryData<string> KidsWithOrnaments()
    {
        var data = new TheoryData<string>();
        foreach (var look in CharacterLooks.Girls.Concat(CharacterLooks.Boys))
            if ((look.Extras & (Extras.Clip | Extras.Star)) != 0) data.Add(look.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(KidsWithOrnaments))]
    public void A_kid_s_own_clip_or_star_leaves_the_hair_accessory_s_place_free(string kid)
    {
        var look = CharacterLooks.Girls.Concat(CharacterLooks.Boys).Single(l => l.Name == kid);
        var with = Render(look);
        // A copy of the look with only the clip and star bits cleared, so any changed pixel comes
        // from them.
        var without = Render(look with { Extras = look.Extras & ~(Extras.Clip | Extras.Star) });
        // Without this check an ornament that was not drawn at all would pass the test below.
        Assert.True(Changed(with, without, 0, 0, with.Width - 1, with.Height - 1) > 50, "the ornament is drawn somewhere");

        // where the accessory sits: a share of the picture from its centre, y up
        float cx = (0.5f + CharacterScene.HairClipAt.X) * with.Width;
        // Subtracted, since pixel rows count downwards while the accessory's y counts up.
        float cy = (0.5f - CharacterScene.HairClipAt.Y) * with.Height;
        // Scene units over the character's scene width give a share of the picture, then pixels,
        // halved to reach from centre to edge.
        float half = CharacterScene.HairClipSize / CharacterScene.CharacterWidth * with.Width / 2f;
        Assert.Equal(0, Changed(with, without, (int)(cx - half), (int)(cy - half), (int)(cx + half), (int)(cy + half)));
    }

    /// <summary>
    /// Counts differing pixels in a box whose corners are both included, hence Width - 1 and Height
    /// - 1 for the whole picture.
    /// </summary>
    private static int Changed(Pixmap a, Pixmap b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                Rgba p = a.At(x, y), q = b.At(x, y);
                // a visible difference, not a rounding one
                if (MathF.Abs(p.R - q.R) + MathF.Abs(p.G - q.G) + MathF.Abs(p.B - q.B) + MathF.Abs(p.A - q.A) > 0.1f) n++;
            }
        return n;
    }

    private static Pixmap Render(CharacterLook look)
    {
        using var canvas = new Canvas(CharacterArt.PixelsWide, CharacterArt.PixelsHigh, CharacterArt.PixelsWide / CharacterArt.UnitsWide);
        CharacterArt.Draw(canvas, look, CharacterState.Idle);
        return canvas.ToPixmap();
    }
}
