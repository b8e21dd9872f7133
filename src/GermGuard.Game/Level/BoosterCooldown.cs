using GermGuard.Engine;

namespace GermGuard.Game.Level;

/// <summary>
/// Stands in for a spent booster's button while it is hidden: a dimmed picture of the booster,
/// the seconds left and a bar that runs out with them. It only looks: a press
/// on it is a plain tap, as on the empty tray.
/// </summary>
public sealed class BoosterCooldown : Behaviour
{
    /// <summary>The booster's own button; this shows exactly while that one is hidden.</summary>
    public GameObject Button = null!;
    /// <summary>The share of the cooldown left, a horizontal fill that is empty when the button comes back.</summary>
    public Image Bar = null!;
    public Text Seconds = null!;
    /// <summary>What is shown in the button's place: the dial and the seconds.</summary>
    public GameObject Look = null!;
    public float Length = GamePlay_Control.Cooldown;

    private double _hiddenAt = double.NaN;

    public override void Update()
    {
        bool hidden = !Button.ActiveSelf;
        if (!hidden) _hiddenAt = double.NaN;
        else if (double.IsNaN(_hiddenAt)) _hiddenAt = Time.Time;
        Look.SetActive(hidden);
        if (!hidden) return;
        float left = Left(Time.Time - _hiddenAt, Length);
        Bar.FillAmount = left / Length;
        Seconds.Value = Label(left);
    }

    /// <summary>Seconds of cooldown left after elapsed seconds hidden, never below 0.</summary>
    public static float Left(double elapsed, float length) => MathF.Max(0f, length - (float)elapsed);

    /// <summary>Whole seconds, rounded up, so the count reads 1 until the button is back.</summary>
    public static string Label(float left) => $"{(int)MathF.Ceiling(left)}s";
}
