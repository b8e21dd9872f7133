using GermGuard.Engine;
using GermGuard.Game.Character;
using GermGuard.Game.Scenes;
using GermGuard.Game.Virus;

namespace GermGuard.Game.Menu;

/// <summary>
/// The collection's part of "Home": the three item lists on the stage (the roster's characters,
/// the mask choices, the display viruses), the unlock screens, and, once the menu has made its
/// popups, the collection's and the shop's contents.
/// </summary>
public static partial class CollectionScene
{
    /// <summary>Characters per group: girls 1 to 7, boys 8 to 14.</summary>
    public const int GroupSize = 7;

    // Coins to unlock each item, by item number (0: owned from the start). Each screen rises with the
    // item's number; the first unlock of every screen is within the first-run 250 coins, the last
    // one a goal of many levels at 10 coins a level.
    //                                   item: 1     2     3     4     5     6     7
    public static readonly int[] GirlPrices = [0, 200, 400, 700, 1000, 1500, 2500];
    //                                   item: 8     9    10    11    12    13    14
    public static readonly int[] BoyPrices = [0, 200, 400, 700, 1000, 1500, 2500];
    //                                   item: 1     2     3     4     5     6     7
    public static readonly int[] MaskPrices = [0, 100, 250, 450, 700, 1000, 1500];
    public static readonly int[] VirusPrices = [0, 150, 300, 500, 800, 1200, 2000];

    /// <summary>Price of character k (1 to 14); 0 for the two owned from the start.</summary>
    public static int CharacterPrice(int k) => k <= GroupSize ? GirlPrices[k - 1] : BoyPrices[k - GroupSize - 1];

    public static readonly string[] CharacterNames =
        ["Ava", "Mia", "Zoe", "Lily", "Nora", "Ruby", "Ella", "Leo", "Max", "Sam", "Finn", "Omar", "Theo", "Kai"];
    public static readonly string[] MaskNames = ["Classic", "Bubblegum", "Cherry", "Midnight", "Sunny", "Hot Red", "Royal"];
    public static readonly string[] VirusNames = ["Greenie", "Grape", "Ember", "Blue Blob", "Tangerine", "Bubbles", "Lime"];

    /// <summary>Makes the item lists and the unlock screens; the popup's contents come in <see cref="Wire"/>.</summary>
    public static void Build(HomeContext ctx)
    {
        var world = ctx.World;
        var stage = ctx.Hub.Menu_Control.Character_Collection ?? ctx.Stage;
        var root = world.CreateObject("Collection_Screens");

        // The characters panel holds the roster's two groups, girls first: the collection browses
        // the very characters that stand on the stage in a level.
        var characters = world.CreateObject("Character_Selection", stage);
        var manager = world.FindByType<Character_Manager>();
        var girls = manager?.Girls_SubMenu ?? world.CreateObject("Girls_SubMenu");
        var boys = manager?.Boys_Submenu ?? world.CreateObject("Boys_Submenu");
        girls.SetParent(characters);
        boys.SetParent(characters);
        boys.SetActive(false);
        var roster = Roster(world, out bool standIns);
        for (int i = 0; i < roster.Length; i++) roster[i].SetParent(i < GroupSize ? girls : boys);
        if (standIns)
        {
            ShowFirst(girls);
            ShowFirst(boys);
        }

        var masks = world.CreateObject("Mask_Selection", root);
        masks.SetActive(false);
        var maskItems = world.CreateObject("Masks", masks);
        for (int k = 1; k <= Me_Mask.Count; k++) world.CreateObject("mask_item" + k, maskItems);
        ShowFirst(maskItems);

        var viruses = world.CreateObject("Virus_Selection", stage);
        viruses.SetActive(false);
        var skins = world.CreateObject("Skins", viruses);
        foreach (var v in DisplayViruses(world)) v.SetParent(skins);
        ShowFirst(skins);

        var me = world.CreateObject("Me_Character", root).AddComponent<Me_Character>();
        me.GameHub = ctx.Hub;
        for (int k = 1; k <= Me_Character.Count; k++)
        {
            SceneFields.Set(me, "character" + k, roster[k - 1]);
            if (CharacterPrice(k) > 0) SceneFields.Set(me, "price" + k, CharacterPrice(k));
        }
        var mask = world.CreateObject("Me_Mask", root).AddComponent<Me_Mask>();
        mask.GameHub = ctx.Hub;
        for (int k = 2; k <= Me_Mask.Count; k++) SceneFields.Set(mask, "price" + k, MaskPrices[k - 1]);
        var virus = world.CreateObject("Me_Virus", root).AddComponent<Me_Virus>();
        virus.GameHub = ctx.Hub;
        for (int k = 1; k <= Me_Virus.Count; k++) SceneFields.Set(virus, "virus" + k, skins.Child(k - 1));
        for (int k = 2; k <= Me_Virus.Count; k++) SceneFields.Set(virus, "price" + k, VirusPrices[k - 1]);
        var keeper = root.AddComponent<CollectionStage>();
        keeper.Character_Selection = characters;
    }

    /// <summary>Fills the collection popup and the shop popup, once the menu has made them.</summary>
    public static void Wire(HomeContext ctx)
    {
        var world = ctx.World;
        var menu = ctx.Hub.Menu_Control;
        menu.ME_popup ??= MenuScene.Popup(ctx.Canvas, "ME_popup");
        var characters = FindRoot(world, "Character_Selection");
        var masks = FindRoot(world, "Mask_Selection");
        var viruses = FindRoot(world, "Virus_Selection");

        var control = menu.ME_popup.AddComponent<Character_Select_Control>();
        ctx.Hub.Character_Control = control;
        control.GameHub = ctx.Hub;
        control.Menu_Control = menu;
        control.LIST = [characters, masks, viruses];
        control.Character_Selection = characters;
        control.Mask_Selection = masks;
        control.Virus_Selection = viruses;
        control.sound = world.CreateObject("Collection_Sound", menu.ME_popup).AddComponent<AudioSource>();
        control.click = menu.click;
        BuildPopup(ctx, control);

        if (world.FindByType<Me_Mask>() is { } meMask) meMask.Mask = PreviewMask(world);

        if (menu.SHOP_popup is { } shop) ShopScene.Build(ctx, shop);
    }

    /// <summary>The fourteen characters in roster order; stand-ins when the roster has none, so every group has items.</summary>
    private static GameObject[] Roster(World world, out bool standIns)
    {
        var girls = world.FindByType<Character_Manager>()?.Girls ?? [];
        var roster = new GameObject[Me_Character.Count];
        standIns = false;
        for (int i = 0; i < roster.Length; i++)
        {
            if (i < girls.Length && girls[i] is { } c) roster[i] = c;
            else { roster[i] = world.CreateObject("character" + (i + 1)); standIns = true; }
        }
        return roster;
    }

    private static IEnumerable<GameObject> DisplayViruses(World world)
    {
        var watcher = world.FindByType<Virus_Sound_Particle_Controller>();
        GameObject?[] all = watcher is null ? [] :
            [watcher.virus1, watcher.virus2, watcher.virus3, watcher.virus4, watcher.virus5, watcher.virus6, watcher.virus7];
        for (int k = 1; k <= Me_Virus.Count; k++)
            yield return k <= all.Length && all[k - 1] is { } v ? v : world.CreateObject("display_virus" + k);
    }

    /// <summary>
    /// The mask holder the masks screen follows. Every character tries the browsed mask on its own
    /// holder, but only the one on show runs; this holder stands for them all, always running.
    /// </summary>
    private static GameObject PreviewMask(World world)
    {
        var preview = world.CreateObject("Mask_Preview", FindRoot(world, "Collection_Screens"));
        var holder = world.CreateObject("Mask", preview);
        for (int k = 1; k <= Me_Mask.Count; k++) world.CreateObject("mask" + k, holder).SetActive(false);
        preview.AddComponent<Mask_Activator>().Mask = holder;
        return holder;
    }

    private static GameObject FindRoot(World world, string name) =>
        world.FindObject(name) ?? throw new InvalidOperationException($"the collection's '{name}' was not built");

    /// <summary>Item 0 of a group on show, the others hidden.</summary>
    private static void ShowFirst(GameObject group)
    {
        for (int i = 0; i < group.ChildCount; i++) group.Child(i).SetActive(i == 0);
    }
}
