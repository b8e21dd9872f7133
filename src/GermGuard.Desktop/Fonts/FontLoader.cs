using Raylib_cs;

namespace GermGuard.Desktop.Fonts;

/// <summary>
/// Loads the game's font once, after the window opens: the main font's letters and, from a
/// fallback font, the letters it lacks, rasterised at a large size into one mipmapped atlas with
/// trilinear filtering, so text stays crisp drawn small or large. Anything that goes wrong
/// falls back to the window library's own font with one log line.
/// </summary>
internal static unsafe class FontLoader
{
    /// <summary>
    /// Pixel size the glyphs are rasterised at; text is drawn by scaling these. 64 keeps every
    /// letter in one 2048 x 2048 atlas (16 MB with its mipmaps), which large titles still read well from.
    /// </summary>
    public const int BaseSize = 64;

    /// <summary>Empty pixels around each glyph, so the smaller mipmap levels do not bleed.</summary>
    public const int Padding = 5;

    public static GameFont Load(IFontSystem system, Action<string> info, Action<string> warn)
    {
        var choice = FontLocator.Find(system);
        if (choice.Main is null)
        {
            warn("no usable font file found (fontconfig and the font folders were tried); using the built-in font");
            return BuiltIn();
        }
        var wanted = Codepoints.Wanted();
        var (main, extra) = Codepoints.Share(wanted, choice.Main.Charset, choice.Fallback is not null, choice.Fallback?.Charset);
        var font = Build(choice.Main.Path, main, choice.Fallback?.Path, extra, out var problem);
        if (font is null)
        {
            warn($"font {choice.Main.Path} could not be loaded ({problem}); using the built-in font");
            return BuiltIn();
        }
        var name = Path.GetFileName(choice.Main.Path);
        var desc = extra.Length > 0 && choice.Fallback is not null
            ? $"{name} with {Path.GetFileName(choice.Fallback.Path)} for {extra.Length} more letters"
            : name;
        info($"font: {desc} ({choice.Main.FoundBy}; {font.Value.GlyphCount} letters, atlas {font.Value.Texture.Width} x {font.Value.Texture.Height})");
        return new GameFont(font.Value, owned: true, desc);
    }

    private static GameFont BuiltIn() => new(Raylib.GetFontDefault(), owned: false, "built-in");

    private static Font? Build(string mainPath, int[] mainCps, string? extraPath, int[] extraCps, out string problem)
    {
        problem = "";
        GlyphInfo* a = null, b = null;
        int na = 0, nb = 0;
        if (!Rasterise(mainPath, mainCps, out a, out na, out problem)) return null;
        if (extraPath is not null && extraCps.Length > 0 && !Rasterise(extraPath, extraCps, out b, out nb, out _))
            nb = 0; // the fallback only adds letters; without it the main font still works

        int n = na + nb;
        var all = (GlyphInfo*)Raylib.MemAlloc((uint)(n * sizeof(GlyphInfo)));
        for (int i = 0; i < na; i++) all[i] = a[i];
        for (int i = 0; i < nb; i++) all[na + i] = b[i];
        // The glyph images now belong to the merged array; free only the old arrays.
        Raylib.MemFree(a);
        if (b is not null) Raylib.MemFree(b);

        Rectangle* recs = null;
        // Skyline packing: tighter than rows, so the letters fit the smaller atlas.
        var atlas = Raylib.GenImageFontAtlas(all, &recs, n, BaseSize, Padding, 1);
        if (atlas.Data is null || recs is null)
        {
            Raylib.UnloadFontData(all, n);
            problem = "the letters did not fit an atlas";
            return null;
        }
        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = n,
            GlyphPadding = Padding,
            Glyphs = all,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        var tex = font.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        font.Texture = tex;
        return font;
    }

    private static bool Rasterise(string path, int[] codepoints, out GlyphInfo* glyphs, out int count, out string problem)
    {
        glyphs = null;
        count = 0;
        problem = "";
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
        if (codepoints.Length == 0) { problem = "no letters to load"; return false; }
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs is null) { problem = "not a font the loader understands"; return false; }
        count = codepoints.Length;
        return true;
    }
}
