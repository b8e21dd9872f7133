using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Game.Menu;

/// <summary>
/// Grows a popup's card with a canvas taller than the 16:9 reference (a 4:3 or a portrait
/// window), as far as the width allows, so a tall window's popups use its height instead of
/// standing small in the middle. At 16:9 and wider the card keeps its designed size.
/// </summary>
public sealed class PopupFit : Behaviour
{
    public GameObject Card = null!;

    /// <summary>Room kept between the card and the canvas edges, in canvas units.</summary>
    public const float Margin = 60f;
    public const float MaxGrowth = 1.5f;

    public override void Update()
    {
        if (Card?.RectTransform is not { } rect || World.Canvas is not { } canvas) return;
        var scale = new Vector3(new Vector2(Growth(canvas.Width, canvas.Height, rect.SizeDelta)), 1f);
        // Set only on a change: a new scale makes the card's layout be worked out again.
        if (Card.Transform.LocalScale != scale) Card.Transform.LocalScale = scale;
    }

    /// <summary>How much a card of this size grows on a canvas of this size.</summary>
    public static float Growth(float canvasWidth, float canvasHeight, Vector2 card)
    {
        if (card.X <= 0 || card.Y <= 0) return 1f;
        float byHeight = canvasHeight / Canvas.ReferenceHeight;
        float byRoom = MathF.Min((canvasWidth - 2 * Margin) / card.X, (canvasHeight - 2 * Margin) / card.Y);
        return Math.Clamp(MathF.Min(byHeight, byRoom), 1f, MaxGrowth);
    }
}
