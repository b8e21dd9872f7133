using System.Numerics;

namespace GermGuard.Engine;

/// <summary>One live particle, in world space (or local to the emitter when not simulated in world).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float Spin;

    public readonly float Life01 => Lifetime <= 0 ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}

/// <summary>
/// A logical particle effect simulated in game time; the host draws its particles. Emission runs
/// for <see cref="Duration"/> seconds (or forever when looping) after <see cref="Play"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    public bool PlayOnAwake = true;
    public bool Loop;
    public float Duration = 1f;
    /// <summary>Particles emitted at once when the effect starts.</summary>
    public int Burst;
    /// <summary>Particles emitted per second while emitting.</summary>
    public float Rate;
    public float LifetimeMin = 0.5f, LifetimeMax = 1f;
    public float SpeedMin = 1f, SpeedMax = 2f;
    public float SizeMin = 0.1f, SizeMax = 0.2f;
    /// <summary>Size at the end of life as a fraction of the start size.</summary>
    public float EndSizeFactor = 1f;
    public float SpinMax;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White with { A = 0f };
    public Vector3 Gravity;
    /// <summary>Particles start within this radius of the emitter.</summary>
    public float ShapeRadius;
    /// <summary>Directions spread over this cone (degrees) around <see cref="Direction"/>; 360 = every way in x, y.</summary>
    public float SpreadDegrees = 360f;
    public Vector3 Direction = Vector3.UnitY;
    public int MaxParticles = 300;
    /// <summary>Picture each particle is drawn with.</summary>
    public string Picture = "fx.dot";
    /// <summary>Drawing order among world pictures (higher on top).</summary>
    public int SortingOrder = 10;
    /// <summary>Made of bright, short-lived bursts; the host draws it calm for players who reduce flashing.</summary>
    public bool Flashes;

    // Live particles in the first _count slots. An array of our own: every frame walks it, and a
    // list of them would run code compiled for it while the game plays.
    private Particle[] _particles = [];
    private int _count;
    // Made on the first particle: a copied virus's system is seeded twice on its way in, and
    // many never emit at all.
    private Random? _random;
    private int _seed = 1;
    private float _elapsed;
    private float _emitDebt;
    private int _pendingBurst;
    // A system built live with its scene never sees an activation, so it starts on its first frame.
    private bool _begun;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    public int ParticleCount => _count;

    /// <summary>True from Play until the emission time is over (or Stop).</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => IsEmitting || _count > 0;

    /// <summary>Times the effect was started, for tests and sound cues.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        _begun = true;
        IsEmitting = true;
        _elapsed = 0f;
        _emitDebt = 0f;
        _pendingBurst += Burst;
        PlayCount++;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        _begun = true;
        IsEmitting = false;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits n particles now.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n && _count < MaxParticles; i++)
        {
            if (_count == _particles.Length) Array.Resize(ref _particles, Math.Max(16, _count * 2));
            _particles[_count++] = NewParticle();
        }
    }

    internal void Advance(float dt)
    {
        if (!GameObject.ActiveInHierarchy) return;
        if (!_begun && PlayOnAwake && Enabled) Play();
        if (_pendingBurst > 0) { Emit(_pendingBurst); _pendingBurst = 0; }
        if (IsEmitting)
        {
            _elapsed += dt;
            _emitDebt += Rate * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
            if (!Loop && _elapsed >= Duration) IsEmitting = false;
        }
        if (dt <= 0f) return;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Later particles move up one, keeping the order they were made in.
                Array.Copy(_particles, i + 1, _particles, i, _count - i - 1);
                _count--;
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
        }
    }

    private Particle NewParticle()
    {
        float angle = SpreadDegrees >= 360f
            ? (float)(Random.NextDouble() * Math.PI * 2)
            : PortableMath.Atan2(Direction.Y, Direction.X) + ((float)Random.NextDouble() - 0.5f) * SpreadDegrees * MathF.PI / 180f;
        var dir = new Vector3(PortableMath.Cos(angle), PortableMath.Sin(angle), 0f);
        float r = ShapeRadius * MathF.Sqrt((float)Random.NextDouble());
        return new Particle
        {
            Position = Transform.Position + dir * r,
            Velocity = dir * Lerp(SpeedMin, SpeedMax),
            Lifetime = Lerp(LifetimeMin, LifetimeMax),
            Size = Lerp(SizeMin, SizeMax),
            Spin = ((float)Random.NextDouble() * 2f - 1f) * SpinMax,
            Rotation = (float)Random.NextDouble() * 360f,
        };
    }

    private float Lerp(float a, float b) => a + (b - a) * (float)Random.NextDouble();

    private Random Random => _random ??= new Random(_seed);

    internal override void OnAttached() => Reseed(unchecked((int)GameObject.Id * 7919));

    private void Reseed(int seed)
    {
        _seed = seed;
        _random = null;
    }

    internal override void OnActivated()
    {
        _begun = true;
        if (PlayOnAwake) Play();
    }

    internal override void OnDeactivated()
    {
        IsEmitting = false;
        _pendingBurst = 0;
        _count = 0;
    }

    protected internal override void OnCopied(Component original)
    {
        // The copy was made field by field: it must not share the template's particles.
        _particles = [];
        _count = 0;
        Reseed(1);
        IsEmitting = false;
        _pendingBurst = 0;
        PlayCount = 0;
        _begun = false;
    }
}
