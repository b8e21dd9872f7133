using System.Numerics;
using GermGuard.Art;
using GermGuard.Engine;
using GermGuard.Game.Options;
using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;
using RlColor = Raylib_cs.Color;
using Material = GermGuard.Engine.Material;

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

    /// <summary>Material property whose value above 0 asks for the hit outline.</summary>
    public const string OutlineProperty = "_Outline";
    /// <summary>Width of the hit outline, in pixels at 720 lines; it follows the window.</summary>
    private const float OutlinePx = 5f;
    /// <summary>How long the calm hit outline takes to fade, in real seconds.</summary>
    public const float CalmOutlineSeconds = 0.35f;
    private static readonly RlColor HitRed = new(235, 64, 52, 255);
    private static readonly Vector2[] Around = Enumerable.Range(0, 8)
        .Select(static i => new Vector2(MathF.Cos(i * MathF.PI / 4f), MathF.Sin(i * MathF.PI / 4f))).ToArray();

    private readonly Dictionary<Material, double> _lastHit = new();
    private DisplayOptions _options = new();
    private double _now;

    /// <summary>Sprites and particles drawn in the last frame.</summary>
    public int DrawnSprites { get; private set; }
    public int DrawnParticles { get; private set; }

    public void Draw(World world, Camera camera, DisplayOptions? options = null, double realTime = 0)
    {
        _options = options ?? _options;
        _now = realTime;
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
        string picture = s.Picture;
        float pose = 0f;
        if (PoseOf(s, camera, height) is { } kid)
        {
            bool own = kid.Owner == s;
            if (own) picture = kid.Frame.Picture;
            var at = kid.Frame.Place(new Vector2(cx, cy), kid.HeadPivot, kid.Feet, withHead: !own);
            (cx, cy) = (at.X, at.Y);
            // the kid's own picture is drawn with its head already tilted
            pose = kid.Frame.Turn(withHead: !own);
        }
        if (s.Material is { } m) DrawHitOutline(s, m, picture, new Rectangle(cx - w / 2f, cy - hgt / 2f, w, hgt), turn - pose, height);
        // A negative x scale mirrors the picture just as FlipX does; both together cancel.
        bool flip = s.FlipX ^ (scale.X < 0);
        if (!flip)
        {
            pictures.Draw(picture, new Rectangle(cx - w / 2f, cy - hgt / 2f, w, hgt), new Vector2(w / 2f, hgt / 2f), -turn + pose, tint);
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(cx, cy, 0f);
        Rlgl.Scalef(-1f, 1f, 1f);
        pictures.Draw(picture, new Rectangle(-w / 2f, -hgt / 2f, w, hgt), new Vector2(w / 2f, hgt / 2f), turn - pose, tint);
        Rlgl.PopMatrix();
    }

    /// <summary>Alpha of the hit outline now: the whole frame of a hit, or a calm fade after it.</summary>
    public float HitOutlineAlpha(Material m)
    {
        bool hit = m.GetFloat(OutlineProperty) > 0f;
        if (hit) _lastHit[m] = _now;
        if (!_options.ReduceFlashing) return hit ? 1f : 0f;
        // Calm: never a strobe; a soft outline that eases out after each hit.
        if (!_lastHit.TryGetValue(m, out var at)) return 0f;
        float t = (float)(_now - at) / CalmOutlineSeconds;
        return t >= 1f ? 0f : 0.45f * (1f - t) * (1f - t);
    }

    /// <summary>Particle alpha factor: full for ordinary effects, a gentle swell for flashing ones when asked.</summary>
    public float ParticleAlpha(ParticleSystem ps, float life) =>
        ps.Flashes && _options.ReduceFlashing ? 0.45f * MathF.Sin(MathF.PI * Math.Clamp(life, 0f, 1f)) : 1f;

    // Draws a picture's shape in one colour: the picture's alpha, the tint's colour.
    private const string SilhouetteShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragColor.rgb, texture(texture0, fragTexCoord).a * fragColor.a); }
        """;
    private Shader? _silhouette;

    private void DrawHitOutline(SpriteRenderer s, Material m, string picture, Rectangle at, float turn, int height)
    {
        float a = HitOutlineAlpha(m);
        if (a <= 0f) return;
        _silhouette ??= Raylib.LoadShaderFromMemory(null, SilhouetteShader);
        float d = OutlinePx * height / 720f;
        var red = HitRed with { A = (byte)(255 * a) };
        var origin = new Vector2(at.Width / 2f, at.Height / 2f);
        // The outline takes the body's own mirroring, so it hugs the picture that is drawn.
        bool flip = s.FlipX ^ (s.Transform.LossyScale.X < 0);
        Raylib.BeginShaderMode(_silhouette.Value);
        foreach (var dir in Around)
        {
            if (!flip)
            {
                pictures.Draw(picture, new Rectangle(at.X + dir.X * d, at.Y + dir.Y * d, at.Width, at.Height), origin, -turn, red);
                continue;
            }
            Rlgl.PushMatrix();
            Rlgl.Translatef(at.X + at.Width / 2f + dir.X * d, at.Y + at.Height / 2f + dir.Y * d, 0f);
            Rlgl.Scalef(-1f, 1f, 1f);
            pictures.Draw(picture, new Rectangle(-at.Width / 2f, -at.Height / 2f, at.Width, at.Height), origin, turn, red);
            Rlgl.PopMatrix();
        }
        Raylib.EndShaderMode();
    }

    private readonly record struct KidPose(SpriteRenderer Owner, KidFrame Frame, Vector2 HeadPivot, Vector2 Feet);

    // The kid a sprite belongs to (itself, or the kid whose mask or hair clip it is) and how that
    // kid stands this frame, in window pixels.
    private static KidPose? PoseOf(SpriteRenderer s, Camera camera, int height)
    {
        var o = s.GameObject;
        for (int up = 0; up < 3 && o is not null; up++, o = o.Parent)
        {
            if (o.GetComponent<Animator>() is not { } animator || o.GetComponent<SpriteRenderer>() is not { } body) continue;
            if (KidFrame.Of(body.Picture, animator) is not { } frame) return null;
            var p = camera.WorldToScreenPoint(body.Transform.Position);
            float k = camera.PixelsPerUnitAt(p.Z);
            var scale = body.Transform.LossyScale;
            float w = body.Size.X * MathF.Abs(scale.X) * k, h = body.Size.Y * MathF.Abs(scale.Y) * k;
            float left = p.X - w / 2f, top = height - p.Y - h / 2f;
            var head = new Vector2(left + CharacterArt.MaskCentre.X * w, top + CharacterArt.MaskCentre.Y * h);
            var feet = new Vector2(left + w / 2f, top + KidFrame.FeetShare * h);
            return new KidPose(body, frame, head, feet);
        }
        return null;
    }

    private void DrawParticles(ParticleSystem ps, Camera camera, int height)
    {
        var list = ps.Particles;
        for (int i = 0; i < list.Length; i++)
        {
            var p = list[i];
            var at = camera.WorldToScreenPoint(p.Position);
            if (at.Z <= camera.Near) continue;
            float life = p.Life01;
            float size = p.Size * (1f + (ps.EndSizeFactor - 1f) * life) * camera.PixelsPerUnitAt(at.Z);
            if (size < 0.5f) continue;
            var c = Engine.Color.Lerp(ps.StartColor, ps.EndColor, life);
            var color = Colors.ToRaylib(c with { A = c.A * ParticleAlpha(ps, life) });
            if (color.A == 0) continue;
            pictures.Draw(ps.Picture, new Rectangle(at.X - size / 2f, height - at.Y - size / 2f, size, size), new Vector2(size / 2f, size / 2f), -p.Rotation, color);
            DrawnParticles++;
        }
    }
}
