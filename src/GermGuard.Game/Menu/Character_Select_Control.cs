using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Menu;

/// <summary>
/// The collection screens: the three tabs (characters, masks, virus skins), the arrows that slide
/// through the items of the open tab, the girls and boys switch, and the back button. It sits on
/// the collection popup itself, so it only runs while the collection is open.
/// </summary>
public sealed partial class Character_Select_Control : Behaviour
{
    /// <summary>The three item lists by tab: 0 characters, 1 masks, 2 virus skins.</summary>
    public GameObject[] LIST = [];
    public MainMenu Menu_Control = null!;
    /// <summary>The collection's own source for its clicks.</summary>
    public AudioSource sound = null!;
    public string click = "click";
    public GameObject Character_Selection = null!, Virus_Selection = null!, Mask_Selection = null!;
    public GameObject Boy_But = null!, Girl_But = null!;
    public Image left = null!, right = null!;
    public Image Character_But = null!, Mask_But = null!, Virus_But = null!;
    public Image Back_But = null!;
    /// <summary>The item on show within the current group; the main menu sets it to 0 when the collection opens.</summary>
    public int number;
    /// <summary>The open tab.</summary>
    public int butnum;
    /// <summary>The group on show within the current list: 0, or 1 for the boys.</summary>
    public int childnum;
    /// <summary>The mask on show.</summary>
    public int masknum;
    public bool BOY;
    public bool GIRL;
    public Game_Hub GameHub = null!;
    public GameObject Character_Buttons = null!, Mask_Buttons = null!;

    /// <summary>Alpha (of 255) of a button that is not in use.</summary>
    public const int Dimmed = 128;
    /// <summary>The highest mask index; the arrows wrap round it.</summary>
    public const int LastMask = 6;

    public override void Awake() => GameHub = FindByType<Game_Hub>()!;

    public override void Start() => butnum = 0;

    public override void Update()
    {
        CharactersTab();
        MasksTab();
        VirusesTab();
        LeftArrow();
        RightArrow();
        PanelLook();
        Back();
        Boys();
        Girls();
    }

    private bool Pressed(Image? element) => Press.Down(Input, element?.GameObject);

    private bool Pressed(GameObject? element) => Press.Down(Input, element);

    private void Click()
    {
        if (sound is null) return;
        sound.PlayOneShot(click, Menu_Control?.volume_sound ?? 1f);
    }

    /// <summary>Child i of group g of list t.</summary>
    private GameObject Item(int list, int group, int i) => LIST[list].Child(group).Child(i);

    private int ItemCount(int list, int group) => LIST[list].Child(group).ChildCount;

    private static void Show(GameObject? o, bool on) => o?.SetActive(on);

    private static void Tint(Image? image, int alpha)
    {
        if (image is null) return;
        image.Color = Look.WhiteTint(image, alpha);
    }
}
