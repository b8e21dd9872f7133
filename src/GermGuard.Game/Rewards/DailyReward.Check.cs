using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Rewards;

// The check against the service's clock, and the countdown it sets up.
public sealed partial class DailyReward
{
    /// <summary>Fetches the service time and decides what the button shows.</summary>
    public IEnumerator<Wait> CheckTime()
    {
        DisableButton();
        timeLabel.Value = CheckingCaption;
        Log.Info("==> Checking for new time");
        // A fetch that tells nothing (no connection, a reply that is not a date and time) leaves
        // the button hidden and asks again a little later: stale values would decide wrongly.
        // The caption says what the button waits for once a fetch has failed or is slow.
        while (true)
        {
            var clock = TimeManager.Of(World);
            int before = clock?.Reads ?? 0;
            if (clock is not null)
            {
                double slow = World.Time.RealTime + SlowFetchSeconds;
                var fetch = clock.getTime();
                while (fetch.MoveNext())
                {
                    if (World.Time.RealTime >= slow) timeLabel.Value = WaitingCaption;
                    yield return fetch.Current;
                }
            }
            if (clock is not null && clock.Reads != before)
            {
                TimeUpdate(clock);
                break;
            }
            timeLabel.Value = WaitingCaption;
            yield return Wait.Seconds(RetrySeconds);
        }
        Log.Info("==> Time check complete!");
    }

    private void TimeUpdate(TimeManager clock)
    {
        string stored = Prefs.GetString(ProfileKeys._timer);
        // The profile was cleared while the check ran: back to never claimed.
        if (stored.Length == 0)
        {
            Log.Info("==> Enableing button");
            EnableButton();
            return;
        }
        // "Standby" is a claim whose time was never recorded; a stored time that cannot be read
        // is treated the same, so its period starts now rather than never.
        if (stored == Standby || TimeManager.TimeOfDay(stored) is null)
        {
            Prefs.SetString(ProfileKeys._timer, clock.getCurrentTimeNow());
            Prefs.SetInt(ProfileKeys._date, clock.getCurrentDateNow());
            Log.Info("Day had passed - configuring now");
            ConfigureCountdown(clock);
            return;
        }
        int today = clock.getCurrentDateNow(), claimed = Prefs.GetInt(ProfileKeys._date);
        if (today > claimed)
        {
            Log.Info("Day has passed");
            EnableButton();
        }
        else if (today == claimed)
        {
            Log.Info("Same Day - configuring now");
            ConfigureCountdown(clock);
        }
        else Log.Info("error with date");
    }

    private void ConfigureCountdown(TimeManager clock)
    {
        _startTime = TimeManager.TimeOfDay(Prefs.GetString(ProfileKeys._timer)) ?? TimeSpan.Zero;
        _endTime = new TimeSpan(hours, minutes, seconds);
        var elapsed = (TimeManager.TimeOfDay(clock.getCurrentTimeNow()) ?? TimeSpan.Zero) - _startTime;
        _remainingTime = _endTime - elapsed;
        // A service clock that stepped back on the same date can make more than the period
        // remain; the fill never starts above full, and the check at its end sorts it out.
        double period = _endTime.TotalSeconds;
        _value = period > 0 ? (float)Math.Min(1.0, _remainingTime.TotalSeconds / period) : 0f;
        ShowFill();
        if (elapsed >= _endTime)
        {
            _timerComplete = true;
            EnableButton();
            return;
        }
        _timerComplete = false;
        DisableButton();
        _timerIsReady = true;
    }
}
