using GermGuard.Engine;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Menu;

/// <summary>
/// Energy and immunity as the next level will start with them, beside the level number on the
/// main screen (both carry over from level to level). A low meter turns red and a hint under the
/// meters says what brings it back. Set in the frame update, so the
/// screen's first frame already shows them.
/// </summary>
public sealed class MainScreenMeters : Behaviour
{
    /// <summary>Below this a meter counts as low.</summary>
    public const int Low = 30;

    public const string LowEnergy = "Low energy: take protein", LowImmunity = "Low immunity: take a vaccine";

    public Image Energy_Fill = null!, Immunity_Fill = null!;
    public Text Energy_Value = null!, Immunity_Value = null!;
    /// <summary>The hint's pill, with a line for each meter.</summary>
    public GameObject Meter_Hint = null!;
    public Text Immunity_Hint = null!, Energy_Hint = null!;

    /// <summary>Canvas units between the two lines' middles when both show.</summary>
    public const float LineGap = 38f;

    private int _energy = int.MinValue, _immunity = int.MinValue;

    public override void Update()
    {
        int energy = Prefs.GetInt(ProfileKeys.ENERGYLEVEL), immunity = Prefs.GetInt(ProfileKeys.IMMUNITETLEVEL);
        if (energy == _energy && immunity == _immunity) return;
        _energy = energy;
        _immunity = immunity;
        Show(Energy_Fill, Energy_Value, energy, Palette.Energy);
        Show(Immunity_Fill, Immunity_Value, immunity, Palette.Immunity);
        // Immunity first: it is the one that ends a level.
        bool lowImmunity = immunity < Low, lowEnergy = energy < Low;
        Meter_Hint.SetActive(lowImmunity || lowEnergy);
        float half = lowImmunity && lowEnergy ? LineGap / 2 : 0f;
        Line(Immunity_Hint, lowImmunity, half);
        Line(Energy_Hint, lowEnergy, -half);
    }

    private static void Line(Text line, bool shown, float y)
    {
        line.GameObject.SetActive(shown);
        if (line.GameObject.RectTransform is { } rt) rt.AnchoredPosition = new System.Numerics.Vector2(0, y);
    }

    private static void Show(Image fill, Text value, int level, Color normal)
    {
        fill.FillAmount = Math.Clamp(level / 100f, 0f, 1f);
        fill.Color = level < Low ? Palette.Bad : normal;
        value.Value = Math.Clamp(level, 0, 100) + "%";
    }
}
