/*
 * Checks that play and saved figures turn into earned achievements, toasts and a page of cells.
 * Some tests play scripts through the whole game with HomePlay.Passed and then read the returned
 * world: its Prefs, the AchievementToast and the AchievementKeeper. Others skip the game and call
 * AchievementList and Stats directly over a MemoryPrefs, which allows exact thresholds and chosen
 * days. The script constants build on each other, so a change to the start-up steps reaches both
 * the won level and the toast queue test. The closing class holds the game's list against the
 * GermGuard.Awards catalogue.
 */
using System.Globalization;
using GermGuard.Engine;
using GermGuard.Game.Achievements;
using GermGuard.Game.Profile;
using Xunit;

namespace GermGuard.Game.Tests.Achievements;

public class AchievementTests
{
    /// <summary>
    /// The blank line at the end is part of the script: a raw string drops its last line break, so
    /// without it the next command would be glued to the click on start_level_but.
    /// </summary>
    private const string StartALevel = """
        seed 3
        profile LOGIN int 1
        until active MainMenu.Screen_Buttons within 30
        click MainMenu.Start_But
        until active MainMenu.WashHands_popup within 5
        click MainMenu.washhand_But
        until field Progress_Level.progress_completed == true within 10
        click Progress_Level.start_level_but

        """;

    /// <summary>
    /// Ends without a line break, unlike the constant it extends, so a test that appends more lines
    /// has to add one first. The two frames after smash-off run before any appended check is made.
    /// </summary>
    private const string WinALevel = StartALevel + """
        smash-on
        until active GamePlay_Control.Level_Up within 120
        smash-off
        frames 2
        """;

    [Fact]
    public void A_level_won_by_smashing_counts_in_the_statistics_and_earns_the_first_win_with_a_toast_after_the_level()
    {
        // The statistics and the log line are checked at once, while the toast gets up to 5
        // seconds. Coins and seconds are lower bounds because they depend on how the level went;
        // the other figures are exact.
        var world = HomePlay.Passed(WinALevel + "\n" + """
            expect profile STATPLAYED == 1
            expect profile STATWON == 1
            expect profile STATWINRUN == 1
            expect profile STATBESTWINRUN == 1
            expect profile STATLOST == 0
            expect profile STATCOINSEARNED >= 10
            expect profile STATUSEDALCHOHOL == 1
            expect profile STATSECONDS >= 1
            expect log "achievement earned: first_win"
            until active AchievementToast within 5
            expect text AchievementToast/Name == "First win"
            """);
        var p = world.Prefs;
        // Smashes by tap and by a booster's burst count; a virus reaching the character does not.
        Assert.InRange(p.GetInt(Stats.Smashed), 1, 20);
        // The value stored under an achievement's key is the local day it was earned, as
        // yyyy-MM-dd. The invariant culture keeps the expected text independent of the machine's
        // calendar.
        Assert.Equal(DateOnly.FromDateTime(DateTime.Now).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), p.GetString(AchievementList.Key("first_win")));
        // Every virus smashed before it arrived, and the level itself spent nothing (the alcohol goes at the washing).
        Assert.Equal(1, p.GetInt(Stats.Flawless));
        Assert.Equal(1, p.GetInt(Stats.NoSupplyWins));
        // Compares the whole sequence, so an extra achievement or a different order fails as well
        // as a missing one.
        Assert.Equal(["first_win", "no_hit", "no_supply"], AchievementList.Earned(p).Select(e => e.Id));
    }

    [Fact]
    public void With_no_board_answer_the_page_shows_no_share_rather_than_a_share_of_none()
    {
        // The name in Cell0[2] is checked first: it proves the cell was filled, so the inactive
        // children 5 and 6 mean a hidden share and not an empty page.
        HomePlay.Passed("""
            seed 3
            profile LOGIN int 1
            until active MainMenu.Screen_Buttons within 30
            click Achievements_But
            until active ACHIEVEMENTS_popup within 5
            frames 10
            expect text Cell0[2] == "First win"
            expect inactive Cell0[5]
            expect inactive Cell0[6]
            """);
    }

    [Fact]
    public void A_profile_from_before_achievements_earns_what_it_shows_with_one_summary_toast()
    {
        // The profile has progress but no statistics. LEVELNUM 12 becomes STATWON 12, which earns
        // first_win and levels_10, and the seven CHARACTER keys earn all_girls; that makes the 3
        // named by the toast and the log.
        var world = HomePlay.Passed("""
            profile FIRSTENTER int 1
            profile SECONDUPDATE int 1
            profile LOGIN int 1
            profile LEVELNUM int 12
            profile CHARACTER1 int 1
            profile CHARACTER2 int 1
            profile CHARACTER3 int 1
            profile CHARACTER4 int 1
            profile CHARACTER5 int 1
            profile CHARACTER6 int 1
            profile CHARACTER7 int 1
            until active MainMenu.Screen_Buttons within 30
            until active AchievementToast within 10
            expect text AchievementToast/Name == "3 achievements earned"
            expect log "achievements earned from earlier play: 3"
            expect profile STATWON == 12
            expect profile ACHSTARTED == 1
            """);
        var ids = AchievementList.Earned(world.Prefs).Select(e => e.Id).ToArray();
        Assert.Equal(["first_win", "levels_10", "all_girls"], ids);
        var toast = world.FindByType<AchievementToast>()!;
        // Nothing is left in the queue, so the three achievements did not also line up as toasts
        // of their own behind the summary.
        Assert.Equal(0, toast.Waiting);
    }

    /// <summary>
    /// Each row sets a single figure and names what it earns, in list order. Neighbouring rows pin
    /// the thresholds: 999 smashes give only smash_100, 1000 add smash_1000, and 3599 seconds give
    /// nothing where 3600 give hour. LEVELNUM 50 earns the level achievements with no win statistic
    /// set.
    /// </summary>
    public static TheoryData<string, int, string[]> Figures => new()
    {
        { Stats.Smashed, 99, [] },
        { Stats.Smashed, 999, ["smash_100"] },
        { Stats.Smashed, 1000, ["smash_100", "smash_1000"] },
        { ProfileKeys.LEVELNUM, 50, ["first_win", "levels_10", "levels_50"] },
        { Stats.Won, 200, ["first_win", "levels_10", "levels_50", "levels_100", "levels_200"] },
        { Stats.BestGiftRun, 6, [] },
        { Stats.BestGiftRun, 7, ["gifts_7"] },
        { Stats.Seconds, 3599, [] },
        { Stats.Seconds, 3600, ["hour"] },
        { Stats.Flawless, 1, ["no_hit"] },
        { Stats.AllSupplyLevels, 1, ["all_supplies"] },
        { Stats.MasksOn, 50, ["masks_50"] },
    };

    [Theory, MemberData(nameof(Figures))]
    public void Achievements_follow_from_the_figures_and_the_board_ones_are_never_earned_offline(string key, int value, string[] earned)
    {
        var p = new MemoryPrefs();
        p.SetInt(key, value);
        var day = new DateOnly(2027, 1, 4);
        Assert.Equal(earned, AchievementList.EarnNew(p, day).Select(a => a.Id));
        // The same figures a day later earn nothing new, and the next check shows that the first
        // day stays on record: a repeated call neither awards again nor moves the date.
        Assert.Empty(AchievementList.EarnNew(p, day.AddDays(1)));
        Assert.All(AchievementList.Earned(p), e => Assert.Equal(day, e.On));
        Assert.DoesNotContain(AchievementList.Earned(p), e => e.Id is "top_100" or "top_10" or "verified");
    }

    [Fact]
    public void The_daily_gift_run_grows_day_by_day_and_starts_again_after_a_gap_keeping_its_best()
    {
        var p = new MemoryPrefs();
        // Days 100, 101 and 102 make a run of 3. Day 103 is missing, so 104 starts again at 1 and
        // 105 makes it 2. The total is 5 and the best run stays 3.
        foreach (int day in new[] { 100, 101, 102, 104, 105 }) Stats.GiftClaimed(p, day);
        Assert.Equal(5, p.GetInt(Stats.Gifts));
        Assert.Equal(2, p.GetInt(Stats.GiftRun));
        Assert.Equal(3, p.GetInt(Stats.BestGiftRun));
    }

    [Fact]
    public void Toasts_wait_while_a_level_runs_queue_one_after_another_and_take_no_press()
    {
        // The LevelRunning check makes sure the level is really under way; otherwise the toasts
        // held back below would prove nothing.
        var world = HomePlay.Passed(StartALevel + """
            frames 5
            expect field AchievementKeeper.LevelRunning == true
            """);
        var toast = world.FindByType<AchievementToast>()!;
        toast.Queue(AchievementList.Find("sneezes_10")!);
        toast.Queue(AchievementList.Find("masks_50")!);
        // Update is called by hand so that no frame of the game runs between the steps and the
        // level's state changes only where the test changes it.
        toast.Update();
        Assert.False(toast.Showing);
        Assert.Equal(2, toast.Waiting);
        world.FindByType<GermGuard.Game.Profile.Game_Hub>()!.Progressing_Level.canstartlevel = false;
        // The keeper has to update before the toast, because it is the keeper's LevelRunning that
        // must first notice the ended level.
        world.FindByType<AchievementKeeper>()!.Update();
        toast.Update();
        Assert.True(toast.Showing);
        // This is the name of sneezes_10, queued first, so toasts come out in the order they went
        // in and masks_50 is the one still waiting.
        Assert.Equal("Bless you", toast.Name.Value);
        Assert.Equal(1, toast.Waiting);
        Assert.All(Graphics(toast.Note), g => Assert.False(g.RaycastTarget));
    }

    /// <summary>
    /// Walks the object and its children depth first, so a graphic nested anywhere under the toast
    /// is checked too. One graphic left as a raycast target would be enough to take a press.
    /// </summary>
    private static IEnumerable<Graphic> Graphics(GameObject o)
    {
        foreach (var g in o.GetComponents<Graphic>()) yield return g;
        for (int i = 0; i < o.ChildCount; i++)
            foreach (var g in Graphics(o.Child(i))) yield return g;
    }
}

public class AchievementCatalogueTests
{
    [Fact]
    public void The_game_reaches_every_achievement_the_board_knows_once_and_in_its_order()
    {
        // Comparing the two id sequences catches a missing, added, repeated or moved achievement
        // in one check. A change to either list has to be made in the other at the same position.
        Assert.Equal(GermGuard.Awards.AchievementCatalog.All.Select(static a => a.Id), AchievementList.All.Select(static a => a.Id));
    }
}
