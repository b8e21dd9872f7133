using GermGuard.Engine;

namespace GermGuard.Game.Level;

// The booster routines and the damage flash. Their waits are game time, so a pause holds them.
public sealed partial class GamePlay_Control
{
    public const float SprayDelay = 0.4f, SprayZoneTime = 2f;
    public const float ShieldZoneTime = 5f;
    public const float LightningDelay = 0.5f, LightningZoneTime = 5f;
    /// <summary>The other boosters stay blocked this long after a zone switches off.</summary>
    public const float BoosterTail = 0.1f;
    /// <summary>A spent booster's button comes back this long after use.</summary>
    public const float Cooldown = 15f;
    /// <summary>The outline a hit flashes for about one frame.</summary>
    public const float FlashOutline = 0.0003f;
    public const string OutlineProperty = "_Outline";

    /// <summary>The guard of the running booster: the other boosters are refused until then (game time).</summary>
    public double GuardUntil { get; private set; } = double.NegativeInfinity;

    /// <summary>How long the running booster's guard lasts in all.</summary>
    public float GuardLength { get; private set; }

    private void Guard(float seconds)
    {
        GuardLength = seconds;
        GuardUntil = Time.Time + seconds;
    }

    /// <summary>Spray: blocks the boosters, then its zone bursts viruses for two seconds.</summary>
    public IEnumerator<Wait> Sprayed()
    {
        booster = true;
        Guard(SprayDelay + SprayZoneTime + BoosterTail);
        spray_but.SetActive(false);
        yield return Wait.Seconds(SprayDelay);
        SetZone(Spray_Zone, true);
        yield return Wait.Seconds(SprayZoneTime);
        SetZone(Spray_Zone, false);
        yield return Wait.Seconds(BoosterTail);
        booster = false;
    }

    /// <summary>Shield: its zone is up at once, for five seconds; hits do nothing meanwhile.</summary>
    public IEnumerator<Wait> Shielded()
    {
        booster = true;
        Guard(ShieldZoneTime + BoosterTail);
        shield_but.SetActive(false);
        SetZone(Shield_Zone, true);
        yield return Wait.Seconds(ShieldZoneTime);
        SetZone(Shield_Zone, false);
        yield return Wait.Seconds(BoosterTail);
        booster = false;
    }

    /// <summary>Lightning: blocks the boosters, then its zone bursts viruses for five seconds.</summary>
    public IEnumerator<Wait> Lighted()
    {
        booster = true;
        Guard(LightningDelay + LightningZoneTime + BoosterTail);
        lightning_but.SetActive(false);
        yield return Wait.Seconds(LightningDelay);
        SetZone(Lightning_Zone, true);
        yield return Wait.Seconds(LightningZoneTime);
        SetZone(Lightning_Zone, false);
        yield return Wait.Seconds(BoosterTail);
        booster = false;
    }

    public IEnumerator<Wait> SprayTimer() => ButtonBack(spray_but);

    public IEnumerator<Wait> ShieldTimer() => ButtonBack(shield_but);

    public IEnumerator<Wait> LightningTimer() => ButtonBack(lightning_but);

    private static IEnumerator<Wait> ButtonBack(GameObject button)
    {
        yield return Wait.Seconds(Cooldown);
        button.SetActive(true);
        if (Effect(button) is { } hint) hint.wiggle = true;
    }

    /// <summary>The damage flash: the outline shows for about one frame after a hit.</summary>
    public IEnumerator<Wait> DamageEffect()
    {
        if (!damageeffectstarted) yield break;
        damage_effect.SetFloat(OutlineProperty, testfl);
        testfl = Lerp(0f, FlashOutline, 1f);
        yield return Wait.Seconds(0.01);
        testfl = Lerp(0f, FlashOutline, 0f);
        yield return Wait.Seconds(0.01);
        // This flash's own blend is back at 0. A newer flash has already set testfl again in its
        // first step, so testing the shared value here would keep the flag (and a new flash a
        // frame) alive for good, and no later hit would show.
        damageeffectstarted = false;
    }

    /// <summary>A flash starts every frame the flag is up, but not while game time stands still.</summary>
    private void FlashDamage()
    {
        if (damageeffectstarted && Time.FrameDeltaTime > 0f) StartRoutine(DamageEffect());
    }

    private static void SetZone(GameObject zone, bool on)
    {
        if (zone.GetComponent<Collider>() is { } collider) collider.Enabled = on;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
