
using GermGuard.Game.Advertising;

namespace GermGuard.Game.Tests.Rewards;

/// <summary>A placement network the test drives: it records what the game asks and says what the test tells it to.</summary>
public sealed class FakePlacementNetwork : IPlacementAdNetwork
{
    public readonly List<IPlacementListener> Listeners = new();
    public readonly List<string> Shown = new();
    public readonly List<(string GameId, bool TestMode)> Started = new();
    public bool Ready;

    public void Initialize(string gameId, bool testMode) => Started.Add((gameId, testMode));

    public bool IsReady(string placementId) => Ready;

    public void AddListener(IPlacementListener listener)
    {
        if (!Listeners.Contains(listener)) Listeners.Add(listener);
    }

    public void RemoveListener(IPlacementListener listener) => Listeners.Remove(listener);

    public void Show(string placementId) => Shown.Add(placementId);

    public void Tell(Action<IPlacementListener> call)
    {
        foreach (var l in Listeners.ToArray()) call(l);
    }
}
