/*
 * Draws pictures from the art catalogue into off-screen textures and saves each finished sheet as
 * a PNG in outDir. All hands out pairs of a prefix and a deferred action, so nothing is drawn
 * until the caller runs an action. Grid, Masked and Backdrops work out the canvas size and layout,
 * then pass Render a callback that does the drawing. Render wraps that callback in Raylib's
 * texture mode, which needs an open graphics context before an action runs.
 */
using System.Numerics;
using GermGuard.Art;
using GermGuard.Desktop.Art;
using GermGuard.Game.Online;
using Raylib_cs;

namespace GermGuard.Tools.ArtSheet;

/// <summary>The contact sheets: pictures in grids, each drawn through the catalogue like the game draws them.</summary>
internal sealed class Sheets(ArtCatalogue art, string outDir)
{
    private static readonly Color Paper = new(246, 241, 234, 255);
    private static readonly Color Label = new(70, 50, 60, 255);

    /// <summary>
    /// Prefixes repeat, as with "characters" and "fx", so one prefix stands for a group of sheets.
    /// The file name given to Grid or Render is what keeps their PNGs from overwriting each other.
    /// </summary>
    public IEnumerable<(string Prefix, Action Make)> All()
    {
        foreach (var state in Enum.GetValues<CharacterState>())
        {
            // The action runs after the loop has moved on, so it captures a variable that belongs
            // to this pass alone.
            var s = state;
            yield return ("characters", () => Grid("characters" + CharacterArt.Suffix(s), Kids(CharacterArt.Suffix(s)), 200, 400, 7, Paper));
        }
        yield return ("characters", Masked);
        yield return ("characters", () => Grid("characters.closeup", ["girl1", "girl3", "boy2", "boy6"], 320, 640, 4, Paper));
        yield return ("masks", () => Grid("masks", Named("mask", 7), 340, 150, 4, new Color(255, 226, 200, 255)));
        // Three runs of seven names in seven columns put the plain, ".hit" and particle pictures
        // of one number under each other.
        yield return ("viruses", () => Grid("viruses", Named("virus", 7).Concat(Named("virus", 7, ".hit")).Concat(Named("particle.virus", 7)), 180, 180, 7, Paper));
        yield return ("fx", () => Grid("fx.dark", art.Names.Where(n => n.StartsWith("fx.", StringComparison.Ordinal)).Order(), 200, 200, 4, new Color(60, 80, 130, 255)));
        yield return ("fx", () => Grid("fx.light", art.Names.Where(n => n.StartsWith("fx.", StringComparison.Ordinal)).Order(), 200, 200, 4, new Color(255, 224, 120, 255)));
        yield return ("icons", () => Grid("icons", art.Names.Where(n => n.StartsWith("icon.", StringComparison.Ordinal)).Order(), 150, 150, 8, Paper, button: true));
        yield return ("items", () => Grid("items", ["coin", "medal.1", "medal.2", "medal.3", "hands", "soap", "bg.cloud", "bg.virus"], 240, 240, 4, new Color(120, 190, 230, 255)));
        yield return ("logo", () => Grid("logo", ["logo"], 1000, 420, 1, new Color(120, 200, 240, 255)));
        yield return ("bg", Backdrops);
        yield return ("trailer", () => Grid("trailer", ["splash", "trailer.1", "trailer.2", "trailer.3", "trailer.4"], 640, 380, 2, Paper));
        // Starts at 1 and stops at Countries.Count - 1, leaving out index 0: a count of 5 gives
        // flag.1 to flag.4.
        yield return ("flags", () => Grid("flags", Enumerable.Range(1, Countries.Count - 1).Select(i => "flag." + i), 150, 118, 10, Paper, label: n => FlagLabel(n)));
    }

    /// <summary>
    /// Seven girls come before seven boys, so a seven-column sheet gets one row of each; Masked
    /// relies on this order too.
    /// </summary>
    private static IEnumerable<string> Kids(string suffix) =>
        Enumerable.Range(1, 7).Select(i => "girl" + i + suffix).Concat(Enumerable.Range(1, 7).Select(i => "boy" + i + suffix));

    private static IEnumerable<string> Named(string prefix, int count, string suffix = "") =>
        Enumerable.Range(1, count).Select(i => prefix + i + suffix);

    private static string FlagLabel(string name)
    {
        // Expects "flag." followed by a whole number, such as "flag.12" for 12; int.Parse throws
        // on anything else.
        var i = int.Parse(name["flag.".Length..], System.Globalization.CultureInfo.InvariantCulture);
        return $"{i} {Countries.Code(i)} {Countries.Name(i)}";
    }

    private void Grid(string file, IEnumerable<string> names, int cellW, int cellH, int cols, Color bg, bool button = false, Func<string, string>? label = null)
    {
        // The names may be a lazy query, and they are counted and then indexed later, so they are
        // evaluated once here.
        var list = names.ToList();
        // Rounds up so a part-filled last row still gets space: with 7 columns, 14 names make 2
        // rows and 15 make 3.
        var rows = (list.Count + cols - 1) / cols;
        const int labelH = 16;
        Render(file, cols * cellW, rows * (cellH + labelH), () =>
        {
            Raylib.ClearBackground(bg);
            for (var i = 0; i < list.Count; i++)
            {
                // Column times width, then row times height plus label strip: with 4 columns of
                // 200 by 200, picture 5 lands at x 200, y 216.
                var x = i % cols * cellW;
                var y = i / cols * (cellH + labelH);
                var cell = new Rectangle(x + 6, y + 6, cellW - 12, cellH - 12);
                if (button)
                    Raylib.DrawRectangleRounded(cell, 0.3f, 12, new Color(255, 190, 90, 255));
                var inner = button ? Inset(cell, 0.14f) : cell;
                art.Draw(list[i], Fit(art.NativeSize(list[i]), inner), Vector2.Zero, 0, Color.White);
                // The text sits in the strip below the cell, which is why labelH is added to each
                // row's height.
                Raylib.DrawText(label?.Invoke(list[i]) ?? list[i], x + 6, y + cellH, 10, Label);
            }
        });
    }

    private void Masked()
    {
        var kids = Kids("").ToList();
        // 28 names fill the four rows of seven that the canvas is sized for: girls, boys, then
        // both again sneezing.
        var names = kids.Concat(Kids(".sneeze")).ToList();
        const int cellW = 180, cellH = 360;
        Render("characters.masked", 7 * cellW, 4 * cellH, () =>
        {
            Raylib.ClearBackground(Paper);
            for (var i = 0; i < names.Count; i++)
            {
                var dest = Fit(new Vector2(CharacterArt.PixelsWide, CharacterArt.PixelsHigh), new Rectangle(i % 7 * cellW + 4, i / 7 * cellH + 4, cellW - 8, cellH - 8));
                art.Draw(names[i], dest, Vector2.Zero, 0, Color.White);
                // X and Y place the mask's centre and Z and W give its size, as fractions of the
                // drawn picture rather than pixels, so the mask follows whatever scale Fit chose.
                // With dest.X 4 and width 172, an X of 0.5 gives 90.
                var a = CharacterArt.MaskAnchor;
                var centre = new Vector2(dest.X + a.X * dest.Width, dest.Y + a.Y * dest.Height);
                var size = new Vector2(a.Z * dest.Width, a.W * dest.Height);
                var tilt = names[i].EndsWith(".sneeze", StringComparison.Ordinal) ? CharacterArt.HeadTilt(CharacterState.Sneeze) : 0f;
                // The mask number follows the column, so index 9, in the third column, wears
                // mask3.
                art.Draw("mask" + (i % 7 + 1), new Rectangle(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y), size / 2, tilt, Color.White);
            }
        });
    }

    private void Backdrops()
    {
        Color[] tints = [new(255, 217, 22, 255), new(250, 71, 71, 255), new(71, 227, 250, 255), new(211, 166, 249, 255), new(30, 104, 239, 255), new(46, 183, 165, 255)];
        Render("bg", 3 * 640, 3 * 360, () =>
        {
            Raylib.ClearBackground(Color.Black);
            for (var i = 0; i < tints.Length; i++)
            {
                var cell = new Rectangle(i % 3 * 640, i / 3 * 360, 640, 360);
                art.Draw("bg.level", cell, Vector2.Zero, 0, tints[i]);
                art.Draw("bg.cloud", new Rectangle(cell.X + 40, cell.Y + 30, 200, 110), Vector2.Zero, 0, tints[i]);
                art.Draw("bg.virus", new Rectangle(cell.X + 480, cell.Y + 40, 110, 110), Vector2.Zero, 0, tints[i]);
            }
            // The six tints fill the first two rows of three; this last row, at y 720, shows the
            // backdrops untinted.
            art.Draw("bg.level", new Rectangle(0, 720, 640, 360), Vector2.Zero, 0, Color.White);
            art.Draw("bg.menu", new Rectangle(640, 720, 640, 360), Vector2.Zero, 0, Color.White);
            art.Draw("splash", new Rectangle(1280, 720, 640, 360), Vector2.Zero, 0, Color.White);
        });
    }

    /// <summary>
    /// Takes the fraction f off each side, so f must stay below 0.5: a width of 100 with 0.14
    /// starts 14 in and keeps 72.
    /// </summary>
    private static Rectangle Inset(Rectangle r, float f) =>
        new(r.X + r.Width * f, r.Y + r.Height * f, r.Width * (1 - 2 * f), r.Height * (1 - 2 * f));

    /// <summary>
    /// Scales by the smaller ratio to keep the proportions, enlarging small pictures as well, and
    /// centres the result. A 200 by 100 picture in a 100 by 100 box becomes 100 by 50, placed 25
    /// down. Both sides of size must be above zero.
    /// </summary>
    private static Rectangle Fit(Vector2 size, Rectangle box)
    {
        var s = MathF.Min(box.Width / size.X, box.Height / size.Y);
        var w = size.X * s;
        var h = size.Y * s;
        return new Rectangle(box.X + (box.Width - w) / 2, box.Y + (box.Height - h) / 2, w, h);
    }

    private void Render(string file, int w, int h, Action draw)
    {
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(rt);
        draw();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(rt.Texture);
        // Render textures are stored bottom row first, so without the flip the PNG would be upside
        // down.
        Raylib.ImageFlipVertical(ref image);
        var path = Path.Combine(outDir, file + ".png");
        Raylib.ExportImage(image, path);
        // The image and the render texture are native memory that the garbage collector doesn't
        // free, so both are released for each sheet.
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(rt);
        Console.WriteLine("sheet " + path);
    }
}
