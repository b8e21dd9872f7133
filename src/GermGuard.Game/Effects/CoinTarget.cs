using GermGuard.Engine;

namespace GermGuard.Game.Effects;

/// <summary>
/// Keeps the flying coins' target on the coin counter that is showing: the daily gift's, the main
/// screen's badge or the level's counter, whichever is on screen (the first of them in that order).
/// With none showing it stays where it is.
/// </summary>
public sealed class CoinTarget : Behaviour
{
    /// <summary>The counters' coin icons, most specific first.</summary>
    public List<GameObject> Counters = new();

    public override void Update()
    {
        foreach (var icon in Counters)
        {
            if (icon is null || !icon.ActiveInHierarchy || icon.RectTransform is not { } rt) continue;
            var canvas = GameObject.GetComponentInParent<Canvas>();
            if (canvas is null) return;
            // The target lives in a layer centred on the canvas.
            var at = rt.CanvasRect.Center - new System.Numerics.Vector2(canvas.Width / 2f, canvas.Height / 2f);
            Transform.LocalPosition = new System.Numerics.Vector3(at, Transform.LocalPosition.Z);
            return;
        }
    }
}
