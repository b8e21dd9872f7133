using System.Globalization;
using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Level;

/// <summary>
/// Keeps a meter bar or a coin label in step with the profile. It runs on physics steps, so the
/// bars stand still while the game is paused, and once as it is shown.
/// </summary>
public sealed class status_bar : Behaviour
{
    /// <summary>This object shows the immunity meter.</summary>
    public bool immunitet;
    /// <summary>This object shows the energy meter.</summary>
    public bool energy;
    /// <summary>This object shows the coin balance.</summary>
    public bool coin;

    // Shown as it comes on, so the first frame of its screen is already right (the first
    // physics step comes a frame later).
    public override void OnEnable() => Show();

    public override void FixedUpdate() => Show();

    private void Show()
    {
        if (immunitet && GameObject.GetComponent<Image>() is { } immunity)
            immunity.FillAmount = Prefs.GetInt(ProfileKeys.IMMUNITETLEVEL) / 100f;
        if (energy && GameObject.GetComponent<Image>() is { } meter)
            meter.FillAmount = Prefs.GetInt(ProfileKeys.ENERGYLEVEL) / 100f;
        if (coin && GameObject.GetComponent<Text>() is { } label)
            label.Value = Prefs.GetInt(ProfileKeys.COIN).ToString(CultureInfo.InvariantCulture);
    }
}
