using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Game.Virus;

/// <summary>
/// A display virus of the menus: it jitters sideways about the middle while it drifts to its spot,
/// spins, and sounds one second after its particles start again once it has been armed.
/// </summary>
public sealed class Chaotic : Behaviour
{
    /// <summary>Armed: the next time the particles are found emitting, the sound is scheduled.</summary>
    public bool boom;

    /// <summary>Where the virus drifts to (x jitters about it), in its parent's space.</summary>
    public const float Height = 0f, Depth = 12f;
    /// <summary>The sideways jitter, either way.</summary>
    public const float Jitter = 2f;
    /// <summary>Fraction of the way covered per second of game time.</summary>
    public const float DriftRate = 0.5f;
    /// <summary>Degrees turned about the vertical axis every frame.</summary>
    public const float TurnPerFrame = 1f;
    /// <summary>Seconds between the particles starting again and the sound.</summary>
    public const float SoundDelay = 1f;

    public override void Update()
    {
        if (boom && GameObject.GetComponent<ParticleSystem>() is { IsEmitting: true })
        {
            boom = false;
            StartRoutine(sound());
        }
        float r = Random.Range(-Jitter, Jitter);
        var target = new Vector3(r, Height, Depth);
        Transform.Position = PortableMath.Lerp(Transform.LocalPosition, target, DriftRate * Time.DeltaTime);
        Transform.Rotate(new Vector3(0, TurnPerFrame, 0));
    }

    private IEnumerator<Wait> sound()
    {
        yield return Wait.Seconds(SoundDelay);
        GameObject.GetComponent<AudioSource>()?.Play();
    }
}
