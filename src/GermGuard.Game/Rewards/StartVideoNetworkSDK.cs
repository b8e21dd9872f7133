using GermGuard.Engine;
using GermGuard.Game.Advertising;

namespace GermGuard.Game.Rewards;

/// <summary>Starts the video network a second time, with the other application identifier.</summary>
public sealed class StartVideoNetworkSDK : Behaviour
{
    public string appId = "";

    public override void Start() => Adverts.Video(World).Initialize(appId);
}
