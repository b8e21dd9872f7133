using GermGuard.Art;

namespace GermGuard.Art.Tests;

/// <summary>
/// The seven virus skins tell apart for a player who sees no colour: compared as grey pictures,
/// every pair differs in its outline (the shape it covers) and in its grey pattern, not only in hue.
/// </summary>
public class VirusGreyscaleTests
{
    private const int Skins = 7;

    private static readonly Lazy<(bool[] Mask, float[] Grey)[]> Sheet = new(() =>
        Enumerable.Range(1, Skins).Select(n => Greyscale(ArtLibrary.All["virus" + n].Render())).ToArray());

    // Luma of each pixel (what a greyscale print shows) and where the picture is solid.
    private static (bool[] Mask, float[] Grey) Greyscale(Pixmap p)
    {
        var mask = new bool[p.Width * p.Height];
        var grey = new float[mask.Length];
        for (int y = 0; y < p.Height; y++)
            for (int x = 0; x < p.Width; x++)
            {
                var c = p.At(x, y);
                int i = y * p.Width + x;
                mask[i] = c.A > 0.5f;
                grey[i] = (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) * c.A;
            }
        return (mask, grey);
    }

    public static TheoryData<int, int> Pairs()
    {
        var data = new TheoryData<int, int>();
        for (int a = 1; a <= Skins; a++)
            for (int b = a + 1; b <= Skins; b++) data.Add(a, b);
        return data;
    }

    private static (double Overlap, double MeanGrey) Compare((bool[] Mask, float[] Grey) a, (bool[] Mask, float[] Grey) b)
    {
        int both = 0, either = 0;
        double greyDiff = 0;
        for (int i = 0; i < a.Mask.Length; i++)
        {
            if (a.Mask[i] && b.Mask[i]) both++;
            if (a.Mask[i] || b.Mask[i]) either++;
            greyDiff += Math.Abs(a.Grey[i] - b.Grey[i]);
        }
        return ((double)both / either, greyDiff / a.Mask.Length);
    }

    // An outline that differs on at least 8 % of what either covers, and grey patterns that
    // differ by at least 4 % of full scale on average over the whole picture.
    private static bool TellApart((double Overlap, double MeanGrey) d) => d.Overlap < 0.92 && d.MeanGrey > 0.04;

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_skins_differ_in_outline_and_in_grey(int a, int b)
    {
        var d = Compare(Sheet.Value[a - 1], Sheet.Value[b - 1]);
        Assert.True(TellApart(d), $"virus{a} and virus{b}: {d.Overlap:P1} of the outline shared, {d.MeanGrey:P1} apart in grey");
    }

    [Fact]
    public void A_skin_that_only_changes_hue_is_not_told_apart()
    {
        var p = ArtLibrary.All["virus1"].Render();
        var rgba = (byte[])p.Rgba.Clone();
        for (int i = 0; i < rgba.Length; i += 4) (rgba[i], rgba[i + 2]) = (rgba[i + 2], rgba[i]);
        var d = Compare(Sheet.Value[0], Greyscale(new Pixmap(p.Width, p.Height, rgba)));
        Assert.False(TellApart(d));
    }
}
