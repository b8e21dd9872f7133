using GermGuard.Engine;
using GermGuard.Game.Advertising;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Rewards;

/// <summary>
/// Keeps one video of the video network loaded for the whole app run and pays coins when the
/// network reports the reward. One per app run: it survives reloads of "Home".
/// </summary>
public sealed class Rewarded_Ad : Behaviour
{
    /// <summary>Coins for a rewarded video.</summary>
    public const int RewardCoins = 25;

    public string appId = "";
    public string adUnitId = "";
    /// <summary>The network's reward-based video, taken when first enabled.</summary>
    public IRewardBasedVideo? rewardBasedVideo;
    /// <summary>True while a video is loaded.</summary>
    public bool ad_is_active;

    /// <summary>The instance that lives for the app run (held by the world, see <see cref="SharedInstance"/>).</summary>
    public Rewarded_Ad? sharedInstance => SharedInstance.Of<Rewarded_Ad>(World);

    public override void Awake() => SharedInstance.Claim(this);

    public override void Start()
    {
        if (!SharedInstance.Is(this)) return;
        var network = Adverts.Video(World);
        network.IosAppPauseOnBackground = true;
        network.Initialize(appId);
        rewardBasedVideo = network.RewardBasedVideo;
        RequestRewardBasedVideo();
        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
    }

    public override void FixedUpdate() => ad_is_active = rewardBasedVideo?.IsLoaded() ?? false;

    /// <summary>Asks the network for a video.</summary>
    public void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(AdRequest.Default, adUnitId);

    /// <summary>Shows the loaded video; with none loaded nothing happens.</summary>
    public void WatchAd()
    {
        if (rewardBasedVideo is { } video && video.IsLoaded()) video.Show();
    }

    public void HandleRewardBasedVideoRewarded(AdReward reward) =>
        Prefs.SetInt(ProfileKeys.COIN, Prefs.GetInt(ProfileKeys.COIN) + RewardCoins);

    public void HandleRewardBasedVideoLoaded() { }

    public void HandleRewardBasedVideoClosed() => RequestRewardBasedVideo();

    // Not retried: after a failed load no video is offered for the rest of the run.
    public void HandleRewardBasedVideoFailedToLoad(string message) { }

    public override void OnDestroy()
    {
        if (rewardBasedVideo is not { } video) return;
        video.OnAdRewarded -= HandleRewardBasedVideoRewarded;
        video.OnAdLoaded -= HandleRewardBasedVideoLoaded;
        video.OnAdClosed -= HandleRewardBasedVideoClosed;
        video.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
    }
}
