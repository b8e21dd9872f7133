/*
 * Checks the clock that reads date and time from the service's reply. The rewards fixture answers
 * its requests with a settable reply, and the tests read back the request, the parsed values and
 * the log. A reply is split at the slash into a date, turned into one comparable number, and a
 * time kept as text. The clock outlives scene loads, so tests that fetch again or reload work on
 * the same instance.
 */
using System.Globalization;
using GermGuard.Game.Profile;
using GermGuard.Game.Rewards;

namespace GermGuard.Game.Tests.Rewards;

/// <summary>The service clock: what it asks, how it reads the reply, one for the app run.</summary>
public sealed class TimeManagerTests
{
    [Fact]
    public void It_asks_the_service_base_url_for_the_datetime_without_the_players_token()
    {
        // A token is stored so that the missing bearer token below means it was left out, not that
        // there was none to send.
        var f = new RewardsFixture(profile: p => p.SetString(ProfileKeys.token, "secret-token"));
        f.Step(2);

        var asked = Assert.Single(f.Service.Requests);
        Assert.Equal("http://svc/api/datetime", asked.Url);
        Assert.Equal(HttpMethod.Get, asked.Method);
        Assert.Null(asked.BearerToken);
        Assert.Null(asked.Form);
        Assert.True(f.Logged("TimeManager script is Ready."));
        Assert.True(f.Logged("connecting to php"));
        Assert.True(f.Logged("got the php information"));
        Assert.True(f.Logged("The date is : 2025-03-14"));
        Assert.True(f.Logged("The time is : 10:00:00"));
    }

    /// <summary>
    /// The last row ends in a line break, which must not reach the time, and has single digits,
    /// which are not padded.
    /// </summary>
    [Theory]
    [InlineData("2025-03-14/10:00:00", 20250314, "10:00:00")]
    [InlineData("1999-12-31/23:59:59", 19991231, "23:59:59")]
    [InlineData("2030-01-02/0:5:7\n", 20300102, "0:5:7")]
    public void The_date_number_joins_the_dates_digits_and_the_time_is_kept_as_sent(string reply, int date, string time)
    {
        var f = new RewardsFixture();
        f.Service.Say(reply);
        f.Step(2);

        Assert.Equal(date, f.Clock!.getCurrentDateNow());
        Assert.Equal(time, f.Clock.getCurrentTimeNow());
    }

    [Fact]
    public void Later_days_always_have_larger_date_numbers()
    {
        var day = new DateOnly(2024, 12, 25);
        int? last = null;
        // 800 days from 25 December 2024 cross three year ends, where the number must still grow,
        // as from 20241231 to 20250101.
        for (int i = 0; i < 800; i++, day = day.AddDays(1))
        {
            // The fixed culture keeps the calendar and digits the same on every machine.
            int n = TimeManager.DateNumber(day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))!.Value;
            if (last is { } previous) Assert.True(n > previous, $"{day} reads {n}, not above {previous}");
            last = n;
        }
    }

    [Fact]
    public void A_bad_reply_after_a_good_one_keeps_what_the_good_one_said()
    {
        var f = new RewardsFixture();
        f.Step(2);
        // The text contains a slash like a good reply, so having two parts is not enough to be
        // accepted.
        f.Service.Reply = ServiceClock.Status(500, "Internal error / try later");
        var clock = f.Clock!;

        // The fake answers with a completed task, so the fetch ends within this call and no frame
        // is needed.
        clock.StartRoutine(clock.getTime());

        // The raw text is replaced even by a failed reply; only the parsed date and time are kept.
        Assert.Equal("Internal error / try later", clock._timeData);
        Assert.Equal(20250314, clock.getCurrentDateNow());
        Assert.Equal("10:00:00", clock.getCurrentTimeNow());
        Assert.True(f.Logged("Error"));
    }

    [Fact]
    public void Without_a_leaderboard_client_every_fetch_fails_and_nothing_is_sent()
    {
        // The callback runs after the fixture has set its own client, so the null replaces it.
        var f = new RewardsFixture(services: w => w.Services.Set<GermGuard.Game.Online.NetworkMainClass>(null!));
        f.Step(3);

        Assert.Empty(f.Service.Requests);
        Assert.True(f.Logged("Error"));
        // Zero is the date number while no reply has been read.
        Assert.Equal(0, f.Clock!.getCurrentDateNow());
    }

    [Fact]
    public void The_clock_of_the_first_load_stays_for_the_app_run_and_a_reload_adds_none()
    {
        var f = new RewardsFixture();
        f.Step(2);
        var first = f.Clock!;

        f.World.Scenes.Reload();
        f.Step(3);

        Assert.Same(first, f.Clock);
        Assert.Same(first, first.sharedInstance);
        Assert.Single(f.World.FindAllByType<TimeManager>());
        // A single ready line shows that no second clock got through its start-up during the
        // reload.
        Assert.Equal(1, f.CountLogged("TimeManager script is Ready."));
        // The daily reward of the new scene still finds the clock and uses it.
        Assert.Same(f.Daily, f.World.FindByType<DailyReward>());
        Assert.Equal("CLAIM REWARD", f.Daily.timeLabel.Value);
    }
}
