/*
 * Runs the whole Home scene headless to check that a rewarded advert is offered and paid for from
 * both entry points. One test raises the level-up flag by hand and plays the network through a
 * fake, so it decides how the view ends. The other registers no network and lets a script click
 * through the house advert that then appears. Both judge the result by the coin balance kept in
 * the profile.
 */
using GermGuard.Engine;
using GermGuard.Game.Advertising;
using GermGuard.Game.Automation;
using GermGuard.Game.Level;
using GermGuard.Game.Network;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests.Rewards;

/// <summary>The rewarded advert in the whole "Home": offered at some level-ups, and watched from the main screen.</summary>
public sealed class HomeAdvertTests
{
    /// <summary>
    /// The number is the level before the level-up, so 4 stands for reaching 5 and 28 for reaching
    /// 29. The false rows include 19 and 29, which reach 20 and 30: not every multiple of five
    /// brings an offer.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(9, true)]
    [InlineData(14, true)]
    [InlineData(24, true)]
    [InlineData(28, true)]
    [InlineData(3, false)]
    [InlineData(19, false)]
    [InlineData(29, false)]
    [InlineData(55, false)]
    public void A_level_up_offers_the_advert_when_levelnum_becomes_5_10_15_25_or_29(int before, bool offered)
    {
        var net = new FakePlacementNetwork();
        var world = new World(seed: 2);
        world.Hooks.Rethrow = true;
        world.Services.Set<IPlacementAdNetwork>(net);
        world.Services.Set<IReachability>(new FixedReachability(false));
        foreach (var (key, value) in new[] { ("FIRSTENTER", 1), ("SECONDUPDATE", 1), ("LOGIN", 1), ("COIN", 250), ("IMMUNITETLEVEL", 100), ("LEVELNUM", 40) })
            world.Prefs.SetInt(key, value);
        // Written after the loop, so the row's level stands whatever the loop stored.
        world.Prefs.SetInt(ProfileKeys.levelnum, before);
        GameSetup.Register(world);
        world.Scenes.LoadNow(GameSetup.HomeScene);
        world.Step(1f / 60);

        // Setting the flag is enough; the next step carries out the level-up and asks for the
        // advert.
        world.FindByType<GamePlay_Control>()!.levelup = true;
        world.Step(1f / 60);

        Assert.Equal(offered ? 1 : 0, net.Shown.Count);
        // Rows without an offer stop here, as Shown is empty and Shown[0] would throw.
        if (!offered) return;
        // Watched to the end, it pays what the advert button's view pays: 25 coins on top of the level's 10.
        net.Tell(l => l.OnAdsDidFinish(net.Shown[0], ShowResult.Finished));
        Assert.Equal(250 + 10 + 25, world.Prefs.GetInt(ProfileKeys.COIN));
    }

    [Fact]
    public void From_the_main_screen_a_house_advert_watched_to_the_end_pays_25_coins()
    {
        var world = new World(seed: 4);
        world.Hooks.Rethrow = true;
        world.Services.Set<IReachability>(new FixedReachability(false));
        GameSetup.Register(world);
        // The order matters: the start button is clicked while the advert is up to prove that the
        // popup flag blocks it, and the balance is read before and after the close click to prove
        // that closing pays, not the countdown.
        var runner = ScenarioRunner.Parse("""
            profile LOGIN int 1
            until active MainMenu.Screen_Buttons within 30
            until field Rewards_Ads.ad_is_active == true within 5
            expect active MainMenu.RewardedAd_But[0]
            click MainMenu.RewardedAd_But
            until active Advert_Frame within 2
            expect field Rewards_Ads.ad_is_active == false
            expect field MainMenu.popup == true
            expect inactive Advert_Close
            wait-real 3
            expect inactive Advert_Close
            click MainMenu.Start_But
            expect inactive MainMenu.WashHands_popup
            until active Advert_Close within 4
            expect profile COIN == 250
            click Advert_Close
            frames 2
            expect profile COIN == 275
            expect log "ok"
            expect field MainMenu.popup == false
            until field Rewards_Ads.ad_is_active == true within 5
            """);
        var output = new List<string>();
        runner.Output = output.Add;

        // The frame limit ends a script that never gets through; the collected output then becomes
        // the failure message.
        int code = ScenarioHost.RunHeadless(world, runner, maxFrames: 60_000);

        Assert.True(code == 0, string.Join("\n", output));
        Assert.Null(world.FindObject("House_Advert"));
    }
}
