/*
 * Plays the whole Home by scenario and then drives its focus ring with keys and the pad, either as
 * further scenario lines or by feeding world.Input and stepping the world at 60 frames a second. A
 * test first brings the game to a known screen through HomeInput.Play and checks the exit code,
 * because the later checks mean nothing if the scenario failed. After that, a tap takes effect
 * only once the world is stepped, so input, step and check must keep that order. The other classes
 * cover the registration popup, Esc in a level and the switches in the settings popup in the same
 * way.
 */
using GermGuard.Engine;
using GermGuard.Game.Menu;

namespace GermGuard.Game.Tests.Input;

/// <summary>The focus ring over the menus: keys and the pad move it, press through it and close popups.</summary>
public sealed class FocusRingTests
{
    /// <summary>
    /// LOGIN is set to 1 so that the player counts as registered; without it Start_But opens the
    /// registration popup instead. The text has no line break at its end, so whatever is appended
    /// has to begin with one.
    /// </summary>
    private const string MainScreen = """
        profile LOGIN int 1
        frames 2
        until active MainMenu.Screen_Buttons within 30
        frames 2
        """;

    /// <summary>
    /// Taps one key and steps the world; the three frames by default give a popup time to react,
    /// while walking loops pass 1. Callers write Engine.Key because in an expression the bare name
    /// Key means this method.
    /// </summary>
    private static void Key(World world, Key key, int frames = 3)
    {
        world.Input.TapKey(key);
        for (int i = 0; i < frames; i++) world.Step(1f / 60);
    }

    [Fact]
    public void Tab_shows_then_walks_the_ring_and_Enter_presses_the_focused_button()
    {
        var (code, output, world) = HomeInput.Play(MainScreen);
        Assert.True(code == 0, output);
        var ring = world.Ui.Ring;
        var menu = world.FindByType<MainMenu>()!;
        Assert.False(ring.Visible);

        // The first Tab only shows the ring, on entry 0; the second is the first to move it, to
        // entry 1.
        Key(world, Engine.Key.Tab);
        Assert.True(ring.Visible);
        var first = ring.Current;
        Assert.Same(ring.Reachable[0].Element, first);
        Key(world, Engine.Key.Tab);
        Assert.Same(ring.Reachable[1].Element, ring.Current);
        // This Tab goes on to entry 2, and Tab with Shift held comes back to entry 1. Shift stays
        // down until it is released, and left down it would turn the later Tabs round.
        Key(world, Engine.Key.Tab, 1);
        world.Input.SetKey(Engine.Key.LeftShift, true);
        Key(world, Engine.Key.Tab);
        world.Input.SetKey(Engine.Key.LeftShift, false);
        Assert.Same(ring.Reachable[1].Element, ring.Current);

        // The walk stops after 30 presses, so a button the ring can't reach fails the check below
        // instead of hanging the test.
        for (int i = 0; i < 30 && ring.Current?.GameObject != menu.Settings_But; i++) Key(world, Engine.Key.Tab, 1);
        Assert.Same(menu.Settings_But, ring.Current?.GameObject);
        Key(world, Engine.Key.Enter);
        Assert.True(menu.SETTING_popup.ActiveSelf);

        // The popup traps the ring.
        Assert.Same(menu.SETTING_popup, ring.Front);
        Assert.NotEmpty(ring.Reachable);
        Assert.All(ring.Reachable, r => Assert.True(IsBelow(r.Element.GameObject, menu.SETTING_popup), r.Element.GameObject.Name));
        Assert.True(IsBelow(ring.Current!.GameObject, menu.SETTING_popup));

        // A slider under the ring answers Left and Right.
        var slider = menu.music_level.GetComponentInChildren<Slider>()!;
        float before = slider.Value;
        for (int i = 0; i < 30 && ring.Current != slider; i++) Key(world, Engine.Key.Tab, 1);
        Assert.Same(slider, ring.Current);
        Key(world, Engine.Key.Left);
        // Left can't lower a slider that already stands at 0, so that case is let through.
        Assert.True(slider.Value < before || before == 0f);

        Key(world, Engine.Key.Escape);
        Assert.False(menu.SETTING_popup.ActiveSelf);
        // The log line shows that Esc went through the popup's close button and did not merely
        // hide the popup.
        Assert.Contains(world.Log.Lines, l => l.Text == "settingsclose");
    }

    [Fact]
    public void The_mouse_hides_the_ring_and_the_first_key_after_it_only_shows_it()
    {
        // Tab shows the ring, then the two clicks open and close the info popup and hide it again,
        // which leaves the main screen in front with no popup open.
        var (code, output, world) = HomeInput.Play(MainScreen + "\nkey Tab\nframes 2\nclick MainMenu.Info_But\nclick MainMenu.Back_But\nframes 2");
        Assert.True(code == 0, output);
        var menu = world.FindByType<MainMenu>()!;
        Assert.False(world.Ui.Ring.Visible);
        Key(world, Engine.Key.Enter);
        Assert.True(world.Ui.Ring.Visible);
        // Enter has been used up by showing the ring, so no button may have been pressed: the main
        // screen is still there and the shop is closed.
        Assert.True(menu.Screen_Buttons.ActiveSelf);
        Assert.False(menu.SHOP_popup.ActiveSelf);
    }

    /// <summary>
    /// Each row holds the button that opens a popup, the popup itself and the log line its close
    /// button writes.
    /// </summary>
    public static TheoryData<string, string, string> Popups => new()
    {
        { "MainMenu.Info_But", "MainMenu.INFO_popup", "infoback" },
        { "MainMenu.Shop_But", "MainMenu.SHOP_popup", "backshop" },
        { "MainMenu.Settings_But", "MainMenu.SETTING_popup", "settingsclose" },
        { "MainMenu.Me_But", "MainMenu.ME_popup", "Mebackbut" },
        { "MainMenu.Start_But", "MainMenu.WashHands_popup", "washback" },
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void Esc_and_the_pads_B_press_the_close_button_of_the_popup_in_front(string open, string popup, string line)
    {
        // Play builds a new world on each pass, so the pad's B starts from a fresh main screen and
        // can't pass on the log line left by Escape.
        foreach (var back in new[] { "key Escape", "pad B" })
        {
            var (code, output, _) = HomeInput.Play($"""
                {MainScreen}
                click {open}
                expect active {popup}
                {back}
                until inactive {popup} within 2
                expect log "{line}"
                """);
            Assert.True(code == 0, output);
        }
    }

    [Fact]
    public void Esc_closes_a_house_advert_only_once_its_close_button_shows()
    {
        // Escape is pressed twice: once while Advert_Close is not yet active, when the advert must
        // stay, and once after it appears, when the advert closes with the coins at 275 and the
        // menu's popup flag cleared.
        var (code, output, _) = HomeInput.Play($"""
            {MainScreen}
            until field Rewards_Ads.ad_is_active == true within 5
            click MainMenu.RewardedAd_But
            until active Advert_Frame within 2
            key Escape
            frames 3
            expect active Advert_Frame
            until active Advert_Close within 8
            key Escape
            frames 3
            expect profile COIN == 275
            expect field MainMenu.popup == false
            """);
        Assert.True(code == 0, output);
    }

    [Fact]
    public void In_the_collection_Left_and_Right_turn_its_arrows()
    {
        // The number goes from 0 to 1 and back to 0, and the pad's Left then takes it round to 6,
        // so this also covers the wrap at the start.
        var (code, output, _) = HomeInput.Play($"""
            {MainScreen}
            click MainMenu.Me_But
            click Character_Select_Control.Character_But
            key Right
            frames 2
            expect log "rightslide"
            expect field Character_Select_Control.number == 1
            key Left
            frames 2
            expect log "leftslide"
            expect field Character_Select_Control.number == 0
            pad Left
            frames 2
            expect field Character_Select_Control.number == 6
            """);
        Assert.True(code == 0, output);
    }

    [Fact]
    public void The_pad_moves_the_ring_and_A_presses()
    {
        // As with Tab, the first A only shows the ring; the press that counts comes after DpadDown
        // below.
        var (code, output, world) = HomeInput.Play($"""
            {MainScreen}
            pad A
            frames 2
            """);
        Assert.True(code == 0, output);
        var ring = world.Ui.Ring;
        var menu = world.FindByType<MainMenu>()!;
        Assert.True(ring.Visible);
        var start = ring.Current!;
        world.Input.TapPad(PadButton.DpadDown);
        world.Step(1f / 60);
        Assert.NotSame(start, ring.Current);
        // Y grows upwards, so moving down must give a smaller centre. The starting button's
        // rectangle is looked up in Reachable because CurrentRect already belongs to the new one.
        Assert.True(ring.CurrentRect.Center.Y < ring.Reachable.First(r => r.Element == start).Screen.Center.Y);
        var pressed = ring.Current!.GameObject;
        world.Input.TapPad(PadButton.A);
        for (int i = 0; i < 3; i++) world.Step(1f / 60);
        // The test doesn't fix which button lies below the first, so it accepts either sign that
        // something opened: the main buttons hidden or the popup flag set.
        Assert.False(menu.Screen_Buttons.ActiveSelf && !menu.popup, $"pressing {pressed.Name} opened nothing");
    }

    // The wash popup once opened with the ring on Back: PLAY, then Enter, went back to the main screen.
    [Fact]
    public void Keys_alone_go_from_play_through_washing_to_the_level_on_each_popup_s_main_action()
    {
        var (code, output, world) = HomeInput.Play(MainScreen);
        Assert.True(code == 0, output);
        var ring = world.Ui.Ring;
        var menu = world.FindByType<MainMenu>()!;
        var progress = world.FindByType<GermGuard.Game.Level.Progress_Level>()!;
        for (int i = 0; i < 30 && ring.Current?.GameObject != menu.Start_But; i++) Key(world, Engine.Key.Tab, 1);
        Key(world, Engine.Key.Enter);
        Assert.True(menu.WashHands_popup.ActiveSelf);
        Assert.Same(menu.washhand_But, ring.Current?.GameObject);

        // This Enter starts the washing, and the popup stays open while the progress fills. The
        // loop allows 400 frames, about 6.7 s.
        Key(world, Engine.Key.Enter);
        Assert.True(menu.WashHands_popup.ActiveSelf);
        for (int i = 0; i < 400 && !progress.progress_completed; i++) world.Step(1f / 60);
        // One more step after completion lets the ring move to the start button before it is read.
        world.Step(1f / 60);
        Assert.Same(progress.start_level_but, ring.Current?.GameObject);
        Key(world, Engine.Key.Enter);
        Assert.True(progress.canstartlevel);
    }

    /// <summary>
    /// Each row holds the button to click, the key or pad button to press, and the scenario line
    /// that proves the popup's main action ran.
    /// </summary>
    public static TheoryData<string, string, string> MainActions => new()
    {
        { "MainMenu.Start_But", "A", "expect active Progress_Level.load_bar" },
        { "MainMenu.Start_But", "Enter", "expect active Progress_Level.load_bar" },
        { "MainMenu.Shop_But", "A", "expect profile COIN == 100" },
        { "MainMenu.Shop_But", "Enter", "expect profile COIN == 100" },
    };

    [Theory]
    [MemberData(nameof(MainActions))]
    public void After_a_popup_opened_with_the_mouse_the_first_A_or_Enter_presses_its_main_action(string open, string press, string done)
    {
        string how = press == "A" ? "pad A" : "key Enter";
        // On the bare main screen the first key only shows the ring, but in a popup opened with
        // the mouse it must act at once. Both happen on the same press, so the ring is visible
        // afterwards.
        var (code, output, world) = HomeInput.Play($"""
            {MainScreen}
            click {open}
            frames 2
            {how}
            frames 3
            {done}
            """);
        Assert.True(code == 0, output);
        Assert.True(world.Ui.Ring.Visible);
    }

    /// <summary>
    /// Climbs the parents starting from the object itself, so an object counts as below itself.
    /// </summary>
    private static bool IsBelow(GameObject o, GameObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }
}

/// <summary>The registration popup by keys alone: the name field keeps its keys, the country list answers Up and Down.</summary>
public sealed class RegistrationKeysTests
{
    [Fact]
    public void The_name_and_the_country_can_be_filled_in_with_keys()
    {
        // LOGIN is left unset here, which is why Start_But leads to the registration popup.
        var (code, output, world) = HomeInput.Play("""
            frames 2
            until active MainMenu.Screen_Buttons within 30
            click MainMenu.Start_But
            until active MainMenu.LOGIN_popup within 5
            """);
        Assert.True(code == 0, output);
        var ring = world.Ui.Ring;
        void Key(Engine.Key k, int frames = 3)
        {
            world.Input.TapKey(k);
            for (int i = 0; i < frames; i++) world.Step(1f / 60);
        }
        var field = world.FindByType<Engine.InputField>()!;
        var country = world.FindByType<Engine.Dropdown>()!;
        Key(Engine.Key.Tab);
        for (int i = 0; i < 10 && ring.Current != field; i++) Key(Engine.Key.Tab, 1);
        Assert.Same(field, ring.Current);
        Key(Engine.Key.Enter);
        Assert.True(field.Focused);
        // Added text reaches the field on the next step, so the world is stepped before other keys
        // are tapped.
        world.Input.AddText("Bo");
        world.Step(1f / 60);
        // Space and the arrows belong to the field while it has the focus.
        Key(Engine.Key.Space);
        // Had the ring taken these keys, Left could have moved it off the field. TapKey sends no
        // text, so the field still reads Bo after Space.
        Key(Engine.Key.Left);
        Assert.Same(field, ring.Current);
        Assert.Equal("Bo", field.Text);

        Key(Engine.Key.Tab);
        Assert.False(field.Focused);
        for (int i = 0; i < 10 && ring.Current != country; i++) Key(Engine.Key.Tab, 1);
        Assert.Same(country, ring.Current);
        int before = country.Value;
        Key(Engine.Key.Enter);
        Assert.True(country.Expanded);
        // Two steps down and one up come to one below the starting value, hence before + 1. Enter
        // then takes the choice and closes the list, but must not close the popup around it.
        Key(Engine.Key.Down);
        Key(Engine.Key.Down);
        Key(Engine.Key.Up);
        Assert.True(country.Expanded);
        Key(Engine.Key.Enter);
        Assert.False(country.Expanded);
        Assert.Equal(before + 1, country.Value);
        Assert.True(world.FindByType<MainMenu>()!.LOGIN_popup.ActiveSelf);
    }
}

/// <summary>Esc in a level: it pauses, and on the pause popups it never resumes or leaves by itself.</summary>
public sealed class EscInALevelTests
{
    [Fact]
    public void Esc_pauses_and_on_the_leave_question_it_neither_leaves_nor_resumes()
    {
        // The second Escape falls on the leave question. The question, the pause flag and
        // Level_But must all remain, and the time scale of 0 confirms that the level still stands
        // still.
        var (code, output, world) = HomeInput.Play($"""
            {HomeInput.IntoLevel}
            key Escape
            frames 2
            expect field MainMenu.PAUSED == true
            click MainMenu.Exit_But
            expect active MainMenu.Never_Stop_popup
            key Escape
            frames 3
            expect active MainMenu.Never_Stop_popup
            expect field MainMenu.PAUSED == true
            expect active MainMenu.Level_But
            """);
        Assert.True(code == 0, output);
        Assert.Equal(0f, world.Time.TimeScale);
    }
}

/// <summary>The settings popup's own switches are on the ring too.</summary>
public sealed class SettingsKeysTests
{
    [Fact]
    public void Language_text_size_flashing_and_notifications_can_be_switched_with_keys()
    {
        var (code, output, world) = HomeInput.Play("""
            profile LOGIN int 1
            frames 2
            until active MainMenu.Screen_Buttons within 30
            click MainMenu.Settings_But
            frames 2
            """);
        Assert.True(code == 0, output);
        var ring = world.Ui.Ring;
        var display = world.FindByType<GermGuard.Game.Options.Display_Settings>()!;
        var notifications = world.FindByType<GermGuard.Game.Level.Notification_Controller>()!;
        var options = world.Services.Get<GermGuard.Game.Options.DisplayOptions>()!;
        void Key(Engine.Key k, int frames = 3)
        {
            world.Input.TapKey(k);
            for (int i = 0; i < frames; i++) world.Step(1f / 60);
        }
        // The first Tab shows the ring after the mouse click, or moves it on from the last switch.
        // The walk then has up to 40 steps to find the target, and the check before Enter keeps a
        // wrong control from being pressed.
        void PressOn(GameObject target)
        {
            Key(Engine.Key.Tab);
            for (int i = 0; i < 40 && ring.Current?.GameObject != target; i++) Key(Engine.Key.Tab, 1);
            Assert.Same(target, ring.Current?.GameObject);
            Key(Engine.Key.Enter);
        }

        PressOn(display.Language_Chips[2].GameObject);
        Assert.Equal(GermGuard.Game.Localization.Language.German, options.Language);
        PressOn(display.TextSize_Chips[2].GameObject);
        Assert.Equal(1.5f, options.TextScale);
        // The switch is compared with its value just before the press, so the test doesn't depend
        // on how it starts out.
        bool flashing = options.ReduceFlashing;
        PressOn(display.Flash_Area.GameObject);
        Assert.NotEqual(flashing, options.ReduceFlashing);
        bool notify = notifications.notification;
        PressOn(notifications.OFF_Area.GameObject);
        Assert.NotEqual(notify, notifications.notification);
    }
}
