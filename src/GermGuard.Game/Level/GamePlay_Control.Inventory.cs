using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Level;

// The five inventory buttons: presses and releases per touch, the refills and the boosters spent.
public sealed partial class GamePlay_Control
{
    /// <summary>Highest meter at which a vaccine or protein may be asked for.</summary>
    public const int RefillBelow = 80;

    private void InventoryPresses()
    {
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (Pressed(t, vaccine_but, false))
            {
                if (immunitet >= 1 && immunitet < RefillBelow) vaccine = true;
                else if (immunitet >= RefillBelow) Refuse(vaccine_but, ImmunityHigh);
                // The request waits for a dose in stock; meanwhile the player hears why nothing fills.
                if (vaccine && Prefs.GetInt(ProfileKeys.VACCINE) < 1) Refuse(vaccine_but, Out("vaccines"));
            }
            if (Pressed(t, protein_but, false))
            {
                if (energy < RefillBelow) protein = true;
                else Refuse(protein_but, EnergyHigh);
                if (protein && Prefs.GetInt(ProfileKeys.PROTEIN) < 1) Refuse(protein_but, Out("protein"));
            }
            if (Pressed(t, spray_but, true))
            {
                if (Prefs.GetInt(ProfileKeys.SPRAY) >= 1) spray = true;
                else Refuse(spray_but, Out("sprays"));
            }
            if (Pressed(t, shield_but, true))
            {
                if (Prefs.GetInt(ProfileKeys.SHIELD) >= 1) shield = true;
                else Refuse(shield_but, Out("shields"));
            }
            if (Pressed(t, lightning_but, true))
            {
                if (Prefs.GetInt(ProfileKeys.LIGHTNING) >= 1) lightning = true;
                else Refuse(lightning_but, Out("lightning"));
            }
            Pressed(t, inventory_bar, false);
            Pressed(t, inventory_bar_mini, false);

            Released(t, vaccine_but, true);
            Released(t, protein_but, true);
            Released(t, spray_but, false);
            Released(t, shield_but, false);
            Released(t, lightning_but, false);
            Released(t, inventory_bar, true);
            Released(t, inventory_bar_mini, true);
        }
    }

    // What a refused press says.
    public const string ImmunityHigh = "Immunity is above 80 %", EnergyHigh = "Energy is above 80 %";
    public const string OneBooster = "One booster at a time", OutOf = "Out of {0}. Get more in the shop.";

    /// <summary>A touch that began on the element while the level runs; the press is the inventory's, not a tap.</summary>
    private bool Pressed(in Touch touch, GameObject element, bool boosterButton)
    {
        if (!Press.Touch(touch, TouchPhase.Began, element)) return false;
        bool open = element.ActiveSelf && !Menu.PAUSE_popup.ActiveSelf && !Menu.Game_Over_popup.ActiveSelf
                    && Menu.Level_But.ActiveSelf && !gameover;
        if (boosterButton && booster)
        {
            // Still a plain tap (it costs energy), but the player hears why nothing started.
            if (open) Refuse(element, OneBooster);
            return false;
        }
        if (!open) return false;
        tap_on_buttons = true;
        return true;
    }

    private void Refuse(GameObject button, string why) => PressAnswer.Refuse(World, button, why);

    private static readonly System.Text.CompositeFormat OutOfFormat = System.Text.CompositeFormat.Parse(OutOf);

    private static string Out(string supplies) => string.Format(System.Globalization.CultureInfo.InvariantCulture, OutOfFormat, supplies);

    /// <summary>
    /// A touch ending on the element: the press is over. A booster's button hides in the frame it
    /// is pressed, so its release is taken while it is hidden too; otherwise the press would never
    /// end and every later tap of the level would be free.
    /// </summary>
    private void Released(in Touch touch, GameObject element, bool mustBeActive)
    {
        if (!Press.Touch(touch, TouchPhase.Ended, element)) return;
        if ((mustBeActive && !element.ActiveSelf) || Menu.PAUSE_popup.ActiveSelf || Menu.Game_Over_popup.ActiveSelf) return;
        tap_on_buttons = false;
    }

    // A refill climbs one point a frame; the dose is paid when the meter reaches 100.
    private void VaccineRefill()
    {
        if (!vaccine || Prefs.GetInt(ProfileKeys.VACCINE) < 1) return;
        if (immunitet <= 99)
        {
            immunitet += 1;
            Prefs.SetInt(ProfileKeys.IMMUNITETLEVEL, immunitet);
        }
        if (immunitet != 100) return;
        if (Effect(ChildOf(Menu.Status_Bar, 1)) is { } bar) bar.scale = true;
        MenuSound.Play(Menu, Menu.progress);
        vaccine_count = Math.Max(0, vaccine_count - 1);
        Prefs.SetInt(ProfileKeys.VACCINE, vaccine_count);
        vaccine = false;
    }

    private void ProteinRefill()
    {
        if (!protein || Prefs.GetInt(ProfileKeys.PROTEIN) < 1) return;
        if (energy <= 99)
        {
            energy += 1;
            Prefs.SetInt(ProfileKeys.ENERGYLEVEL, energy);
        }
        if (energy != 100) return;
        if (Effect(ChildOf(Menu.Status_Bar, 0)) is { } bar) bar.scale = true;
        MenuSound.Play(Menu, Menu.progress);
        protein_count = Math.Max(0, protein_count - 1);
        Prefs.SetInt(ProfileKeys.PROTEIN, protein_count);
        protein = false;
    }

    private void SpendSpray()
    {
        if (!spray) return;
        spray = false;
        PlayEffect(Spray_Effect);
        MenuSound.Play(Menu, Menu.spray);
        spray_count = Math.Max(0, spray_count - 1);
        Prefs.SetInt(ProfileKeys.SPRAY, spray_count);
        StartRoutine(Sprayed());
        StartRoutine(SprayTimer());
        Log.Info("spraytest");
    }

    private void SpendShield()
    {
        if (!shield) return;
        shield = false;
        PlayEffect(Shield_Effect);
        MenuSound.Play(Menu, Menu.shield);
        shield_count = Math.Max(0, shield_count - 1);
        Prefs.SetInt(ProfileKeys.SHIELD, shield_count);
        StartRoutine(Shielded());
        StartRoutine(ShieldTimer());
    }

    private void SpendLightning()
    {
        if (!lightning) return;
        lightning = false;
        PlayEffect(Lightning_Effect);
        MenuSound.Play(Menu, Menu.lightning);
        lightning_count = Math.Max(0, lightning_count - 1);
        Prefs.SetInt(ProfileKeys.LIGHTNING, lightning_count);
        StartRoutine(Lighted());
        StartRoutine(LightningTimer());
    }

    private static void PlayEffect(GameObject? effect) => effect?.GetComponent<ParticleSystem>()?.Play();

    private static GameObject? ChildOf(GameObject? parent, int index) =>
        parent is not null && index < parent.ChildCount ? parent.Child(index) : null;
}
