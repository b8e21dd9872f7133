/*
 * Plays "Home" to its main screen and measures the built objects: rectangles for spacing, Image
 * and Text components for pictures and alignment. Helpers walk the object tree and turn canvas
 * rectangles into comparable positions. Tests that change preferences, active flags or the tab
 * number step one frame before looking, because the icons, the coin target and the masks tray
 * catch up during the frame. Only the picture-name theory needs no scene and asks SkinIcon
 * directly.
 */
using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Level;
using GermGuard.Game.Menu;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests.Menu;

/// <summary>The layout rules every screen of "Home" keeps, checked over the whole scene.</summary>
public sealed class ScreenStyleTests
{
    /// <summary>
    /// Yields the object first and then each subtree in child order. Nothing is filtered by active
    /// state, so closed popups are covered too.
    /// </summary>
    private static IEnumerable<GameObject> All(GameObject o)
    {
        yield return o;
        foreach (var c in o.Children)
            foreach (var d in All(c)) yield return d;
    }

    /// <summary>
    /// Works only for objects that carry a RectTransform; another object fails here with a null
    /// reference.
    /// </summary>
    private static Rect RectOf(GameObject o) => o.GetComponent<RectTransform>()!.CanvasRect;

    [Fact]
    public void Every_button_s_caption_starts_one_icon_gap_after_its_icon_and_reads_from_there()
    {
        var world = HomeAtMainScreen.Play();
        int checkedButtons = 0;
        foreach (var button in All(world.Canvas!.GameObject).Where(static o => o.GetComponent<Button>() is not null))
        {
            var icon = button.Children.FirstOrDefault(static c => c.Name == "Icon");
            var caption = button.Children.FirstOrDefault(static c => c.Name == "Caption")?.GetComponent<Text>();
            // Buttons with only an icon or only a caption have no gap to measure. The count at the
            // end keeps the test from passing when nearly every button is skipped.
            if (icon is null || caption is null) continue;
            var i = RectOf(icon);
            var t = RectOf(caption.GameObject);
            // The gap runs from the icon's right edge to the caption's left edge: an icon at X 10
            // that is 40 wide needs its caption at 50 plus Ui.IconGap.
            Assert.True(MathF.Abs(t.X - (i.X + i.Width) - Ui.IconGap) < 0.01f, $"{button.Name}: caption {t.X - (i.X + i.Width)} from its icon");
            // The rectangle's left edge is where the letters begin only if the text is left
            // aligned; centred text would drift away from the icon.
            Assert.Equal(TextAlign.Left, caption.Align);
            checkedButtons++;
        }
        Assert.True(checkedButtons > 10, $"only {checkedButtons} buttons with an icon and a caption");
    }

    [Fact]
    public void Popup_titles_have_their_icon_stand_before_the_title_s_first_letter()
    {
        var world = HomeAtMainScreen.Play();
        var menu = world.FindByType<MainMenu>()!;
        var daily = world.FindByType<GermGuard.Game.Rewards.DailyRewardPopup>()!.Daily_popup;
        foreach (var (popup, icon) in new[] { (menu.SETTING_popup, "icon.settings"), (menu.INFO_popup, "icon.star"), (menu.PAUSE_popup, "icon.pause"), (menu.SHOP_popup, "icon.shop"), (daily, "icon.gift") })
        {
            var card = popup.Child(0);
            // Single also fails when a card has no direct child called Icon, or more than one.
            var picture = card.Children.Single(static c => c.Name == "Icon").GetComponent<Image>()!;
            Assert.Equal(icon, picture.Picture);
            // Beside must be the title's own Text object, not another label with the same words.
            Assert.Same(card.FindDescendant("Title")!.GetComponent<Text>(), picture.Beside);
        }
    }

    [Fact]
    public void The_pause_and_registration_cards_end_a_margin_below_their_last_control()
    {
        var menu = HomeAtMainScreen.Play().FindByType<MainMenu>()!;
        foreach (var popup in new[] { menu.PAUSE_popup, menu.LOGIN_popup })
        {
            var card = popup.Child(0);
            var cardRect = RectOf(card);
            // what shows when the card opens: controls and labels with text in them
            float lowest = card.Children
                .Where(static c => c.GetComponent<Text>() is not { Value.Length: 0 } && c.GetComponent<RectTransform>() is not null)
                .Min(c => RectOf(c).Y);
            // Y is the bottom edge, so this is the empty strip under the lowest item. A card
            // starting at 100 with its lowest control at 160 gives 60, inside the 40 to 120
            // allowed. Empty labels are left out because they would count as content nobody sees.
            float band = lowest - cardRect.Y;
            Assert.InRange(band, 40f, 120f);
        }
    }

    [Fact]
    public void Virus_and_mask_icons_follow_the_chosen_skin_and_mask()
    {
        var world = HomeAtMainScreen.Play();
        world.Prefs.SetInt("SELECTEDVIRUS", 3);
        world.Prefs.SetInt("SELECTEDMASK", 4);
        // OfType drops the nulls from objects without a SkinIcon, and ToList finishes the walk
        // before the loop below starts changing active flags.
        var icons = All(world.Canvas!.GameObject).Select(static o => o.GetComponent<SkinIcon>()).OfType<SkinIcon>().ToList();
        // show each one, with what holds it
        foreach (var icon in icons)
            for (var o = icon.GameObject; o is not null; o = o.Parent) o.SetActive(true);
        var menu = world.FindByType<MainMenu>()!;
        // The preferences were changed after the scene was built, so the icons need a frame to
        // take up virus 3 and mask 4.
        world.Step(1 / 60f);

        string Picture(GameObject under, string name) => under.FindDescendant(name)!.GetComponent<Image>()!.Picture;
        Assert.Equal("virus3", Picture(menu.Level_But.FindDescendant("Attackers")!, "Icon"));
        Assert.Equal("mask4", Picture(menu.Level_But.FindDescendant("inventory_bar_mini")!, "Icon"));
        Assert.Equal("virus3", Picture(menu.Game_Over_popup, "Virus"));
        Assert.Equal("virus3", Picture(menu.ME_popup.FindDescendant("Virus_But")!, "Icon"));
        Assert.Equal("mask4", Picture(menu.ME_popup.FindDescendant("Mask_But")!, "Icon"));
        Assert.Equal("mask4", Picture(menu.Screen_Buttons, "maskcount_icon"));
        Assert.True(icons.Count >= 7, $"{icons.Count} icons follow the choices");
    }

    /// <summary>
    /// The last two cases are choices outside the range: mask 0 and virus 9 both fall back to
    /// picture 1 of their own kind, so a bad stored number still names a picture.
    /// </summary>
    [Theory]
    [InlineData(SkinIcon.Skin.Virus, 5, "virus5")]
    [InlineData(SkinIcon.Skin.Mask, 7, "mask7")]
    [InlineData(SkinIcon.Skin.Mask, 0, "mask1")]
    [InlineData(SkinIcon.Skin.Virus, 9, "virus1")]
    public void A_skin_icon_names_the_chosen_picture(SkinIcon.Skin skin, int chosen, string picture)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(skin == SkinIcon.Skin.Virus ? "SELECTEDVIRUS" : "SELECTEDMASK", chosen);
        Assert.Equal(picture, SkinIcon.PictureFor(skin, prefs));
    }

    [Fact]
    public void Coins_fly_to_the_coin_counter_that_is_showing()
    {
        var world = HomeAtMainScreen.Play();
        var target = world.FindObject("Coin_Target")!;
        // Remembered to show at the end that the target follows the counter by moving, not by
        // being put under another parent.
        var layer = target.Parent!;
        Vector2Approx(CentreIn(world, StatusSceneBadgeIcon(world)), target);

        var menu = world.FindByType<MainMenu>()!;
        // Swaps the main screen's counter for the level's, as happens when a level starts; the
        // next frame must move the target to the one now showing.
        menu.Screen_Buttons.SetActive(false);
        menu.Level_But.SetActive(true);
        world.Step(1 / 60f);
        var levelIcon = world.FindByType<GamePlay_Control>()!.coin_text_cont.GameObject.Parent!.FindDescendant("Icon")!;
        Vector2Approx(CentreIn(world, levelIcon), target);
        Assert.Same(layer, target.Parent);
    }

    private static GameObject StatusSceneBadgeIcon(World world) => world.FindObject(StatusScene.CoinBadgeName)!.FindDescendant("Icon")!;

    /// <summary>
    /// Measures from the canvas centre, the origin the target's local position uses. On a canvas
    /// 1000 wide, an icon centred at 900 gives 400.
    /// </summary>
    private static System.Numerics.Vector2 CentreIn(World world, GameObject icon)
    {
        var canvas = world.Canvas!;
        return icon.GetComponent<RectTransform>()!.CanvasRect.Center - new System.Numerics.Vector2(canvas.Width / 2f, canvas.Height / 2f);
    }

    /// <summary>
    /// Half a unit on either axis is accepted, which absorbs rounding in the layout sums.
    /// </summary>
    private static void Vector2Approx(System.Numerics.Vector2 expected, GameObject target)
    {
        var at = target.Transform.LocalPosition;
        Assert.True(MathF.Abs(at.X - expected.X) < 0.5f && MathF.Abs(at.Y - expected.Y) < 0.5f, $"target at {at}, counter at {expected}");
    }

    [Fact]
    public void The_owned_masks_tray_shows_on_the_masks_tab_only()
    {
        var world = HomeAtMainScreen.Play("click MainMenu.Me_But\nframes 2\n");
        var tray = world.FindObject("Owned_Masks")!;
        var control = world.FindByType<Character_Select_Control>()!;
        Assert.False(tray.ActiveSelf);
        // Setting the number directly stands for choosing a tab: 1 is the masks tab, and 2 must
        // hide the tray again.
        control.butnum = 1;
        world.Step(1 / 60f);
        Assert.True(tray.ActiveSelf);
        control.butnum = 2;
        world.Step(1 / 60f);
        Assert.False(tray.ActiveSelf);
    }
}
