namespace GermGuard.Game.Advertising;

/// <summary>What a load asks the video network for; the default request asks for nothing special.</summary>
public sealed record AdRequest(IReadOnlyList<string> Keywords)
{
    public static AdRequest Default { get; } = new(Array.Empty<string>());
}

/// <summary>What the video network says a watched video is worth.</summary>
public sealed record AdReward(string Type, double Amount);

/// <summary>
/// The video network's one reward-based video: load one, show it once, load the next. Events
/// arrive on the main thread.
/// </summary>
public interface IRewardBasedVideo
{
    /// <summary>A video is loaded and can be shown.</summary>
    event Action? OnAdLoaded;

    /// <summary>The load failed, with the network's reason.</summary>
    event Action<string>? OnAdFailedToLoad;

    /// <summary>The video was watched far enough to earn its reward.</summary>
    event Action<AdReward>? OnAdRewarded;

    /// <summary>The video left the screen, rewarded or not.</summary>
    event Action? OnAdClosed;

    /// <summary>Asks for a video for an advert unit; one at a time.</summary>
    void LoadAd(AdRequest request, string adUnitId);

    bool IsLoaded();

    /// <summary>Shows the loaded video; with none loaded nothing happens.</summary>
    void Show();
}

/// <summary>The video network, addressed by an application identifier.</summary>
public interface IVideoAdNetwork
{
    /// <summary>Pause the app while a full-screen advert shows (a phone switch; a desktop has no use for it).</summary>
    bool IosAppPauseOnBackground { get; set; }

    void Initialize(string appId);

    /// <summary>The network's one reward-based video object.</summary>
    IRewardBasedVideo RewardBasedVideo { get; }
}
