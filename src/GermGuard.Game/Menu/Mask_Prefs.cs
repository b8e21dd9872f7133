using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Menu;

/// <summary>Shows the first four masks once they are owned; it never hides them again.</summary>
public sealed class Mask_Prefs : Behaviour
{
    public GameObject Mask1 = null!, Mask2 = null!, Mask3 = null!, Mask4 = null!;

    public override void Update()
    {
        if (Prefs.GetInt(ProfileKeys.MaskDesign(1)) == 1) Mask1?.SetActive(true);
        if (Prefs.GetInt(ProfileKeys.MaskDesign(2)) == 1) Mask2?.SetActive(true);
        if (Prefs.GetInt(ProfileKeys.MaskDesign(3)) == 1) Mask3?.SetActive(true);
        if (Prefs.GetInt(ProfileKeys.MaskDesign(4)) == 1) Mask4?.SetActive(true);
    }
}
