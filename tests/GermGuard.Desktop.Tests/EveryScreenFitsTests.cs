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
    [InlineData(Language.German, 1.5f, WindowSize.MinWidth, WindowSize.MinHeight)]
    [InlineData(Language.Spanish, 1.5f, WindowSize.MinWidth, WindowSize.MinHeight)]
    [InlineData(Language.Spanish, 1.5f, 1280, 720)]
    [InlineData(Language.English, 1f, 1080, 1440)]
    public void No_label_is_cut_or_drawn_over_another(Language language, float textScale, int w, int h)
    {
        Assert.NotNull(FontLocator.Find(new SystemFonts()).Main);
        var words = new Localizer(language);
        // The game's own font, measuring as it does (shaped text; no window needed).
        var m = FontLoader.Load(new SystemFonts(), _ => { }, _ => { });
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

    private static void Check(World world, GameFont m, Localizer words, float k, SortedSet<string> problems)
    {
        int W = world.ScreenWidth, H = world.ScreenHeight;
        string Shown(Text label) => label.Localize ? words.Display(label.Value) : label.Value;
        (Rectangle Box, Rectangle Parent)? Place(Text label)
        {
            if (label.GameObject.GetComponent<RectTransform>() is not { } rt) return null;
            var parent = label.GameObject.Parent?.GetComponent<RectTransform>() is { } prt ? Window(world, prt.ScreenRect) : new Rectangle(0, 0, W, H);
            return (Window(world, rt.ScreenRect), parent);
        }
        // As the drawer fits a label: grown at a larger size, on two lines before smaller, at its group's size.
        LabelFit.Fit Fit(Text label, float scale)
        {
            var (box, parent) = Place(label)!.Value;
            return LabelFit.Of(label, Shown(label), label.FontSize * world.Canvas!.ScaleFactor * scale, box, parent, scale, H, m,
                (_, _, q) => TextLayout.Layout(m, q), Place, Shown);
        }
        var drawn = new List<(string Group, string Name, Rectangle Ink)>();
        foreach (var (owner, _, label) in ScreenTour.ShownTexts(world))
        {
            if (label is null || owner.GetComponent<RectTransform>() is null) continue;
            var shown = Shown(label);
            var (box, _, block) = Fit(label, k);
            // Asking for larger text never draws a label smaller than the designed size would.
            if (k > 1f)
            {
                var designed = Fit(label, 1f).Block;
                if (block.SizePx < designed.SizePx * 0.999f - 0.5f)
                    problems.Add($"smaller: \"{Short(shown)}\" in {Path(owner)} ({block.SizePx:0.0} px, {designed.SizePx:0.0} px at the designed size)");
            }
            // The captions of a group share one size, and a column keeps its aligned edge in line.
            foreach (var other in LabelFit.Group(label))
            {
                var theirs = Fit(other, k);
                if (Math.Abs(theirs.Block.SizePx - block.SizePx) > 0.5f)
                    problems.Add($"apart: \"{Short(shown)}\" in {Path(owner)} at {block.SizePx:0.0} px, \"{Short(Shown(other))}\" at {theirs.Block.SizePx:0.0} px");
                if (label.Align == TextAlign.Left && Math.Abs((theirs.Box.X - Place(other)!.Value.Box.X) - (box.X - Place(label)!.Value.Box.X)) > 0.5f)
                    problems.Add($"out of line: \"{Short(shown)}\" in {Path(owner)} and \"{Short(Shown(other))}\"");
            }
            // Two lines only where one would have to be smaller.
            if (!label.Wrap && block.Lines.Length == 2 && !shown.Contains('\n') && m.Width(shown, block.SizePx) <= box.Width)
                problems.Add($"needless two lines: \"{Short(shown)}\" in {Path(owner)}");
            if (block.Overflow) problems.Add($"cut: \"{Short(shown)}\" in {Path(owner)} ({box.Width:0}x{box.Height:0} px, needs {block.Lines.Max(l => m.Width(l, block.SizePx)):0} px)");
            var ink = Ink(m, block, box, label.Align);
            // A caption on a face narrower than its own box (a button drawn beside it) stays on the face.
            if (Face(world, owner, box) is { } face && (ink.X < face.Rect.X - 1f || ink.X + ink.Width > face.Rect.X + face.Rect.Width + 1f))
                problems.Add($"past its face: \"{Short(shown)}\" in {Path(owner)} ({ink.Width:0} px on {face.Name}, {face.Rect.Width:0} px wide)");
            drawn.Add((Group(owner), Path(owner), ink));
        }
        for (int i = 0; i < drawn.Count; i++)
            for (int j = i + 1; j < drawn.Count; j++)
                if (drawn[i].Group == drawn[j].Group && Overlap(drawn[i].Ink, drawn[j].Ink))
                    problems.Add($"over: {drawn[i].Name} and {drawn[j].Name}");
    }

    /// <summary>A shown picture beside the label, under its middle and narrower than its box: the face it is written on.</summary>
    private static (string Name, Rectangle Rect)? Face(World world, GameObject label, Rectangle box)
    {
        if (label.Parent is not { } parent) return null;
        float cx = box.X + box.Width / 2f, cy = box.Y + box.Height / 2f;
        foreach (var o in parent.Children)
        {
            if (o == label || !o.ActiveInHierarchy || o.GetComponent<Engine.Image>() is not { Enabled: true } || o.GetComponent<RectTransform>() is not { } rt) continue;
            var r = Window(world, rt.ScreenRect);
            if (r.Width < box.Width && r.X <= cx && cx <= r.X + r.Width && r.Y <= cy && cy <= r.Y + r.Height) return (Path(o), r);
        }
        return null;
    }

    // The part of the box the letters cover.
    private static Rectangle Ink(GameFont m, TextBlock b, Rectangle box, TextAlign align)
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
