using GermGuard.Engine;
using GermGuard.Game.Advertising;
using GermGuard.Game.Effects;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Rewards;

/// <summary>
/// The advert the game itself offers, on the placement network: the main menu's advert button
/// and some level-ups ask for it, and a view watched to the end pays coins with a coin burst.
/// </summary>
public sealed class Rewards_Ads : Behaviour, IPlacementListener
{
    /// <summary>Coins for a view watched to the end.</summary>
    public const int RewardCoins = 25;

    public Gold_Anim GoldAnimation = null!;
    public string gameId_appstore = "";
    /// <summary>The game identifier the network is started with.</summary>
    public string gameId_playstore = "";
    public string PlacementId = "";
    /// <summary>True while the network reports the placement ready.</summary>
    public bool ad_is_active;

    private IPlacementAdNetwork? _network;
    private Game_Hub? _hub;
    private bool _holdingMainScreen;

    private IPlacementAdNetwork Network => _network ??= Adverts.Placement(World);

    public override void Awake()
    {
        GoldAnimation = FindByType<Gold_Anim>()!;
        _hub = FindByType<Game_Hub>();
    }

    public override void Start() => Network.Initialize(gameId_playstore, testMode: false);

    public override void FixedUpdate() => ad_is_active = Network.IsReady(PlacementId);

    /// <summary>Shows the placement, ready or not; the network tells how it went.</summary>
    public void WatchAd()
    {
        Network.AddListener(this);
        Network.Show(PlacementId);
    }

    public void OnAdsReady(string placementId)
    {
        if (placementId == PlacementId) ad_is_active = true;
    }

    public void OnAdsDidError(string message) => ad_is_active = false;

    // The advert covers the whole screen, but a press on it still reaches the polled buttons
    // below: the main screen's buttons stay blocked until it is gone, so a second press on the
    // advert button cannot start a show that would end this one's listening.
    public void OnAdsDidStart(string placementId)
    {
        if (_hub?.Menu_Control is not { popup: false } menu) return;
        menu.popup = true;
        _holdingMainScreen = true;
    }

    public void OnAdsDidFinish(string placementId, ShowResult showResult)
    {
        Network.RemoveListener(this);
        ReleaseMainScreen();
        switch (showResult)
        {
            case ShowResult.Failed:
                Log.Warning("The ad did not finish due to an error.");
                break;
            case ShowResult.Finished:
                GoldAnimation?.spawncoin();
                Prefs.SetInt(ProfileKeys.COIN, Prefs.GetInt(ProfileKeys.COIN) + RewardCoins);
                Log.Info("ok");
                break;
            case ShowResult.Skipped:
                break;
        }
    }

    public override void OnDestroy() => _network?.RemoveListener(this);

    private void ReleaseMainScreen()
    {
        if (!_holdingMainScreen) return;
        _holdingMainScreen = false;
        if (_hub?.Menu_Control is { } menu) menu.popup = false;
    }
}
