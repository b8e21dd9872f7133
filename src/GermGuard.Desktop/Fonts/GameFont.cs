using System.Numerics;
using Raylib_cs;

namespace GermGuard.Desktop.Fonts;

/// <summary>
/// The game's font: a main font and the fonts that lend it letters, rasterised a letter at a time
/// into atlas pages the first time a text needs them, at the nearest of three sizes at or above the
/// size drawn (so a letter is never shrunk to less than half, and a screen of small text keeps
/// small letters). Advances come from the largest size, so a text measures the same at any size.
/// A letter no font has draws as the replacement sign. With no font file at all, the window
/// library's own bitmap font stands in.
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

    /// <summary>Which font a letter comes from (-1: none has it) and its advance at the largest size.</summary>
    private readonly record struct Letter(int Face, float Advance);

    private readonly Dictionary<int, Letter> _letters = new();
    private readonly Dictionary<long, Glyph> _glyphs = new();
    private readonly List<FontFace> _faces;
    private readonly ColorEmoji?[] _colorFonts;
    private readonly Atlas _grey = new(PixelFormat.UncompressedGrayAlpha), _colour = new(PixelFormat.UncompressedR8G8B8A8);
    private readonly HashSet<int> _missing = new();
    private readonly Action<string>? _warn;
    private readonly float _baselineShare;
    private readonly Font _builtIn;
    private readonly Dictionary<int, float> _builtInAdvance = new();
    private readonly List<int> _scratch = new();
    private bool _disposed;

    /// <summary>A font drawn from font files: the main one first, then the lenders, best first.</summary>
    public GameFont(IReadOnlyList<FontFile> files, string description, Action<string>? warn = null)
    {
        _faces = files.Select(f => new FontFace(f)).ToList();
        _colorFonts = new ColorEmoji?[_faces.Count];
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
        (_letters.Count, _glyphs.Count, _grey.Pages.Count + _colour.Pages.Count,
            (_grey.Pages.Count * 2L + _colour.Pages.Count * 4L) * PageSize * PageSize, _faces.Count(f => f.IsOpen));

    /// <summary>Letters asked for that no font has (each drawn as the replacement sign).</summary>
    public IReadOnlyCollection<int> MissingLetters => _missing;

    /// <summary>Extra pixels between letters at a size (the built-in font needs some).</summary>
    public float Spacing(float sizePx) => IsBuiltIn ? sizePx / 10f : 0f;

    public float Width(string line, float sizePx)
    {
        if (TextShaper.IsSimple(line))
        {
            float sum = 0f;
            int n = 0;
            foreach (var r in line.EnumerateRunes()) { sum += Advance(r.Value); n++; }
            return Scaled(sum, n, sizePx);
        }
        _scratch.Clear();
        TextShaper.Shape(line, _scratch);
        return Width(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_scratch), sizePx);
    }

    public float Width(ReadOnlySpan<int> codepoints, float sizePx)
    {
        float sum = 0f;
        foreach (int c in codepoints) sum += Advance(c);
        return Scaled(sum, codepoints.Length, sizePx);
    }

    private float Scaled(float sum, int n, float sizePx) => sum * sizePx / Size + (n > 1 ? Spacing(sizePx) * (n - 1) : 0f);

    public float LineHeight(float sizePx) => sizePx * 1.15f;

    /// <summary>The rasterised size a text at sizePx is drawn from.</summary>
    public static int SizeFor(float sizePx)
    {
        foreach (int s in Sizes) if (sizePx <= s) return s;
        return BaseSize;
    }

    /// <summary>Draws one line, already in display order (<see cref="TextShaper.ForDisplay"/>), with its top-left at position.</summary>
    public void Draw(ReadOnlySpan<int> codepoints, Vector2 position, float sizePx, Color tint)
    {
        if (codepoints.Length == 0 || tint.A == 0 || _disposed) return;
        if (IsBuiltIn)
        {
            fixed (int* p = codepoints)
                Raylib.DrawTextCodepoints(_builtIn, p, codepoints.Length, position, sizePx, Spacing(sizePx), tint);
            return;
        }
        int size = SizeFor(sizePx);
        float k = sizePx / size;
        float x = position.X;
        foreach (int c in codepoints)
        {
            var g = Picture(c, size);
            if (g.Page >= 0)
            {
                var dst = new Rectangle(x + (g.Left - Padding) * k, position.Y + (g.Top - Padding) * k, g.Source.Width * k, g.Source.Height * k);
                if (g.Color) Raylib.DrawTexturePro(_colour.Pages[g.Page], g.Source, dst, Vector2.Zero, 0f, new Color((byte)255, (byte)255, (byte)255, tint.A));
                else Raylib.DrawTexturePro(_grey.Pages[g.Page], g.Source, dst, Vector2.Zero, 0f, tint);
            }
            x += Advance(c) * sizePx / BaseSize;
        }
    }

    private float Advance(int c)
    {
        if (IsBuiltIn) return _builtInAdvance.TryGetValue(c, out var a) ? a : _builtInAdvance.GetValueOrDefault('?', Size * 0.5f);
        return Find(c).Advance;
    }

    /// <summary>Which font has the letter, asked once per letter: the first in the list that has it.</summary>
    private Letter Find(int c)
    {
        if (_letters.TryGetValue(c, out var l)) return l;
        l = TextShaper.IsInvisible(c) ? new Letter(-1, 0f) : Resolve(c);
        _letters[c] = l;
        return l;
    }

    private Letter Resolve(int c)
    {
        // Pictographs come in colour where a colour font has them; other symbols (stars, hearts,
        // ticks in the game's own texts) stay letters, tinted like the text around them.
        if (c >= 0x1F000)
            for (int i = 0; i < _faces.Count; i++)
                if (_faces[i].File.Color && _faces[i].Has(c) && ColourPicture(i, c, BaseSize) is { } p)
                {
                    _glyphs[Key(c, BaseSize)] = p.Glyph;
                    return new Letter(i, p.Advance);
                }
        for (int i = 0; i < _faces.Count; i++)
        {
            if (_faces[i].File.Color || !_faces[i].Has(c)) continue;
            var info = _faces[i].Rasterise(c, BaseSize);
            if (info is null) continue;
            float advance = info->AdvanceX;
            // The large picture is kept now: it is wanted for titles, and it was drawn anyway.
            _glyphs[Key(c, BaseSize)] = Store(*info, _faces[i], BaseSize);
            Raylib.UnloadFontData(info, 1);
            return new Letter(i, advance);
        }
        if (_missing.Add(c) && _missing.Count <= 8)
            _warn?.Invoke($"no font has the letter U+{c:X4}; it is drawn as a replacement sign");
        // It measures as the replacement sign, or as a question mark where no font has that either.
        float sign = c == '?' ? BaseSize / 2f : Find(c == 0xFFFD ? '?' : 0xFFFD).Advance;
        return new Letter(-1, sign);
    }

    private static long Key(int c, int size) => (long)c << 8 | (uint)size;

    private Glyph Picture(int c, int size)
    {
        var letter = Find(c);
        if (letter.Face < 0)
        {
            if (letter.Advance == 0f || c == '?') return new Glyph(-1, default, 0, 0);
            return Picture(c == 0xFFFD ? '?' : 0xFFFD, size);
        }
        if (_glyphs.TryGetValue(Key(c, size), out var g)) return g;
        var face = _faces[letter.Face];
        if (face.File.Color)
        {
            g = ColourPicture(letter.Face, c, size)?.Glyph ?? new Glyph(-1, default, 0, 0);
            _glyphs[Key(c, size)] = g;
            return g;
        }
        var info = face.Rasterise(c, size);
        g = info is null ? new Glyph(-1, default, 0, 0) : Store(*info, face, size);
        if (info is not null) Raylib.UnloadFontData(info, 1);
        _glyphs[Key(c, size)] = g;
        return g;
    }

    private (Glyph Glyph, float Advance)? ColourPicture(int face, int c, int size)
    {
        var font = _colorFonts[face] ??= ColorEmoji.Open(_faces[face]);
        if (font?.Picture(c, size) is not { } pic) return null;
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
            return (new Glyph(page, rect, pic.Left, top, color: true), pic.Advance * BaseSize / size);
        }
        finally { Raylib.UnloadImage(img); }
    }

    private Glyph Store(GlyphInfo info, FontFace face, int size)
    {
        float top = info.OffsetY + (_baselineShare - face.AscentShare) * size;
        var img = info.Image;
        if (img.Data is null || img.Width <= 0 || img.Height <= 0 || info.Value == ' ')
            return new Glyph(-1, default, info.OffsetX, top);

        int w = img.Width + 2 * Padding, h = img.Height + 2 * Padding;
        var (page, x, y) = _grey.Place(w, h);
        // Grey levels become the alpha of white, in the atlas's grey-alpha format.
        var pixels = new byte[w * h * 2];
        for (int i = 0; i < pixels.Length; i += 2) pixels[i] = 255;
        var src = (byte*)img.Data;
        for (int row = 0; row < img.Height; row++)
            for (int col = 0; col < img.Width; col++)
                pixels[((row + Padding) * w + col + Padding) * 2 + 1] = src[row * img.Width + col];
        var rect = new Rectangle(x, y, w, h);
        fixed (byte* p = pixels) Raylib.UpdateTextureRec(_grey.Pages[page], rect, p);
        return new Glyph(page, rect, info.OffsetX, top);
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
        foreach (var f in _faces) f.Dispose();
    }
}
