using System.Numerics;
using static GermGuard.Art.Shapes;

namespace GermGuard.Art;

/// <summary>Drawing helpers for flags on a 300 x 200 unit field (3:2, hoist on the left).</summary>
internal sealed class FlagPainter(Canvas c)
{
    public const float W = 300, H = 200;
    public Canvas Canvas { get; } = c;

    public static Rgba C(string hex) => Rgba.Hex(hex);

    public void Field(string colour) => Canvas.Fill(Rect(-2, -2, W + 4, H + 4), C(colour));

    /// <summary>Horizontal bands of equal height, top to bottom.</summary>
    public void Rows(params string[] colours) => Bands(false, colours.Select(k => (k, 1f)).ToArray());

    /// <summary>Vertical bands of equal width, hoist to fly.</summary>
    public void Columns(params string[] colours) => Bands(true, colours.Select(k => (k, 1f)).ToArray());

    /// <summary>Bands with relative sizes.</summary>
    public void Bands(bool vertical, params (string Colour, float Weight)[] bands)
    {
        var total = bands.Sum(b => b.Weight);
        var at = 0f;
        foreach (var (colour, weight) in bands)
        {
            var size = (vertical ? W : H) * weight / total;
            Canvas.Fill(vertical ? Rect(at - 0.5f, -2, size + 1, H + 4) : Rect(-2, at - 0.5f, W + 4, size + 1), C(colour));
            at += size;
        }
    }

    public void Box(float x, float y, float w, float h, string colour) => Canvas.Fill(Rect(x, y, w, h), C(colour));

    public void Poly(string colour, params Vector2[] pts) => Canvas.Fill(Polygon(pts), C(colour));

    public void Disc(float x, float y, float r, string colour) => Canvas.Fill(Circle(x, y, r), C(colour));

    /// <summary>A Nordic cross: upright at x from the hoist, bar at mid height.</summary>
    public void NordicCross(string colour, float x, float width) =>
        Cross(colour, x, H / 2, width);

    public void Cross(string colour, float x, float y, float width)
    {
        Canvas.Fill(Rect(x - width / 2, -2, width, H + 4), C(colour));
        Canvas.Fill(Rect(-2, y - width / 2, W + 4, width), C(colour));
    }

    /// <summary>A five-pointed star, one point up unless turned.</summary>
    public void Star(float x, float y, float r, string colour, float turn = 0, int points = 5, float inner = 0.382f) =>
        Canvas.Fill(Shapes.Star(V(x, y), points, r, r * inner, turn), C(colour));

    /// <summary>A crescent: a disc of radius r with a disc of radius cut, dx to the side, taken out.</summary>
    public void Crescent(float x, float y, float r, float cut, float dx, string colour)
    {
        Canvas.PushClipOut(Circle(x + dx, y, cut));
        Canvas.Fill(Circle(x, y, r), C(colour));
        Canvas.PopClip();
    }

    public void Line(string colour, float width, params Vector2[] pts) => Canvas.Stroke(Polyline(pts), width, C(colour));

    /// <summary>The Union flag in the rectangle (x, y, w, h).</summary>
    public void UnionJack(float x, float y, float w, float h)
    {
        Canvas.PushClip(Rect(x, y, w, h));
        Canvas.Fill(Rect(x, y, w, h), C("#012169"));
        var tl = V(x, y);
        var tr = V(x + w, y);
        var bl = V(x, y + h);
        var br = V(x + w, y + h);
        var mid = V(x + w / 2, y + h / 2);
        Canvas.Stroke(Polyline(tl, br), h * 0.2f, C("#ffffff"));
        Canvas.Stroke(Polyline(tr, bl), h * 0.2f, C("#ffffff"));
        // the red saltire is offset, turning the same way round the centre
        var d1 = Vector2.Normalize(br - tl);
        var n1 = V(-d1.Y, d1.X) * h * 0.035f;
        var d2 = Vector2.Normalize(bl - tr);
        var n2 = V(-d2.Y, d2.X) * h * 0.035f;
        Canvas.Fill(Capsule(tl - n1, mid - n1, h * 0.035f).Add(Capsule(mid + n1, br + n1, h * 0.035f)), C("#c8102e"));
        Canvas.Fill(Capsule(tr - n2, mid - n2, h * 0.035f).Add(Capsule(mid + n2, bl + n2, h * 0.035f)), C("#c8102e"));
        Canvas.Fill(Rect(x + w / 2 - h / 6, y, h / 3, h), C("#ffffff"));
        Canvas.Fill(Rect(x, y + h / 3, w, h / 3), C("#ffffff"));
        Canvas.Fill(Rect(x + w / 2 - h * 0.1f, y, h * 0.2f, h), C("#c8102e"));
        Canvas.Fill(Rect(x, y + h * 0.4f, w, h * 0.2f), C("#c8102e"));
        Canvas.PopClip();
    }
}
