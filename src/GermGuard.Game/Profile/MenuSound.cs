using GermGuard.Engine;
using GermGuard.Game.Menu;

namespace GermGuard.Game.Profile;

/// <summary>Short sounds play once on the main menu's sound source at the sound volume.</summary>
public static class MenuSound
{
    public static void Play(MainMenu? menu, string clip)
    {
        if (menu?.sound is null) return;
        menu.sound.PlayOneShot(clip, menu.volume_sound);
    }

    public static void Play(Game_Hub? hub, string clip) => Play(hub?.Menu_Control, clip);
}
