using System.Numerics;
using System.Text;
using Raylib_cs;

namespace GermGuard.Desktop.Fonts;

/// <summary>
/// The loaded font: measures lines from the glyph advances (kept in managed memory, so measuring
/// allocates nothing) and draws code points. Missing letters measure and draw as '?', as the
/// window library draws them.
/// </summary>
internal sealed unsafe class GameFont : ITextMeasurer, IDisposable
{
    private readonly Dictionary<int, float> _advance = new();
    private readonly float[] _ascii = new float[128];
    private readonly float _missing;
    private bool _owned;

    public GameFont(Font font, bool owned, string description)
    {
        Font = font;
        _owned = owned;
        Description = description;
        IsBuiltIn = !owned;
        BaseSize = Math.Max(1, font.BaseSize);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            _advance[g.Value] = adv;
            if (g.Value is >= 0 and < 128) _ascii[g.Value] = adv;
        }
        _missing = _advance.TryGetValue('?', out var q) ? q : BaseSize * 0.5f;
        for (int c = 0; c < 128; c++) if (!_advance.ContainsKey(c)) _ascii[c] = _missing;
    }

    public Font Font { get; }
    public int BaseSize { get; }
    public string Description { get; }

    /// <summary>True for the window library's own small bitmap font.</summary>
    public bool IsBuiltIn { get; }

    /// <summary>Extra pixels between letters at a size (the built-in font needs some).</summary>
    public float Spacing(float sizePx) => IsBuiltIn ? sizePx / 10f : 0f;

    public float Width(string line, float sizePx)
    {
        float sum = 0f;
        int n = 0;
        foreach (var r in line.EnumerateRunes())
        {
            int c = r.Value;
            sum += c < 128 ? _ascii[c] : _advance.TryGetValue(c, out var a) ? a : _missing;
            n++;
        }
        return sum * sizePx / BaseSize + (n > 1 ? Spacing(sizePx) * (n - 1) : 0f);
    }

    public float Width(ReadOnlySpan<int> codepoints, float sizePx)
    {
        float sum = 0f;
        foreach (int c in codepoints) sum += c is >= 0 and < 128 ? _ascii[c] : _advance.TryGetValue(c, out var a) ? a : _missing;
        return sum * sizePx / BaseSize + (codepoints.Length > 1 ? Spacing(sizePx) * (codepoints.Length - 1) : 0f);
    }

    public float LineHeight(float sizePx) => sizePx * 1.15f;

    /// <summary>Draws one line with its top-left at position.</summary>
    public void Draw(ReadOnlySpan<int> codepoints, Vector2 position, float sizePx, Color tint)
    {
        if (codepoints.Length == 0 || tint.A == 0) return;
        fixed (int* p = codepoints)
            Raylib.DrawTextCodepoints(Font, p, codepoints.Length, position, sizePx, Spacing(sizePx), tint);
    }

    public static int[] ToCodepoints(string s)
    {
        var list = new int[s.Length];
        int n = 0;
        foreach (var r in s.EnumerateRunes()) list[n++] = r.Value;
        return n == list.Length ? list : list[..n];
    }

    public void Dispose()
    {
        if (!_owned) return;
        _owned = false;
        Raylib.UnloadFont(Font);
    }
}
