using GermGuard.Desktop.Fonts;
using Xunit.Abstractions;

namespace GermGuard.Desktop.Tests;

public class TextShaperTests(ITestOutputHelper output)
{
    // Fonts for the runs test: Latin and signs from font 0, Hebrew and Arabic from font 1, Devanagari from font 2.
    private static int FakeFace(int c) => c >= 0x0900 ? 2 : c >= 0x0590 ? 1 : 0;

    private static string Runs(string text) => string.Join(" | ", TextShaper.Runs(text, FakeFace, (f, c) => FakeFace(c) == f)
        .Select(r => $"{text.Substring(r.Start, r.Length)}{(r.RightToLeft ? "<" : "")}@{r.Face}"));

    [Theory]
    [InlineData("abc", "abc@0")]
    [InlineData("Ana אבג", "Ana @0 | אבג<@1")]                 // a right-to-left word in a left-to-right line
    [InlineData("אבג Ana", "Ana@0 |  <@0 | אבג<@1")]            // the line starts right to left: the Latin word goes left
    [InlineData("אב 123", "123@0 |  <@0 | אב<@1")]              // numbers keep their own order, left of the letters
    [InlineData("דוד כהן", "כהן<@1 |  <@0 | דוד<@1")]            // the second word is drawn first, from the left
    [InlineData("कि", "कि@2")]                                  // a vowel sign stays with its consonant's font
    [InlineData("a\u0301b", "a\u0301b@0")]                      // so does a mark
    [InlineData("Zoë \u202Eabc\u202C!", "Zoë \u202E@0 | abc\u202C<@0 | !@0")] // an override typed into a name reverses the letters after it
    public void A_line_is_split_into_runs_of_one_font_and_direction_in_drawing_order(string text, string runs) => Assert.Equal(runs, Runs(text));

    private static GameFont? _font;

    private static GameFont Font => _font ??= FontLoader.Load(new SystemFonts(), _ => { }, _ => { });

    /// <summary>Names in scripts that need shaping, as players write them.</summary>
    public static TheoryData<string, string> ShapedNames() => new()
    {
        { "Devanagari", "अर्जुन प्रिया शर्मा" },
        { "Bengali", "অর্জুন প্রিয়া" },
        { "Tamil", "அர்ஜுன் ப்ரியா" },
        { "Arabic", "سارة محمد" },
        { "Hebrew", "דוד כהן" },
        { "Thai", "สมชาย ประยุทธ์" },
    };

    [Theory]
    [MemberData(nameof(ShapedNames))]
    public void A_name_is_shaped_as_the_shaping_library_shapes_it_with_the_same_font(string script, string name)
    {
        var ours = Font.Shape(name);
        // The font that has the script: the one our lookup gave the name's first letter.
        int face = ours.Glyphs.First(g => g.Cluster == 0).Face;
        var file = FileOf(face);
        var reference = ShapeDirectly(file.Path, name);
        // The spaces come from the main font in our text; the words are compared glyph by glyph.
        var ourWords = ours.Glyphs.Where(g => name[g.Cluster] != ' ').ToList();
        var theirWords = reference.Where(g => name[g.Cluster] != ' ').ToList();
        int same = ourWords.Zip(theirWords).Count(p => p.First.Glyph == p.Second.Glyph && p.First.Cluster == p.Second.Cluster
            && MathF.Abs(p.First.Advance - p.Second.Advance) < 0.01f && MathF.Abs(p.First.Y - p.Second.Y) < 0.01f);
        output.WriteLine($"{script} \"{name}\": {name.EnumerateRunes().Count()} letters, {ourWords.Count} glyphs, {same} of {theirWords.Count} the same (glyph id, cluster, advance, offset) as the library shaping the name directly with {Path.GetFileName(file.Path)}");
        Assert.Equal(theirWords.Count, ourWords.Count);
        Assert.Equal(theirWords.Count, same);
    }

    private static FontFile FileOf(int face) => FontLocator.Find(new SystemFonts()) is var c ? new[] { c.Main! }.Concat(c.Fallbacks).ElementAt(face) : null!;

    /// <summary>The name shaped in one piece by the shaping library with one font file, in the same units (pixels at the base size).</summary>
    private static List<ShapedGlyph> ShapeDirectly(string path, string text)
    {
        using var blob = HarfBuzzSharp.Blob.FromFile(path);
        using var face = new HarfBuzzSharp.Face(blob, 0);
        using var font = new HarfBuzzSharp.Font(face);
        font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text);
        buffer.GuessSegmentProperties();
        font.Shape(buffer);
        var bytes = File.ReadAllBytes(path);
        FontFace.FirstFaceToFront(bytes);
        float k = GameFont.BaseSize / FontFace.Metrics.Ascent(bytes)!.Value.Height;
        var pos = buffer.GlyphPositions;
        return buffer.GlyphInfos.Select((g, i) => new ShapedGlyph(0, g.Codepoint, 0f, pos[i].YOffset * k, pos[i].XAdvance * k, (int)g.Cluster)).ToList();
    }

    [Theory]
    [InlineData("अर्जुन")]
    [InlineData("प्रिया शर्मा")]
    public void Devanagari_conjuncts_show_no_virama(string name)
    {
        var line = Font.Shape(name);
        var devanagari = line.Glyphs.First(g => g.Cluster == 0).Face;
        using var blob = HarfBuzzSharp.Blob.FromFile(FileOf(devanagari).Path);
        using var face = new HarfBuzzSharp.Face(blob, 0);
        using var font = new HarfBuzzSharp.Font(face);
        Assert.True(font.TryGetNominalGlyph(0x094D, out uint virama));
        Assert.DoesNotContain(line.Glyphs, g => g.Face == devanagari && g.Glyph == virama);
        Assert.True(line.Glyphs.Length < name.Length, "the letters of a conjunct become fewer glyphs");
    }

    [Fact]
    public void A_shelf_packer_fills_rows_and_reports_a_full_page()
    {
        var p = new ShelfPacker(64);
        Assert.Equal((0, 0), p.Place(30, 20));
        Assert.Equal((30, 0), p.Place(30, 18));      // same shelf: about as tall
        Assert.Equal((0, 24), p.Place(30, 20));      // the first shelf is full across
        Assert.Equal((0, 48), p.Place(10, 8));       // much shorter letters open their own shelf
        Assert.Null(p.Place(10, 30));                // no height left
        Assert.Null(p.Place(65, 1));
    }

    [Fact]
    public void A_collection_s_first_face_is_moved_to_the_front_and_single_fonts_are_left_alone()
    {
        // A collection header (tag, version, one face at 16), then the face: 1 table at offset 40.
        var ttc = new byte[48];
        "ttcf"u8.CopyTo(ttc);
        ttc[11] = 1;   // one face
        ttc[15] = 16;  // at byte 16
        byte[] face = [0, 1, 0, 0, 0, 1, 0, 16, 0, 0, 0, 0, (byte)'h', (byte)'h', (byte)'e', (byte)'a', 0, 0, 0, 0, 0, 0, 0, 40, 0, 0, 0, 8];
        face.CopyTo(ttc, 16);
        ttc[44] = 0x03; ttc[45] = 0x20; ttc[46] = 0xFF; ttc[47] = 0x38; // ascent 800, descent -200
        Assert.True(FontFace.FirstFaceToFront(ttc));
        Assert.Equal(face, ttc[..28]);
        Assert.Equal(0.8f, FontFace.Metrics.Ascent(ttc)!.Value.Share, 3);
        Assert.Equal(1000f, FontFace.Metrics.Ascent(ttc)!.Value.Height);

        var single = (byte[])ttc.Clone();
        Assert.True(FontFace.FirstFaceToFront(single));
        Assert.Equal(ttc, single);

        // A directory that would land on table data is refused rather than corrupting the font.
        var bad = new byte[48];
        "ttcf"u8.CopyTo(bad);
        bad[11] = 1; bad[15] = 16;
        face.CopyTo(bad, 16);
        bad[16 + 23] = 4;
        Assert.False(FontFace.FirstFaceToFront(bad));
    }
}
