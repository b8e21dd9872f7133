/*
 * Checks how the main menu looks and answers: counters, ranking and advert buttons, button layout
 * and text size. Each test builds its own MenuFixture, which has already run one frame, then
 * changes prefs or the peers' fields and calls Step so the menu takes the change in before the
 * assertions. Layout tests read rectangles directly and compare them with Overlap.
 */
using GermGuard.Engine;
using GermGuard.Game.Menu;

namespace GermGuard.Game.Tests.Menu;

public sealed class MenuLookTests
{
    [Fact]
    public void The_counters_show_the_stock_the_attackers_left_and_the_next_level()
    {
        // These values replace the same keys of ReadyProfile, which the fixture stores first. They
        // differ from one another, so a counter wired to the wrong key is caught.
        var f = new MenuFixture(("MASK", 7), ("PROTEIN", 12), ("VACCINE", 0), ("SPRAY", 3), ("ALCHOHOL", 21),
            ("LIGHTNING", 2), ("SHIELD", 9), ("LEVELNUM", 0));
        f.Viruses.VIRUS_TOTAL_COUNT = 11;
        f.Viruses.smashed = 5;
        f.Step();

        var m = f.Menu;
        // The last value is the attackers left: 22 - 5 = 17, where 22 is twice the
        // VIRUS_TOTAL_COUNT of 11. With 22 smashed, further down, it reaches 0.
        Assert.Equal(["7", "12", "0", "3", "21", "2", "9", "17"],
            new[] { m.maskcount, m.proteincount, m.vaccinecount, m.spraycount, m.alchocolcount, m.lightningcount, m.shieldcount, m.attackercount }
                .Select(static t => t.Value));
        // LEVELNUM counts from zero and the label from one: 0 shows "1", 41 shows "42".
        Assert.Equal("1", m.level_num.GetComponent<Text>()!.Value);

        // Changing the values after they were shown once proves the menu reads them again rather
        // than filling its labels a single time.
        f.Prefs.SetInt("LEVELNUM", 41);
        f.Prefs.SetInt("MASK", 6);
        f.Viruses.smashed = 22;
        f.Step();

        Assert.Equal("42", m.level_num.GetComponent<Text>()!.Value);
        Assert.Equal("6", m.maskcount.Value);
        Assert.Equal("0", m.attackercount.Value);
    }

    [Fact]
    public void Offline_the_ranking_button_stays_dimmed_saying_Offline_and_opens_nothing()
    {
        var f = new MenuFixture();
        f.World.Prefs.SetInt("LOGIN", 1);
        var rankText = f.Menu.Ranking_But.Child(0).Child(0).GetComponent<Text>()!;
        Assert.Equal(MainMenu.UnknownPlace, rankText.Value); // no place yet: a dash, not "0"
        f.Step();
        Assert.Equal(MainMenu.UnknownPlace, rankText.Value);
        Assert.False(f.Menu.Ranking_Offline!.ActiveSelf);

        // Offline the button itself stays active but not interactable, and the offline label takes
        // the place of the rank badge, its first child.
        f.Reach.IsReachable = false;
        f.Step();
        Assert.True(f.Menu.Ranking_But.ActiveSelf);
        Assert.False(f.Menu.Ranking_But.GetComponent<Button>()!.Interactable);
        Assert.True(f.Menu.Ranking_Offline.ActiveSelf);
        Assert.False(f.Menu.Ranking_But.Child(0).ActiveSelf);
        // A real pointer press at the button's centre, down in one frame and up in the next.
        // Neither the popup nor the menu's popup flag may react.
        f.Click(f.Menu.Ranking_But);
        Assert.False(f.Menu.RANKING_popup.ActiveSelf);
        Assert.False(f.Menu.popup);

        f.Reach.IsReachable = true;
        // The holder sits under the inactive Peers object, so its own frame logic does not run and
        // this place stays as set until the menu reads it.
        f.World.FindByType<GermGuard.Game.Online.Get_user_data>()!.rank.ranking = 318;
        f.Step();
        Assert.True(f.Menu.Ranking_But.GetComponent<Button>()!.Interactable);
        Assert.False(f.Menu.Ranking_Offline.ActiveSelf);
        Assert.True(f.Menu.Ranking_But.Child(0).ActiveSelf);
        Assert.Equal("318", rankText.Value);
    }

    [Fact]
    public void An_unregistered_player_is_offered_the_registration_by_the_ranking_button()
    {
        var f = new MenuFixture();
        // ReadyProfile registers the player, so this has to be undone before the click; the same
        // button then leads to the login popup instead of the ranking.
        f.World.Prefs.SetInt("LOGIN", 0);
        f.Step();
        f.Click(f.Menu.Ranking_But);
        Assert.True(f.Menu.LOGIN_popup.ActiveSelf);
        Assert.False(f.Menu.RANKING_popup.ActiveSelf);
        Assert.True(f.Menu.popup);
    }

    [Fact]
    public void The_rank_badge_stands_inside_the_ranking_button_clear_of_its_caption()
    {
        var f = new MenuFixture();
        f.Step();
        // All three rectangles are taken in canvas units, so they can be compared with each other
        // and with the font size, whatever the window size.
        var button = f.Menu.Ranking_But.GetComponent<RectTransform>()!.CanvasRect;
        var badge = f.Menu.Ranking_But.Child(0).GetComponent<RectTransform>()!.CanvasRect;
        var caption = f.Menu.Ranking_But.FindDescendant("Caption")!.GetComponent<RectTransform>()!.CanvasRect;
        Assert.True(badge.X >= button.X && badge.XMax <= button.XMax && badge.Y >= button.Y && badge.YMax <= button.YMax,
            $"badge {badge} leaves button {button}");
        var captionText = f.Menu.Ranking_But.FindDescendant("Caption")!.GetComponent<Text>()!;
        // The caption's letters (its font size high, centred) stay below the badge.
        Assert.True(caption.Y + caption.Height / 2 + captionText.FontSize / 2 <= badge.Y, $"caption {caption} runs into badge {badge}");
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 100f / 255f)]
    public void The_advert_button_is_bright_with_its_marker_only_when_an_advert_is_ready(bool ready, float alpha)
    {
        var f = new MenuFixture();
        f.World.FindByType<GermGuard.Game.Rewards.Rewards_Ads>()!.ad_is_active = ready;
        f.Step();

        var image = f.Menu.RewardedAd_But.GetComponent<Image>()!;
        // Dimmed means an alpha of 100 / 255, about 0.392. The colour must stay white in both
        // cases, so only the transparency tells them apart.
        Assert.Equal(alpha, image.Color.A, 4);
        Assert.Equal((1f, 1f, 1f), (image.Color.R, image.Color.G, image.Color.B));
        Assert.Equal(ready, f.Menu.RewardedAd_But.Child(0).ActiveSelf);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Main_screen_buttons_lie_in_the_window_apart_from_one_another(int width, int height)
    {
        var f = new MenuFixture();
        // The window changes after the fixture's first frame and no Step follows, so the
        // rectangles read below must already reflect the new size.
        f.World.ScreenWidth = width;
        f.World.ScreenHeight = height;
        var m = f.Menu;
        var buttons = new[] { m.Start_But, m.Settings_But, m.Shop_But, m.Me_But, m.Ranking_But, m.Info_But, m.RewardedAd_But, m.shop_jump };
        var canvas = new Rect(0, 0, width, height);
        var rects = buttons.Select(static b => b.GetComponent<RectTransform>()!.ScreenRect).ToArray();

        foreach (var r in rects) Assert.True(canvas.Contains(r.Min) && canvas.Contains(r.Min + r.Size), $"{r} leaves the canvas");
        // Starting j at i + 1 compares each pair once and no button with itself: 28 pairs for the
        // 8 buttons.
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(Overlap(rects[i], rects[j]), $"{buttons[i].Name} overlaps {buttons[j].Name}");
    }

    [Fact]
    public void Popup_buttons_that_answer_in_one_frame_do_not_sit_on_each_other()
    {
        // A press is seen by every handler whose rectangle holds it: the answers of one popup
        // and the buttons of the popup it opens must be apart.
        var m = new MenuFixture().Menu;
        // The pairs are listed by hand, so a new button that can share a frame with another needs
        // its own entry here.
        var pairs = new[]
        {
            (m.Pause_But, m.Resume_But), (m.Pause_But, m.Exit_But), (m.Resume_But, m.Exit_But), (m.Exit_But, m.Sure_But),
            (m.Exit_But, m.Sorry_But), (m.Sure_But, m.Sorry_But), (m.washhand_But, m.back_wash), (m.Info_But, m.Back_But),
            (m.Ranking_But, m.Rank_close), (m.Settings_But, m.set_close), (m.Shop_But, m.shop_close), (m.shop_jump, m.shop_close),
        };
        foreach (var (a, b) in pairs)
            Assert.False(Overlap(a.GetComponent<RectTransform>()!.ScreenRect, b.GetComponent<RectTransform>()!.ScreenRect), $"{a.Name} overlaps {b.Name}");
    }

    [Fact]
    public void No_menu_text_is_smaller_than_24_canvas_units()
    {
        var f = new MenuFixture();
        var canvas = f.World.FindByType<Canvas>()!.GameObject;
        // Collects the names of the offending objects rather than a count, so a failure says which
        // texts to enlarge.
        var small = canvas.SelfAndDescendants().SelectMany(static o => o.GetComponents<Text>())
            .Where(static t => t.FontSize < 24).Select(static t => t.GameObject.Name).ToList();
        Assert.Empty(small);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at X 100 and one starting at X 100 pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
