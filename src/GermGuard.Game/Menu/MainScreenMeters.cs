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
    /// <summary>The hint's pill; its label is its first child.</summary>
    public GameObject Meter_Hint = null!;

    private int _energy = int.MinValue, _immunity = int.MinValue;

    public override void Update()
    {
        int energy = Prefs.GetInt(ProfileKeys.ENERGYLEVEL), immunity = Prefs.GetInt(ProfileKeys.IMMUNITETLEVEL);
        if (energy == _energy && immunity == _immunity) return;
        _energy = energy;
        _immunity = immunity;
        Show(Energy_Fill, Energy_Value, energy, Palette.Energy);
        Show(Immunity_Fill, Immunity_Value, immunity, Palette.Immunity);
        string hint = Hint(energy, immunity);
        Meter_Hint.SetActive(hint.Length > 0);
        if (Meter_Hint.ChildCount > 0 && Meter_Hint.Child(0).GetComponent<Text>() is { } label) label.Value = hint;
    }

    /// <summary>What the hint says for the two meters: the low ones, immunity first (it ends a level), one a line.</summary>
    public static string Hint(int energy, int immunity) =>
        string.Join("\n", new[] { immunity < Low ? LowImmunity : null, energy < Low ? LowEnergy : null }.OfType<string>());

    private static void Show(Image fill, Text value, int level, Color normal)
    {
        fill.FillAmount = Math.Clamp(level / 100f, 0f, 1f);
        fill.Color = level < Low ? Palette.Bad : normal;
        value.Value = Math.Clamp(level, 0, 100) + "%";
    }
}
