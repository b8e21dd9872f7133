using GermGuard.Engine;
using GermGuard.Game.Level;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Character;

/// <summary>
/// What every character does when viruses reach it: hits cost immunity, a masked character
/// sneezes its mask off at immunity 80, 40 and 20, falls at 0 and is dizzy at energy 0. The girls
/// and the boys differ only in the few points their own classes give.
/// </summary>
public abstract class CharacterReactions : Behaviour
{
    /// <summary>The names of this character's animator states; the host draws each as its own picture.</summary>
    public abstract CharacterStates States { get; }

    /// <summary>Immunity values at which a masked character sneezes.</summary>
    public static readonly int[] SneezeAt = [80, 40, 20];

    public Game_Hub GameHub = null!;
    /// <summary>The character's voice.</summary>
    public AudioSource sound = null!;
    public bool infected;
    /// <summary>Start a sneeze this frame.</summary>
    public bool sneeze;
    /// <summary>Shows the scared look every frame while set.</summary>
    public bool scared;
    /// <summary>Play the fall this frame.</summary>
    public bool fall;
    /// <summary>Play the dizzy look this frame.</summary>
    public bool dizzy;
    /// <summary>This level's fall has been started.</summary>
    public bool fallfinish;
    public bool dizzyfinish;
    public string sneeze_sound = "";
    public string scared_sound = "scared";
    public string fall_sound = "fall";
    /// <summary>Worn-mask holder; child n - 1 is mask n.</summary>
    public GameObject Mask = null!;
    public GameObject Hair_Acces = null!;

    /// <summary>Seconds from the sneeze to the mask coming off.</summary>
    protected abstract float FirstPause { get; }

    /// <summary>Seconds from the mask coming off to the scared look and the mask controls.</summary>
    protected abstract float SecondPause { get; }

    /// <summary>Takes the mask off: hides it, shows the hair accessory, remembers the drop.</summary>
    protected abstract void TakeMaskOff();

    /// <summary>Said on the console when a virus reaches the character, if anything.</summary>
    protected virtual string? ContactLog => null;

    private GamePlay_Control? Level => GameHub?.GamePlay;
    private bool LevelRunning => GameHub?.Progressing_Level?.canstartlevel == true;

    // A character shown again stands up fresh, whatever it was doing when it was hidden.
    public override void OnEnable() => GameObject.GetComponent<Animator>()?.Play(States.Idle);

    public override void OnTriggerEnter(Collider other)
    {
        var gp = Level;
        if (other.GameObject.Tag != "Virus" || gp is null || gp.immunitet < 1) return;
        gp.damage = GamePlay_Control.HitDamage(Prefs.GetInt(ProfileKeys.LEVELNUM));
        gp.Damage();
        if (GameHub.Virus_Smash_Conrol is { } smash) smash.smashed++;
        if (ContactLog is { } line) Log.Info(line);
        if (Array.IndexOf(SneezeAt, gp.immunitet) >= 0 && Mask.ActiveSelf)
        {
            sneeze = true;
            Achievements.Stats.Add(Prefs, Achievements.Stats.Sneezes);
        }
    }

    public override void Update()
    {
        SwitchCollider();
        ShowHairAccessory();
        WearChosenMask();
        PutNewMaskOn();
        ClearFallOnPlay();
        FallAtNoImmunity();
        DizzyAtNoEnergy();
        Sneeze();
        if (scared) Play(States.Scared);
        PlayFall();
        if (dizzy) { dizzy = false; Play(States.Dizzy); }
        if (Mask.ActiveSelf) scared = false;
    }

    // No virus contact while a booster runs.
    private void SwitchCollider()
    {
        if (GameObject.GetComponent<BoxCollider>() is { } box && Level is { } gp) box.Enabled = !gp.booster;
    }

    // Mask model 2 leaves the hair free, so the accessory stays with it. In a level it also shows
    // while the mask is off (a sneeze); outside one (the collection) only with model 2, as on the
    // main screen: the bare characters of the other tabs wear no clip that no mask explains.
    private void ShowHairAccessory()
    {
        bool secondModelOff = Mask.ChildCount > 1 && !Mask.Child(1).ActiveSelf;
        bool covered = secondModelOff && (Mask.ActiveSelf || !LevelRunning);
        Hair_Acces.SetActive(!covered);
    }

    private void WearChosenMask()
    {
        if (!LevelRunning) return;
        for (int i = 0; i < Mask.ChildCount; i++) Mask.Child(i).SetActive(false);
        int chosen = Prefs.GetInt(ProfileKeys.SELECTEDMASK) - 1;
        if (chosen >= 0 && chosen < Mask.ChildCount) Mask.Child(chosen).SetActive(true);
    }

    // A mask was dragged onto the face.
    private void PutNewMaskOn()
    {
        if (Level is not { implement_complete: true } gp) return;
        Mask.SetActive(true);
        Hair_Acces.SetActive(false);
        Prefs.SetInt(ProfileKeys.MASKDROPPED, 0);
        gp.Mask_Slider?.SetActive(false);
        gp.Mask_Dragable?.SetActive(false);
        gp.implement_complete = false;
    }

    private void ClearFallOnPlay()
    {
        if (LevelRunning && Level is { gameover: false }) fallfinish = false;
    }

    private void FallAtNoImmunity()
    {
        if (Level is not { immunitet: 0 } || fallfinish || !LevelRunning) return;
        scared = false;
        fall = true;
        StartRoutine(die());
        fallfinish = true;
    }

    private void DizzyAtNoEnergy()
    {
        if (Level is { energy: 0 } && LevelRunning && !sneeze && !scared) dizzy = true;
    }

    private void Sneeze()
    {
        if (!sneeze) return;
        Play(States.Sneeze);
        StartRoutine(MaskDrop());
        Say(sneeze_sound);
        sneeze = false;
    }

    private void PlayFall()
    {
        if (!fall) return;
        Play(States.Fall);
        fall = false;
        Say(fall_sound);
    }

    /// <summary>The sneeze blows the mask off; a moment later the character is scared and the mask controls show.</summary>
    public IEnumerator<Wait> MaskDrop()
    {
        yield return Wait.Seconds(FirstPause);
        TakeMaskOff();
        yield return Wait.Seconds(SecondPause);
        scared = true;
        Level?.Mask_Slider?.SetActive(true);
        Level?.Mask_Dragable?.SetActive(true);
        Say(scared_sound);
    }

    /// <summary>The fall ends the level: the game-over popup opens 1.5 s later.</summary>
    public IEnumerator<Wait> die()
    {
        yield return Wait.Seconds(1.5);
        var menu = GameHub?.Menu_Control;
        MenuSound.Play(menu, menu?.game_over ?? "");
        menu?.Game_Over_popup?.SetActive(true);
    }

    protected void Play(string state) => GameObject.GetComponent<Animator>()?.Play(state);

    // The voice cuts off whatever it was saying, and follows the player's sound volume.
    private void Say(string clip)
    {
        if (sound is null || string.IsNullOrEmpty(clip)) return;
        sound.Volume = GameHub?.Menu_Control?.volume_sound ?? 1f;
        sound.Stop();
        sound.Clip = clip;
        sound.Play();
    }
}
