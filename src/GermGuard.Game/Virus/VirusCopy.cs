using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Level;

namespace GermGuard.Game.Virus;

/// <summary>Making and popping virus copies, the steps every spawner and smasher shares.</summary>
internal static class VirusCopy
{
    /// <summary>
    /// A copy of a template at a world position and rotation, set going. Templates wait in the
    /// scene switched off, so the copy is switched on once it stands where it belongs.
    /// </summary>
    public static GameObject Make(Behaviour owner, GameObject template, Vector3 position, Quaternion rotation)
    {
        var copy = owner.Instantiate(template);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>A virus root's burst: one particle from its effect (the splat), the squash with its droplets, and its sound at the sound volume.</summary>
    public static void Pop(GameObject root, float volume)
    {
        root.GetComponent<ParticleSystem>()?.Emit(1);
        root.GetComponent<SmashSquash>()?.Begin();
        if (root.GetComponent<AudioSource>() is { } sound)
        {
            sound.Volume = volume;
            sound.Play();
        }
    }

    /// <summary>Puts the mask tray and the draggable mask away, as viruses do when immunity runs out.</summary>
    public static void HideMaskControls(GamePlay_Control? gp)
    {
        gp?.Mask_Slider?.SetActive(false);
        gp?.Dragable_Mask?.SetActive(false);
    }
}
