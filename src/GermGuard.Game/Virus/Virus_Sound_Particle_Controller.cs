/*
 * Polls seven objects every frame and acts on those found switched off, so the particle stop and
 * the flag are applied again each frame until the object is switched on.
 */
using GermGuard.Engine;

namespace GermGuard.Game.Virus;

/// <summary>Watches the seven display viruses: a hidden one has its particles stopped and its sound armed.</summary>
public sealed class Virus_Sound_Particle_Controller : Behaviour
{
    public GameObject virus1 = null!, virus2 = null!, virus3 = null!, virus4 = null!, virus5 = null!, virus6 = null!, virus7 = null!;
    public bool boom1, boom2, boom3, boom4, boom5, boom6, boom7;

    public override void Update()
    {
        Watch(virus1);
        Watch(virus2);
        Watch(virus3);
        Watch(virus4);
        Watch(virus5);
        Watch(virus6);
        Watch(virus7);
    }

    private static void Watch(GameObject? virus)
    {
        if (virus is null || virus.ActiveSelf) return;
        virus.GetComponent<ParticleSystem>()?.Stop();
        // Only ever set to true here; showing the virus again does not clear it.
        if (virus.GetComponent<Chaotic>() is { } chaotic) chaotic.boom = true;
    }
}
