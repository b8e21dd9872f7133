using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Character;

/// <summary>The draggable mask and its picture in the tray wear the skin chosen in the collection.</summary>
public sealed class Dragable_Mask_Activator : Behaviour
{
    /// <summary>The draggable mask's models, one per skin 1-7.</summary>
    public GameObject[] Masks = [];
    /// <summary>The tray's flat pictures of the masks, same order.</summary>
    public GameObject[] PNG_of_Mask = [];
    private Game_Hub GameHub = null!;

    public override void Awake() => GameHub = FindByType<Game_Hub>()!;

    public override void Update()
    {
        for (int i = 0; i < Masks.Length; i++)
        {
            Masks[i]?.SetActive(false);
            if (i < PNG_of_Mask.Length) PNG_of_Mask[i]?.SetActive(false);
        }
        int chosen = Prefs.GetInt(ProfileKeys.SELECTEDMASK) - 1;
        if (chosen >= 0 && chosen < Masks.Length) Masks[chosen]?.SetActive(true);
        if (chosen >= 0 && chosen < PNG_of_Mask.Length) PNG_of_Mask[chosen]?.SetActive(true);
    }
}
