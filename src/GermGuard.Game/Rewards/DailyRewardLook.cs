using GermGuard.Engine;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Rewards;

/// <summary>
/// How the daily gift looks, from the reward's own state: "CLAIM REWARD" on a button face while
/// the gift can be claimed, and the time left until the next claim while the countdown runs.
/// </summary>
public sealed class DailyRewardLook : Behaviour
{
    public DailyReward Reward = null!;
    /// <summary>The button face behind the caption; a press on it is a press on the claim button.</summary>
    public Image ClaimFace = null!;
    /// <summary>The time left, in the ring around the waiting gift.</summary>
    public Text Countdown = null!;

    public override void Update()
    {
        bool claimable = Reward.timerButton.GetComponent<Button>()?.Interactable == true;
        ClaimFace.GameObject.SetActive(claimable);
        Reward.timeLabel.Color = claimable ? Palette.White : Palette.Ink;
        bool counting = !claimable && Reward._timerIsReady && !Reward._timerComplete;
        Countdown.GameObject.SetActive(counting);
        if (counting) Countdown.Value = Clock(Reward._value * Reward.PeriodSeconds);
    }

    /// <summary>Hours, minutes and seconds left, rounded up to the second ("11:59:58", "4:05").</summary>
    public static string Clock(float secondsLeft)
    {
        var t = TimeSpan.FromSeconds(Math.Ceiling(Math.Max(0f, secondsLeft)));
        return t.TotalHours >= 1 ? $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}" : $"{t.Minutes}:{t.Seconds:00}";
    }
}
