namespace GermGuard.Game.Level;

/// <summary>
/// Over a booster's button while another booster's guard holds it back: the button is washed out
/// and shows the seconds of the guard left with a bar running out, as a cooldown is shown. It only
/// looks: a press still reaches the button, which refuses it and says why.
/// </summary>
public sealed class BoosterGuard : BoosterDial
{
    public GamePlay_Control GamePlay = null!;

    public override void Update()
    {
        bool held = GamePlay is { booster: true };
        Show(held, held ? MathF.Max(0f, (float)(GamePlay.GuardUntil - Time.Time)) : 0f, held ? GamePlay.GuardLength : 0f);
    }
}
