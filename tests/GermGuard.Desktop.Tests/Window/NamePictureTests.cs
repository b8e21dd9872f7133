/*
 * Draws text with the game's font into an off-screen picture and judges the pixels, so a letter
 * that was shaped but not drawn is still noticed. Everything that draws goes through window.Run,
 * and the findings come back to be asserted outside it. Draw turns a shaped line into W by H alpha
 * values, which Ink, Overlap and Gaps then measure. The font and its cache are shared by the
 * tests, so the memory test compares the cache before and after its own drawing.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using GermGuard.Desktop.Fonts;
using Raylib_cs;
using Xunit.Abstractions;

namespace GermGuard.Desktop.Tests.Window;

/// <summary>
/// Player names in every script the leaderboard accepts, drawn by the game's font into a picture in
/// a real window; the picture itself is read back and searched for the replacement sign.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed unsafe class NamePictureTests(RealWindow window, ITestOutputHelper output)
{
    private const float Px = 48f;
    private const int W = 1024, H = 80;

    public static TheoryData<string, string> Names() => new()
    {
        { "Chinese", "王小明" },
        { "Japanese", "さくら・ヤマダ太郎" },
        { "Korean", "김민준" },
        { "Arabic", "سارة" },
        { "Hebrew", "דוד כהן" },
        { "Devanagari", "प्रिया शर्मिला" },
        { "Thai", "สมชาย" },
        { "Emoji", "🦠😀🎮⚽" },
        { "Emoji with a selector", "❤️ Ana" },
        { "Mixed", "Zoë 李 🦠 2024" },
    };

    /// <summary>
    /// Static because xUnit makes a new instance for each case; the fonts are loaded once, on first
    /// use.
    /// </summary>
    private static GameFont? _font;

    private static GameFont Font => _font ??= FontLoader.Load(new SystemFonts(), _ => { }, _ => { });

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_in_every_script_is_drawn_without_a_replacement_sign(string script, string name)
    {
        // Problems are collected rather than asserted one by one, so a failure names each bad
        // glyph of the name.
        var result = window.Run(() =>
        {
            var line = Font.Shape(name);
            var picture = Draw(line);
            var sign = Draw(Font.Shape("\uFFFD"));
            var question = Draw(Font.Shape("?"));
            var problems = new List<string>();
            // Glyph positions are in pixels at the font's base size; k brings them to the size
            // drawn here.
            float k = Px / GameFont.BaseSize;
            foreach (var g in line.Glyphs)
            {
                string at = $"glyph {g.Glyph} of U+{char.ConvertToUtf32(name, g.Cluster):X4}";
                // Glyph 0 is the one a font keeps for characters it does not have.
                if (g.Face < 0 || g.Glyph == 0) problems.Add($"{at} has no font");
                // Marks and selectors with almost no advance, and spaces, have no columns of their
                // own to search.
                if (g.Advance * k < 1f || name[g.Cluster] == ' ') continue;
                // The 4 is the x at which Draw sets the line: a glyph 30 px into the line starts
                // at column 34.
                int left = (int)MathF.Round(g.X * k) + 4, right = (int)MathF.Round((g.X + g.Advance) * k) + 4;
                if (Ink(picture, left, right) < 20) problems.Add($"{at} drew nothing");
                // Both signs were drawn at x 4 too, so each is compared from there, over its own
                // width.
                foreach (var (what, bad, text) in new[] { ("replacement sign", sign, "\uFFFD"), ("question mark", question, "?") })
                    if (Overlap(picture, left, bad, 4, (int)MathF.Ceiling(Font.Width(text, Px))) > 0.8)
                        problems.Add($"{at} looks like the {what}");
            }
            // The font's list of missing letters also holds those of earlier cases, so only this
            // name's code points are taken from it.
            return (problems, missing: Font.MissingLetters.Intersect(name.EnumerateRunes().Select(r => r.Value)).ToList());
        });
        Assert.True(result.missing.Count == 0, $"{script}: no font for " + string.Join(" ", result.missing.Select(c => $"U+{c:X4}")));
        Assert.True(result.problems.Count == 0, script + ": " + string.Join("; ", result.problems));
    }

    [Fact]
    public void Right_to_left_names_read_from_the_right_and_arabic_letters_join()
    {
        // Hebrew: the first letter written is the one furthest right.
        Assert.Equal([2, 1, 0], Font.Shape("כהן").Glyphs.Select(g => g.Cluster));
        var (joined, loose) = window.Run(() =>
        {
            // Joined Arabic letters touch: the picture of a word has fewer gaps than its letters set apart.
            var word = Draw(Font.Shape("سلم"));
            // The spaces keep the letters from joining, so three letters leave gaps that the
            // joined word does not have.
            var apart = Draw(Font.Shape("س ل م"));
            return (Gaps(word), Gaps(apart));
        });
        Assert.True(joined < loose, $"joined word has {joined} gaps, letters apart {loose}");
    }

    [Fact]
    public void Glyph_cache_memory_with_200_names_in_mixed_scripts()
    {
        var names = MixedNames(200, seed: 11);
        var (before, after, ms, rssDelta) = window.Run(() =>
        {
            // The screen they are drawn on, and the drawing code's first run, are not the cache's cost.
            var target = Raylib.LoadRenderTexture(1280, 720);
            // Four names a row, 320 px apart, and rows 14 px apart: the last, number 199, lands at
            // (960, 686), still inside the 1280 x 720 target.
            void DrawAll(string[] list)
            {
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(Color.Blank);
                for (int i = 0; i < list.Length; i++)
                    Font.Draw(Font.Shape(list[i]), new Vector2(i % 4 * 320, i / 4 * 14), 20f, Color.White);
                Raylib.EndTextureMode();
            }
            DrawAll(["Ana", "Zoë", "Ivan"]);
            // Collected before both readings, so that managed garbage is not counted as memory of
            // the cache.
            GC.Collect();
            var before = Font.CacheSize;
            var rss0 = Rss();
            var sw = Stopwatch.StartNew();
            DrawAll(names);
            sw.Stop();
            GC.Collect();
            var rss1 = Rss();
            Raylib.UnloadRenderTexture(target);
            return (before, Font.CacheSize, sw.Elapsed.TotalMilliseconds, (Anon: rss1.Anon - rss0.Anon, File: rss1.File - rss0.File));
        });
        // Counted in runes, so an emoji made of two chars is one letter.
        int distinct = names.SelectMany(n => n.EnumerateRunes()).Distinct().Count();
        output.WriteLine($"200 names, {distinct} distinct letters: cache {before.Letters} -> {after.Letters} letters, {after.Pictures} pictures on {after.Pages} atlas pages "
            + $"= {after.AtlasBytes / 1048576.0:F1} MB of atlas, {after.FontsOpened} font files mapped; "
            + $"rasterised and drawn (one text at a time, as screens do) in {ms:F0} ms; resident memory +{rssDelta.Anon / 1024.0:F1} MB anonymous (atlas pages, letter tables), +{rssDelta.File / 1024.0:F1} MB of mapped files (font pages read)");
        // Only this loose lower bound is asserted, since letters cached before or missing from the
        // fonts add nothing; time and memory are just reported.
        Assert.True(after.Letters >= before.Letters + distinct - Font.MissingLetters.Count - 200, "the letters of the names were not cached");
    }

    /// <summary>Resident anonymous and file-backed memory in KB, from /proc (zero elsewhere).</summary>
    private static (long Anon, long File) Rss()
    {
        if (!File.Exists("/proc/self/status")) return (0, 0);
        // Takes the first number after the name: "RssAnon:   1234 kB" gives 1234. A field that is
        // not listed gives 0.
        long Field(string[] lines, string name) =>
            lines.FirstOrDefault(l => l.StartsWith(name, StringComparison.Ordinal)) is { } l ? long.Parse(l[name.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) : 0;
        var status = File.ReadAllLines("/proc/self/status");
        return (Field(status, "RssAnon:"), Field(status, "RssFile:"));
    }

    /// <summary>Names made of the letters of each script, as a mixed leaderboard would hold.</summary>
    internal static string[] MixedNames(int count, int seed)
    {
        var rnd = new Random(seed);
        (int Lo, int Hi)[] scripts =
        [
            ('a', 'z'), (0x4E00, 0x9FA5), (0x3041, 0x3093), (0x30A1, 0x30F3), (0xAC00, 0xD7A3), (0x0628, 0x064A),
            (0x05D0, 0x05EA), (0x0915, 0x0939), (0x0E01, 0x0E2E), (0x1F600, 0x1F64F),
        ];
        var names = new string[count];
        for (int i = 0; i < count; i++)
        {
            // The scripts take turns, so 200 names over ten scripts make 20 of each.
            var (lo, hi) = scripts[i % scripts.Length];
            var sb = new System.Text.StringBuilder();
            // The upper bound of Next is exclusive: names have 3 to 8 letters, and the hi + 1
            // below lets the last letter of a range be picked.
            int n = rnd.Next(3, 9);
            for (int j = 0; j < n; j++) sb.Append(char.ConvertFromUtf32(rnd.Next(lo, hi + 1)));
            names[i] = sb.ToString();
        }
        return names;
    }

    /// <summary>Draws a line white on clear at (4, 8) and reads the picture's alpha back.</summary>
    private byte[] Draw(ShapedLine letters)
    {
        var target = Raylib.LoadRenderTexture(W, H);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Blank);
        Font.Draw(letters, new Vector2(4, 8), Px, Color.White);
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(target.Texture);
        // Four bytes a pixel are needed for the alpha offset below. The conversion may move the
        // pixels, so the pointer is taken after it and used only until the image is unloaded.
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var alpha = new byte[W * H];
        var p = (byte*)img.Data;
        // Render targets come back upside down.
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                alpha[y * W + x] = p[((H - 1 - y) * W + x) * 4 + 3];
        Raylib.UnloadImage(img);
        Raylib.UnloadRenderTexture(target);
        return alpha;
    }

    /// <summary>
    /// Counts pixels more than half opaque in columns x0 up to but not including x1, cut to the
    /// picture's edges.
    /// </summary>
    private static int Ink(byte[] a, int x0, int x1)
    {
        int n = 0;
        for (int y = 0; y < H; y++)
            for (int x = Math.Max(0, x0); x < Math.Min(W, x1); x++)
                if (a[y * W + x] > 128) n++;
        return n;
    }

    /// <summary>How much of the inked pixels of the picture at x0 and of the reference at r0 coincide (0..1).</summary>
    private static double Overlap(byte[] pic, int x0, byte[] reference, int r0, int width)
    {
        // Shared ink divided by all ink of the two: 80 shared pixels of 100 inked in either give
        // 0.8, which the caller's test still lets pass.
        int both = 0, either = 0;
        for (int y = 0; y < H; y++)
            for (int dx = 0; dx < width; dx++)
            {
                int px = x0 + dx, rx = r0 + dx;
                // Past the right edge of either picture the rest of the row is left out; reading
                // on would run into the next row.
                if (px >= W || rx >= W) break;
                bool a = pic[y * W + px] > 128, b = reference[y * W + rx] > 128;
                if (a && b) both++;
                if (a || b) either++;
            }
        // Two blank areas count as unlike, which also avoids dividing by zero.
        return either == 0 ? 0 : (double)both / either;
    }

    /// <summary>Runs of empty columns between inked ones.</summary>
    private static int Gaps(byte[] a)
    {
        // A gap is counted only when ink returns after it, so the margins do not count: empty,
        // ink, empty, ink, empty is one gap.
        int gaps = 0;
        bool seen = false, inGap = false;
        for (int x = 0; x < W; x++)
        {
            bool ink = false;
            for (int y = 0; y < H && !ink; y++) ink = a[y * W + x] > 100;
            if (ink) { if (inGap && seen) gaps++; seen = true; inGap = false; }
            else inGap = true;
        }
        return gaps;
    }
}
