using GermGuard.Engine;
using static GermGuard.Game.Profile.ProfileKeys;
using GermGuard.Game.Platform;

namespace GermGuard.Game.Profile;

/// <summary>
/// Writes the first-run defaults and the one-time level reset when "Home" is created, and wipes
/// the profile when <see cref="DELETE_PREFS"/> is ticked (in the scene, by the developer switch
/// at start, or with Ctrl+Shift+Delete).
/// </summary>
public sealed class PlayerPreference : Behaviour
{
    /// <summary>Developer switch: erase the whole profile in the next frame.</summary>
    public bool DELETE_PREFS;

    public override void Awake()
    {
        // The start-up switch asks for one wipe per run, not one per load of "Home".
        if (World.Services.Get<DeveloperOptions>() is { DeletePrefsAtStart: true } options)
        {
            options.DeletePrefsAtStart = false;
            DELETE_PREFS = true;
        }
        WriteFirstRunDefaults();
        ApplyOneTimeReset();
    }

    public override void Update()
    {
        if (ChordPressed()) DELETE_PREFS = true;
        if (DELETE_PREFS)
        {
            Prefs.DeleteAll();
            Log.Info("deleted_prefs");
            DELETE_PREFS = false;
        }
    }

    private void WriteFirstRunDefaults()
    {
        if (Prefs.GetInt(FIRSTENTER) != 0) return;
        Prefs.SetInt(COIN, 250);
        Prefs.SetInt(ALCHOHOL, 30);
        Prefs.SetInt(VACCINE, 10);
        Prefs.SetInt(PROTEIN, 30);
        Prefs.SetInt(SPRAY, 5);
        Prefs.SetInt(SHIELD, 3);
        Prefs.SetInt(LIGHTNING, 3);
        Prefs.SetInt(MASK, 15);
        Prefs.SetInt(ENERGYLEVEL, 100);
        Prefs.SetInt(IMMUNITETLEVEL, 100);
        Prefs.SetFloat(VOLUMEMUSIC, 1f);
        Prefs.SetFloat(VOLUMESOUND, 1f);
        Prefs.SetInt(LEVELNUM, 0);
        Prefs.SetInt(VIRUS1, 1);
        Prefs.SetInt(SELECTEDVIRUS, 1);
        Prefs.SetInt(SELECTEDMASK, 1);
        Prefs.SetInt(SELECTEDGIRL, 1);
        Prefs.SetInt(CHARACTER1, 1);
        Prefs.SetInt(CHARACTER8, 1);
        Prefs.SetInt(SELECTEDMASK, 1);
        Prefs.SetInt(MASK1, 1);
        // Last, so a run cut short before this point writes the defaults again next time.
        Prefs.SetInt(FIRSTENTER, 1);
    }

    // Profiles from before this reset existed keep everything but start the level count anew.
    private void ApplyOneTimeReset()
    {
        if (Prefs.GetInt(SECONDUPDATE) != 0) return;
        Prefs.SetInt(LEVELNUM, 0);
        Prefs.SetInt(SECONDUPDATE, 1);
    }

    private bool ChordPressed() =>
        (Input.KeyHeld(Key.LeftControl) || Input.KeyHeld(Key.RightControl))
        && (Input.KeyHeld(Key.LeftShift) || Input.KeyHeld(Key.RightShift))
        && Input.KeyDown(Key.Delete);
}
