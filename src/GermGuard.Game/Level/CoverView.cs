using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Game.Level;

/// <summary>
/// Keeps a backdrop covering the whole view at its depth whatever the window's shape: at 16:9 it
/// is drawn at its own size; a taller or a wider window scales it up about its centre (never
/// down), so no bare band of sky colour shows above, below or beside the park.
/// </summary>
public sealed class CoverView : Behaviour
{
    public SpriteRenderer Picture = null!;
    private Vector3 _designed = Vector3.One;

    public override void Awake() => _designed = Transform.LocalScale;

    public override void Update()
    {
        if (World.MainCamera is not { } cam || Picture is null || Picture.Size.X <= 0f || Picture.Size.Y <= 0f) return;
        float depth = cam.WorldToScreenPoint(Transform.Position).Z;
        float perUnit = cam.PixelsPerUnitAt(depth);
        if (perUnit <= 0f) return;
        float k = MathF.Max(1f, MathF.Max(World.ScreenWidth / perUnit / Picture.Size.X, World.ScreenHeight / perUnit / Picture.Size.Y));
        Transform.LocalScale = _designed * k;
    }
}
