using GermGuard.Engine;

namespace GermGuard.Game.Level;

/// <summary>
/// Over a booster's button while another booster's guard holds it back: the button is washed out
/// and shows the seconds of the guard left with a bar running out, as a cooldown is shown. It only
/// looks: a press still reaches the button, which refuses it and says why.
/// </summary>
public sealed class BoosterGuard : Behaviour
{
    public GamePlay_Control GamePlay = null!;
    public Image Bar = null!;
    public Text Seconds = null!;
    /// <summary>The veil over the button: shown exactly while the guard holds.</summary>
    public GameObject Look = null!;

    public override void Update()
    {
        bool held = GamePlay is { booster: true };
        if (Look.ActiveSelf != held) Look.SetActive(held);
        if (!held) return;
        float length = GamePlay.GuardLength;
        float left = BoosterCooldown.Left(length - (GamePlay.GuardUntil - Time.Time), length);
        Bar.FillAmount = length > 0f ? left / length : 0f;
        Seconds.Value = BoosterCooldown.Label(left);
    }
}
