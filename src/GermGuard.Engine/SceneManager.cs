namespace GermGuard.Engine;

/// <summary>A background scene load, held until <see cref="AllowActivation"/> is set.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string scene) => Scene = scene;

    public string Scene { get; }

    /// <summary>When false the load waits, ready, with <see cref="Progress"/> at 0.9.</summary>
    public bool AllowActivation { get; set; }

    /// <summary>0.9 while held, 1 once the scene has replaced the current one.</summary>
    public float Progress => IsDone ? 1f : 0.9f;

    public bool IsDone { get; internal set; }
}

/// <summary>
/// Scenes are builders registered by name. A load (or reload) happens at the end of the frame:
/// every object not kept across loads is destroyed, the builder runs, then every new
/// behaviour's creation hook.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<World>> _builders = new(StringComparer.Ordinal);
    private string? _requested;
    private SceneLoad? _background;

    internal SceneManager(World world) => _world = world;

    /// <summary>The scene built last, or null before the first load.</summary>
    public string? Current { get; private set; }

    /// <summary>Number of loads done so far.</summary>
    public int LoadCount { get; private set; }

    /// <summary>True while a builder runs.</summary>
    public bool IsBuilding { get; private set; }

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, Action<World> builder) => _builders[name] = builder;

    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a load at the end of this frame; the last request of a frame wins.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _world.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings");
            return;
        }
        _requested = name;
    }

    /// <summary>Loads the current scene again at the end of this frame.</summary>
    public void Reload()
    {
        if (Current is not null) Load(Current);
    }

    /// <summary>Starts a background load whose activation is held until allowed.</summary>
    public SceneLoad LoadInBackground(string name)
    {
        var load = new SceneLoad(name);
        if (!_builders.ContainsKey(name))
        {
            _world.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings");
            return load;
        }
        _background = load;
        return load;
    }

    /// <summary>Builds a scene now (host start-up and tests); inside a frame use <see cref="Load"/>.</summary>
    public void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _world.DestroyAllForLoad();
        Current = name;
        LoadCount++;
        IsBuilding = true;
        var firstNew = _world.BehaviourCount;
        try { builder(_world); }
        finally { IsBuilding = false; }
        _world.AwakeFrom(firstNew);
    }

    internal void EndOfFrame()
    {
        if (_background is { AllowActivation: true } bg && _requested is null)
        {
            _background = null;
            LoadNow(bg.Scene);
            bg.IsDone = true;
            return;
        }
        if (_requested is null) return;
        var name = _requested;
        _requested = null;
        if (_background is not null && _background.Scene != name) _background = null;
        LoadNow(name);
    }
}
