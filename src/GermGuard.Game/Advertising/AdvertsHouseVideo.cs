namespace GermGuard.Game.Advertising;

/// <summary>The video network as a house advert: its one reward-based video is our own promo card.</summary>
public sealed class HouseVideoNetwork : IVideoAdNetwork
{
    private readonly List<string> _appIds = new();

    public HouseVideoNetwork(HouseAdvertStage stage) => RewardBasedVideo = new HouseRewardBasedVideo(stage);

    public bool IosAppPauseOnBackground { get; set; }

    /// <summary>Every application identifier the network was started with, in order.</summary>
    public IReadOnlyList<string> AppIds => _appIds;

    public void Initialize(string appId) => _appIds.Add(appId);

    public IRewardBasedVideo RewardBasedVideo { get; }
}

/// <summary>One video at a time: a load takes a moment, a show uses the video up.</summary>
public sealed class HouseRewardBasedVideo(HouseAdvertStage stage) : IRewardBasedVideo
{
    /// <summary>What a watched video reports as earned.</summary>
    public static readonly AdReward Reward = new("coins", 25);

    private bool _loading;
    private bool _loaded;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action<AdReward>? OnAdRewarded;
    public event Action? OnAdClosed;

    /// <summary>The advert unit of the last load.</summary>
    public string? AdUnitId { get; private set; }

    /// <summary>Loads asked for so far.</summary>
    public int Loads { get; private set; }

    public void LoadAd(AdRequest request, string adUnitId)
    {
        AdUnitId = adUnitId;
        if (_loading || _loaded) return;
        _loading = true;
        Loads++;
        stage.After(stage.Options.LoadSeconds, () =>
        {
            _loading = false;
            if (stage.Options.NoFill) { OnAdFailedToLoad?.Invoke("No fill"); return; }
            _loaded = true;
            OnAdLoaded?.Invoke();
        });
    }

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        if (!_loaded) return;
        var card = stage.ShowCard(HouseAdvertKind.Rewarded, completed =>
        {
            if (completed) stage.After(0, () => OnAdRewarded?.Invoke(Reward));
            stage.After(0, () => OnAdClosed?.Invoke());
        });
        if (card is not null) _loaded = false;
    }
}
