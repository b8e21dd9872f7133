/*
 * Checks the colours behind a level and the size of the backdrop. Bacground_Color takes the place
 * in a 55-level cycle from the profile key "levelnum" and paints four pictures with one row of a
 * table, a row for each five levels. The tests write the profile before loading a small scene,
 * step it and compare the colours shown. The backdrop test instead plays the whole game up to the
 * main screen and measures two sprites against the window.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Level;

namespace GermGuard.Game.Tests.Hud;

public class BackgroundTests
{
    /// <summary>The colour table as the rules give it: background, virus, upper cloud, lower cloud for each block of five.</summary>
    public static readonly int[][] Rows =
    [
        [255, 217, 22, 255, 224, 46, 255, 226, 25, 255, 239, 64],
        [250, 71, 71, 248, 56, 56, 252, 47, 47, 248, 42, 42],
        [71, 227, 250, 24, 219, 248, 18, 218, 248, 20, 207, 235],
        [71, 250, 151, 43, 241, 131, 48, 237, 132, 51, 231, 130],
        [211, 166, 249, 206, 158, 247, 202, 153, 244, 192, 144, 233],
        [224, 224, 224, 214, 213, 213, 212, 212, 212, 204, 204, 204],
        [178, 253, 210, 127, 225, 169, 105, 236, 161, 95, 220, 148],
        [30, 104, 239, 120, 165, 247, 88, 146, 252, 98, 154, 255],
        [255, 185, 229, 254, 160, 219, 255, 241, 250, 255, 242, 250],
        [46, 183, 165, 34, 145, 130, 14, 142, 125, 5, 141, 123],
        [217, 240, 65, 34, 145, 130, 173, 210, 74, 166, 203, 73],
    ];

    /// <summary>
    /// This colour is in no row of the table, so a picture that still shows it has not been
    /// painted.
    /// </summary>
    private static readonly Color SceneColour = Color.FromBytes(1, 2, 3);

    /// <summary>The four pictures (a canvas image and three world pictures), in the scene's own colour.</summary>
    private static (World World, Bacground_Color Colours) Scene(Action<IPrefs> profile)
    {
        // The variable is filled inside the build callback, which Load runs before it returns;
        // that is why the result can be returned as not null.
        Bacground_Color? colours = null;
        var world = HudScene.Load((w, canvas) =>
        {
            var o = w.CreateObject("Level_Background");
            colours = o.AddComponent<Bacground_Color>();
            colours.background = HudScene.Image(canvas, "background", Vector2.Zero).GameObject;
            colours.background.GetComponent<Image>()!.Color = SceneColour;
            GameObject Sprite(string name)
            {
                var s = w.CreateObject(name, o);
                s.AddComponent<SpriteRenderer>().Color = SceneColour;
                return s;
            }
            colours.virus = Sprite("virus");
            colours.cloud_top = Sprite("cloud_top");
            colours.cloud_bottom = Sprite("cloud_bottom");
        }, profile);
        return (world, colours!);
    }

    /// <summary>
    /// The order is that of a table row (background, virus, upper cloud, lower cloud), so the array
    /// can be compared directly with Expected.
    /// </summary>
    private static Color[] Shown(Bacground_Color c) =>
    [
        c.background.GetComponent<Image>()!.Color, c.virus.GetComponent<SpriteRenderer>()!.Color,
        c.cloud_top.GetComponent<SpriteRenderer>()!.Color, c.cloud_bottom.GetComponent<SpriteRenderer>()!.Color,
    ];

    private static Color[] Expected(int block)
    {
        var r = Rows[block];
        // Each picture takes three neighbouring numbers: for block 1 the upper cloud, i = 2, reads
        // places 6 to 8, which are 252, 47, 47.
        return [.. Enumerable.Range(0, 4).Select(i => Color.FromBytes(r[3 * i], r[3 * i + 1], r[3 * i + 2]))];
    }

    public static IEnumerable<object[]> EveryPlace() => Enumerable.Range(1, 55).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(EveryPlace))]
    public void Every_place_in_the_cycle_shows_its_block_of_five(int levelnum)
    {
        // "LEVELNUM" and "levelnum" are two separate keys that differ only in case: the first
        // counts levels won, the second holds the place in the cycle.
        var (world, colours) = Scene(p => { p.SetInt("LEVELNUM", 3); p.SetInt("levelnum", levelnum); });
        world.Frames(1);
        Assert.Equal(levelnum, colours.levelnum);
        // Integer division groups the places by five: 1 to 5 give row 0, 6 gives row 1 and 55
        // gives row 10, the last.
        Assert.Equal(Expected((levelnum - 1) / 5), Shown(colours));
    }

    /// <summary>
    /// The block formula cannot be used here: (0 - 1) / 5 is cut to 0 in C# and would name the
    /// first row, though no row may apply.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void Outside_the_cycle_no_row_applies_and_the_pictures_keep_the_scene_colours(int levelnum)
    {
        var (world, colours) = Scene(p => { p.SetInt("LEVELNUM", 3); p.SetInt("levelnum", levelnum); });
        world.Frames(2);
        Assert.All(Shown(colours), c => Assert.Equal(SceneColour, c));
        Assert.Equal(levelnum, world.Prefs.GetInt("levelnum"));
    }

    [Fact]
    public void A_fresh_profile_starts_the_cycle_at_1_and_shows_the_first_row_from_the_first_frame()
    {
        var (world, colours) = Scene(_ => { });
        // Read before any frame is stepped, so the starting place must already be written while
        // the scene loads.
        Assert.Equal(1, world.Prefs.GetInt("levelnum"));
        Assert.Equal(1, colours.levelnum);
        world.Frames(1);
        Assert.Equal(Expected(0), Shown(colours));
    }

    [Fact]
    public void A_profile_with_levels_won_but_no_place_in_the_cycle_is_left_alone()
    {
        // Only a profile without won levels gets a starting place. With 12 levels won and no
        // "levelnum", the key still reads 0 and no row applies.
        var (world, colours) = Scene(p => p.SetInt("LEVELNUM", 12));
        world.Frames(2);
        Assert.Equal(0, world.Prefs.GetInt("levelnum"));
        Assert.All(Shown(colours), c => Assert.Equal(SceneColour, c));
    }

    [Fact]
    public void Past_55_the_last_block_stays_one_frame_then_the_cycle_restarts_at_1()
    {
        var (world, colours) = Scene(p => { p.SetInt("LEVELNUM", 55); p.SetInt("levelnum", 55); });
        world.Frames(1);
        Assert.Equal(Expected(10), Shown(colours));

        world.Prefs.SetInt("levelnum", 56);      // the level-up of the 55th level
        world.Frames(1);
        // In this frame the component still holds the 56 it read, while the profile is already set
        // back to 1. The new place is read and painted only in the next frame, so the last row
        // stays for one frame and no unpainted frame appears between.
        Assert.Equal(56, colours.levelnum);
        Assert.Equal(1, world.Prefs.GetInt("levelnum"));
        Assert.Equal(Expected(10), Shown(colours));

        world.Frames(1);
        Assert.Equal(1, colours.levelnum);
        Assert.Equal(Expected(0), Shown(colours));
    }
}

/// <summary>
/// Covers window shapes from taller than wide to very wide, since a backdrop that fits one shape
/// may leave bare strips in another.
/// </summary>
public sealed class BackdropCoverTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1440)]
    [InlineData(3440, 1440)]
    [InlineData(960, 540)]
    public void The_park_covers_the_whole_window_whatever_its_shape(int w, int h)
    {
        var world = HomePlay.Passed("profile LOGIN int 1\nuntil active MainMenu.Screen_Buttons within 40\nframes 2\n", seed: 1,
            setUp: s => { s.ScreenWidth = w; s.ScreenHeight = h; });
        var cam = world.MainCamera!;
        foreach (var name in new[] { "background", "near_park" })
        {
            var s = world.FindObject(name)!.GetComponent<GermGuard.Engine.SpriteRenderer>()!;
            var centre = cam.WorldToScreenPoint(s.Transform.Position);
            // The sprite's size is in world units, so it is turned into pixels at the sprite's own
            // depth; a picture farther from a perspective camera covers fewer pixels.
            float k = cam.PixelsPerUnitAt(centre.Z);
            var scale = s.Transform.LossyScale;
            float halfW = s.Size.X * scale.X * k / 2f, halfH = s.Size.Y * scale.Y * k / 2f;
            // Half a pixel is allowed for rounding: with a centre at 960 in a window 1920 wide,
            // half the width must be at least 959.5.
            Assert.True(centre.X - halfW <= 0.5f && centre.X + halfW >= w - 0.5f, $"{name} leaves the sides bare at {w}x{h}");
            Assert.True(centre.Y - halfH <= 0.5f && centre.Y + halfH >= h - 0.5f, $"{name} leaves the top or bottom bare at {w}x{h}");
        }
    }
}
