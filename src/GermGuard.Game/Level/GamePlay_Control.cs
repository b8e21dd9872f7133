using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Online;
using GermGuard.Game.Profile;
using GermGuard.Game.Rewards;

namespace GermGuard.Game.Level;

/// <summary>The level controller: meters, inventory buttons, virus hits, level-up and game over.</summary>
public sealed partial class GamePlay_Control : Behaviour
{
    public Material damage_effect = null!;
    public GameObject vaccine_but = null!, protein_but = null!, spray_but = null!, shield_but = null!, lightning_but = null!;
    public GameObject inventory_bar = null!, inventory_bar_mini = null!;
    public GameObject Gameover_Rest = null!, Gameover_Back = null!;
    public GameObject GameOver_Popup = null!;
    public GameObject Mask_Slider = null!, Mask_Dragable = null!;
    public GameObject Spray_Effect = null!, Shield_Effect = null!, Lightning_Effect = null!;
    public Game_Hub GameHub = null!;
    public int energy;
    public int immunitet;
    public int damage;
    public Image energy_level = null!, immunitet_level = null!;
    public Text mask_text_count = null!, protein_text_count = null!, vaccine_text_count = null!, spray_text_count = null!,
        coin_text_cont = null!, shield_text_count = null!, lightning_text_count = null!;
    public int mask_count, protein_count, vaccine_count, spray_count, shield_count, lightning_count, coin_count;
    public bool vaccine, protein, spray;
    public bool tap_on_buttons;
    public bool implement_complete;
    public bool lightning, shield;
    public bool gameover;
    public bool levelup;
    public bool booster;
    public bool damageeffectstarted;
    public GameObject Level_Up = null!;
    public GameObject Dragable_Mask = null!;
    public GameObject LevelUp_Close = null!;
    public GameObject level_num = null!;
    public GameObject Spray_Zone = null!, Lightning_Zone = null!;
    public GameObject Shield_Zone = null!;
    private float testfl;
    private Rewards_Ads RewardAd = null!;
    private Get_user_data Data_to_Server = null!;
    private Gold_Anim GoldAnimation = null!;
}
