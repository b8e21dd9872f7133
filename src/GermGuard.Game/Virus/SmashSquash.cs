using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Game.Virus;

/// <summary>
/// How a virus root shows its end besides the splat particle: its stunned face squashes flat
/// and fades in about 0.15 s while a few droplets fly off and fall. Game time, so a pause holds it.
/// </summary>
public sealed class SmashSquash : Behaviour
{
    public const float Seconds = 0.15f;
    /// <summary>How much wider and flatter the face gets at the end of the squash.</summary>
    public const float Widen = 0.4f, Flatten = 0.5f;
    public const int Droplets = 10;

    /// <summary>The stunned face, shown only while it squashes.</summary>
    public SpriteRenderer Face = null!;
    public ParticleSystem Drops = null!;
    public Vector2 Size;

    private float _t = -1f;

    /// <summary>The squash, or its droplets, are under way.</summary>
    public bool Squashing => _t >= 0f || Drops is { IsPlaying: true };

    public void Begin()
    {
        Drops?.Emit(Droplets);
        if (Face is null) return;
        _t = 0f;
        Look(0f);
        Face.Enabled = true;
    }

    public override void Update()
    {
        if (_t < 0f || Face is null) return;
        _t += Time.DeltaTime;
        if (_t >= Seconds)
        {
            _t = -1f;
            Face.Enabled = false;
            return;
        }
        Look(_t / Seconds);
    }

    private void Look(float u)
    {
        var (w, h, a) = At(u);
        Face.Size = new Vector2(Size.X * w, Size.Y * h);
        Face.Color = Color.White.WithAlpha(a);
    }

    /// <summary>Width and height factors and alpha at u (0..1) of the squash: fast at first, then settling, fading over its second half.</summary>
    public static (float Width, float Height, float Alpha) At(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        float e = 1f - (1f - u) * (1f - u);
        float fade = u < 0.5f ? 1f : 1f - (u - 0.5f) * 2f;
        return (1f + Widen * e, 1f - Flatten * e, fade);
    }
}
