using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Character;

/// <summary>
/// The chosen character standing in the middle of the main screen, its chosen mask on, as it will
/// stand in the level. A figure of its own: the roster's characters stay hidden outside a level
/// and the collection, as the roster keeps them.
/// </summary>
public sealed class MainScreenCharacter : Behaviour
{
    public Game_Hub GameHub = null!;
    /// <summary>What is shown: the body, the mask and the hair clip under it.</summary>
    public GameObject Figure = null!;
    public SpriteRenderer Body = null!;
    public SpriteRenderer Mask = null!;
    /// <summary>The hair clip shows with the one mask model that leaves the hair free.</summary>
    public GameObject Hair_Acces = null!;

    public override void Update()
    {
        var menu = GameHub?.Menu_Control;
        bool show = menu?.Screen_Buttons is { } screen && screen.ActiveInHierarchy
                    && GameHub?.Progressing_Level?.canstartlevel != true
                    && menu.ME_popup?.ActiveSelf != true;
        Figure.SetActive(show);
        if (!show) return;
        Body.Picture = KidPicture(Prefs.GetInt(ProfileKeys.SELECTEDGIRL));
        int mask = Math.Clamp(Prefs.GetInt(ProfileKeys.SELECTEDMASK), 1, CharacterScene.MaskModels);
        Mask.Picture = "mask" + mask;
        Hair_Acces.SetActive(mask == 2);
    }

    /// <summary>The picture of roster entry n - 1: girls 1 to 7, then boys 8 to 14.</summary>
    public static string KidPicture(int selected)
    {
        int n = Math.Clamp(selected, 1, 2 * CharacterScene.PerSide);
        return n <= CharacterScene.PerSide ? "girl" + n : "boy" + (n - CharacterScene.PerSide);
    }
}
