namespace GermGuard.Game.Advertising;

/// <summary>The interstitial network as a house advert: each interstitial is our own promo card.</summary>
public sealed class HouseInterstitialNetwork(HouseAdvertStage stage) : IInterstitialAdNetwork
{
    /// <summary>Interstitials made so far.</summary>
    public int Created { get; private set; }

    public IInterstitial CreateInterstitial()
    {
        Created++;
        return new HouseInterstitial(stage);
    }
}

/// <summary>One interstitial: loaded after a moment, shown once.</summary>
public sealed class HouseInterstitial(HouseAdvertStage stage) : IInterstitial
{
    private bool _loaded;
    private bool _shown;

    public event Action? Loaded;

    /// <summary>What it was loaded as.</summary>
    public InterstitialKind? Kind { get; private set; }

    public void Load(InterstitialKind kind)
    {
        if (Kind is not null) return;
        Kind = kind;
        if (stage.Options.NoFill) return;
        stage.After(stage.Options.LoadSeconds, () =>
        {
            _loaded = true;
            Loaded?.Invoke();
        });
    }

    public void Show()
    {
        if (!_loaded || _shown) return;
        // Loaded as the rewarded type or not, an interstitial pays nothing.
        _shown = stage.ShowCard(HouseAdvertKind.Interstitial, static _ => { }) is not null;
    }
}
