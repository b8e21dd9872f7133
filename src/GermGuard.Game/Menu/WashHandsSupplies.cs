using System.Globalization;
using GermGuard.Engine;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Menu;

/// <summary>
/// The washing-hands popup's stock row: the counts of the four supplies a level needs, and when
/// one is out, which, with a way to the shop. The shop opens over the wash, and closing it comes
/// back to the wash rather than to the main screen.
/// </summary>
public sealed class WashHandsSupplies : Behaviour
{
    /// <summary>The supplies a wash needs, in the row's order: profile key and the word for it.</summary>
    public static readonly (string Key, string Word)[] Needs =
        [(ProfileKeys.ALCHOHOL, "alcohol"), (ProfileKeys.VACCINE, "vaccines"), (ProfileKeys.MASK, "masks"), (ProfileKeys.PROTEIN, "protein")];

    public MainMenu Menu = null!;
    /// <summary>One count per supply, in the order of <see cref="Needs"/>.</summary>
    public Text[] Counts = [];
    /// <summary>Says what is missing; hidden while nothing is.</summary>
    public Text Missing = null!;
    /// <summary>Opens the shop; shown with <see cref="Missing"/>.</summary>
    public GameObject Shop_Offer = null!;

    private bool _shopOverWash;

    public override void Start() => Shop_Offer.GetComponent<Button>()?.OnClick(OpenShop);

    public override void Update()
    {
        ComeBackFromShop();
        var missing = new List<string>();
        for (int i = 0; i < Needs.Length && i < Counts.Length; i++)
        {
            int n = Prefs.GetInt(Needs[i].Key);
            Counts[i].Value = n.ToString(CultureInfo.InvariantCulture);
            Counts[i].Color = n > 0 ? Palette.Ink : Palette.Bad;
            if (n < 1) missing.Add(Needs[i].Word);
        }
        Missing.GameObject.SetActive(missing.Count > 0);
        Shop_Offer.SetActive(missing.Count > 0);
        if (missing.Count > 0) Missing.Value = Sentence(missing);
    }

    /// <summary>
    /// "Out of masks. Get more in the shop." for one missing supply; for more, the row's red
    /// counts say which.
    /// </summary>
    public static string Sentence(IReadOnlyList<string> missing) =>
        missing.Count == 1 ? $"Out of {missing[0]}. Get more in the shop." : SeveralMissing;

    public const string SeveralMissing = "Some supplies are out. Get more in the shop.";

    private void OpenShop()
    {
        if (!Menu.WashHands_popup.ActiveSelf || Menu.SHOP_popup.ActiveSelf) return;
        MenuSound.Play(Menu, Menu.click);
        _shopOverWash = true;
        Menu.WashHands_popup.SetActive(false);
        Menu.SHOP_popup.SetActive(true);
    }

    // The shop's close button takes the player back to the main screen; from here it comes back
    // to the wash instead, which keeps the main screen's popup flag as the wash set it.
    private void ComeBackFromShop()
    {
        if (!_shopOverWash || Menu.SHOP_popup.ActiveSelf) return;
        _shopOverWash = false;
        Menu.popup = true;
        Menu.Screen_Buttons.SetActive(false);
        Menu.WashHands_popup.SetActive(true);
    }
}
