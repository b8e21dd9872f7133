using GermGuard.Engine;

namespace GermGuard.Game.Advertising;

/// <summary>Timings of the house adverts: settings of the networks, not of the game.</summary>
public sealed record HouseAdvertOptions
{
    /// <summary>Frame seconds from a request (or the end of a show) until the next advert is ready.</summary>
    public float LoadSeconds { get; init; } = 1.5f;

    /// <summary>Length of a rewarded advert; its close button comes up at the end.</summary>
    public float RewardedSeconds { get; init; } = 6f;

    /// <summary>Length of an interstitial.</summary>
    public float InterstitialSeconds { get; init; } = 4f;

    /// <summary>When set nothing ever fills: loads fail and placements never become ready.</summary>
    public bool NoFill { get; init; }
}

/// <summary>
/// What the three house networks of one world share: the frame clock they wait on, their
/// events (always handed over in a later frame, on the main thread, as a network's would be),
/// and the one card that may be on screen.
/// </summary>
public sealed class HouseAdvertStage
{
    private readonly World _world;
    private readonly List<Pending> _pending = new();
    private HouseAdvertDriver? _driver;

    private sealed record Pending(double Due, long QueuedIn, Action Act);

    public HouseAdvertStage(World world, HouseAdvertOptions? options = null)
    {
        _world = world;
        Options = options ?? new HouseAdvertOptions();
    }

    public HouseAdvertOptions Options { get; }

    /// <summary>The card on screen, if any.</summary>
    public HouseAdvertCard? Showing { get; private set; }

    /// <summary>Frame time since the world started: adverts go on while the game is paused.</summary>
    public double Now => _world.Time.RealTime;

    /// <summary>Runs act on the main thread in a later frame, once seconds of frame time have passed.</summary>
    public void After(double seconds, Action act)
    {
        EnsureDriver();
        _pending.Add(new Pending(Now + seconds, _world.Time.FrameCount, act));
    }

    /// <summary>
    /// Puts a card over everything on the canvas. Null when it cannot: no canvas, or another
    /// card is up. ended(true) when the player closed it after the end, ended(false) when it
    /// went away before (the scene was loaded again).
    /// </summary>
    public HouseAdvertCard? ShowCard(HouseAdvertKind kind, Action<bool> ended)
    {
        if (Showing is not null || _world.Canvas is not { } canvas) return null;
        float seconds = kind == HouseAdvertKind.Interstitial ? Options.InterstitialSeconds : Options.RewardedSeconds;
        var card = HouseAdvertCard.Build(canvas.GameObject, kind, seconds, completed =>
        {
            Showing = null;
            ended(completed);
        });
        Showing = card;
        return card;
    }

    internal void Tick()
    {
        if (_pending.Count == 0) return;
        long frame = _world.Time.FrameCount;
        var due = _pending.FindAll(p => p.QueuedIn < frame && p.Due <= Now + 1e-9);
        if (due.Count == 0) return;
        _pending.RemoveAll(due.Contains);
        foreach (var p in due) p.Act();
    }

    private void EnsureDriver()
    {
        if (_driver is { GameObject.IsDestroyed: false }) return;
        var o = _world.CreateObject("House_Adverts");
        o.KeepAcrossLoads();
        _driver = o.AddComponent<HouseAdvertDriver>();
        _driver.Stage = this;
    }
}

/// <summary>Hands the house networks' waiting events over, once per frame, for the whole app run.</summary>
public sealed class HouseAdvertDriver : Behaviour
{
    public HouseAdvertStage? Stage;

    public override void Update() => Stage?.Tick();
}
