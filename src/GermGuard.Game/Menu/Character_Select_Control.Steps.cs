namespace GermGuard.Game.Menu;

// The frame's steps, in the order they run.
public sealed partial class Character_Select_Control
{
    /// <summary>Characters tab: the first girl and the first boy on show, the characters panel open.</summary>
    private void CharactersTab()
    {
        if (!Pressed(Character_But)) return;
        Show(Character_Buttons, true);
        Log.Info("characterbut");
        number = 0;
        butnum = 0;
        int girls = ItemCount(0, 0);
        for (int i = 0; i < girls; i++)
        {
            Show(Item(0, 0, i), false);
            if (i == girls - 1) Show(Character_Selection, true);
            Show(Item(0, 0, 0), true);
        }
        int boys = ItemCount(0, 1);
        for (int i = 0; i < boys; i++)
        {
            Show(Item(0, 1, i), false);
            if (i == boys - 1) Show(Character_Selection, true);
            Show(Item(0, 0, 0), true);
            Show(Item(0, 1, 0), true);
        }
        Show(Virus_Selection, false);
        Show(Mask_Selection, false);
        Click();
    }

    /// <summary>Masks tab: opens over the characters panel; the item number is left as it was.</summary>
    private void MasksTab()
    {
        if (!Pressed(Mask_But)) return;
        Show(Mask_Buttons, true);
        Prefs.SetInt(Profile.ProfileKeys.SELECTEDMASK1, 1);
        butnum = 1;
        masknum = 0;
        Show(Mask_Selection, true);
        Show(Virus_Selection, false);
        ShowChosenCharacter();
        Click();
    }

    /// <summary>
    /// The masks are tried on the character the player plays with, not on the last one browsed
    /// (which may still be locked): it alone stands in the characters panel under the masks.
    /// </summary>
    private void ShowChosenCharacter()
    {
        if (LIST.Length == 0 || Character_Selection.ChildCount < 2) return;
        int perGroup = ItemCount(0, 0);
        if (perGroup == 0) return;
        int chosen = Math.Clamp(Prefs.GetInt(Profile.ProfileKeys.SELECTEDGIRL), 1, 2 * perGroup) - 1;
        int group = chosen / perGroup, item = chosen % perGroup;
        for (int g = 0; g < 2; g++)
        {
            for (int i = 0; i < ItemCount(0, g); i++) Show(Item(0, g, i), g == group && i == item);
            Show(Character_Selection.Child(g), g == group);
        }
        // The roster shows only the half the collection says is browsed.
        BOY = group == 1;
        GIRL = group == 0;
    }

    /// <summary>Virus-skins tab: the first skin on show; ignored while it is already open.</summary>
    private void VirusesTab()
    {
        if (!Pressed(Virus_But) || Virus_Selection is not { ActiveSelf: false }) return;
        Show(Character_Buttons, false);
        Show(Mask_Buttons, false);
        Log.Info("virusbut");
        number = 0;
        butnum = 2;
        int skins = ItemCount(2, 0);
        for (int i = 0; i < skins; i++)
        {
            Show(Item(2, 0, i), false);
            if (i == skins - 1) Show(Virus_Selection, true);
            Show(Item(2, 0, 0), true);
        }
        Show(Character_Selection, false);
        Show(Mask_Selection, false);
        Click();
    }

    /// <summary>Left arrow: the previous item; the first wraps to the last.</summary>
    private void LeftArrow()
    {
        if (!Pressed(left)) return;
        Log.Info("leftslide");
        Click();
        if (masknum >= 0 && butnum == 1) masknum = masknum == 0 ? LastMask : masknum - 1;
        if (!CurrentGroup(out int n)) return;
        if (number == 0)
        {
            Show(Item(butnum, childnum, 0), false);
            number = n;
        }
        number--;
        Show(Item(butnum, childnum, number), true);
        if (number < n - 1) Show(Item(butnum, childnum, number + 1), false);
    }

    /// <summary>Right arrow: the next item; the last wraps to the first.</summary>
    private void RightArrow()
    {
        if (!Pressed(right)) return;
        Log.Info("rightslide");
        Click();
        if (butnum == 1 && masknum <= LastMask) masknum = masknum == LastMask ? 0 : masknum + 1;
        if (!CurrentGroup(out int n)) return;
        if (number == n - 1)
        {
            Show(Item(butnum, childnum, number), false);
            number = -1;
        }
        number++;
        Show(Item(butnum, childnum, number), true);
        if (number > 0) Show(Item(butnum, childnum, number - 1), false);
    }

    /// <summary>
    /// The size of the group the arrows slide through. The scene gives every group its items; a
    /// tab or item number that points past them leaves the items alone rather than failing.
    /// </summary>
    private bool CurrentGroup(out int n)
    {
        n = 0;
        if (butnum < 0 || butnum >= LIST.Length || LIST[butnum] is not { } list) return false;
        if (childnum < 0 || childnum >= list.ChildCount) return false;
        n = list.Child(childnum).ChildCount;
        return n > 0 && number >= 0 && number < n;
    }

    /// <summary>Group g of list t exists and is hidden (the gender buttons act only then).</summary>
    private bool GroupHidden(int list, int group) =>
        list >= 0 && list < LIST.Length && LIST[list].ChildCount > group && !LIST[list].Child(group).ActiveSelf;

    /// <summary>Which buttons are in use, every frame.</summary>
    private void PanelLook()
    {
        childnum = Character_Selection.ChildCount > 1 && Character_Selection.Child(1).ActiveSelf ? 1 : 0;
        if (!Character_Selection.ActiveSelf || Mask_Selection.ActiveSelf)
        {
            childnum = 0;
            Show(Boy_But, false);
            Show(Girl_But, false);
            Tint(Character_But, Dimmed);
        }
        else
        {
            Show(Boy_But, true);
            Show(Girl_But, true);
            Tint(Character_But, 255);
        }
        Tint(Virus_But, Virus_Selection.ActiveSelf ? 255 : Dimmed);
        if (Mask_Selection.ActiveSelf)
        {
            // The characters panel stays open under the masks panel: the masks are tried on a character.
            Show(Character_Selection, true);
            Tint(Mask_But, 255);
        }
        else Tint(Mask_But, Dimmed);
        Tint(Boy_But?.GetComponent<Engine.Image>(), Character_Selection.Child(1).ActiveSelf ? 255 : Dimmed);
        Tint(Girl_But?.GetComponent<Engine.Image>(), Character_Selection.Child(0).ActiveSelf ? 255 : Dimmed);
    }

    /// <summary>Back: closes every panel and the collection, and gives the main screen back.</summary>
    private void Back()
    {
        if (!Pressed(Back_But) || Menu_Control?.ME_popup is not { ActiveSelf: true }) return;
        Menu_Control.ME_clicked = false;
        Log.Info("Mebackbut");
        number = 0;
        butnum = 0;
        childnum = 0;
        Click();
        Show(Character_Selection, false);
        Show(Virus_Selection, false);
        Show(Mask_Selection, false);
        GameObject.SetActive(false);
        Show(Menu_Control.Screen_Buttons, true);
        Menu_Control.popup = false;
    }

    /// <summary>The boys: shown in place of the girls, the first boy on show.</summary>
    private void Boys()
    {
        if (!Pressed(Boy_But) || Boy_But is not { ActiveSelf: true } || !GroupHidden(butnum, 1)) return;
        BOY = true;
        GIRL = false;
        Log.Info("boyselect");
        number = 0;
        int boys = ItemCount(0, 1);
        for (int i = 0; i < boys; i++)
        {
            Show(Item(0, 1, i), false);
            if (i == boys - 1) Show(Character_Selection.Child(1), true);
            Show(Item(butnum, 1, 0), true);
        }
        Click();
        Show(Character_Selection.Child(0), false);
    }

    /// <summary>The girls: the mirror image of the boys.</summary>
    private void Girls()
    {
        if (!Pressed(Girl_But) || Girl_But is not { ActiveSelf: true } || !GroupHidden(butnum, 0)) return;
        GIRL = true;
        BOY = false;
        Log.Info("girlselect");
        number = 0;
        int girls = ItemCount(0, 0);
        for (int i = 0; i < girls; i++)
        {
            Show(Item(0, 0, i), false);
            if (i == girls - 1) Show(Character_Selection.Child(0), true);
            Show(Item(butnum, 0, 0), true);
        }
        Click();
        Show(Character_Selection.Child(1), false);
    }
}
