using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Virus;

/// <summary>
/// The seven display viruses of the menus: one per skin, each with its particles, its voice and its
/// restless wandering. The collection's virus-skins list shows them one at a time on the stage.
/// </summary>
public static class DisplayVirusScene
{
    /// <summary>Size of a display virus at its spot, 22 units from the camera (about 300 px of 1080).</summary>
    public const float VirusSize = 7f;
    /// <summary>The clip a display virus announces itself with.</summary>
    public const string Voice = "virus.hit";
    public const float VoiceVolume = 0.8f;

    /// <summary>Makes the seven display viruses (hidden but the first) and their watcher.</summary>
    public static void Build(HomeContext ctx)
    {
        var world = ctx.World;
        var watcher = world.CreateObject("Virus_Sound_Particle_Controller").AddComponent<Virus_Sound_Particle_Controller>();
        for (int k = 1; k <= 7; k++)
        {
            var virus = DisplayVirus(world, ctx.Stage, k);
            virus.SetActive(k == 1);
            typeof(Virus_Sound_Particle_Controller).GetField("virus" + k)!.SetValue(watcher, virus);
        }
    }

    /// <summary>Nothing to wire: the collection picks the viruses up as its virus-skins list.</summary>
    public static void Wire(HomeContext ctx) { }

    /// <summary>One display virus in skin k, resting at its spot in the middle of the stage.</summary>
    public static GameObject DisplayVirus(World world, GameObject parent, int k)
    {
        var virus = world.CreateObject("virus" + k, parent);
        virus.Transform.LocalPosition = new Vector3(0, Chaotic.Height, Chaotic.Depth);
        var sprite = virus.AddComponent<SpriteRenderer>();
        sprite.Picture = "virus" + k;
        sprite.Size = new Vector2(VirusSize, VirusSize);
        sprite.SortingOrder = 5;

        var particles = virus.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = true;
        particles.Loop = true;
        particles.Rate = 14f;
        particles.Burst = 12;
        particles.Picture = "particle.virus" + k;
        particles.LifetimeMin = 1.2f; particles.LifetimeMax = 2.4f;
        particles.SpeedMin = 0.8f; particles.SpeedMax = 2.2f;
        particles.SizeMin = 0.4f; particles.SizeMax = 1.0f;
        particles.EndSizeFactor = 0.3f;
        particles.ShapeRadius = VirusSize * 0.35f;
        particles.SpinMax = 120f;
        particles.SortingOrder = 4;

        var voice = virus.AddComponent<AudioSource>();
        voice.Clip = Voice;
        voice.Volume = VoiceVolume;
        virus.AddComponent<Chaotic>();
        return virus;
    }
}
