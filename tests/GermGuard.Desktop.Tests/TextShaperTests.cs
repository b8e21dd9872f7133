using GermGuard.Desktop.Fonts;

namespace GermGuard.Desktop.Tests;

public class TextShaperTests
{
    private static string Shown(string s) => string.Concat(TextShaper.ForDisplay(s).Select(char.ConvertFromUtf32));

    [Theory]
    // Arabic letters take the form their neighbours ask for: beh isolated, initial, medial, final.
    [InlineData("ب", "\uFE8F")]
    [InlineData("بب", "\uFE90\uFE91")]             // drawn right to left: the final form ends up on the left
    [InlineData("ببب", "\uFE90\uFE92\uFE91")]
    // Alef joins only to the letter before it, so the beh after it starts a new word shape.
    [InlineData("ابا", "\uFE8E\uFE91\uFE8D")]
    // Lam then alef is one ligature; a mark between letters does not break their join.
    [InlineData("لا", "\uFEFB")]
    [InlineData("بلا", "\uFEFC\uFE91")]
    [InlineData("بَب", "\uFE90\u064E\uFE91")]
    // Persian letters from the wider table.
    [InlineData("پی", "\uFBFD\uFB58")]
    public void Arabic_letters_take_their_joined_forms(string text, string shown) => Assert.Equal(shown, Shown(text));

    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("אבג", "גבא")]
    [InlineData("Ana אבג", "Ana גבא")]            // a right-to-left word inside a left-to-right line
    [InlineData("אבג Ana", "Ana גבא")]            // the line starts right to left: the Latin word goes left
    [InlineData("אב 123", "123 בא")]               // numbers keep their own order
    [InlineData("א(ב)", "(ב)א")]                  // brackets in a right-to-left run mirror
    [InlineData("Zoë 🦠 2024", "Zoë 🦠 2024")]
    public void Right_to_left_runs_are_put_in_reading_order(string text, string shown) => Assert.Equal(shown, Shown(text));

    [Theory]
    [InlineData("कि", "िक")]                     // the short-i sign goes before its consonant
    [InlineData("प्रिया", "िप्रया")]               // ... before the whole cluster
    [InlineData("❤️ Ana", "❤ Ana")]                // a variation selector takes no room
    [InlineData("a\u200Db", "ab")]
    public void Signs_move_and_invisible_marks_drop(string text, string shown) => Assert.Equal(shown, Shown(text));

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
        Assert.Equal(0.8f, FontFace.Metrics.Ascent(ttc)!.Value, 3);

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
