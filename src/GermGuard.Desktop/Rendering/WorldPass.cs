using System.Numerics;
using GermGuard.Engine;
using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;

namespace GermGuard.Desktop.Rendering;

/// <summary>
/// Draws the world: every live sprite and particle effect, by sorting order, then far before
/// near, then creation; each projected through the camera, sized by its depth.
/// </summary>
internal sealed class WorldPass(IPictures pictures)
{
    private struct Item
    {
        public int Order;
        public float Depth;
        public int Seq;
        public Component Source;
        public Vector3 Screen;
    }

    private readonly List<Item> _items = new();
    private static readonly Comparison<Item> ByDrawOrder = (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order)
        : a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth)
        : a.Seq.CompareTo(b.Seq);

    /// <summary>Sprites and particles drawn in the last frame.</summary>
    public int DrawnSprites { get; private set; }
    public int DrawnParticles { get; private set; }

    public void Draw(World world, Camera camera)
    {
        _items.Clear();
        int seq = 0;
        foreach (var c in world.Tracked<SpriteRenderer>())
        {
            var s = (SpriteRenderer)c;
            if (!s.IsLive || s.Picture.Length == 0 || s.Color.A <= 0f) continue;
            var p = camera.WorldToScreenPoint(s.Transform.Position);
            if (p.Z <= camera.Near) continue;
            _items.Add(new Item { Order = s.SortingOrder, Depth = p.Z, Seq = seq++, Source = s, Screen = p });
        }
        foreach (var c in world.Tracked<ParticleSystem>())
        {
            var ps = (ParticleSystem)c;
            if (!ps.IsLive || ps.ParticleCount == 0) continue;
            var p = camera.WorldToScreenPoint(ps.Transform.Position);
            _items.Add(new Item { Order = ps.SortingOrder, Depth = p.Z, Seq = seq++, Source = ps, Screen = p });
        }
        _items.Sort(ByDrawOrder);

        DrawnSprites = DrawnParticles = 0;
        int h = world.ScreenHeight;
        foreach (var item in _items)
        {
            if (item.Source is SpriteRenderer s) { DrawSprite(s, camera, item.Screen, h); DrawnSprites++; }
            else DrawParticles((ParticleSystem)item.Source, camera, h);
        }
    }

    private void DrawSprite(SpriteRenderer s, Camera camera, Vector3 screen, int height)
    {
        float k = camera.PixelsPerUnitAt(screen.Z);
        var scale = s.Transform.LossyScale;
        float w = s.Size.X * MathF.Abs(scale.X) * k, hgt = s.Size.Y * MathF.Abs(scale.Y) * k;
        if (w < 0.5f || hgt < 0.5f) return;
        float turn = CanvasPass.ZDegrees(s.Transform.Rotation);
        var tint = Colors.ToRaylib(s.Color);
        float cx = screen.X, cy = height - screen.Y;
        // A negative x scale mirrors the picture just as FlipX does; both together cancel.
        bool flip = s.FlipX ^ (scale.X < 0);
        if (!flip)
        {
            pictures.Draw(s.Picture, new Rectangle(cx - w / 2f, cy - hgt / 2f, w, hgt), new Vector2(w / 2f, hgt / 2f), -turn, tint);
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(cx, cy, 0f);
        Rlgl.Scalef(-1f, 1f, 1f);
        pictures.Draw(s.Picture, new Rectangle(-w / 2f, -hgt / 2f, w, hgt), new Vector2(w / 2f, hgt / 2f), turn, tint);
        Rlgl.PopMatrix();
    }

    private void DrawParticles(ParticleSystem ps, Camera camera, int height)
    {
        var list = ps.Particles;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            var at = camera.WorldToScreenPoint(p.Position);
            if (at.Z <= camera.Near) continue;
            float life = p.Life01;
            float size = p.Size * (1f + (ps.EndSizeFactor - 1f) * life) * camera.PixelsPerUnitAt(at.Z);
            if (size < 0.5f) continue;
            var color = Colors.ToRaylib(Engine.Color.Lerp(ps.StartColor, ps.EndColor, life));
            if (color.A == 0) continue;
            pictures.Draw(ps.Picture, new Rectangle(at.X - size / 2f, height - at.Y - size / 2f, size, size), new Vector2(size / 2f, size / 2f), -p.Rotation, color);
            DrawnParticles++;
        }
    }
}
