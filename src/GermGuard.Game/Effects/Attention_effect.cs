using GermGuard.Engine;

namespace GermGuard.Game.Effects;

/// <summary>Pulses, tints and blinks a UI image to draw the player's eye.</summary>
public sealed partial class Attention_effect : Behaviour
{
    /// <summary>Pulse and tint while set.</summary>
    public bool wiggle;
    /// <summary>Start a one-second pulse; cleared by the effect.</summary>
    public bool scale;
    /// <summary>Start one blink; cleared by the effect.</summary>
    public bool blink;
    /// <summary>The current pulse amount, 0 to 0.06.</summary>
    public float sd;
}
