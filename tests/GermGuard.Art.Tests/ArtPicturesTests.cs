/*
 * Checks the picture catalogue by names, sizes and pixels: what must exist, how kids and masks
 * line up, and which pictures are see-through at the corners. The pixel tests read from Rendered,
 * which draws the whole catalogue once, whichever test asks first. RequiredNames is a list of its
 * own, while the canvas and corner tests walk ArtLibrary.All, so a picture added there falls under
 * them without a change here. Kids are numbered 1 to 7 for girls and again for boys.
 */
using System.Collections.Concurrent;
using System.Globalization;
using GermGuard.Art;

namespace GermGuard.Art.Tests;

/// <summary>The picture catalogue, drawn in software (no window needed).</summary>
public class ArtPicturesTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test. Lazy keeps an
    /// exception from its factory, so one picture that fails to draw fails every test that reads
    /// Rendered.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, Pixmap>> Rendered = new(() =>
    {
        var all = new ConcurrentDictionary<string, Pixmap>();
        // Pictures are drawn on several threads at once, hence the concurrent dictionary. They are
        // stored under def.Name but looked up by catalogue key, so the two must be equal.
        Parallel.ForEach(ArtLibrary.All.Values, def => all[def.Name] = def.Render());
        return all;
    });

    /// <summary>
    /// MemberData needs a static member. As the names do not come from ArtLibrary.All, a picture
    /// dropped from the catalogue fails the theory instead of silently leaving it.
    /// </summary>
    public static TheoryData<string> RequiredNames()
    {
        var names = new TheoryData<string>();
        string[] fixedNames =
        [
            "fx.spray", "fx.shield", "fx.lightning", "fx.star", "fx.spark", "fx.dot", "fx.dizzy", "fx.smash",
            "icon.vaccine", "icon.protein", "icon.spray", "icon.shield", "icon.lightning", "icon.mask", "icon.alcohol",
            "icon.coin", "icon.energy", "icon.immunity", "icon.pause", "icon.play", "icon.settings", "icon.home",
            "icon.back", "icon.close", "icon.restart", "icon.music", "icon.sound", "icon.arrow.left", "icon.arrow.right",
            "icon.shop", "icon.collection", "icon.ranking", "icon.gift", "icon.video", "icon.lock", "icon.check",
            "icon.girl", "icon.boy", "icon.trophy", "icon.star",
            "coin", "medal.1", "medal.2", "medal.3", "hands", "soap", "bg.level", "bg.level.near", "bg.menu", "logo", "splash",
            "trailer.1", "trailer.2", "trailer.3", "trailer.4",
        ];
        foreach (var n in fixedNames) names.Add(n);
        // The empty state is the plain picture: 14 kids in 5 states make 70 names, such as "girl1"
        // and "girl1.sneeze".
        foreach (var kid in Kids())
            foreach (var state in new[] { "", ".sneeze", ".scared", ".fall", ".dizzy" })
                names.Add(kid + state);
        for (var i = 1; i <= 7; i++)
        {
            names.Add("mask" + i);
            names.Add("virus" + i);
            names.Add("virus" + i + ".hit");
            names.Add("particle.virus" + i);
        }
        // Starts at 1 because number 0 has no flag; with a Count of 5 this gives flag.1 to flag.4.
        for (var i = 1; i < Countries.Count; i++) names.Add("flag." + i);
        return names;
    }

    private static IEnumerable<string> Kids() =>
        Enumerable.Range(1, 7).Select(i => "girl" + i).Concat(Enumerable.Range(1, 7).Select(i => "boy" + i));

    [Theory]
    [MemberData(nameof(RequiredNames))]
    public void Every_picture_the_game_asks_for_exists_and_draws_something(string name)
    {
        Assert.True(ArtLibrary.All.TryGetValue(name, out var def), name + " is missing");
        var p = Rendered.Value[name];
        Assert.Equal((def.Width, def.Height), (p.Width, p.Height));
        // One pixel with alpha above 200 (of 255) is enough; a picture that is faint all over
        // counts as blank.
        Assert.True(Enumerable.Range(0, p.Height).Any(y => Enumerable.Range(0, p.Width).Any(x => p.AlphaAt(x, y) > 200)), name + " is blank");
    }

    /// <summary>
    /// The null rows mark the limits: a number past 7, a word that merely starts like a kid, and a
    /// picture of something else.
    /// </summary>
    [Theory]
    [InlineData("girl3.sneeze", "girl3")]
    [InlineData("boy7", "boy7")]
    [InlineData("boy1.dizzy", "boy1")]
    [InlineData("bg.level", null)]
    [InlineData("boy8", null)]
    [InlineData("girls", null)]
    public void A_kid_s_state_is_known_by_its_kid(string name, string? kid) => Assert.Equal(kid, ArtLibrary.KidOf(name));

    [Fact]
    public void There_is_no_flag_without_a_country()
    {
        // Tests the numbers just outside the valid range, which ends at Countries.Count - 1.
        Assert.False(ArtLibrary.All.ContainsKey("flag.0"));
        Assert.False(ArtLibrary.All.ContainsKey("flag." + Countries.Count));
    }

    [Fact]
    public void Every_kid_state_shares_one_canvas_with_feet_at_the_bottom()
    {
        // The prefix takes in kids and their states but not "icon.girl"; any new name starting
        // with "girl" or "boy" must fit this canvas too.
        foreach (var name in ArtLibrary.All.Keys.Where(n => n.StartsWith("girl", StringComparison.Ordinal) || n.StartsWith("boy", StringComparison.Ordinal)))
        {
            var p = Rendered.Value[name];
            Assert.Equal((CharacterArt.PixelsWide, CharacterArt.PixelsHigh), (p.Width, p.Height));
            // The last row with a pixel more than about half opaque, so faint edges do not count.
            // In a picture 200 rows high it must be row 191 or beyond. Last throws if no row
            // qualifies.
            var lowest = Enumerable.Range(0, p.Height).Last(y => Enumerable.Range(0, p.Width).Any(x => p.AlphaAt(x, y) > 128));
            Assert.True(lowest > p.Height * 0.95f, $"{name}: feet end at row {lowest} of {p.Height}");
            Assert.True(Corners(p).All(a => a == 0), name + " has no transparent background");
        }
    }

    [Fact]
    public void The_mask_anchor_sits_on_every_kid_s_face_below_the_eyes()
    {
        // The test reads the anchor as fractions of the picture, a centre with a width and a
        // height, and scales them to pixels for each kid.
        var a = CharacterArt.MaskAnchor;
        foreach (var kid in Kids())
        {
            var p = Rendered.Value[kid];
            // Looks are numbered through, girls first: "girl3" is 3 and "boy3" is 7 + 3 = 10.
            var look = CharacterLooks.ByNumber(kid.StartsWith("girl", StringComparison.Ordinal) ? int.Parse(kid[4..], CultureInfo.InvariantCulture) : 7 + int.Parse(kid[3..], CultureInfo.InvariantCulture));
            // the middle of the mask rectangle is opaque face, not hair or background
            for (var fx = -0.3f; fx <= 0.3f; fx += 0.15f)
            {
                // The loop takes five columns on the mask's middle row, from 30% of its width left
                // of centre to 30% right.
                var x = (int)((a.X + fx * a.Z) * p.Width);
                var y = (int)(a.Y * p.Height);
                var c = p.At(x, y);
                Assert.Equal(1f, c.A, 0.01f);
                // The centre sample may have another colour, though it must be opaque; the other
                // four must be near the skin colour.
                Assert.True(Distance(c, look.Skin) < 0.25f || Math.Abs(fx) < 0.1f, $"{kid}: ({x},{y}) is not skin");
            }
            // the eyes are above it: dark pixels just above the mask's top edge
            var eyeRow = (int)((a.Y - a.W / 2) * p.Height) - 6;
            Assert.True(Enumerable.Range(0, p.Width).Any(x => Brightness(p.At(x, eyeRow)) < 0.3f), kid + ": no eyes above the mask");
        }
    }

    [Fact]
    public void Masks_fill_exactly_the_mask_anchor_s_shape()
    {
        var a = CharacterArt.MaskAnchor;
        // The anchor's sides are fractions of different lengths, so they are scaled to units
        // before dividing. For example, 0.4 by 0.2 on a canvas of 100 by 150 units is 40 by 30, a
        // ratio of 1.33 and not 2.
        var aspect = a.Z * CharacterArt.UnitsWide / (a.W * CharacterArt.UnitsHigh);
        for (var i = 1; i <= 7; i++)
        {
            var def = ArtLibrary.All["mask" + i];
            Assert.Equal(aspect, def.Width / (float)def.Height, 0.02f);
        }
    }

    [Fact]
    public void The_level_backdrop_is_light_and_neutral_so_a_tint_recolours_it()
    {
        var p = Rendered.Value["bg.level"];
        double light = 0, chroma = 0;
        var n = 0;
        // Every seventh pixel each way, about one in 49, is enough for a mean.
        for (var y = 0; y < p.Height; y += 7)
            for (var x = 0; x < p.Width; x += 7)
            {
                var c = p.At(x, y);
                light += Brightness(c);
                // Largest channel minus smallest: 0 for any grey, 0.1 for (0.9, 0.85, 0.8).
                chroma += Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B));
                n++;
            }
        Assert.True(light / n > 0.75, $"mean brightness {light / n:F2}");
        Assert.True(chroma / n < 0.04, $"mean colourfulness {chroma / n:F3}");
    }

    [Fact]
    public void Sprites_stand_on_transparent_backgrounds_and_scenes_fill_the_frame()
    {
        foreach (var name in ArtLibrary.All.Keys)
        {
            var p = Rendered.Value[name];
            if (name == "bg.level.near")
            {
                // the near park lies over the tinted sky: clear above, ground at the bottom
                Assert.Equal([0, 0, 255, 255], Corners(p));
                continue;
            }
            var scene = name == "bg.level" || name == "bg.menu" || name == "splash" || name.StartsWith("trailer.", StringComparison.Ordinal);
            // Scenes need all four corners fully opaque, other pictures fully clear; flags are
            // held to neither.
            if (scene) Assert.True(Corners(p).All(a => a == 255), name + " leaves its corners empty");
            else if (!name.StartsWith("flag.", StringComparison.Ordinal)) Assert.True(Corners(p).All(a => a == 0), name + " has opaque corners");
        }
    }

    /// <summary>
    /// The order is top left, top right, bottom left, bottom right; the near park's check depends
    /// on it.
    /// </summary>
    private static IEnumerable<byte> Corners(Pixmap p) =>
        [p.AlphaAt(0, 0), p.AlphaAt(p.Width - 1, 0), p.AlphaAt(0, p.Height - 1), p.AlphaAt(p.Width - 1, p.Height - 1)];

    /// <summary>
    /// The weights add up to 1, so white gives 1, black 0 and pure green 0.59.
    /// </summary>
    private static float Brightness(Rgba c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    /// <summary>
    /// Sums the differences of the three colour channels and ignores alpha; black to white is 3.
    /// </summary>
    private static float Distance(Rgba a, Rgba b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
}
