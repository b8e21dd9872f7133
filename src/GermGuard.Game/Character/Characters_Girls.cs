using GermGuard.Game.Profile;

namespace GermGuard.Game.Character;

/// <summary>A girl: she sneezes sooner and is scared sooner than a boy, and says so on the console.</summary>
public sealed class Characters_Girls : CharacterReactions
{
    public const float MaskOffAfter = 1.0f, ScaredAfter = 0.5f;

    public static readonly CharacterStates StateNames = CharacterStates.Named("TTG");

    public override CharacterStates States => StateNames;
    protected override float FirstPause => MaskOffAfter;
    protected override float SecondPause => ScaredAfter;
    protected override string? ContactLog => "qiza ataker deydi";

    protected override void TakeMaskOff()
    {
        Prefs.SetInt(ProfileKeys.MASKDROPPED, 1);
        Mask.SetActive(false);
        Hair_Acces.SetActive(true);
    }
}
