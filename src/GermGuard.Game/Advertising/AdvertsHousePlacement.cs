namespace GermGuard.Game.Advertising;

/// <summary>
/// The placement network as a house advert: every placement shows our own promo card. A
/// placement is ready a moment after the network starts and again a moment after each show.
/// </summary>
public sealed class HousePlacementNetwork(HouseAdvertStage stage) : IPlacementAdNetwork
{
    private readonly List<IPlacementListener> _listeners = new();
    private readonly HashSet<string> _asked = new(StringComparer.Ordinal);
    private double _readyAt = double.PositiveInfinity;
    private bool _showing;

    /// <summary>The game identifier the network was started with; null before.</summary>
    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    /// <summary>Shows begun so far.</summary>
    public int Shows { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        bool first = GameId is null;
        GameId = gameId;
        TestMode = testMode;
        if (first) Refill();
    }

    public bool IsReady(string placementId)
    {
        _asked.Add(placementId);
        return GameId is not null && !_showing && !stage.Options.NoFill && stage.Now >= _readyAt;
    }

    public void AddListener(IPlacementListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IPlacementListener listener) => _listeners.Remove(listener);

    public void Show(string placementId)
    {
        if (!IsReady(placementId))
        {
            string why = GameId is null ? "The network was not started" : $"Placement '{placementId}' is not ready";
            stage.After(0, () => Tell(l => l.OnAdsDidError(why)));
            stage.After(0, () => Tell(l => l.OnAdsDidFinish(placementId, ShowResult.Failed)));
            return;
        }
        var card = stage.ShowCard(HouseAdvertKind.Rewarded, completed =>
        {
            _showing = false;
            stage.After(0, () => Tell(l => l.OnAdsDidFinish(placementId, completed ? ShowResult.Finished : ShowResult.Skipped)));
            Refill();
        });
        if (card is null)
        {
            stage.After(0, () => Tell(l => l.OnAdsDidFinish(placementId, ShowResult.Failed)));
            return;
        }
        _showing = true;
        Shows++;
        stage.After(0, () => Tell(l => l.OnAdsDidStart(placementId)));
    }

    private void Refill()
    {
        if (stage.Options.NoFill)
        {
            stage.After(stage.Options.LoadSeconds, () => Tell(l => l.OnAdsDidError("No fill")));
            return;
        }
        _readyAt = stage.Now + stage.Options.LoadSeconds;
        stage.After(stage.Options.LoadSeconds, () =>
        {
            foreach (var placement in _asked.ToArray())
                if (IsReady(placement)) Tell(l => l.OnAdsReady(placement));
        });
    }

    // A listener may leave while it is told (it removes itself when a show finishes).
    private void Tell(Action<IPlacementListener> call)
    {
        foreach (var l in _listeners.ToArray()) call(l);
    }
}
