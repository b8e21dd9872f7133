using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Profile;
using static GermGuard.Game.Profile.ProfileKeys;

namespace GermGuard.Game.Virus;

/// <summary>
/// A virus root's flight toward a point in front of the character, its burst in a booster zone,
/// and its own removal when immunity runs out.
/// </summary>
public sealed class Moving : Behaviour
{
    /// <summary>Depth of every virus's target point.</summary>
    public const float TargetDepth = 12f;

    /// <summary>Lowest and highest height of a target point.</summary>
    public const float TargetMinY = -2f, TargetMaxY = 5.9f;

    /// <summary>Longest wait before a virus claimed by the spray or the lightning bursts.</summary>
    public const float ZoneBurstMaxDelay = 0.4f;

    public const string SprayZoneTag = "SprayZone", LightningZoneTag = "LightningZone", ShieldZoneTag = "ShieldZone";

    private Game_Hub GameHub = null!;
    public float a;
    /// <summary>Height of the target point.</summary>
    public float b;
    /// <summary>Depth of the target point.</summary>
    public float c;
    /// <summary>Distance per second of smoothed frame time.</summary>
    public float speed;
    /// <summary>A booster zone has claimed this virus.</summary>
    public bool routinefinish;

    // The body has been smashed or burst; it ends once, whichever comes first.
    private bool _spent;
    // The spent root has been sent away (it goes at the end of the frame).
    private bool _retired;

    /// <summary>Flight speed at a level: one more every ten levels, 16 from level 90 on.</summary>
    public static float SpeedFor(int levelNum) => levelNum >= 90 ? 16f : levelNum / 10 + 7;

    public override void Awake() => GameHub = FindByType<Game_Hub>()!;

    public override void Start()
    {
        b = Random.Range(TargetMinY, TargetMaxY);
        c = TargetDepth;
        speed = SpeedFor(Prefs.GetInt(LEVELNUM));
    }

    public override void FixedUpdate()
    {
        bool immunityGone = Prefs.GetInt(IMMUNITETLEVEL) == 0;
        if (immunityGone)
        {
            VirusCopy.HideMaskControls(GameHub?.GamePlay);
            Destroy(GameObject);
        }
        if (GameHub?.GamePlay is { spray: true } && Prefs.GetInt(SPRAY) >= 1) Log.Info("sprayed");
        var target = new Vector3(0f, b, c);
        Transform.LocalPosition = MoveTowards(Transform.LocalPosition, target, speed * Time.SmoothDeltaTime);
        if (!immunityGone) RetireWhenSpent();
    }

    public override void OnTriggerEnter(Collider other)
    {
        var tag = other.GameObject.Tag;
        if (tag == SprayZoneTag && !routinefinish)
        {
            StartRoutine(destroyTimer());
            routinefinish = true;
        }
        if (tag == LightningZoneTag && !routinefinish)
        {
            StartRoutine(destroyLightning());
            routinefinish = true;
        }
        if (tag == ShieldZoneTag && !routinefinish)
        {
            destroyShield();
            routinefinish = true;
        }
    }

    private IEnumerator<Wait> destroyTimer()
    {
        yield return Wait.Seconds(Random.Range(0f, ZoneBurstMaxDelay));
        Burst();
    }

    private IEnumerator<Wait> destroyLightning()
    {
        yield return Wait.Seconds(Random.Range(0f, ZoneBurstMaxDelay));
        Burst();
    }

    public void destroyShield() => Burst();

    /// <summary>The body goes, the virus counts as gone, and only its particle and sound remain.</summary>
    private void Burst()
    {
        if (GameObject.ChildCount == 0 || !TrySpend()) return;
        Destroy(GameObject.Child(0));
        if (GameHub?.Virus_Smash_Conrol is { } smash) smash.smashed++;
        Achievements.Stats.Add(Prefs, Achievements.Stats.Smashed);
        VirusCopy.Pop(GameObject, Prefs.GetFloat(VOLUMESOUND));
    }

    /// <summary>Marks the body as ended; false when it already was.</summary>
    internal bool TrySpend()
    {
        if (_spent) return false;
        _spent = true;
        return true;
    }

    /// <summary>
    /// A root whose body is gone shows and plays nothing once its burst particle and sound are
    /// over; it leaves then, instead of flying on unseen until immunity runs out.
    /// </summary>
    private void RetireWhenSpent()
    {
        if (!_spent || _retired || GameObject.ChildCount > 0) return;
        if (GetComponent<ParticleSystem>() is { IsPlaying: true }) return;
        if (GetComponent<SmashSquash>() is { Squashing: true }) return;
        if (GetComponent<AudioSource>() is { IsPlaying: true }) return;
        _retired = true;
        Destroy(GameObject);
        GameHub?.Virus_Smash_Conrol?.RootRetired();
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float distance = delta.Length();
        if (maxStep <= 0f) return from;
        if (distance <= maxStep) return to;
        return from + delta / distance * maxStep;
    }

    private T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
