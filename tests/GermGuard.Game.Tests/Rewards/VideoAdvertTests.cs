/*
 * Drives the rewarded video and the interstitial in a simulated game and checks the coin balance,
 * the number of loads and the advert objects on screen. Setup starts the profile at 100 coins and
 * plugs in the house adverts, so a balance of 125 means one paid video and 100 means none. Loading
 * and playing take game time, so the tests move the clock with Run, RunUntil and Step between the
 * calls and the checks.
 */
using GermGuard.Engine;
using GermGuard.Game.Advertising;
using GermGuard.Game.Rewards;

namespace GermGuard.Game.Tests.Rewards;

/// <summary>The video network's advert kept loaded for the app run, and the interstitial that pays nothing.</summary>
public sealed class VideoAdvertTests
{
    /// <summary>
    /// The half-second load sets the rhythm of the tests: it is still under way after Setup's two
    /// steps, and a further Run(0.6) takes it past its end.
    /// </summary>
    private static readonly HouseAdvertOptions Quick = new() { LoadSeconds = 0.5f, RewardedSeconds = 1f, InterstitialSeconds = 1f };

    private static (RewardsFixture F, HouseAdverts House) Setup(HouseAdvertOptions? options = null)
    {
        // The services callback assigns this while the fixture is being set up, so it must have
        // run before the tuple is returned.
        HouseAdverts house = null!;
        var f = new RewardsFixture(services: w => house = Adverts.UseHouse(w, options ?? Quick), profile: p => p.SetInt("COIN", 100));
        f.Step(2);
        return (f, house);
    }

    private static Rewarded_Ad Video(RewardsFixture f) => f.World.FindByType<Rewarded_Ad>()!;

    private static void WatchToTheEnd(RewardsFixture f, Action watch)
    {
        watch();
        // The pattern fails both for a missing button and for one that exists but is still hidden,
        // so the click comes only once the advert can be closed.
        f.RunUntil(() => f.World.FindObject("Advert_Close") is { ActiveSelf: true }, 3, "the close button");
        f.Click(f.World.FindObject("Advert_Close")!);
        f.Step(2);
    }

    [Fact]
    public void The_network_is_started_twice_and_one_video_is_asked_for_and_loaded()
    {
        var (f, house) = Setup();
        Assert.Equal([RewardsScene.VideoAppId, RewardsScene.VideoAppId2], house.Video.AppIds);
        Assert.True(house.Video.IosAppPauseOnBackground);
        var video = (HouseRewardBasedVideo)house.Video.RewardBasedVideo;
        Assert.Same(video, Video(f).rewardBasedVideo);
        Assert.Equal(1, video.Loads);
        Assert.Equal(RewardsScene.VideoAdUnitId, video.AdUnitId);
        Assert.False(Video(f).ad_is_active);

        f.Run(0.6);
        Assert.True(Video(f).ad_is_active);
    }

    [Fact]
    public void A_rewarded_video_pays_25_coins_without_a_burst_and_the_next_one_is_loaded()
    {
        var (f, house) = Setup();
        f.Run(0.6);

        WatchToTheEnd(f, Video(f).WatchAd);

        Assert.Equal(125, f.Coins);
        Assert.Equal(0, f.FlyingCoins);
        Assert.Empty(f.Menu.sound.History);
        // One load at start-up and one after the watched video. The run below gives that second
        // load time to finish.
        Assert.Equal(2, ((HouseRewardBasedVideo)house.Video.RewardBasedVideo).Loads);
        f.Run(0.6);
        Assert.True(Video(f).ad_is_active);
    }

    [Fact]
    public void A_video_that_goes_away_before_its_end_pays_nothing_but_the_next_is_still_loaded()
    {
        var (f, house) = Setup();
        f.Run(0.6);
        Video(f).WatchAd();
        // Stops halfway through the one-second video, so the reload takes the advert away before
        // the reward is earned.
        f.Run(0.5);

        f.World.Scenes.Reload();
        f.Step(2);

        Assert.Equal(100, f.Coins);
        Assert.Equal(2, ((HouseRewardBasedVideo)house.Video.RewardBasedVideo).Loads);
    }

    [Fact]
    public void After_a_failed_load_no_video_is_offered_for_the_rest_of_the_run()
    {
        var (f, house) = Setup(Quick with { NoFill = true });
        f.Run(1);

        Video(f).WatchAd();
        // Long enough for a second load to start and finish, so the count of 1 below shows that
        // neither the failure nor the WatchAd call asked for another.
        f.Run(1.5);

        Assert.False(Video(f).ad_is_active);
        Assert.Null(f.World.FindObject("House_Advert"));
        Assert.Equal(1, ((HouseRewardBasedVideo)house.Video.RewardBasedVideo).Loads);
        Assert.Equal(100, f.Coins);
    }

    [Fact]
    public void One_video_keeper_lives_through_reloads_and_pays_once_per_video()
    {
        var (f, _) = Setup();
        var first = Video(f);
        f.World.Scenes.Reload();
        f.Step(2);
        f.World.Scenes.Reload();
        f.Step(2);

        Assert.Same(first, Video(f));
        Assert.Single(f.World.FindAllByType<Rewarded_Ad>());
        Assert.Same(first, first.sharedInstance);

        f.Run(0.6);
        WatchToTheEnd(f, first.WatchAd);
        // A second keeper paying for the same video would make this 150.
        Assert.Equal(125, f.Coins);
    }

    [Fact]
    public void The_interstitial_is_loaded_as_the_rewarded_type_shown_when_loaded_and_pays_nothing()
    {
        var (f, house) = Setup();
        var ad = f.World.FindByType<Interstitial_video_Ad>()!;

        // Called before anything is loaded: the request is created at once, nothing is on screen
        // yet, and the card appears after the load without a second call.
        ad.WatchAd();
        Assert.Equal(1, house.Interstitial.Created);
        Assert.Null(f.World.FindObject("House_Advert"));
        f.Run(0.6);
        var card = f.World.FindByType<HouseAdvertCard>()!;
        Assert.Equal(HouseAdvertKind.Interstitial, card.Kind);

        f.RunUntil(() => card.Done, 2, "the end of the interstitial");
        Assert.Equal("Thanks for watching!", card.Countdown.Value);
        f.Click(f.World.FindObject("Advert_Close")!);
        f.Step(2);
        Assert.Equal(100, f.Coins);
        Assert.Null(f.World.FindObject("House_Advert"));
    }
}
