using GermGuard.Game.Localization;

namespace GermGuard.Game.Options;

/// <summary>
/// How the player wants the screen: language, text size and the accessibility switches. The host
/// keeps one in the world's services and stores it with the other settings; the renderer reads
/// it every frame, and the game's flashing effects ask it before they flash.
/// </summary>
public sealed class DisplayOptions
{
    /// <summary>The text sizes offered, as factors of the designed size.</summary>
    public static readonly float[] TextScales = [1f, 1.25f, 1.5f];

    private float _textScale = 1f;

    public Localizer Words { get; } = new();

    public Language Language
    {
        get => Words.Language;
        set => Words.Language = value;
    }

    /// <summary>Text size factor; anything but an offered size snaps to the nearest one.</summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = Nearest(value);
    }

    /// <summary>The offered text size nearest to a value (a value that is no number is 100 %).</summary>
    public static float Nearest(float scale) =>
        TextScales.MinBy(s => MathF.Abs(s - (float.IsFinite(scale) ? scale : 1f)));

    /// <summary>No full-screen or large bright flashes: hit and lightning effects are drawn calm.</summary>
    public bool ReduceFlashing { get; set; }

    /// <summary>Raised when any option changes, for the settings file.</summary>
    public event Action? Changed;

    public void NotifyChanged() => Changed?.Invoke();
}
