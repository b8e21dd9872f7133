using GermGuard.Engine;

namespace GermGuard.Game.Menu;

/// <summary>The main menu's shared objects, sounds and flags that nearly every part of the game uses.</summary>
public sealed partial class MainMenu
{
    /// <summary>Plays every one-shot sound of the game.</summary>
    public AudioSource sound = null!;
    /// <summary>Plays the background music.</summary>
    public AudioSource music = null!;
    public float volume_sound;
    public float volume_music;

    // Clips (names in the sound bank).
    public string click = "click";
    public string background = "background";
    public string buy_coin = "buy_coin";
    public string level_up = "level_up";
    public string game_over = "game_over";
    public string progress = "progress";
    public string mask_error = "mask_error";
    public string mask_complete = "mask_complete";
    public string tap_error = "tap_error";
    /// <summary>The soft "no" of a press the rules refused.</summary>
    public string refuse = "refuse";
    public string spray = "spray";
    public string shield = "shield";
    public string lightning = "lightning";
    public string alert = "alert";
    public string coin = "coin";

    /// <summary>A popup of the main screen is open; main-screen buttons ignore presses.</summary>
    public bool popup;
    /// <summary>The collection was just opened.</summary>
    public bool ME_clicked;

    public GameObject Screen_Buttons = null!;
    public GameObject Level_But = null!;
    public GameObject Character_Collection = null!;
    public GameObject WashHands_popup = null!;
    public GameObject washhand_But = null!;
    public GameObject back_wash = null!;
    public GameObject PAUSE_popup = null!;
    public GameObject Game_Over_popup = null!;
    public GameObject ME_popup = null!;
    public GameObject LOGIN_popup = null!;
    public GameObject Status_Bar = null!;
}
