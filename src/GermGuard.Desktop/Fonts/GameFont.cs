using System.Numerics;
using System.Text;
using Raylib_cs;

namespace GermGuard.Desktop.Fonts;

/// <summary>
/// The game's font: a main font and the fonts that lend it letters. A line is shaped by HarfBuzz
/// in runs of one font and direction (<see cref="Shape"/>); its glyphs are rasterised one at a time
/// into atlas pages, keyed by font and glyph id, the first time a line draws them, at the nearest
/// of three sizes at or above the size drawn (so a glyph is never shrunk to less than half, and a
/// screen of small text keeps small pictures). Advances are HarfBuzz's in pixels at the largest
/// size, so a text measures the same at any size. A letter no font has draws as the replacement
/// sign. With no font file at all, the window library's own bitmap font stands in.
/// </summary>
internal sealed unsafe class GameFont : ITextMeasurer, IDisposable
{
    /// <summary>Pixel sizes letters are rasterised at; text is drawn by scaling the nearest one at or above it.</summary>
    public static readonly int[] Sizes = [16, 32, 64];

    public static int BaseSize => Sizes[^1];

    /// <summary>Empty pixels around each letter, so filtering does not pick up a neighbour.</summary>
    public const int Padding = 2;

    /// <summary>Side of one atlas page: about 150 CJK letters at the largest size, 500 at the middle one.</summary>
    public const int PageSize = 512;

    private readonly struct Glyph(int page, Rectangle source, float left, float top, bool color = false)
    {
        public readonly int Page = page;   // -1: nothing to draw (a space)
        public readonly Rectangle Source = source;
        public readonly float Left = left, Top = top;
        public readonly bool Color = color; // a colour picture, on a colour page, drawn untinted
    }

    private readonly Dictionary<int, int> _faceOf = new();      // letter -> the font it comes from, -1: none has it
    private readonly Dictionary<long, Glyph> _glyphs = new();   // (font, glyph, size) -> its picture
    private readonly Dictionary<string, ShapedLine> _shaped = new();
    private readonly List<FontFace> _faces;
    private readonly ColorEmoji?[] _colorFonts;
    private readonly bool[] _colorTried;
    private readonly Atlas _grey = new(PixelFormat.UncompressedGrayAlpha), _colour = new(PixelFormat.UncompressedR8G8B8A8);
    private readonly HarfBuzzSharp.Buffer? _buffer;
    private readonly HashSet<int> _missing = new();
    private readonly Action<string>? _warn;
    private readonly float _baselineShare;
    private readonly Font _builtIn;
    private readonly Dictionary<int, float> _builtInAdvance = new();
    private readonly List<ShapedGlyph> _scratch = new();
    private bool _disposed;

    /// <summary>A font drawn from font files: the main one first, then the lenders, best first.</summary>
    public GameFont(IReadOnlyList<FontFile> files, string description, Action<string>? warn = null)
    {
        _faces = files.Select(f => new FontFace(f)).ToList();
        _colorFonts = new ColorEmoji?[_faces.Count];
        _colorTried = new bool[_faces.Count];
        _buffer = new HarfBuzzSharp.Buffer();
        _warn = warn;
        Description = description;
        // Letters of every font sit on the main font's baseline.
        _faces[0].Open();
        _baselineShare = _faces[0].AscentShare;
    }

    /// <summary>The window library's own bitmap font, when no font file could be used.</summary>
    public GameFont(Font builtIn)
    {
        _faces = [];
        _colorFonts = [];
        _colorTried = [];
        _builtIn = builtIn;
        IsBuiltIn = true;
        Description = "built-in";
        for (int i = 0; i < builtIn.GlyphCount; i++)
        {
            var g = builtIn.Glyphs[i];
            _builtInAdvance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : builtIn.Recs[i].Width;
        }
    }

    public string Description { get; }

    /// <summary>True for the window library's own small bitmap font.</summary>
    public bool IsBuiltIn { get; }

    private int Size => IsBuiltIn ? Math.Max(1, _builtIn.BaseSize) : BaseSize;

    /// <summary>Letters known, letter pictures in the atlas, atlas pages and their bytes, font files opened.</summary>
    public (int Letters, int Pictures, int Pages, long AtlasBytes, int FontsOpened) CacheSize =>
        (_faceOf.Count, _glyphs.Count, _grey.Pages.Count + _colour.Pages.Count,
            (_grey.Pages.Count * 2L + _colour.Pages.Count * 4L) * PageSize * PageSize, _faces.Count(f => f.IsOpen));

    /// <summary>Letters asked for that no font has (each drawn as the replacement sign).</summary>
    public IReadOnlyCollection<int> MissingLetters => _missing;

    /// <summary>Extra pixels between letters at a size (the built-in font needs some).</summary>
    public float Spacing(float sizePx) => IsBuiltIn ? sizePx / 10f : 0f;

    public float Width(string line, float sizePx) => Width(Shape(line), sizePx);

    public float Width(ShapedLine line, float sizePx) => line.Advance * sizePx / BaseSize;

    public float LineHeight(float sizePx) => sizePx * 1.15f;

    /// <summary>The rasterised size a text at sizePx is drawn from.</summary>
    public static int SizeFor(float sizePx)
    {
        foreach (int s in Sizes) if (sizePx <= s) return s;
        return BaseSize;
    }

    /// <summary>
    /// A line shaped for drawing: split into runs of one font and one direction, each shaped by
    /// the shaping library with its font's tables, the runs in display order. Lines are kept, since
    /// a layout measures the same words at many sizes.
    /// </summary>
    public ShapedLine Shape(string line)
    {
        if (line.Length == 0) return ShapedLine.Empty;
        if (_shaped.TryGetValue(line, out var shaped)) return shaped;
        _scratch.Clear();
        float x = IsBuiltIn ? ShapeBuiltIn(line) : ShapeRuns(line);
        shaped = new ShapedLine(_scratch.ToArray(), x);
        if (_shaped.Count >= 4096) _shaped.Clear();
        _shaped[line] = shaped;
        return shaped;
    }

    private float ShapeBuiltIn(string line)
    {
        float x = 0f, k = (float)BaseSize / Size;
        int i = 0;
        foreach (var r in line.EnumerateRunes())
        {
            if (i > 0) x += Spacing(Size) * k;
            float advance = (_builtInAdvance.TryGetValue(r.Value, out var a) ? a : _builtInAdvance.GetValueOrDefault('?', Size * 0.5f)) * k;
            _scratch.Add(new ShapedGlyph(-1, (uint)r.Value, x, 0f, advance, i));
            x += advance;
            i += r.Utf16SequenceLength;
        }
        return x;
    }

    private float ShapeRuns(string line)
    {
        float x = 0f;
        foreach (var run in TextShaper.Runs(line, FaceOf, (f, c) => f >= 0 && _faces[f].Has(c)))
        {
            if (run.Face < 0 || _faces[run.Face].Shaping is not { } font)
            {
                x = Replacements(line, run, x);
                continue;
            }
            var face = _faces[run.Face];
            var buf = _buffer!;
            buf.ClearContents();
            buf.AddUtf16(line, run.Start, run.Length);
            buf.Direction = run.RightToLeft ? HarfBuzzSharp.Direction.RightToLeft : HarfBuzzSharp.Direction.LeftToRight;
            buf.GuessSegmentProperties();
            font.Shape(buf);
            var infos = buf.GlyphInfos;
            var pos = buf.GlyphPositions;
            float k = BaseSize / face.UnitsPerSize;
            for (int i = 0; i < infos.Length; i++)
            {
                _scratch.Add(new ShapedGlyph(run.Face, infos[i].Codepoint, x + pos[i].XOffset * k, pos[i].YOffset * k, pos[i].XAdvance * k, (int)infos[i].Cluster));
                x += pos[i].XAdvance * k;
            }
        }
        return x;
    }

    /// <summary>Letters no font has: one replacement sign each (a question mark where no font has that either).</summary>
    private float Replacements(string line, TextRun run, float x)
    {
        var sign = ReplacementSign();
        for (int i = run.Start; i < run.Start + run.Length;)
        {
            var r = Rune.GetRuneAt(line, i);
            if (!TextShaper.IsInvisible(r.Value))
            {
                _scratch.Add(sign with { X = x, Cluster = i });
                x += _replacementAdvance;
            }
            i += r.Utf16SequenceLength;
        }
        return x;
    }

    private ShapedGlyph? _replacement;
    private float _replacementAdvance;

    private ShapedGlyph ReplacementSign()
    {
        if (_replacement is { } known) return known;
        foreach (int c in (int[])[0xFFFD, '?'])
        {
            int f = FaceOf(c);
            if (f < 0 || _faces[f].Shaping is not { } font || !font.TryGetGlyph((uint)c, out uint glyph)) continue;
            _replacementAdvance = font.GetHorizontalGlyphAdvance(glyph) * BaseSize / _faces[f].UnitsPerSize;
            _replacement = new ShapedGlyph(f, glyph, 0f, 0f, _replacementAdvance, 0);
            return _replacement.Value;
        }
        _replacementAdvance = BaseSize / 2f;
        _replacement = new ShapedGlyph(-2, 0, 0f, 0f, _replacementAdvance, 0);
        return _replacement.Value;
    }

    /// <summary>Draws one shaped line with its top-left at position.</summary>
    public void Draw(ShapedLine line, Vector2 position, float sizePx, Color tint)
    {
        if (line.Glyphs.Length == 0 || tint.A == 0 || _disposed) return;
        float scale = sizePx / BaseSize;
        if (IsBuiltIn)
        {
            foreach (var g in line.Glyphs)
                Raylib.DrawTextCodepoint(_builtIn, (int)g.Glyph, position + new Vector2(g.X * scale, 0f), sizePx, tint);
            return;
        }
        int size = SizeFor(sizePx);
        float k = sizePx / size;
        foreach (var sg in line.Glyphs)
        {
            if (sg.Face < 0) continue;
            var g = Picture(sg.Face, sg.Glyph, size);
            if (g.Page < 0) continue;
            float x = position.X + sg.X * scale, y = position.Y - sg.Y * scale;
            var dst = new Rectangle(x + (g.Left - Padding) * k, y + (g.Top - Padding) * k, g.Source.Width * k, g.Source.Height * k);
            if (g.Color) Raylib.DrawTexturePro(_colour.Pages[g.Page], g.Source, dst, Vector2.Zero, 0f, new Color((byte)255, (byte)255, (byte)255, tint.A));
            else Raylib.DrawTexturePro(_grey.Pages[g.Page], g.Source, dst, Vector2.Zero, 0f, tint);
        }
    }

    /// <summary>Which font has the letter, asked once per letter: the first in the list that has it.</summary>
    private int FaceOf(int c)
    {
        if (_faceOf.TryGetValue(c, out int f)) return f;
        f = Resolve(c);
        _faceOf[c] = f;
        return f;
    }

    private int Resolve(int c)
    {
        // Invisible signs take no room in any font; the main font shapes them away.
        if (TextShaper.IsInvisible(c)) return 0;
        // Pictographs come in colour where a colour font has them; other symbols (stars, hearts,
        // ticks in the game's own texts) stay letters, tinted like the text around them.
        if (c >= 0x1F000)
            for (int i = 0; i < _faces.Count; i++)
                if (_faces[i].File.Color && _faces[i].Has(c) && ColourFont(i) is not null) return i;
        for (int i = 0; i < _faces.Count; i++)
            if (!_faces[i].File.Color && _faces[i].Has(c) && _faces[i].Shaping is not null) return i;
        if (_missing.Add(c) && _missing.Count <= 8)
            _warn?.Invoke($"no font has the letter U+{c:X4}; it is drawn as a replacement sign");
        return -1;
    }

    private ColorEmoji? ColourFont(int face)
    {
        if (!_colorTried[face]) { _colorTried[face] = true; _colorFonts[face] = ColorEmoji.Open(_faces[face]); }
        return _colorFonts[face];
    }

    private static long Key(int face, uint glyph, int size) => (long)face << 40 | (long)glyph << 8 | (uint)size;

    private Glyph Picture(int faceIndex, uint glyph, int size)
    {
        long key = Key(faceIndex, glyph, size);
        if (_glyphs.TryGetValue(key, out var g)) return g;
        var face = _faces[faceIndex];
        if (face.File.Color) g = ColourPicture(faceIndex, glyph, size) ?? new Glyph(-1, default, 0, 0);
        else g = face.Rasterise(glyph, size) is { } bitmap ? Store(bitmap, face, size) : new Glyph(-1, default, 0, 0);
        _glyphs[key] = g;
        return g;
    }

    private Glyph? ColourPicture(int face, uint glyph, int size)
    {
        var font = ColourFont(face);
        if (font?.Picture(glyph, size) is not { } pic) return null;
        var img = pic.Image;
        try
        {
            int w = img.Width + 2 * Padding, h = img.Height + 2 * Padding;
            var (page, x, y) = _colour.Place(w, h);
            var pixels = new byte[w * h * 4];
            var src = (byte*)img.Data;
            for (int row = 0; row < img.Height; row++)
                new ReadOnlySpan<byte>(src + row * img.Width * 4, img.Width * 4).CopyTo(pixels.AsSpan(((row + Padding) * w + Padding) * 4));
            var rect = new Rectangle(x, y, w, h);
            fixed (byte* p = pixels) Raylib.UpdateTextureRec(_colour.Pages[page], rect, p);
            float top = pic.Top + (_baselineShare - font.AscentShare) * size;
            return new Glyph(page, rect, pic.Left, top, color: true);
        }
        finally { Raylib.UnloadImage(img); }
    }

    private Glyph Store(GlyphBitmap bitmap, FontFace face, int size)
    {
        // Letters of every font sit on the main font's baseline.
        float top = bitmap.Top + (_baselineShare - face.AscentShare) * size;
        int w = bitmap.Width + 2 * Padding, h = bitmap.Height + 2 * Padding;
        var (page, x, y) = _grey.Place(w, h);
        // Coverage becomes the alpha of white, in the atlas's grey-alpha format.
        var pixels = new byte[w * h * 2];
        for (int i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        for (int row = 0; row < bitmap.Height; row++)
            for (int col = 0; col < bitmap.Width; col++)
                pixels[((row + Padding) * w + col + Padding) * 2 + 1] = bitmap.Alpha[row * bitmap.Width + col];
        var rect = new Rectangle(x, y, w, h);
        fixed (byte* p = pixels) Raylib.UpdateTextureRec(_grey.Pages[page], rect, p);
        return new Glyph(page, rect, bitmap.Left, top);
    }

    /// <summary>Atlas pages of one pixel format, filled shelf by shelf.</summary>
    private sealed class Atlas(PixelFormat format)
    {
        public readonly List<Texture2D> Pages = new();
        private readonly List<ShelfPacker> _packers = new();

        public (int Page, int X, int Y) Place(int w, int h)
        {
            // Earlier pages may still have room in a shelf for a smaller letter.
            for (int i = 0; i < _packers.Count; i++)
                if (_packers[i].Place(w, h) is { } at) return (i, at.X, at.Y);
            var blank = Raylib.GenImageColor(PageSize, PageSize, new Color(255, 255, 255, 0));
            Raylib.ImageFormat(ref blank, format);
            var tex = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Pages.Add(tex);
            _packers.Add(new ShelfPacker(PageSize));
            var spot = _packers[^1].Place(w, h) ?? throw new InvalidOperationException("a letter larger than an atlas page");
            return (Pages.Count - 1, spot.X, spot.Y);
        }

        public void Dispose()
        {
            foreach (var p in Pages) Raylib.UnloadTexture(p);
            Pages.Clear();
        }
    }


    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _grey.Dispose();
        _colour.Dispose();
        _buffer?.Dispose();
        foreach (var f in _faces) f.Dispose();
    }
}
