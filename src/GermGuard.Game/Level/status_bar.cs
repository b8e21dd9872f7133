using System.Globalization;
using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Level;

/// <summary>
/// Keeps a meter bar or a coin label in step with the profile. It runs on physics steps, so the
/// bars stand still while the game is paused.
/// </summary>
public sealed class status_bar : Behaviour
{
    /// <summary>This object shows the immunity meter.</summary>
    public bool immunitet;
    /// <summary>This object shows the energy meter.</summary>
    public bool energy;
    /// <summary>This object shows the coin balance.</summary>
    public bool coin;

    public override void FixedUpdate()
    {
        if (immunitet && GameObject.GetComponent<Image>() is { } immunity)
            immunity.FillAmount = Prefs.GetInt(ProfileKeys.IMMUNITETLEVEL) / 100f;
        if (energy && GameObject.GetComponent<Image>() is { } meter)
            meter.FillAmount = Prefs.GetInt(ProfileKeys.ENERGYLEVEL) / 100f;
        if (coin && GameObject.GetComponent<Text>() is { } label)
            label.Value = Prefs.GetInt(ProfileKeys.COIN).ToString(CultureInfo.InvariantCulture);
    }
}
