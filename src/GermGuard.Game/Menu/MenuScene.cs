using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Menu;

/// <summary>The main menu's part of "Home": its shared objects, screens and popups.</summary>
public static class MenuScene
{
    /// <summary>Makes the main menu and the shared objects the other builders hang their parts on.</summary>
    public static void Build(HomeContext ctx)
    {
        var world = ctx.World;
        var menuObj = world.CreateObject("MainMenu");
        var menu = menuObj.AddComponent<MainMenu>();
        ctx.Hub.Menu_Control = menu;
        menu.GameHub = ctx.Hub;

        menu.sound = world.CreateObject("Sound", menuObj).AddComponent<AudioSource>();
        menu.music = world.CreateObject("Music", menuObj).AddComponent<AudioSource>();
        menu.music.Clip = menu.background;
        menu.music.Loop = true;

        var c = ctx.Canvas;
        menu.Character_Collection = world.CreateObject("Character_Collection", ctx.Stage);
        menu.Screen_Buttons = Ui.Stretch(c, "Screen_Buttons");
        menu.Level_But = Ui.Stretch(c, "Level_But");
        menu.Level_But.SetActive(false);
        menu.Status_Bar = Ui.Rect(menu.Level_But, "Status_Bar", new Vector2(0, -70), new Vector2(900, 110), new Vector2(0.5f, 1f));
        Ui.Rect(menu.Status_Bar, "Energy", new Vector2(-230, 0), new Vector2(420, 80));
        Ui.Rect(menu.Status_Bar, "Immunity", new Vector2(230, 0), new Vector2(420, 80));
    }

    /// <summary>Makes the popups, drawn above everything else.</summary>
    public static void BuildPopups(HomeContext ctx)
    {
        var menu = ctx.Hub.Menu_Control;
        var c = ctx.Canvas;
        menu.WashHands_popup = Popup(c, "WashHands_popup");
        menu.washhand_But = Ui.Button(menu.WashHands_popup, "washhand_But", new Vector2(0, -200), new Vector2(420, 120), Palette.Good, "Wash hands");
        menu.back_wash = Ui.Button(menu.WashHands_popup, "back_wash", new Vector2(-560, 330), new Vector2(110, 110), Palette.Secondary, icon: "icon.back");
        menu.PAUSE_popup = Popup(c, "PAUSE_popup");
        menu.Game_Over_popup = Popup(c, "Game_Over_popup");
        menu.ME_popup = Popup(c, "ME_popup");
        menu.LOGIN_popup = Popup(c, "LOGIN_popup");
    }

    public static void Wire(HomeContext ctx) { }

    /// <summary>A full-screen shade with a centred card; inactive until opened.</summary>
    public static GameObject Popup(GameObject canvas, string name)
    {
        var shade = Ui.Stretch(canvas, name);
        var img = shade.AddComponent<Image>();
        img.Kind = ImageKind.Panel;
        img.Color = Palette.Shade;
        img.CornerRadius = 0;
        Ui.Panel(shade, "Card", Vector2.Zero, new Vector2(1300, 820), Palette.Paper);
        shade.SetActive(false);
        return shade;
    }
}
