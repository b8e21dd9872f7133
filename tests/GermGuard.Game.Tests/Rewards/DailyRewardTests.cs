/*
 * Follows the daily gift from one claim to the next, with a fake time service whose answers the
 * tests choose, hold back or release. A claim pays at once and stores "Standby" as its time; the
 * check then fetches the service's date and time, stamps the claim and starts the countdown. The
 * countdown runs on frame time, so when its fill is empty the service is asked again before the
 * gift is freed. A test must step the world before it looks at labels, fill or button.
 */
using System.Globalization;
using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Profile;
using GermGuard.Game.Rewards;

namespace GermGuard.Game.Tests.Rewards;

/// <summary>The daily gift: claims, the wait on the service's clock, the countdown and its check.</summary>
public sealed class DailyRewardTests
{
    /// <summary>
    /// The claim is in the profile before the fixture is built, and the service's answer and setUp
    /// come before any frame, so the first check meets them all. No frame is run here; that is left
    /// to the test.
    /// </summary>
    private static RewardsFixture Claimed(string time, int date, string serviceSays, Action<DailyReward>? setUp = null)
    {
        var f = new RewardsFixture(profile: p =>
        {
            p.SetString(ProfileKeys._timer, time);
            p.SetInt(ProfileKeys._date, date);
        });
        f.Service.Say(serviceSays);
        setUp?.Invoke(f.Daily);
        return f;
    }

    [Fact]
    public void A_fresh_profile_can_claim_at_once_without_waiting_for_the_service()
    {
        var f = new RewardsFixture();
        // With answers held back, only the empty profile can make the gift claimable.
        f.Service.Hold = true;
        f.Step();

        Assert.Equal("CLAIM REWARD", f.Daily.timeLabel.Value);
        Assert.True(f.ClaimButton.Interactable);
        Assert.Equal(1f, f.ClaimAlpha);
        Assert.True(f.Logged("==> Enableing button"));
    }

    [Fact]
    public void A_claim_pays_pulses_and_clinks_then_waits_for_the_service_before_the_countdown()
    {
        var f = new RewardsFixture(profile: p => p.SetInt(ProfileKeys.COIN, 100));
        f.Step(2);
        // The answer is held back so that the state between payment and time check can be looked
        // at.
        f.Service.Hold = true;
        f.Service.Say("2025-03-14/21:45:10");

        f.Daily.rewardClicked();

        Assert.Equal(100 + RewardsScene.DailyCoins, f.Coins);
        Assert.Equal(6, f.FlyingCoins);
        Assert.True(f.Daily.coin_bar.GetComponent<Attention_effect>()!.scale);
        Assert.Equal(["buy_coin"], f.Menu.sound.History);
        Assert.True(f.Logged($"YOU EARN {RewardsScene.DailyCoins} REWARDS"));
        // "Standby" marks a claim that is paid but not yet dated. It is stored at the click, so
        // the claim is on record before the service has answered.
        Assert.Equal("Standby", f.World.Prefs.GetString(ProfileKeys._timer));
        f.Step(5);
        Assert.Equal("Checking the time", f.Daily.timeLabel.Value);
        Assert.False(f.ClaimButton.Interactable);
        Assert.Equal(0f, f.ClaimAlpha);

        f.Service.Release();
        f.Step(2);

        Assert.Equal("21:45:10", f.World.Prefs.GetString(ProfileKeys._timer));
        // The date is kept as one number, year, month and day in turn: 2025-03-14 becomes
        // 20250314. A later day is then a greater number, also across a year's end.
        Assert.Equal(20250314, f.World.Prefs.GetInt(ProfileKeys._date));
        Assert.Equal("NOT READY", f.Daily.timeLabel.Value);
        Assert.False(f.ClaimButton.Interactable);
        // The fill is the part of the period still to wait, so it is full just after the claim.
        // The limited precision leaves room for the little that the frames have drained.
        Assert.Equal(1f, f.Daily._progress.FillAmount, 3);
        Assert.True(f.Logged("Day had passed - configuring now"));
        Assert.True(f.Logged("==> Time check complete!"));
        // Paid once: the check itself pays nothing.
        Assert.Equal(100 + RewardsScene.DailyCoins, f.Coins);
    }

    [Theory]
    // A new date unlocks at once, even though the period has not passed.
    [InlineData("23:30:00", 20250314, "2025-03-15/00:10:00", "CLAIM REWARD", true, 0f, "Day has passed")]
    [InlineData("10:00:00", 20251231, "2026-01-01/09:00:00", "CLAIM REWARD", true, 0f, "Day has passed")]
    // The same date: the claim time by the service's clock decides (the period is 12 hours).
    [InlineData("08:00:00", 20250314, "2025-03-14/20:00:00", "CLAIM REWARD", true, 0f, "Same Day - configuring now")]
    [InlineData("08:00:00", 20250314, "2025-03-14/14:00:00", "NOT READY", false, 0.5f, "Same Day - configuring now")]
    [InlineData("08:00:00", 20250314, "2025-03-14/17:00:00", "NOT READY", false, 0.25f, "Same Day - configuring now")]
    // A service date before the claim's: nothing more happens, the button stays hidden.
    [InlineData("08:00:00", 20250314, "2025-03-13/23:00:00", "Checking the time", false, 0f, "error with date")]
    // A claim whose time was never recorded gets the service's time now: its period starts now.
    [InlineData("Standby", 0, "2025-03-14/06:30:00", "NOT READY", false, 1f, "Day had passed - configuring now")]
    public void A_stored_claim_is_checked_against_the_service_at_start(string time, int date, string serviceSays,
        string label, bool claimable, float fill, string logged)
    {
        var f = Claimed(time, date, serviceSays);
        f.Step(3);

        Assert.Equal(label, f.Daily.timeLabel.Value);
        Assert.Equal(claimable, f.ClaimButton.Interactable);
        Assert.Equal(claimable ? 1f : 0f, f.ClaimAlpha);
        // A claim at 08:00 seen at 14:00 has 6 of 12 hours left, which is 0.5; seen at 17:00 it
        // has 3 of 12, which is 0.25.
        Assert.Equal(fill, f.Daily._progress.FillAmount, 2);
        Assert.True(f.Logged(logged), $"no \"{logged}\"");
    }

    [Fact]
    public void A_standby_claim_is_stamped_with_the_service_time_of_the_later_check()
    {
        var f = Claimed("Standby", 0, "2025-03-14/06:30:00");
        f.Step(3);

        Assert.Equal("06:30:00", f.World.Prefs.GetString(ProfileKeys._timer));
        Assert.Equal(20250314, f.World.Prefs.GetInt(ProfileKeys._date));
    }

    [Fact]
    public void A_countdown_that_runs_out_early_by_frame_time_is_corrected_by_the_service_clock()
    {
        // A 10-second period, 4 s gone by the service's clock: 6 s of frames drain the fill.
        var f = Claimed("10:00:00", 20250314, "2025-03-14/10:00:04", d => d.seconds = 10);
        // The hours are part of the period too; left at their usual 12, they would be added to the
        // 10 seconds.
        f.Daily.hours = 0;
        f.Step(3);
        Assert.Equal(0.6f, f.Daily._progress.FillAmount, 2);

        f.Run(3);
        // Three more seconds take 0.3 off the 0.6. The fill is not empty yet, so no new check is
        // made.
        Assert.InRange(f.Daily._progress.FillAmount, 0.25f, 0.35f);
        Assert.Equal(1, f.CountLogged("==> Checking for new time"));

        // Frame time ran ahead: the service says only 6 s have passed when the fill is empty.
        f.Service.Say("2025-03-14/10:00:06");
        f.Run(3.2);
        Assert.True(f.Logged("==> Validating time to make sure no speed hack!"));
        Assert.Equal(2, f.CountLogged("==> Checking for new time"));
        Assert.Equal("NOT READY", f.Daily.timeLabel.Value);
        Assert.False(f.ClaimButton.Interactable);
        // The fill ran out after about 3 of the 3.2 seconds. The second check found 4 of 10
        // seconds left and set it to 0.4, and the remaining frames drained a little of that.
        Assert.InRange(f.Daily._progress.FillAmount, 0.3f, 0.4f);

        // At the next empty fill the period has passed by the service's clock too.
        f.Service.Say("2025-03-14/10:00:11");
        // The 0.4 lasts about four seconds of frames; the third check then finds 11 seconds gone
        // of a period of 10.
        f.Run(4.5);
        Assert.Equal("CLAIM REWARD", f.Daily.timeLabel.Value);
        Assert.True(f.ClaimButton.Interactable);
        Assert.Equal(3, f.CountLogged("==> Checking for new time"));
    }

    [Fact]
    public void The_countdown_stands_still_while_the_game_is_paused()
    {
        var f = Claimed("08:00:00", 20250314, "2025-03-14/14:00:00");
        f.Daily.hours = 0;
        f.Daily.minutes = 1;
        f.Step(3);
        float before = f.Daily._progress.FillAmount;

        f.World.Time.TimeScale = 0f;
        f.Run(5);

        Assert.Equal(before, f.Daily._progress.FillAmount);
    }

    /// <summary>
    /// Each case is a name for the failure message, the kind of reply and its body. With the kind
    /// Ok the request itself succeeds, so the body must be turned down for what it says.
    /// </summary>
    public static TheoryData<string, HttpReplyKind, string> BadReplies => new()
    {
        { "no connection", HttpReplyKind.NetworkError, "" },
        { "an error page", HttpReplyKind.Status404, "Not found" },
        { "no slash", HttpReplyKind.Ok, "2025-03-14 10:00:00" },
        { "empty", HttpReplyKind.Ok, "" },
        { "a date of words", HttpReplyKind.Ok, "2025-March-14/10:00:00" },
        { "a date in two parts", HttpReplyKind.Ok, "2025-0314/10:00:00" },
        { "no time of day", HttpReplyKind.Ok, "2025-03-14/25:00:00" },
        { "a time in two parts", HttpReplyKind.Ok, "2025-03-14/10:00" },
        { "two slashes", HttpReplyKind.Ok, "2025-03-14/10:00:00/extra" },
    };

    public enum HttpReplyKind { Ok, Status404, NetworkError }

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void A_reply_that_is_no_date_and_time_leaves_the_claim_alone_and_the_check_asks_again(string what, HttpReplyKind kind, string body)
    {
        var f = Claimed("Standby", 0, "");
        f.Service.Reply = kind switch
        {
            HttpReplyKind.NetworkError => GermGuard.Game.Network.HttpReply.Failed("Cannot connect to destination host"),
            HttpReplyKind.Status404 => ServiceClock.Status(404, body),
            _ => ServiceClock.Body(body),
        };
        f.Step(5);

        Assert.Equal(DailyReward.WaitingCaption, f.Daily.timeLabel.Value);
        Assert.False(f.ClaimButton.Interactable);
        Assert.Equal("Standby", f.World.Prefs.GetString(ProfileKeys._timer));
        Assert.Equal(0, f.World.Prefs.GetInt(ProfileKeys._date));
        // Nothing is half taken over: the good time in "2025-March-14/10:00:00" is dropped along
        // with its bad date, while _timeData keeps the raw body.
        Assert.Equal("", f.Clock!.getCurrentTimeNow());
        Assert.Equal(0, f.Clock.getCurrentDateNow());
        Assert.Equal(body, f.Clock._timeData);
        if (kind != HttpReplyKind.Ok) Assert.True(f.Logged("Error"), what);

        // The service comes back: the next try of the same check finishes it.
        f.Service.Say("2025-03-14/12:00:00");
        // Half a second more than the wait between tries, so that the retry and its answer fall
        // within the run.
        f.Run(f.Daily.RetrySeconds + 0.5);
        Assert.Equal("12:00:00", f.World.Prefs.GetString(ProfileKeys._timer));
        Assert.Equal("NOT READY", f.Daily.timeLabel.Value);
        Assert.Equal(1, f.CountLogged("==> Time check complete!"));
    }

    [Fact]
    public void A_time_fetch_with_no_answer_says_after_a_few_seconds_that_the_gift_waits_for_the_network()
    {
        var f = Claimed("Standby", 0, "2025-03-14/12:00:00");
        f.Service.Hold = true;
        f.Step(3);
        Assert.Equal(DailyReward.CheckingCaption, f.Daily.timeLabel.Value);
        // The fetch is still held, so the caption changes through the time waited, not through an
        // answer.
        f.Run(DailyReward.SlowFetchSeconds + 0.5);
        Assert.Equal(DailyReward.WaitingCaption, f.Daily.timeLabel.Value);
        Assert.False(f.ClaimButton.Interactable);

        // The answer comes after all: the check ends as it always did.
        f.Service.Release();
        f.Step(3);
        Assert.Equal("NOT READY", f.Daily.timeLabel.Value);
    }

    [Fact]
    public void A_profile_cleared_while_the_check_runs_makes_the_gift_claimable_again()
    {
        var f = Claimed("08:00:00", 20250314, "2025-03-14/09:00:00");
        f.Service.Hold = true;
        f.Step(3);
        // Only one hour of twelve has passed, so a claim still stored would leave the gift not
        // ready. The claim must therefore be looked up again once the answer is there.
        f.World.Prefs.DeleteAll();

        f.Service.Release();
        f.Step(3);

        Assert.Equal("CLAIM REWARD", f.Daily.timeLabel.Value);
        Assert.True(f.ClaimButton.Interactable);
    }

    [Fact]
    public void The_main_screen_button_opens_the_popup_where_the_gift_is_claimed_by_a_click()
    {
        var f = new RewardsFixture(profile: p => p.SetInt(ProfileKeys.COIN, 10));
        f.Step(2);
        var popup = f.DailyPopup;
        Assert.True(popup.Daily_But.Child(0).ActiveSelf, "the marker shows while a claim waits");

        f.Click(popup.Daily_But);
        Assert.True(popup.Daily_popup.ActiveSelf);
        // Opening sets the menu's shared popup flag and hides the screen buttons; closing has to
        // undo both, as the end of this test checks.
        Assert.True(f.Menu.popup);
        Assert.False(f.Menu.Screen_Buttons.ActiveSelf);
        Assert.Equal("10", popup.coin_text.Value);

        f.Click(f.Daily.timerButton);
        f.Step();
        Assert.Equal(10 + RewardsScene.DailyCoins, f.Coins);
        // The popup is still open, so its coin text must follow the payment without being opened
        // again.
        Assert.Equal((10 + RewardsScene.DailyCoins).ToString(CultureInfo.InvariantCulture), popup.coin_text.Value);
        Assert.False(f.ClaimButton.Interactable);
        Assert.False(popup.Daily_But.Child(0).ActiveSelf);

        // A second click on the hidden button pays nothing more.
        f.Click(f.Daily.timerButton);
        Assert.Equal(10 + RewardsScene.DailyCoins, f.Coins);

        f.Click(popup.Daily_close);
        Assert.False(popup.Daily_popup.ActiveSelf);
        Assert.False(f.Menu.popup);
        Assert.True(f.Menu.Screen_Buttons.ActiveSelf);
    }

    [Fact]
    public void The_popup_button_ignores_presses_while_another_popup_is_open()
    {
        var f = new RewardsFixture();
        f.Step(2);
        // The flag alone stands for another open popup; the button must look at it before opening
        // its own.
        f.Menu.popup = true;

        f.Click(f.DailyPopup.Daily_But);

        Assert.False(f.DailyPopup.Daily_popup.ActiveSelf);
    }

    [Fact]
    public void The_gift_shows_a_claim_button_face_while_claimable_and_the_time_to_the_next_claim_while_counting_down()
    {
        var f = new RewardsFixture();
        f.Step(2);
        var look = f.World.FindByType<DailyRewardLook>()!;
        Assert.True(look.ClaimFace.GameObject.ActiveSelf);
        Assert.False(look.Countdown.GameObject.ActiveSelf);

        f.Service.Say("2025-03-14/21:45:10");
        f.Daily.rewardClicked();
        f.Step(3);
        Assert.Equal("NOT READY", f.Daily.timeLabel.Value);
        Assert.False(look.ClaimFace.GameObject.ActiveSelf);
        Assert.True(look.Countdown.GameObject.ActiveSelf);
        // The claim is stamped with the same service time it is checked against, so the full 12
        // hours remain, and rounding up hides the fraction the frames have used.
        Assert.Equal("12:00:00", look.Countdown.Value);
        f.Run(2.5);
        // About 43197.5 of 43200 seconds are left, rounded up to 43198, which reads 11:59:58.
        Assert.Equal("11:59:58", look.Countdown.Value);
    }

    /// <summary>
    /// Rounding comes before the split into parts: 3599.2 becomes 3600 and shows a full hour. Below
    /// an hour the hour part is left out, seconds keep two digits, and a time below zero reads
    /// 0:00.
    /// </summary>
    [Theory]
    [InlineData(43200f, "12:00:00")]
    [InlineData(3599.2f, "1:00:00")]
    [InlineData(245f, "4:05")]
    [InlineData(0.1f, "0:01")]
    [InlineData(-4f, "0:00")]
    public void The_time_to_the_next_claim_reads_in_hours_minutes_and_seconds_rounded_up(float seconds, string shown) =>
        Assert.Equal(shown, DailyRewardLook.Clock(seconds));
}
