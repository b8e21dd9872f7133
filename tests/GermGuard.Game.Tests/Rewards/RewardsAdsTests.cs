/*
 * Checks the game's own advert behaviour against a fake network on the small rewards scene. The
 * fake is registered before the scene is built, then each test asks for a view or reports events
 * by hand and reads the coins, flags and log. The behaviour listens only from the request to the
 * finish, so events told outside that span do not reach it.
 */
using GermGuard.Game.Advertising;
using GermGuard.Game.Rewards;

namespace GermGuard.Game.Tests.Rewards;

/// <summary>The game's own advert on the placement network: readiness, showing, and what each ending pays.</summary>
public sealed class RewardsAdsTests
{
    /// <summary>
    /// The network goes in through the services callback, which the fixture runs before loading the
    /// scene; the two frames let the behaviours start and initialize it.
    /// </summary>
    private static (RewardsFixture F, FakePlacementNetwork Net) Setup(int coins = 100)
    {
        var net = new FakePlacementNetwork();
        var f = new RewardsFixture(services: w => w.Services.Set<IPlacementAdNetwork>(net),
            profile: p => p.SetInt("COIN", coins));
        f.Step(2);
        return (f, net);
    }

    [Fact]
    public void The_network_starts_with_the_play_store_game_and_test_mode_off()
    {
        var (f, net) = Setup();
        Assert.Equal([(RewardsScene.GameIdPlayStore, false)], net.Started);
        Assert.Equal(RewardsScene.PlacementId, f.Ads.PlacementId);
    }

    [Fact]
    public void Readiness_follows_the_network_at_every_physics_step_and_its_ready_and_error_calls()
    {
        var (f, net) = Setup();
        net.Ready = true;
        // Two frames leave room for a physics step, where the flag is read from the network again.
        f.Step(2);
        Assert.True(f.Ads.ad_is_active);
        net.Ready = false;
        f.Step(2);
        Assert.False(f.Ads.ad_is_active);

        // No frame is stepped between these calls: the network still says not ready, and the next
        // physics step would overwrite what they set.
        f.Ads.OnAdsReady("some_other_placement");
        Assert.False(f.Ads.ad_is_active);
        f.Ads.OnAdsReady(RewardsScene.PlacementId);
        Assert.True(f.Ads.ad_is_active);
        f.Ads.OnAdsDidError("No fill");
        Assert.False(f.Ads.ad_is_active);
    }

    [Fact]
    public void Watching_asks_for_the_placement_even_when_nothing_is_ready_and_listens_until_the_end()
    {
        var (f, net) = Setup();
        net.Ready = false;

        // WatchAd does not check readiness; it leaves the network to report a failure, and that
        // finish also removes the listener.
        f.Ads.WatchAd();

        Assert.Equal([RewardsScene.PlacementId], net.Shown);
        Assert.Equal([f.Ads], net.Listeners);
        // Tell goes through a copy of the list, so the listener can remove itself during the call.
        net.Tell(l => l.OnAdsDidFinish(RewardsScene.PlacementId, ShowResult.Failed));
        Assert.Empty(net.Listeners);
    }

    [Theory]
    [InlineData(ShowResult.Finished, 25, 6)]
    [InlineData(ShowResult.Skipped, 0, 0)]
    [InlineData(ShowResult.Failed, 0, 0)]
    public void Only_a_view_watched_to_the_end_pays_25_coins_with_a_burst(ShowResult result, int paid, int burst)
    {
        var (f, net) = Setup(coins: 100);
        f.Ads.WatchAd();

        net.Tell(l => l.OnAdsDidStart(RewardsScene.PlacementId));
        net.Tell(l => l.OnAdsDidFinish(RewardsScene.PlacementId, result));
        // Heard once only: the listener has gone, so a stray second finish pays nothing.
        net.Tell(l => l.OnAdsDidFinish(RewardsScene.PlacementId, ShowResult.Finished));

        // No frame passes after the finish, so the coins are credited and the burst launched
        // within the call. A finished view gives 100 + 25 = 125.
        Assert.Equal(100 + paid, f.Coins);
        Assert.Equal(burst, f.FlyingCoins);
        Assert.Equal(result == ShowResult.Finished, f.Logged("ok"));
        // A skipped view logs neither line, which sets it apart from a failed one.
        Assert.Equal(result == ShowResult.Failed, f.World.Log.Lines.Any(static l =>
            l.Level == GermGuard.Engine.LogLevel.Warning && l.Text == "The ad did not finish due to an error."));
    }

    [Fact]
    public void The_main_screen_stays_blocked_while_the_advert_is_up_and_is_freed_after()
    {
        var (f, net) = Setup();
        f.Ads.WatchAd();
        net.Tell(l => l.OnAdsDidStart(RewardsScene.PlacementId));
        Assert.True(f.Menu.popup);

        net.Tell(l => l.OnAdsDidFinish(RewardsScene.PlacementId, ShowResult.Skipped));
        Assert.False(f.Menu.popup);
    }

    [Fact]
    public void An_advert_over_an_open_popup_leaves_the_popup_flag_as_it_was()
    {
        var (f, net) = Setup();
        // Set before the request, so the advert meets a flag it did not raise. Clearing it at the
        // finish would free the main screen beneath the open popup.
        f.Menu.popup = true;
        f.Ads.WatchAd();
        net.Tell(l => l.OnAdsDidStart(RewardsScene.PlacementId));
        net.Tell(l => l.OnAdsDidFinish(RewardsScene.PlacementId, ShowResult.Finished));

        Assert.True(f.Menu.popup);
    }

    [Fact]
    public void A_scene_reload_during_a_show_stops_the_old_advert_listening()
    {
        var (f, net) = Setup();
        f.Ads.WatchAd();
        // The network is a service of the world and outlives the scene, so a listener left in it
        // would keep receiving calls for a destroyed object.
        f.World.Scenes.Reload();
        f.Step();

        Assert.DoesNotContain(net.Listeners, static l => l is Rewards_Ads { GameObject.IsDestroyed: true });
    }
}
