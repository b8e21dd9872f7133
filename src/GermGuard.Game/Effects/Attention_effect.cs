using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Profile;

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

    /// <summary>Seconds the pulse takes to swell and as many to shrink back.</summary>
    public const double HalfPeriod = 0.3;
    /// <summary>Pulse amount per unit of the triangle wave: the image swells by at most 6 %.</summary>
    public const float PulseGain = 0.2f;
    /// <summary>How much the green and blue fall per unit of pulse: pink-red at the peak.</summary>
    public const float BlushGain = 2100f;
    public const float ScaleSeconds = 1f, BlinkDelay = 1f, BlinkShown = 1.5f;

    private Game_Hub? GameHub;
    private Image? _image;

    public override void Awake()
    {
        GameHub = FindByType<Game_Hub>();
        _image = GameObject.GetComponent<Image>();
    }

    public override void FixedUpdate()
    {
        if (wiggle)
        {
            sd = PulseGain * Tri(Time.FixedTime);
            Transform.LocalScale = Swollen(sd);
            // The integer part, kept clear of float noise so the peak lands on 129, not 128.
            int g = (int)(255f - BlushGain * sd + 1e-3f);
            if (_image is not null) _image.Color = Color.FromBytes(255, g, g, 255);
        }
        else
        {
            // Held plain every step: whatever size or colour other code gave the image is undone.
            Transform.LocalScale = Vector3.One;
            sd = 0f;
            if (_image is not null) _image.Color = Color.White;
        }
        if (scale) StartRoutine(Pulse());
        if (blink) StartRoutine(Blink());
    }

    /// <summary>The triangle wave: 0 up to 0.3 in 0.3 s and back down in the next 0.3 s.</summary>
    public static float Tri(double t)
    {
        // In double: game time grows for the whole run and a float would lose the wave's shape.
        const double period = 2.0 * HalfPeriod;
        double phase = t % period;
        if (phase < 0) phase += period;
        return (float)(phase <= HalfPeriod ? phase : period - phase);
    }

    private static Vector3 Swollen(float amount) => new(1f + amount, 1f + amount, 1f);

    private IEnumerator<Wait> Pulse()
    {
        if (scale)
        {
            sd = PulseGain * Tri(Time.FixedTime);
            Transform.LocalScale = Swollen(sd);
            yield return Wait.Seconds(ScaleSeconds);
            scale = false;
        }
        sd = 0f;
        Transform.LocalScale = Vector3.One;
    }

    private IEnumerator<Wait> Blink()
    {
        if (!blink) yield break;
        blink = false;
        yield return Wait.Seconds(BlinkDelay);
        if (_image is not null) _image.Enabled = true;
        yield return Wait.Seconds(BlinkShown);
        if (_image is not null) _image.Enabled = false;
    }
}
