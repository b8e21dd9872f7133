/*
 * Tests how the seven viruses in the collection behave when shown: the sound they make and the way
 * they move. Scene builds them with one Virus_Sound_Particle_Controller watching them, and the
 * tests hide or show a virus and count frames. Hiding sets the boom flag, and showing it with
 * particles emitting clears the flag and starts a delay of about 60 frames before one voice plays.
 * The tests read the flag from Chaotic and the voices from the AudioSource history.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Tests.Hud;
using GermGuard.Game.Virus;

namespace GermGuard.Game.Tests.Collection;

public class DisplayVirusTests
{
    /// <summary>The seven display viruses as the scene makes them, watched by their controller, all shown.</summary>
    private static (World World, GameObject[] Viruses) Scene(bool emitOnShow = true)
    {
        // The array is created outside the load callback, which fills it while the scene is built,
        // so the tests can reach the same objects afterwards.
        var viruses = new GameObject[7];
        var world = HudScene.Load((w, _) =>
        {
            var stage = w.CreateObject("Stage");
            var watcher = w.CreateObject("Watcher").AddComponent<Virus_Sound_Particle_Controller>();
            for (int k = 1; k <= 7; k++)
            {
                viruses[k - 1] = DisplayVirusScene.DisplayVirus(w, stage, k);
                viruses[k - 1].GetComponent<ParticleSystem>()!.PlayOnAwake = emitOnShow;
                // The controller has numbered fields virus1 to virus7, so the loop sets them by
                // name. Renaming one would make GetField return null and fail here.
                typeof(Virus_Sound_Particle_Controller).GetField("virus" + k)!.SetValue(watcher, viruses[k - 1]);
            }
        });
        return (world, viruses);
    }

    private static int Voices(GameObject virus) => virus.GetComponent<AudioSource>()!.History.Count;

    [Fact]
    public void A_virus_shown_from_the_start_stays_quiet()
    {
        var (world, viruses) = Scene();
        world.Frames(120);
        Assert.All(viruses, v => Assert.False(v.GetComponent<Chaotic>()!.boom));
        Assert.All(viruses, v => Assert.Equal(0, Voices(v)));
    }

    [Fact]
    public void Hidden_it_is_armed_with_its_particles_stopped_and_shown_again_it_sounds_once_a_second_after_they_emit()
    {
        var (world, viruses) = Scene();
        var virus = viruses[2];
        var particles = virus.GetComponent<ParticleSystem>()!;
        world.Frames(5);
        virus.SetActive(false);
        // The controller only notices the change while frames run, so the virus must stay hidden
        // for at least one before it is shown again.
        world.Frames(2);
        Assert.True(virus.GetComponent<Chaotic>()!.boom);
        Assert.False(particles.IsEmitting);

        virus.SetActive(true);      // its particles start again as it is shown
        world.Frames(1);
        Assert.False(virus.GetComponent<Chaotic>()!.boom);
        // This makes 59 frames since the virus was shown, still silent; the two below make 61, by
        // which time it has sounded. The check thus leaves one frame of play on either side of 60.
        world.Frames(58);
        Assert.Equal(0, Voices(virus));
        world.Frames(2);
        Assert.Equal(1, Voices(virus));
        Assert.Equal(DisplayVirusScene.Voice, virus.GetComponent<AudioSource>()!.History[0]);
        // A long further wait shows that the voice does not repeat while the virus stays visible.
        world.Frames(180);
        Assert.Equal(1, Voices(virus));
        Assert.All(viruses.Where(v => v != virus), v => Assert.Equal(0, Voices(v)));
    }

    [Fact]
    public void Shown_again_without_particles_it_makes_no_sound_and_stays_armed()
    {
        var (world, viruses) = Scene(emitOnShow: false);
        var virus = viruses[4];
        virus.SetActive(false);
        world.Frames(2);
        virus.SetActive(true);
        world.Frames(120);
        Assert.True(virus.GetComponent<Chaotic>()!.boom);
        Assert.Equal(0, Voices(virus));

        // The virus was armed all along, so starting the particles by hand is enough to set off
        // the delayed voice.
        virus.GetComponent<ParticleSystem>()!.Play();
        world.Frames(62);
        Assert.Equal(1, Voices(virus));
    }

    [Fact]
    public void Hidden_again_before_the_second_is_up_it_stays_silent()
    {
        var (world, viruses) = Scene();
        var virus = viruses[1];
        virus.SetActive(false);
        world.Frames(1);
        virus.SetActive(true);
        world.Frames(30);
        virus.SetActive(false);
        // With the 30 frames before hiding, this is 90 frames after the virus was shown, well past
        // the point where a voice that was not cancelled would have played.
        world.Frames(60);
        Assert.Equal(0, Voices(virus));
    }

    [Fact]
    public void It_jitters_about_the_middle_drifts_to_its_spot_and_spins_a_degree_a_frame()
    {
        var (world, viruses) = Scene();
        var virus = viruses[0];
        virus.Transform.LocalPosition = new Vector3(8, 5, 2);
        world.Frames(1);
        // The start is sqrt(64 + 25 + 100), about 13.7, from the target, so the virus must end
        // within about 2.7 of it. The jitter keeps it from resting exactly there, hence a range
        // and not an exact position.
        float startDistance = Vector3.Distance(new Vector3(8, 5, 2), new Vector3(0, 0, 12));
        world.Frames(600);
        var p = virus.Transform.Position;
        Assert.True(Vector3.Distance(p, new Vector3(0, 0, 12)) < startDistance * 0.2f, $"still at {p}");
        Assert.InRange(p.X, -2f, 2f);

        var before = virus.Transform.LocalRotation;
        world.Frames(1);
        // The dot product of two unit quaternions is the cosine of half the angle between them,
        // hence the factor 2. Abs treats q and -q as the same rotation, and Clamp stops rounding
        // from pushing the value above 1, where Acos gives NaN.
        float turned = MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, virus.Transform.LocalRotation)), 0f, 1f)) * 2f * 180f / MathF.PI;
        Assert.Equal(1f, turned, 2);
    }
}
