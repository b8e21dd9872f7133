using GermGuard.Engine;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Menu;

/// <summary>
/// The collection's info card: the name of the item on show and its state at a glance (in play,
/// owned, locked and affordable, or how many coins are still missing). Display only: it reads
/// the tabs, the unlock screens and the profile, and changes nothing else.
/// </summary>
public sealed class CollectionCaption : Behaviour
{
    public Text title = null!;
    public Text subtitle = null!;
    public Text state = null!;
    /// <summary>A picture of the mask, whose preview on the face is small.</summary>
    public Image picture = null!;
    /// <summary>A lock on a locked item, a tick on the one in play.</summary>
    public Image badge = null!;
    public string[] CharacterNames = [], MaskNames = [], VirusNames = [];

    private Game_Hub _hub = null!;
    private Me_Character? _characters;
    private Me_Mask? _masks;
    private Me_Virus? _viruses;

    public override void Awake()
    {
        _hub = FindByType<Game_Hub>()!;
        _characters = FindByType<Me_Character>();
        _masks = FindByType<Me_Mask>();
        _viruses = FindByType<Me_Virus>();
    }

    public override void Update()
    {
        var tabs = _hub?.Character_Control;
        if (tabs is null) return;
        picture.GameObject.SetActive(false);
        badge.GameObject.SetActive(false);
        if (tabs.Mask_Selection is { ActiveSelf: true }) ShowMask();
        else if (tabs.Virus_Selection is { ActiveSelf: true }) ShowVirus();
        else if (tabs.Character_Selection is { ActiveSelf: true }) ShowCharacter(tabs);
        else Show("Collection", "", "Choose characters, masks or viruses on the left.", Palette.Ink);
    }

    private void ShowCharacter(Character_Select_Control tabs)
    {
        bool boys = tabs.Character_Selection.ChildCount > 1 && tabs.Character_Selection.Child(1).ActiveSelf;
        int from = boys ? CollectionScene.GroupSize + 1 : 1;
        int k = FirstOnShow(_characters, from, from + CollectionScene.GroupSize - 1);
        if (k == 0) { Show(boys ? "Boys" : "Girls", "", "", Palette.Ink); return; }
        int place = k - from + 1;
        Describe(_characters!, k, Name(CharacterNames, k), (boys ? "Boy " : "Girl ") + place + " of " + CollectionScene.GroupSize);
    }

    private void ShowMask()
    {
        int k = FirstOnShow(_masks, 1, Me_Mask.Count);
        if (k == 0) { Show("Masks", "", "", Palette.Ink); return; }
        picture.Picture = "mask" + k;
        picture.GameObject.SetActive(true);
        Describe(_masks!, k, Name(MaskNames, k) + " mask", "Mask " + k + " of " + Me_Mask.Count);
    }

    private void ShowVirus()
    {
        int k = FirstOnShow(_viruses, 1, Me_Virus.Count);
        if (k == 0) { Show("Viruses", "", "", Palette.Ink); return; }
        Describe(_viruses!, k, Name(VirusNames, k), "Virus skin " + k + " of " + Me_Virus.Count);
    }

    private void Describe(UnlockScreen screen, int k, string name, string place)
    {
        int coins = Prefs.GetInt(ProfileKeys.COIN);
        int price = screen.PriceOf(k);
        if (screen.IsChosen(k) && screen.Owned(k)) Show(name, place, "In play", Palette.Good, "icon.check");
        else if (screen.Owned(k)) Show(name, place, "Owned: select it to play", Palette.Secondary, "icon.star");
        else if (coins >= price) Show(name, place, "Locked: unlock for " + price + " coins", Palette.Ink, "icon.lock");
        else Show(name, place, "Locked: " + (price - coins) + " more coins needed", Palette.Bad, "icon.lock");
    }

    private void Show(string name, string place, string line, Color colour, string icon)
    {
        Show(name, place, line, colour);
        // The mask's own picture takes the middle of the card; the state line says the rest.
        if (picture.GameObject.ActiveSelf) return;
        badge.Picture = icon;
        badge.GameObject.SetActive(true);
    }

    private void Show(string name, string place, string line, Color colour)
    {
        title.Value = name;
        subtitle.Value = place;
        state.Value = line;
        state.Color = colour;
    }

    private static int FirstOnShow(UnlockScreen? screen, int from, int to)
    {
        if (screen is null) return 0;
        for (int k = from; k <= to; k++)
            if (screen.IsOnShow(k)) return k;
        return 0;
    }

    private static string Name(string[] names, int k) => k >= 1 && k <= names.Length ? names[k - 1] : "#" + k;
}
