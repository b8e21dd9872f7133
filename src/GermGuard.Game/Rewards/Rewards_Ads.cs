using GermGuard.Engine;
using GermGuard.Game.Effects;

namespace GermGuard.Game.Rewards;

/// <summary>Offers rewarded adverts; the advert networks arrive with the adverts work.</summary>
public sealed class Rewards_Ads : Behaviour
{
    public Gold_Anim GoldAnimation = null!;
    public string gameId_appstore = "";
    public string gameId_playstore = "";
    public string PlacementId = "";
    /// <summary>True while the network reports the placement ready.</summary>
    public bool ad_is_active;

    public override void Awake() => GoldAnimation = FindByType<Gold_Anim>()!;

    /// <summary>Offers a rewarded advert. No advert network is wired in yet, so nothing is shown.</summary>
    public void WatchAd() => Log.Info("WatchAd: no advert network");
}
