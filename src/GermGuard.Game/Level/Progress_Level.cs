using GermGuard.Engine;
using GermGuard.Game.Character;
using GermGuard.Game.Menu;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Level;

/// <summary>The loading bar between washing hands and the level; its button starts the level.</summary>
public sealed class Progress_Level : Behaviour
{
    public MainMenu Menu_Control = null!;
    public Game_Hub GameHub = null!;
    public GameObject load_bar = null!;
    public GameObject start_level_but = null!;
    public Text loaded_info = null!;
    public bool progress_completed;
    /// <summary>A level is in play.</summary>
    public bool canstartlevel;
    private Character_Manager CharacterManager = null!;

    /// <summary>Fill gained per second of game time: the bar is full after 2.5 s.</summary>
    public const float FillRate = 0.4f;
    /// <summary>Music volume a level plays at, at most.</summary>
    public const float LevelMusicVolume = 0.3f;

    public override void Awake() => CharacterManager = FindByType<Character_Manager>()!;

    public override void Start() => canstartlevel = false;

    public override void Update()
    {
        var bar = load_bar.GetComponent<Image>()!;
        if (bar.FillAmount < 1f) bar.FillAmount = MathF.Min(1f, bar.FillAmount + Time.DeltaTime * FillRate);
        if (bar.FillAmount == 1f && !progress_completed) ChargeStart();
        loaded_info.Value = "LOADING... " + (int)(bar.FillAmount * 100f) + "%";
    }

    /// <summary>The costs of one start, charged once when the bar is full.</summary>
    private void ChargeStart()
    {
        MenuSound.Play(Menu_Control, Menu_Control.progress);
        if (start_level_but.GetComponent<Button>() is { } button) button.Interactable = true;
        Spend(ProfileKeys.ALCHOHOL);
        if (Prefs.GetInt(ProfileKeys.IMMUNITETLEVEL) == 0)
        {
            Prefs.SetInt(ProfileKeys.IMMUNITETLEVEL, 100);
            Log.Info("IMMUN 0");
            Spend(ProfileKeys.VACCINE);
        }
        if (Prefs.GetInt(ProfileKeys.MASKDROPPED) == 1)
        {
            foreach (var mask in CharacterManager?.Masks_disabled ?? [])
                mask?.SetActive(true);
            Log.Info("maska cixildi");
            Spend(ProfileKeys.MASK);
            Prefs.SetInt(ProfileKeys.MASKDROPPED, 0);
        }
        progress_completed = true;
    }

    /// <summary>The start button's click: the level begins.</summary>
    public void Start_Level_But_Process()
    {
        Replays.LevelStart.Begin(World);
        GameHub.GamePlay.gameover = false;
        GameHub.GamePlay.levelup = false;
        Log.Info("startlevel");
        GameHub.Virus_Smash_Conrol?.SpawnVirus();
        MenuSound.Play(Menu_Control, Menu_Control.click);
        Log.Info("volumecontrol");
        if (Prefs.GetFloat(ProfileKeys.VOLUMEMUSIC) > LevelMusicVolume) Menu_Control.volume_music = LevelMusicVolume;
        Menu_Control.WashHands_popup.SetActive(false);
        Menu_Control.Level_But.SetActive(true);
        Menu_Control.Character_Collection.SetActive(true);
        canstartlevel = true;
        progress_completed = false;
        load_bar.GetComponent<Image>()!.FillAmount = 0f;
        if (start_level_but.GetComponent<Button>() is { } button) button.Interactable = false;
        GameObject.SetActive(false);
    }

    // One dose leaves the stock; a stock already at 0 stays at 0.
    private void Spend(string key) => Prefs.SetInt(key, Math.Max(0, Prefs.GetInt(key) - 1));
}
