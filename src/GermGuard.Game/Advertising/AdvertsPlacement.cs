namespace GermGuard.Game.Advertising;

/// <summary>How a shown placement ended.</summary>
public enum ShowResult
{
    /// <summary>Nothing could be shown, or the show broke off with an error.</summary>
    Failed,
    /// <summary>The player left before the end.</summary>
    Skipped,
    /// <summary>Watched to the end.</summary>
    Finished,
}

/// <summary>Hears the placement network. Every call arrives on the main thread, in a frame after the cause.</summary>
public interface IPlacementListener
{
    /// <summary>The placement can be shown now.</summary>
    void OnAdsReady(string placementId);

    /// <summary>The network ran into trouble; whatever was ready may no longer be.</summary>
    void OnAdsDidError(string message);

    /// <summary>The placement is on screen.</summary>
    void OnAdsDidStart(string placementId);

    /// <summary>A show ended, one way or the other.</summary>
    void OnAdsDidFinish(string placementId, ShowResult showResult);
}

/// <summary>
/// The placement network: rewarded adverts addressed by a game identifier and a placement
/// identifier. The outcome of a show is only ever told through the listeners.
/// </summary>
public interface IPlacementAdNetwork
{
    /// <summary>Starts the network for a game; placements become ready some time after.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>True while the placement can be shown at once.</summary>
    bool IsReady(string placementId);

    void AddListener(IPlacementListener listener);

    void RemoveListener(IPlacementListener listener);

    /// <summary>Shows the placement, ready or not: a show that cannot happen finishes as failed.</summary>
    void Show(string placementId);
}
