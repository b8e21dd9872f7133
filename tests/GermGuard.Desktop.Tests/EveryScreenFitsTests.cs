using GermGuard.Desktop.Fonts;
using GermGuard.Desktop.Hosting;
using GermGuard.Desktop.Rendering.Ui;
using GermGuard.Engine;
using GermGuard.Game.Localization;
using GermGuard.Game.Tests.Localization;
using Raylib_cs;

namespace GermGuard.Desktop.Tests;

/// <summary>
/// Every screen in the longest language at the largest text size, and at every window size
/// players have, measured with the game's own font: no label is cut or spills out of its box,
/// no two labels of the same screen are drawn over each other, and no two buttons either.
/// </summary>
public class EveryScreenFitsTests
{
    /// <summary>Letter advances of the game's font, read from the font file (no window needed).</summary>
    private sealed unsafe class FontAdvances : ITextMeasurer
    {
        private const int Base = 64;
        private readonly Dictionary<int, float> _advance = new();
        private readonly float _missing;

        public FontAdvances(string path, IEnumerable<int> codepoints)
        {
            var data = File.ReadAllBytes(path);
            var cps = codepoints.Distinct().ToArray();
            fixed (byte* d = data)
            fixed (int* c = cps)
            {
                var glyphs = Raylib.LoadFontData(d, data.Length, Base, c, cps.Length, FontType.Default);
                for (int i = 0; i < cps.Length; i++) _advance[glyphs[i].Value] = glyphs[i].AdvanceX;
                Raylib.UnloadFontData(glyphs, cps.Length);
            }
            _missing = _advance.GetValueOrDefault('?', Base * 0.5f);
        }

        public float Width(string line, float sizePx)
        {
            float sum = 0;
            foreach (var r in line.EnumerateRunes()) sum += _advance.TryGetValue(r.Value, out var a) ? a : _missing;
            return sum * sizePx / Base;
        }
    }

    [Theory]
    [InlineData(Language.Pseudo, 1.5f, 1280, 720)]
    [InlineData(Language.German, 1.5f, 1280, 720)]
    [InlineData(Language.English, 1f, 1280, 720)]
    // The window sizes players have: 16:10, full HD, 1440p full screen, ultra-wide, the smallest window.
    [InlineData(Language.English, 1f, 1280, 800)]
    [InlineData(Language.English, 1f, 1920, 1080)]
    [InlineData(Language.English, 1f, 2560, 1440)]
    [InlineData(Language.English, 1f, 3440, 1440)]
    [InlineData(Language.German, 1f, WindowSize.MinWidth, WindowSize.MinHeight)]
    [InlineData(Language.English, 1f, 1080, 1440)]
    public void No_label_is_cut_or_drawn_over_another(Language language, float textScale, int w, int h)
    {
        var font = FontLocator.Find(new SystemFonts()).Main;
        Assert.NotNull(font);
        var words = new Localizer(language);
        var letters = Localizer.Catalogue.Concat(Localizer.RawTable(language).Values).SelectMany(static s => s.EnumerateRunes()).Select(static r => r.Value);
        var m = new FontAdvances(font!.Path, letters.Concat(Enumerable.Range(32, 95)));
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        int frame = 0;
        // On a window wider than 16:9 the viruses are on screen from the start, some under the
        // corner buttons, where a tap on them presses the button: there the level is lost, not won.
        string level = (float)w / h > 16f / 9f + 0.01f ? ScreenTour.Lose : ScreenTour.WinAndLose;
        foreach (var script in new[] { ScreenTour.Registration, level })
            ScreenTour.Play(script, world =>
            {
                world.ScreenWidth = w;
                world.ScreenHeight = h;
                if (frame++ % 6 != 0) return;
                Check(world, m, words, textScale, problems);
                Controls(world, problems);
            });
        Assert.True(problems.Count == 0, $"{problems.Count} problems:\n" + string.Join("\n", problems.Take(40)));
    }

    // Buttons of one screen never sit on each other (a button on its own card or badge is fine).
    private static void Controls(World world, SortedSet<string> problems)
    {
        var buttons = world.AllObjects()
            .Where(static o => o.ActiveInHierarchy && o.GetComponent<Button>() is { Enabled: true } && o.GetComponent<RectTransform>() is not null)
            .Select(o => (Group: Group(o), Object: o, Rect: Window(world, o.GetComponent<RectTransform>()!.ScreenRect))).ToList();
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var (a, b) = (buttons[i], buttons[j]);
                if (a.Group != b.Group || IsBelow(a.Object, b.Object) || IsBelow(b.Object, a.Object)) continue;
                if (Overlap(a.Rect, b.Rect)) problems.Add($"buttons over each other: {Path(a.Object)} and {Path(b.Object)}");
            }
    }

    private static bool IsBelow(GameObject o, GameObject above)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p == above) return true;
        return false;
    }

    private static void Check(World world, ITextMeasurer m, Localizer words, float k, SortedSet<string> problems)
    {
        int W = world.ScreenWidth, H = world.ScreenHeight;
        var drawn = new List<(string Group, string Name, Rectangle Ink)>();
        foreach (var (owner, _, label) in ScreenTour.ShownTexts(world))
        {
            if (label is null || owner.GetComponent<RectTransform>() is not { } rt) continue;
            var shown = label.Localize ? words.Display(label.Value) : label.Value;
            float scale = world.Canvas!.ScaleFactor;
            float px = label.FontSize * scale * k;
            var box = Window(world, rt.ScreenRect);
            var parent = owner.Parent?.GetComponent<RectTransform>() is { } prt ? Window(world, prt.ScreenRect) : new Rectangle(0, 0, W, H);
            if (k > 1f) box = LabelDrawer.Box(label, m, shown, px, box, parent, k, H);
            var block = TextLayout.Layout(m, new TextRequest(shown, px, box.Width, box.Height, label.Wrap, label.ShrinkToFit, 12f));
            // Asking for larger text never draws a label smaller than the designed size would.
            if (k > 1f)
            {
                var plain = Window(world, rt.ScreenRect);
                var designed = TextLayout.Layout(m, new TextRequest(shown, px / k, plain.Width, plain.Height, label.Wrap, label.ShrinkToFit, 12f));
                if (block.SizePx < designed.SizePx - 0.5f)
                    problems.Add($"smaller: \"{Short(shown)}\" in {Path(owner)} ({block.SizePx:0.0} px, {designed.SizePx:0.0} px at the designed size)");
            }
            if (block.Overflow) problems.Add($"cut: \"{Short(shown)}\" in {Path(owner)} ({box.Width:0}x{box.Height:0} px, needs {block.Lines.Max(l => m.Width(l, block.SizePx)):0} px)");
            drawn.Add((Group(owner), Path(owner), Ink(m, block, box, label.Align)));
        }
        for (int i = 0; i < drawn.Count; i++)
            for (int j = i + 1; j < drawn.Count; j++)
                if (drawn[i].Group == drawn[j].Group && Overlap(drawn[i].Ink, drawn[j].Ink))
                    problems.Add($"over: {drawn[i].Name} and {drawn[j].Name}");
    }

    // The part of the box the letters cover.
    private static Rectangle Ink(ITextMeasurer m, TextBlock b, Rectangle box, TextAlign align)
    {
        float w = b.Lines.Length == 0 ? 0 : b.Lines.Max(l => m.Width(l, b.SizePx));
        float h = b.Lines.Length * b.SizePx;
        float x = align switch { TextAlign.Left => box.X, TextAlign.Right => box.X + box.Width - w, _ => box.X + (box.Width - w) / 2f };
        return new Rectangle(x, box.Y + (box.Height - h) / 2f, w, h);
    }

    private static Rectangle Window(World world, Engine.Rect r) => new(r.X, world.ScreenHeight - r.YMax, r.Width, r.Height);

    // Labels of one screen: the same top-level part of the canvas (a popup, the main screen...).
    private static string Group(GameObject o)
    {
        var g = o;
        while (g.Parent?.Parent is not null) g = g.Parent;
        return g.Name;
    }

    private static string Path(GameObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;

    private static string Short(string s) => s.Length > 40 ? s[..40] + "…" : s.Replace("\n", " ");

    private static bool Overlap(Rectangle a, Rectangle b) =>
        a.Width > 0 && b.Width > 0 && a.X < b.X + b.Width - 1 && b.X < a.X + a.Width - 1 && a.Y < b.Y + b.Height - 1 && b.Y < a.Y + a.Height - 1;
}
