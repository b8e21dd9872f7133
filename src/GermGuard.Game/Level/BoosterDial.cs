using GermGuard.Engine;

namespace GermGuard.Game.Level;

/// <summary>
/// A booster's dial: a look shown over or in place of its button, with the seconds left and a
/// bar that runs out with them. A cooldown and a guard each decide when it shows and how long it runs.
/// </summary>
public abstract class BoosterDial : Behaviour
{
    /// <summary>The share of the time left, a horizontal fill that is empty at the end.</summary>
    public Image Bar = null!;
    public Text Seconds = null!;
    /// <summary>What is shown: the dial and the seconds.</summary>
    public GameObject Look = null!;

    /// <summary>Shows the dial with this much of length left, or hides it.</summary>
    protected void Show(bool on, float left = 0f, float length = 0f)
    {
        if (Look.ActiveSelf != on) Look.SetActive(on);
        if (!on) return;
        Bar.FillAmount = length > 0f ? left / length : 0f;
        Seconds.Value = Label(left);
    }

    /// <summary>Seconds left after elapsed seconds of length, never below 0.</summary>
    public static float Left(double elapsed, float length) => MathF.Max(0f, length - (float)elapsed);

    /// <summary>Whole seconds, rounded up, so the count reads 1 until the time is up.</summary>
    public static string Label(float left) => ((int)MathF.Ceiling(left)).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
