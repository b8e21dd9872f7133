using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Game.Virus;

/// <summary>
/// A canvas rectangle laid out over the stage (the damage zone): where a portrait window shows the
/// stage larger than the canvas's units, the rectangle grows with it about the canvas centre.
/// </summary>
public sealed class FollowsStage : Behaviour
{
    /// <summary>The rectangle's centre as laid out, from the canvas centre.</summary>
    public Vector2 Laid;

    private float _zoom = 1f;

    public override void Update()
    {
        float zoom = World.MainCamera?.NarrowZoom ?? 1f;
        // Only when the window's shape changed it: a new place and scale make the layout be worked out again.
        if (zoom == _zoom) return;
        _zoom = zoom;
        if (GameObject.RectTransform is { } rect) rect.AnchoredPosition = Laid * zoom;
        Transform.LocalScale = new Vector3(zoom, zoom, 1f);
    }
}
