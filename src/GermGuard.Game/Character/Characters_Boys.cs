/*
 * Supplies what CharacterReactions leaves open for boys: the sneeze timing, the "TTB" animator
 * states and the swap from mask to hair accessory.
 */
using GermGuard.Game.Profile;

namespace GermGuard.Game.Character;

/// <summary>A boy: a slower sneeze and a slower fright than a girl's.</summary>
public sealed class Characters_Boys : CharacterReactions
{
    /// <summary>
    /// Seconds, waited one after the other: the scared look comes 2.0 after the sneeze.
    /// </summary>
    public const float MaskOffAfter = 1.3f, ScaredAfter = 0.7f;

    public static readonly CharacterStates StateNames = CharacterStates.Named("TTB");

    public override CharacterStates States => StateNames;
    protected override float FirstPause => MaskOffAfter;
    protected override float SecondPause => ScaredAfter;

    protected override void TakeMaskOff()
    {
        Mask.SetActive(false);
        Hair_Acces.SetActive(true);
        Prefs.SetInt(ProfileKeys.MASKDROPPED, 1);
    }
}
