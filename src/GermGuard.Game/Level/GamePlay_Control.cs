/*
 * Runs a level frame by frame on the numbers stored in the profile (Prefs), with the fields as
 * working copies. Update shows the counts and pays out a level-up, then reloads immunity and
 * energy, and only then takes the steps that need a level in play. The tap cost and the damage
 * flash come last, whether or not a level is in play. Damage, open to other classes, takes a virus
 * hit off both the field and the profile. A meter changed in its field alone is overwritten by the
 * next reload, so a change has to be stored as well.
 */
using System.Globalization;
using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Menu;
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
    /// <summary>
    /// Copies for display, overwritten from the profile: mask_count and spray_count only while a
    /// level is in play, the others on every Update.
    /// </summary>
    public int mask_count, protein_count, vaccine_count, spray_count, shield_count, lightning_count, coin_count;
    public bool vaccine, protein, spray;
    /// <summary>
    /// While this is true, a press costs no energy.
    /// </summary>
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

    /// <summary>Energy a tap costs up to level 99; from level 100 on a tap costs one point.</summary>
    public static int TapCost(int levelNum) => levelNum <= 99 ? 2 : 1;

    /// <summary>Immunity a virus hit costs below level 100, and from level 100 on.</summary>
    public static int HitDamage(int levelNum) => levelNum < 100 ? 5 : 2;

    private MainMenu Menu => GameHub.Menu_Control;

    /// <summary>
    /// Also false while the hub has no Progressing_Level, so the level steps in Update wait until
    /// one exists and allows the start.
    /// </summary>
    private bool LevelInPlay => GameHub.Progressing_Level is { canstartlevel: true };

    public override void Awake()
    {
        Time.TargetFrameRate = 60;
        RewardAd = FindByType<Rewards_Ads>()!;
        Data_to_Server = FindByType<Get_user_data>()!;
        GoldAnimation = FindByType<Gold_Anim>()!;
    }

    public override void Start()
    {
        // Damage subtracts from the field, not from the stored value. Without this load, a hit of
        // 5 before the first Update would count from 0 and store 0 immunity.
        energy = Prefs.GetInt(ProfileKeys.ENERGYLEVEL);
        immunitet = Prefs.GetInt(ProfileKeys.IMMUNITETLEVEL);
    }

    public override void Update()
    {
        ShowProteinHint();
        ShowCounts();
        PayOutLevelUp();
        // Reloaded after the payout, so that anything it stored counts in this same frame.
        immunitet = Prefs.GetInt(ProfileKeys.IMMUNITETLEVEL);
        energy = Prefs.GetInt(ProfileKeys.ENERGYLEVEL);
        if (LevelInPlay)
        {
            // Has to stay behind the reload above: it writes immunitet back to the profile, and a
            // stale field would undo a change stored since the last frame.
            ShowLevelCounts();
            // Runs before the tap is charged. With 2 energy left at level 5, a tap passes silently
            // here and is then charged down to 0; the next tap sounds the error.
            TapError();
            GameOver();
            LevelUpClose();
            InventoryPresses();
            VaccineRefill();
            ProteinRefill();
            SpendSpray();
            SpendShield();
            SpendLightning();
        }
        TapCostsEnergy();
        FlashDamage();
    }

    /// <summary>One virus hit of size <see cref="damage"/>; nothing while the shield is up or immunity is gone.</summary>
    public void Damage()
    {
        if (Prefs.GetInt(ProfileKeys.IMMUNITETLEVEL) <= 0) return;
        // A zone without a collider counts as no shield, and the hit goes through.
        if (Shield_Zone.GetComponent<CapsuleCollider>() is { Enabled: true }) return;
        // Stops at zero: 3 immunity and a hit of 5 leave 0. Because field and profile are both
        // written, several hits in one frame add up.
        immunitet = Math.Max(0, immunitet - damage);
        Prefs.SetInt(ProfileKeys.IMMUNITETLEVEL, immunitet);
        damageeffectstarted = true;
    }

    private void ShowProteinHint()
    {
        // Reads the profile directly, since the energy field is reloaded only later in the frame.
        // A button without the effect is skipped.
        if (Effect(protein_but) is { } hint) hint.wiggle = Prefs.GetInt(ProfileKeys.ENERGYLEVEL) == 0;
    }

    private void ShowCounts()
    {
        coin_count = Prefs.GetInt(ProfileKeys.COIN);
        protein_count = Prefs.GetInt(ProfileKeys.PROTEIN);
        vaccine_count = Prefs.GetInt(ProfileKeys.VACCINE);
        lightning_count = Prefs.GetInt(ProfileKeys.LIGHTNING);
        shield_count = Prefs.GetInt(ProfileKeys.SHIELD);
        coin_text_cont.Value = coin_count.ToString(CultureInfo.InvariantCulture);
        protein_text_count.Value = protein_count.ToString(CultureInfo.InvariantCulture);
        vaccine_text_count.Value = vaccine_count.ToString(CultureInfo.InvariantCulture);
        lightning_text_count.Value = lightning_count.ToString(CultureInfo.InvariantCulture);
        shield_text_count.Value = shield_count.ToString(CultureInfo.InvariantCulture);
        // Both meters count 100 as full, so 45 energy fills 0.45 of the bar.
        energy_level.FillAmount = Prefs.GetInt(ProfileKeys.ENERGYLEVEL) / 100f;
        immunitet_level.FillAmount = Prefs.GetInt(ProfileKeys.IMMUNITETLEVEL) / 100f;
    }

    private void ShowLevelCounts()
    {
        Prefs.SetInt(ProfileKeys.IMMUNITETLEVEL, immunitet);
        mask_count = Prefs.GetInt(ProfileKeys.MASK);
        spray_count = Prefs.GetInt(ProfileKeys.SPRAY);
        mask_text_count.Value = mask_count.ToString(CultureInfo.InvariantCulture);
        spray_text_count.Value = spray_count.ToString(CultureInfo.InvariantCulture);
        shield_text_count.Value = shield_count.ToString(CultureInfo.InvariantCulture);
        lightning_text_count.Value = lightning_count.ToString(CultureInfo.InvariantCulture);
        immunitet_level.FillAmount = immunitet / 100f;
    }

    private void TapError()
    {
        if (Input.PointerDown && energy == 0 && !GameOver_Popup.ActiveSelf && !Menu.PAUSE_popup.ActiveSelf)
            MenuSound.Play(Menu, Menu.tap_error);
    }

    /// <summary>Every tap beside the inventory costs energy while the level screen shows and the game runs.</summary>
    private void TapCostsEnergy()
    {
        if (!Input.PointerDown || energy < 1 || tap_on_buttons || gameover) return;
        if (!Menu.Level_But.ActiveSelf || Menu.PAUSE_popup.ActiveSelf) return;
        // The last point still buys a tap at the price of two: 1 - 2 is raised to 0, never stored
        // as a negative.
        energy = Math.Max(0, energy - TapCost(Prefs.GetInt(ProfileKeys.LEVELNUM)));
        Prefs.SetInt(ProfileKeys.ENERGYLEVEL, energy);
    }

    private static Attention_effect? Effect(GameObject? o) => o?.GetComponent<Attention_effect>();
}
