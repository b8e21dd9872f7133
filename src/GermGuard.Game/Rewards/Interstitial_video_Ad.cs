using GermGuard.Engine;
using GermGuard.Game.Advertising;

namespace GermGuard.Game.Rewards;

/// <summary>Loads an interstitial of the interstitial network as the rewarded type and shows it; it pays nothing.</summary>
public sealed class Interstitial_video_Ad : Behaviour
{
    /// <summary>Asks for a new interstitial and shows it as soon as it is loaded.</summary>
    public void WatchAd()
    {
        var interstitial = Adverts.Interstitial(World).CreateInterstitial();
        interstitial.Loaded += interstitial.Show;
        interstitial.Load(InterstitialKind.Rewarded);
    }
}
