namespace GermGuard.Game.Advertising;

/// <summary>What an interstitial is loaded as.</summary>
public enum InterstitialKind { Video, Rewarded }

/// <summary>One full-screen interstitial: load it, then show it once it says it is loaded.</summary>
public interface IInterstitial
{
    /// <summary>Raised on the main thread when the load is done.</summary>
    event Action? Loaded;

    void Load(InterstitialKind kind);

    /// <summary>Shows it if it is loaded; otherwise nothing happens.</summary>
    void Show();
}

/// <summary>The interstitial network: makes interstitials.</summary>
public interface IInterstitialAdNetwork
{
    IInterstitial CreateInterstitial();
}
