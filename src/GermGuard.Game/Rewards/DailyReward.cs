using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Rewards;

/// <summary>
/// The daily reward's claim button. After a claim it stays locked until the service's date has
/// changed or, on the same date, until the period has passed since the claim by the service's
/// clock. The progress fill drains on frame time; when it runs out the service is asked again.
/// </summary>
public sealed partial class DailyReward : Behaviour
{
    public const string Standby = "Standby";
    public const string ClaimCaption = "CLAIM REWARD", LockedCaption = "NOT READY", CheckingCaption = "Checking the time";
    /// <summary>Shown while the service's clock cannot be reached: the gift needs it to unlock.</summary>
    public const string WaitingCaption = "Waiting for the network";

    /// <summary>Seconds of frame time a time fetch may take before the caption says it waits for the network.</summary>
    public const float SlowFetchSeconds = 4f;

    /// <summary>The claim button's caption.</summary>
    public Text timeLabel = null!;
    /// <summary>The claim button: an image and a button whose click is bound to <see cref="rewardClicked"/>.</summary>
    public GameObject timerButton = null!;
    /// <summary>The part of the period still to run.</summary>
    public Image _progress = null!;
    public int hours, minutes, seconds;
    /// <summary>Coins paid per claim.</summary>
    public int RewardToEarn;
    /// <summary>The coin counter, pulsed on a claim.</summary>
    public GameObject coin_bar = null!;
    /// <summary>Seconds of game time before a check whose fetch told nothing asks again.</summary>
    public float RetrySeconds = 20f;

    public TimeSpan _startTime;
    public TimeSpan _endTime;
    public TimeSpan _remainingTime;
    public float _value = 1f;
    public bool _timerComplete;
    public bool _timerIsReady;

    public Game_Hub GameHub = null!;
    public Gold_Anim GoldAnimation = null!;

    /// <summary>The daily period in seconds.</summary>
    public float PeriodSeconds => (float)new TimeSpan(hours, minutes, seconds).TotalSeconds;

    public override void Awake()
    {
        GameHub = FindByType<Game_Hub>()!;
        GoldAnimation = FindByType<Gold_Anim>()!;
    }

    public override void Start()
    {
        if (Prefs.GetString(ProfileKeys._timer).Length == 0)
        {
            Log.Info("==> Enableing button");
            EnableButton();
            return;
        }
        DisableButton();
        StartRoutine(CheckTime());
    }

    public override void Update()
    {
        if (!_timerIsReady || _timerComplete || Prefs.GetString(ProfileKeys._timer).Length == 0) return;
        float period = PeriodSeconds;
        if (period <= 0f) return;
        _value -= Time.DeltaTime / period;
        ShowFill();
        if (_value > 0f || _timerComplete) return;
        Log.Info("==> Validating time to make sure no speed hack!");
        // Marked before the check starts: a reply at hand lets the check finish inside this
        // call, and what it decides must stand.
        _timerComplete = true;
        StartRoutine(CheckTime());
    }

    /// <summary>The claim button's click.</summary>
    public void rewardClicked()
    {
        Log.Info("==> Claim Button Clicked");
        claimReward(RewardToEarn);
        Achievements.Stats.GiftClaimed(Prefs, DateOnly.FromDateTime(DateTime.Now).DayNumber);
        Prefs.SetString(ProfileKeys._timer, Standby);
        StartRoutine(CheckTime());
    }

    /// <summary>Pays the reward; x is the amount named in the log line.</summary>
    public void claimReward(int x)
    {
        Log.Info("YOU EARN " + x + " REWARDS");
        GoldAnimation?.spawncoin();
        Prefs.SetInt(ProfileKeys.COIN, Prefs.GetInt(ProfileKeys.COIN) + RewardToEarn);
        if (coin_bar?.GetComponent<Attention_effect>() is { } pulse) pulse.scale = true;
        if (GameHub?.Menu_Control is { } menu) MenuSound.Play(menu, menu.buy_coin);
    }

    private void EnableButton() => SetButton(true, ClaimCaption);

    private void DisableButton() => SetButton(false, LockedCaption);

    private void SetButton(bool usable, string caption)
    {
        if (timerButton.GetComponent<Image>() is { } image) image.Color = usable ? Color.White : Color.White.WithAlpha(0f);
        if (timerButton.GetComponent<Button>() is { } button) button.Interactable = usable;
        timeLabel.Value = caption;
    }

    private void ShowFill() => _progress.FillAmount = Math.Clamp(_value, 0f, 1f);
}
