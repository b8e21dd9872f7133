namespace GermGuard.Game.Level;

/// <summary>
/// Stands in for a spent booster's button while it is hidden: a dimmed picture of the booster,
/// the seconds left and a bar that runs out with them. It only looks: a press
/// on it is a plain tap, as on the empty tray.
/// </summary>
public sealed class BoosterCooldown : BoosterDial
{
    /// <summary>The booster's own button; this shows exactly while that one is hidden.</summary>
    public Engine.GameObject Button = null!;
    public float Length = GamePlay_Control.Cooldown;

    private double _hiddenAt = double.NaN;

    public override void Update()
    {
        bool hidden = !Button.ActiveSelf;
        if (!hidden) _hiddenAt = double.NaN;
        else if (double.IsNaN(_hiddenAt)) _hiddenAt = Time.Time;
        Show(hidden, hidden ? Left(Time.Time - _hiddenAt, Length) : 0f, Length);
    }
}
