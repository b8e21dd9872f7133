/*
 * Presses the main screen's buttons in a scene that holds the real menu and only plain substitutes
 * for its neighbours. Each test builds its own MenuFixture, whose clicks take two frames, pointer
 * down and then up, at the centre of the element. It then checks the popups, the popup flag, the
 * click sounds or the log lines. An open popup or a missing registration keeps other buttons from
 * answering, so several tests open something first and then press again.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Game.Tests.Menu;

public sealed class MainScreenTests
{
    /// <summary>
    /// Only Settings leaves the main screen's buttons active behind its popup, and both Shop_But
    /// and shop_jump lead to the shop.
    /// </summary>
    [Theory]
    [InlineData("Info_But", "INFO_popup", false, "Info")]
    [InlineData("Ranking_But", "RANKING_popup", false, "Info")]
    [InlineData("Settings_But", "SETTING_popup", true, "settingsbut")]
    [InlineData("Shop_But", "SHOP_popup", false, "shopbut")]
    [InlineData("shop_jump", "SHOP_popup", false, "shopbut")]
    [InlineData("Me_But", "ME_popup", false, "ME")]
    public void A_main_screen_button_opens_its_popup_once_with_one_click(string button, string popupName, bool screenStays, string line)
    {
        var f = new MenuFixture();
        // The mark is the running total of log lines, so LinesSince counts only what this press
        // wrote.
        long mark = f.LogMark;

        f.Click(f.Field(button));

        Assert.True(f.Field(popupName).ActiveSelf);
        Assert.True(f.Menu.popup);
        Assert.Equal(screenStays, f.Menu.Screen_Buttons.ActiveSelf);
        Assert.Equal(1, f.Clicks);
        Assert.Equal(1, f.LinesSince(mark, line));
    }

    [Theory]
    [InlineData("Info_But", "Back_But", "INFO_popup", "infoback")]
    [InlineData("Ranking_But", "Rank_close", "RANKING_popup", "rankingback")]
    [InlineData("Settings_But", "set_close", "SETTING_popup", "settingsclose")]
    [InlineData("Shop_But", "shop_close", "SHOP_popup", "backshop")]
    public void Closing_a_popup_gives_the_main_screen_back(string open, string close, string popupName, string line)
    {
        var f = new MenuFixture();
        f.Click(f.Field(open));
        long mark = f.LogMark;

        f.Click(f.Field(close));

        Assert.False(f.Field(popupName).ActiveSelf);
        Assert.False(f.Menu.popup);
        Assert.True(f.Menu.Screen_Buttons.ActiveSelf);
        Assert.Equal(2, f.Clicks);
        Assert.Equal(1, f.LinesSince(mark, line));
    }

    /// <summary>
    /// Settings keeps Screen_Buttons active, so these buttons are still there to be pressed and
    /// must be refused for another reason than being hidden. The one click counted is the press
    /// that opened the settings.
    /// </summary>
    [Theory]
    [InlineData("Info_But", "INFO_popup")]
    [InlineData("Shop_But", "SHOP_popup")]
    [InlineData("Me_But", "ME_popup")]
    [InlineData("Start_But", "WashHands_popup")]
    public void While_settings_are_open_the_main_screen_buttons_underneath_do_nothing(string button, string popupName)
    {
        var f = new MenuFixture();
        f.Click(f.Menu.Settings_But);

        f.Click(f.Field(button));

        Assert.False(f.Field(popupName).ActiveSelf);
        Assert.True(f.Menu.SETTING_popup.ActiveSelf);
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void The_collection_opens_on_its_first_item_with_the_stage()
    {
        var f = new MenuFixture();
        // Start from a state the press has to change: item 4 selected and the stage hidden.
        f.Collection.number = 4;
        f.Menu.Character_Collection.SetActive(false);

        f.Click(f.Menu.Me_But);

        Assert.True(f.Menu.ME_clicked);
        Assert.Equal(0, f.Collection.number);
        Assert.True(f.Menu.Character_Collection.ActiveSelf);
        Assert.False(f.Menu.Screen_Buttons.ActiveSelf);
    }

    /// <summary>
    /// Without registration the login popup appears over the still active main screen, with neither
    /// log line nor click sound; with it the washing popup replaces the screen. A stored immunity
    /// of -7 is raised to 0 on the way.
    /// </summary>
    [Theory]
    [InlineData(0, 100, true, false, 100)]
    [InlineData(1, 100, false, true, 100)]
    [InlineData(1, -7, false, true, 0)]
    public void Start_needs_a_registered_player(int login, int immunity, bool loginShown, bool washShown, int immunityAfter)
    {
        var f = new MenuFixture(("LOGIN", login), ("IMMUNITETLEVEL", immunity));
        long mark = f.LogMark;

        f.Click(f.Menu.Start_But);

        Assert.True(f.Menu.popup);
        Assert.Equal(loginShown, f.Menu.LOGIN_popup.ActiveSelf);
        Assert.Equal(washShown, f.Menu.WashHands_popup.ActiveSelf);
        Assert.Equal(!washShown, f.Menu.Screen_Buttons.ActiveSelf);
        Assert.Equal(immunityAfter, f.Prefs.GetInt("IMMUNITETLEVEL"));
        Assert.Equal(washShown ? 1 : 0, f.LinesSince(mark, "STARTbut"));
        Assert.Equal(washShown ? 1 : 0, f.Clicks);
    }

    [Fact]
    public void An_unregistered_player_stays_blocked_on_the_main_screen()
    {
        var f = new MenuFixture(("LOGIN", 0));
        f.Click(f.Menu.Start_But);

        // Start_But is pressed again too, and the count of 0 below covers the first press as well:
        // a refused press makes no sound.
        foreach (var button in new[] { f.Menu.Info_But, f.Menu.Shop_But, f.Menu.Settings_But, f.Menu.Start_But })
            f.Click(button);

        Assert.False(f.Menu.INFO_popup.ActiveSelf);
        Assert.False(f.Menu.SHOP_popup.ActiveSelf);
        Assert.False(f.Menu.SETTING_popup.ActiveSelf);
        Assert.False(f.Menu.WashHands_popup.ActiveSelf);
        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void Presses_outside_every_element_change_nothing()
    {
        var f = new MenuFixture();
        long mark = f.LogMark;

        // The middle of the screen belongs to the character; the far edges hold nothing.
        foreach (var point in new[] { new Vector2(960, 540), new Vector2(960, 300), new Vector2(2, 540), new Vector2(1918, 300) })
            f.ClickAt(point);

        Assert.True(f.Menu.Screen_Buttons.ActiveSelf);
        Assert.False(f.Menu.popup);
        Assert.Equal(0, f.Clicks);
        Assert.Equal(mark, f.LogMark);
    }

    /// <summary>
    /// Click reads the element's rectangle after the resize, so layout and hit test must both
    /// follow the new size, here in three different aspect ratios.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void After_a_resize_presses_still_find_their_buttons(int width, int height)
    {
        var f = new MenuFixture();
        f.World.ScreenWidth = width;
        f.World.ScreenHeight = height;

        f.Click(f.Menu.Settings_But);
        f.Click(f.Menu.set_close);
        f.Click(f.Menu.Start_But);

        Assert.True(f.Menu.WashHands_popup.ActiveSelf);
        Assert.False(f.Menu.SETTING_popup.ActiveSelf);
    }

    [Fact]
    public void A_minimised_window_with_the_pointer_held_breaks_nothing()
    {
        var f = new MenuFixture();
        f.EnterLevel();
        // A size of 0 by 0 leaves nothing to scale by. A press at the origin and a pointer held
        // for ten frames must neither throw nor reach the pause button.
        f.World.ScreenWidth = 0;
        f.World.ScreenHeight = 0;

        f.ClickAt(Vector2.Zero);
        f.World.Input.SetMouse(new Vector2(5, 5), true);
        f.Step(10);

        Assert.False(f.Menu.PAUSED);
        Assert.True(f.Menu.Level_But.ActiveSelf);
    }

    [Fact]
    public void Back_from_washing_reloads_the_scene_with_a_fresh_menu()
    {
        var f = new MenuFixture();
        f.Click(f.Menu.Start_But);
        // Menu is looked up anew at each read, so the old one has to be kept here to be compared
        // with the one the reload builds.
        var before = f.Menu;
        int loads = f.World.Scenes.LoadCount;

        f.Click(f.Menu.back_wash);

        Assert.Equal(loads + 1, f.World.Scenes.LoadCount);
        Assert.NotSame(before, f.Menu);
        Assert.False(f.Menu.popup);
        Assert.True(f.Menu.Screen_Buttons.ActiveSelf);
        Assert.True(f.World.Log.Contains("washback"));
    }

    [Fact]
    public void Without_a_collection_controller_the_collection_popup_still_has_a_way_back()
    {
        var f = new MenuFixture();
        f.Click(f.Menu.Me_But);
        var back = f.Menu.ME_popup.FindDescendant("Collection_Back")!;

        // The fixture's collection controller is a bare object that gets no frame updates, so the
        // back button's own Button handler has to close the popup. It is called directly, without
        // the pointer.
        back.GetComponent<Button>()!.Click();

        Assert.False(f.Menu.ME_popup.ActiveSelf);
        Assert.True(f.Menu.Screen_Buttons.ActiveSelf);
        Assert.False(f.Menu.popup);
        Assert.False(f.Menu.ME_clicked);
    }
}
