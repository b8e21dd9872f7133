/*
 * Lets drawing go into temporary pixel buffers that are merged back with outline, glow, shadow and
 * opacity, and paints blurred shapes. The current target is the trio _px, _rect and _dirty:
 * PushLayer stacks it and installs a new one, PopLayer restores it and composites the finished
 * layer on top. Pixels are premultiplied RGBA floats, so blending adds the new colour to the old
 * one times 1 - alpha. Each PushLayer needs its own PopLayer, innermost first.
 */
using System.Numerics;

namespace GermGuard.Art;

public sealed partial class Canvas
{
    private PixelRect Bounds => new(0, 0, Width, Height);

    /// <summary>
    /// Offset of a pixel's first channel in a buffer covering r, with no range check: for r at (10,
    /// 20) and 100 wide, pixel (12, 21) gives (100 + 2) * 4 = 408. Alpha is at + 3.
    /// </summary>
    private static int Index(PixelRect r, int x, int y) => ((y - r.Y0) * r.Width + x - r.X0) * 4;

    /// <summary>
    /// Starts drawing into a fresh transparent layer; finish it with <see cref="PopLayer"/>. A layer
    /// covers only the given bounds (picture units, grown by margin for outlines and shadows), or the
    /// whole canvas; drawing outside it is dropped.
    /// </summary>
    public void PushLayer(Shape? bounds = null, float margin = 24)
    {
        // All three fields change together, because _px can only be indexed through its own _rect,
        // and _dirty records which part of it has been painted.
        _layers.Push((_px, _rect, _dirty));
        var rect = Bounds;
        if (bounds != null)
        {
            var polys = Polygons(bounds);
            var box = PixelRect.Empty;
            foreach (var poly in polys)
                foreach (var p in poly)
                    box = box.Union(new PixelRect((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y), (int)MathF.Ceiling(p.X) + 1, (int)MathF.Ceiling(p.Y) + 1));
            // Margin is scaled to pixels and has to leave room for the outline, which Merge cannot
            // write beyond this rectangle.
            rect = box.Grow((int)MathF.Ceiling(margin * UnitScale) + 2).Intersect(Bounds);
        }
        _rect = rect;
        _px = Scratch.Floats(rect.Width * rect.Height * 4);
        _dirty = PixelRect.Empty;
    }

    /// <summary>Merges the top layer into the one below with its shadow, glow and outline.</summary>
    public void PopLayer(LayerStyle? style = null)
    {
        style ??= new LayerStyle();
        // Taken before the pop overwrites the fields. Merge then sees the lower buffer as current,
        // and the layer is returned only afterwards because its shadow and pixels are still being
        // read.
        var layer = _px;
        var layerRect = _rect;
        var content = _dirty;
        (_px, _rect, _dirty) = _layers.Pop();
        Merge(layer, layerRect, content, style);
        Scratch.Return(layer);
    }

    private void Merge(float[] layer, PixelRect lr, PixelRect content, LayerStyle style)
    {
        if (content.IsEmpty) return;
        var s = UnitScale;

        if (style.Outline is { } oc && style.OutlineWidth > 0)
        {
            var w = style.OutlineWidth * s;
            // Grown by the outline width so the band fits, then cut to the layer because Index
            // does not check. It becomes the new content below, so glow and shadow spread from the
            // outlined silhouette.
            var area = content.Grow((int)MathF.Ceiling(w) + 2).Intersect(lr);
            var ring = OutlineAlpha(layer, lr, area, w);
            // the outline sits under the layer's own pixels
            for (var y = area.Y0; y < area.Y1; y++)
                for (var x = area.X0; x < area.X1; x++)
                {
                    var a = ring[(y - area.Y0) * area.Width + x - area.X0] * oc.A;
                    if (a <= 0f) continue;
                    var j = Index(lr, x, y);
                    // Only the uncovered share of a pixel takes ink: with layer alpha 0.25 and
                    // full ink, 0.75 is added and alpha reaches 1.
                    var k = 1f - layer[j + 3];
                    layer[j] += oc.R * a * k;
                    layer[j + 1] += oc.G * a * k;
                    layer[j + 2] += oc.B * a * k;
                    layer[j + 3] += a * k;
                }
            Scratch.Return(ring);
            content = area;
        }
        // Glow, shadow and layer are painted in that order, each over the one before. A glow needs
        // a positive radius, while a shadow blur of 0 still gives a hard shadow. TransformNormal
        // turns and scales the offset without adding the canvas translation.
        if (style.Glow is { } gc && style.GlowRadius > 0)
            Under(layer, lr, content, gc, Vector2.Zero, style.GlowRadius * s, style.Opacity);
        if (style.Shadow is { } sc && style.ShadowBlur >= 0)
            Under(layer, lr, content, sc, Vector2.TransformNormal(style.ShadowOffset, Transform), style.ShadowBlur * s, style.Opacity);

        var op = style.Opacity;
        content = content.Intersect(_rect);
        _dirty = _dirty.Union(content);
        for (var y = content.Y0; y < content.Y1; y++)
            for (var x = content.X0; x < content.X1; x++)
            {
                var i = Index(lr, x, y);
                // Opacity scales alpha and the premultiplied colour alike: alpha 0.8 at opacity
                // 0.5 gives 0.4 and leaves 0.6 of what lies below.
                var a = layer[i + 3] * op;
                if (a <= 0f) continue;
                var j = Index(_rect, x, y);
                var k = 1f - a;
                _px[j] = layer[i] * op + _px[j] * k;
                _px[j + 1] = layer[i + 1] * op + _px[j + 1] * k;
                _px[j + 2] = layer[i + 2] * op + _px[j + 2] * k;
                _px[j + 3] = a + _px[j + 3] * k;
            }
    }

    /// <summary>Paints a blurred copy of the shape: ground shadows, glows and mist.</summary>
    public void SoftFill(Shape shape, Rgba colour, float blur)
    {
        var polys = Polygons(shape);
        if (polys.Count == 0 || !_coverage.Build(polys, Width, Height)) return;
        var b = blur * UnitScale;
        // Three box passes of about b / 1.7 reach some 1.76 * b, so a margin of 2 * b + 1 gives
        // the blur room to fade out.
        var area = _coverage.Rect.Grow((int)MathF.Ceiling(b * 2f) + 1).Intersect(Bounds);
        var mask = Scratch.Floats(area.Width * area.Height);
        var cr = _coverage.Rect;
        for (var y = cr.Y0; y < cr.Y1; y++)
            for (var x = cr.X0; x < cr.X1; x++)
                mask[(y - area.Y0) * area.Width + x - area.X0] = _coverage.At(x, y);
        Blur.Gaussian(mask, area.Width, area.Height, b);
        Paint(mask, area, colour, 1f);
        Scratch.Return(mask);
    }

    // Blurred, offset silhouette of the layer drawn onto the buffer below it.
    private void Under(float[] layer, PixelRect lr, PixelRect content, Rgba colour, Vector2 offset, float blur, float opacity)
    {
        // Runs after the pop, so it reads the popped layer's alpha and paints into the buffer
        // below. The offset snaps to whole pixels: (2.4, 6.6) becomes (2, 7). Each mask pixel
        // looks back by that offset, and those whose source lies outside the layer are skipped.
        var dx = (int)MathF.Round(offset.X);
        var dy = (int)MathF.Round(offset.Y);
        var area = content.Shift(dx, dy).Grow((int)MathF.Ceiling(blur * 2f) + 1).Intersect(_rect);
        if (area.IsEmpty) return;
        var mask = Scratch.Floats(area.Width * area.Height);
        for (var y = area.Y0; y < area.Y1; y++)
        {
            var sy = y - dy;
            if (sy < lr.Y0 || sy >= lr.Y1) continue;
            for (var x = area.X0; x < area.X1; x++)
            {
                var sx = x - dx;
                if (sx < lr.X0 || sx >= lr.X1) continue;
                mask[(y - area.Y0) * area.Width + x - area.X0] = layer[Index(lr, sx, sy) + 3];
            }
        }
        Blur.Gaussian(mask, area.Width, area.Height, blur);
        Paint(mask, area, colour, opacity);
        Scratch.Return(mask);
    }

    /// <summary>
    /// Final alpha is the product of mask, colour alpha, opacity and clip coverage; with no clip
    /// set, that factor is 1.
    /// </summary>
    private void Paint(float[] mask, PixelRect area, Rgba colour, float opacity)
    {
        area = area.Intersect(_rect);
        _dirty = _dirty.Union(area);
        for (var y = area.Y0; y < area.Y1; y++)
            for (var x = area.X0; x < area.X1; x++)
            {
                var a = mask[(y - area.Y0) * area.Width + x - area.X0] * colour.A * opacity * (_clip?.At(x, y) ?? 1f);
                if (a <= 0f) continue;
                var j = Index(_rect, x, y);
                var k = 1f - a;
                _px[j] = colour.R * a + _px[j] * k;
                _px[j + 1] = colour.G * a + _px[j + 1] * k;
                _px[j + 2] = colour.B * a + _px[j + 2] * k;
                _px[j + 3] = a + _px[j + 3] * k;
            }
    }

    // Coverage of a band of the given width (pixels) around the layer's silhouette,
    // from the distance to the nearest solid pixel.
    private static float[] OutlineAlpha(float[] layer, PixelRect lr, PixelRect area, float width)
    {
        // Area must lie inside lr. The distances are turned into coverage in place, and the caller
        // has to hand the returned buffer back to Scratch.
        var w = area.Width;
        var n = w * area.Height;
        var solid = new bool[n];
        var dist = Scratch.Floats(n);
        for (var y = area.Y0; y < area.Y1; y++)
            for (var x = area.X0; x < area.X1; x++)
                solid[(y - area.Y0) * w + x - area.X0] = layer[Index(lr, x, y) + 3] >= 0.5f;
        DistanceField.ToSolid(solid, w, area.Height, dist);
        for (var y = area.Y0; y < area.Y1; y++)
            for (var x = area.X0; x < area.X1; x++)
            {
                // The added 0.5 softens the outer rim over one pixel. For width 3 and empty
                // pixels, distance 2 gives 1, distance 3 gives 0.5 and distance 4 gives 0.
                var i = (y - area.Y0) * w + x - area.X0;
                // soft pixels on the silhouette's edge count by their own alpha so the edge stays smooth
                var d = solid[i] ? 0f : dist[i] - layer[Index(lr, x, y) + 3];
                dist[i] = Math.Clamp(width + 0.5f - d, 0f, 1f);
            }
        return dist;
    }

    /// <summary>The finished picture as 8-bit straight-alpha pixels.</summary>
    public Pixmap ToPixmap() => Pixmap.FromPremultiplied(_px, Width, Height);
}
