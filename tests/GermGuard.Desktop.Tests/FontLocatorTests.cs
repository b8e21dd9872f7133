/*
 * Checks how FontLocator.Find picks a main font and the fonts that lend it missing letters.
 * FakeFonts plays fontconfig, the shipped fonts and the font folders, and each test fills in only
 * what its machine would have. The expected order for the main font is Quicksand from fontconfig,
 * the shipped copy, fontconfig's bold sans, then the best file in the folders. Rank, which orders
 * plain file names, is also tested alone.
 */
using GermGuard.Desktop.Fonts;

namespace GermGuard.Desktop.Tests;

public class FontLocatorTests
{
    /// <summary>
    /// Match does not look at Present, so an answer can name a file that Exists denies. Shipped and
    /// Sorted fonts need not be in Present: Find is expected to take them as listed.
    /// </summary>
    private sealed class FakeFonts : IFontSystem
    {
        public Dictionary<string, (string File, string Charset)> Answers = new();
        public List<string> Files = new();
        public HashSet<string> Present = new();
        /// <summary>
        /// Silences both Match and Sort, as on a system without fontconfig; Bundled and FontFiles
        /// still answer.
        /// </summary>
        public bool NoFontconfig;
        public List<SortedFont> Sorted = new();
        public List<string> Shipped = new();

        public IEnumerable<string> Bundled() => Shipped;

        public IEnumerable<SortedFont> Sort(string pattern) => NoFontconfig ? [] : Sorted;

        public (string File, string Charset)? Match(string pattern) =>
            NoFontconfig ? null : Answers.TryGetValue(pattern, out var a) ? a : null;

        public IEnumerable<string> FontFiles() => Files;

        public bool Exists(string path) => Present.Contains(path) || Files.Contains(path);
    }

    private const string Quick = "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf";
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    [Fact]
    public void Quicksand_from_fontconfig_with_a_broader_sans_for_the_rest()
    {
        var fonts = new FakeFonts
        {
            Answers = { ["Quicksand:bold"] = (Quick, "20-7e a0-17e 259"), ["sans:bold"] = (DejaVu, "20-7e a0-52f") },
            Present = { Quick, DejaVu },
        };
        var c = FontLocator.Find(fonts);
        Assert.Equal(Quick, c.Main?.Path);
        Assert.Equal(DejaVu, c.Fallback?.Path);
        // 'ə' is U+0259, the single 259 in Quicksand's charset. 'Ж' is U+0416, past its end at 17e
        // but inside the second font's a0-52f.
        Assert.True(c.Main!.Charset!.Contains('ə'));
        Assert.False(c.Main.Charset.Contains('Ж'));
        Assert.True(c.Fallback!.Charset!.Contains('Ж'));
    }

    [Fact]
    public void Fontconfig_s_sorted_list_lends_letters_in_its_order_with_colour_fonts_marked_and_without_later_faces()
    {
        const string Cjk = "/n/NotoSansCJK-Bold.ttc", Symbola = "/s/Symbola_hint.ttf", Color = "/n/NotoColorEmoji.ttf";
        var fonts = new FakeFonts
        {
            Answers = { ["Quicksand:bold"] = (Quick, "20-7e"), ["sans:bold"] = (DejaVu, "20-7e 5d0-5ea") },
            Present = { Quick, DejaVu },
            Sorted =
            [
                new(Quick, 0, false, "20-7e"),
                new(DejaVu, 0, false, "20-7e 5d0-5ea"),          // already the second
                new("/d/DejaVuSans-BoldOblique.ttf", 0, false, "20-7e 5d0-5ea"),
                new(Cjk, 0, false, "4e00-9fff ac00-d7a3"),
                new(Cjk, 1, false, "4e00-9fff"),                 // a later face of the collection
                new(Color, 0, true, "1f600-1f64f"),              // kept, marked: its pictures are decoded, not rasterised
                new(Symbola, 0, false, "2600-27bf 1f300-1f64f"),
                new("/x/broken.ttf", 0, false, "not a charset"),
            ],
        };
        var c = FontLocator.Find(fonts);
        Assert.Equal(Quick, c.Main?.Path);
        // The second match leads and is not repeated, then the sorted list keeps its order. Left
        // out are the main font, the oblique face with no letters beyond DejaVu's, face 1 of the
        // collection and the font whose charset cannot be read. A collection may lend letters
        // here, though it cannot be the main font.
        Assert.Equal([DejaVu, Cjk, Color, Symbola], c.Fallbacks.Select(f => f.Path));
        Assert.Equal([false, false, true, false], c.Fallbacks.Select(f => f.Color));
    }

    [Fact]
    public void Without_quicksand_fontconfig_answers_the_same_sans_twice_and_it_is_used_once()
    {
        var fonts = new FakeFonts
        {
            Answers = { ["Quicksand:bold"] = (DejaVu, "20-7e"), ["sans:bold"] = (DejaVu, "20-7e") },
            Present = { DejaVu },
        };
        var c = FontLocator.Find(fonts);
        Assert.Equal(DejaVu, c.Main?.Path);
        // The sorted list is empty as well, so no other font is left to lend letters.
        Assert.Null(c.Fallback);
    }

    [Theory]
    [InlineData("/fonts/NotoSansCJK-Bold.ttc")]     // a collection: the loader reads single fonts only
    [InlineData("/fonts/gone.ttf")]                 // fontconfig's cache names a file that is not there
    [InlineData("/fonts/fixed.pcf.gz")]             // a bitmap font
    public void Unusable_answers_fall_through_to_the_next_pattern(string firstAnswer)
    {
        var fonts = new FakeFonts
        {
            Answers = { ["Quicksand:bold"] = (firstAnswer, ""), ["sans:bold"] = (DejaVu, "20-7e") },
            Present = { DejaVu, "/fonts/NotoSansCJK-Bold.ttc", "/fonts/fixed.pcf.gz" },
        };
        Assert.Equal(DejaVu, FontLocator.Find(fonts).Main?.Path);
    }

    [Fact]
    public void With_no_fontconfig_the_font_folders_are_searched_best_first()
    {
        var fonts = new FakeFonts
        {
            NoFontconfig = true,
            Files = ["/f/DejaVuSansMono.ttf", "/f/DejaVuSerif.ttf", "/f/DejaVuSans-Bold.ttf", "/f/Quicksand-Light.ttf", "/f/Quicksand-Regular.ttf", "/f/readme.txt"],
        };
        var c = FontLocator.Find(fonts);
        // Regular is chosen over Light, and the Quicksand name counts for more than DejaVu's bold
        // weight.
        Assert.Equal("/f/Quicksand-Regular.ttf", c.Main?.Path);
        Assert.Null(c.Main!.Charset);
        // With no charsets to go by, the known broad fonts lend letters, each asked in turn.
        Assert.Equal(["/f/DejaVuSans-Bold.ttf"], c.Fallbacks.Select(f => f.Path));
        // Charsets come only from fontconfig, so a font found by its file name has none.
        Assert.Null(c.Fallback!.Charset);
    }

    [Fact]
    public void Windows_font_folder_lenders_come_in_their_order_collections_included()
    {
        var fonts = new FakeFonts
        {
            NoFontconfig = true,
            Shipped = ["C:/Game/fonts/Quicksand-Bold.ttf"],
            Files = ["C:/Windows/Fonts/seguiemj.ttf", "C:/Windows/Fonts/msyh.ttc", "C:/Windows/Fonts/SegoeUI.ttf", "C:/Windows/Fonts/comic.ttf", "C:/Windows/Fonts/malgun.ttf"],
        };
        var c = FontLocator.Find(fonts);
        Assert.Equal("C:/Game/fonts/Quicksand-Bold.ttf", c.Main?.Path);
        // Files lists these in another order, so the sequence is FontLocator's own. The emoji font
        // comes last, and comic.ttf is not among the lenders.
        Assert.Equal(["C:/Windows/Fonts/SegoeUI.ttf", "C:/Windows/Fonts/msyh.ttc", "C:/Windows/Fonts/malgun.ttf", "C:/Windows/Fonts/seguiemj.ttf"], c.Fallbacks.Select(f => f.Path));
    }

    [Fact]
    public void The_shipped_quicksand_comes_first_when_fontconfig_has_none_and_fontconfig_s_fonts_lend_to_it()
    {
        // Fontconfig answers the Quicksand pattern with DejaVu here, so Find has to look at which
        // file came back before it ranks that answer above the shipped copy. The licence text
        // among the shipped files must be passed over.
        var fonts = new FakeFonts
        {
            Answers = { ["Quicksand:bold"] = (DejaVu, "20-7e 5d0-5ea"), ["sans:bold"] = (DejaVu, "20-7e 5d0-5ea") },
            Present = { DejaVu },
            Shipped = ["/opt/germguard/fonts/LICENSE.txt", "/opt/germguard/fonts/Quicksand-Bold.ttf"],
        };
        var c = FontLocator.Find(fonts);
        Assert.Equal("/opt/germguard/fonts/Quicksand-Bold.ttf", c.Main?.Path);
        Assert.Equal([DejaVu], c.Fallbacks.Select(f => f.Path));

        // The system's own Quicksand wins over the shipped copy (fontconfig knows its letters).
        fonts.Answers["Quicksand:bold"] = (Quick, "20-7e");
        // Needed along with the new answer, as a match whose file does not exist is skipped.
        fonts.Present.Add(Quick);
        Assert.Equal(Quick, FontLocator.Find(fonts).Main?.Path);
    }

    [Fact]
    public void Nothing_found_means_the_built_in_font()
    {
        // Symbola and the colour emoji font are real font files, yet neither may become the main
        // font.
        var c = FontLocator.Find(new FakeFonts { NoFontconfig = true, Files = ["/f/notes.txt", "/f/Symbola.ttf", "/f/NotoColorEmoji.ttf"] });
        Assert.Null(c.Main);
    }

    [Fact]
    public void Ranking_prefers_rounded_then_bold_sans_then_any_sans()
    {
        string[] files = ["/a/LiberationSerif-Regular.ttf", "/a/DejaVuSans.ttf", "/a/OpenSans-Bold.ttf", "/a/DejaVuSans-Bold.ttf",
            "/a/Quicksand-Medium.ttf", "/a/Quicksand-Bold.ttf", "/a/DejaVuSans-BoldOblique.ttf"];
        var ranked = FontLocator.Rank(files).ToList();
        // Any Quicksand beats a bold sans, and a bold sans beats a regular one. DejaVu comes
        // before Open Sans at equal weight, although the input lists them the other way round.
        Assert.Equal(["/a/Quicksand-Bold.ttf", "/a/Quicksand-Medium.ttf", "/a/DejaVuSans-Bold.ttf", "/a/OpenSans-Bold.ttf", "/a/DejaVuSans.ttf"], ranked.Take(5));
        // The oblique face goes last despite being a bold sans. The serif's place is not checked.
        Assert.Equal("/a/DejaVuSans-BoldOblique.ttf", ranked[^1]);
    }
}
