namespace GermGuard.Engine;

/// <summary>
/// One run of the game: objects, the clock, input, physics, the UI event system, scenes, the log,
/// random numbers and services. No statics, so tests can run many worlds side by side.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly Dictionary<Type, List<Component>> _tracked = new();
    private bool _compactDue;
    internal bool Copying;
    private long _nextId;

    /// <summary>Component kinds whose live lists the engine's systems and the host walk.</summary>
    private static readonly Type[] TrackedTypes =
    [
        typeof(Collider), typeof(Rigidbody), typeof(Camera), typeof(AudioSource), typeof(ParticleSystem),
        typeof(Animator), typeof(VideoPlayer), typeof(Canvas), typeof(SpriteRenderer),
    ];

    public World(int? seed = null, IPrefs? prefs = null)
    {
        foreach (var t in TrackedTypes) _tracked[t] = new List<Component>();
        Time = new Clock();
        Log = new Log(() => Time.FrameCount);
        Random = new GameRandom(seed);
        Prefs = prefs ?? new MemoryPrefs();
        Hooks = new HookRunner(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Input = new InputState(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this);
        Ui = new EventSystem(this);
    }

    public Clock Time { get; }
    public Log Log { get; }
    public GameRandom Random { get; }
    public IPrefs Prefs { get; set; }
    public HookRunner Hooks { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public EventSystem Ui { get; }
    public Services Services { get; } = new();

    /// <summary>Window size in pixels, set by the host (headless: 1920 x 1080).</summary>
    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;

    /// <summary>True when the window has input focus (the host keeps it up to date).</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Root objects in creation order.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Every behaviour of the world, in creation order (destroyed ones leave at frame end).</summary>
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    internal int BehaviourCount => _behaviours.Count;

    /// <summary>
    /// The behaviours whose class has that short name (`GamePlay_Control`), in creation order,
    /// for tools that name behaviours by text; destroyed ones leave at frame end, as from
    /// <see cref="Behaviours"/>. Costs the behaviours of that class, not all of them.
    /// </summary>
    public IReadOnlyList<Behaviour> BehavioursNamed(string className) =>
        _byClassName.TryGetValue(className, out var list) ? list : [];

    private readonly Dictionary<string, List<Behaviour>> _byClassName = new(StringComparer.Ordinal);

    /// <summary>The first camera that is live, the one the world is seen through.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _tracked[typeof(Camera)])
                if (c.IsLive) return (Camera)c;
            return null;
        }
    }

    /// <summary>The live canvas, if any.</summary>
    public Canvas? Canvas
    {
        get
        {
            foreach (var c in _tracked[typeof(Canvas)])
                if (c.IsLive) return (Canvas)c;
            return null;
        }
    }

    /// <summary>Registered components of a tracked kind (colliders, sources...), live or not.</summary>
    public IReadOnlyList<Component> Tracked<T>() where T : Component => _tracked[typeof(T)];

    internal long NextObjectId() => ++_nextId;

    /// <summary>
    /// The id the last object made got. Ids seed what an object draws at random of its own (a
    /// copy's particles), so a replay makes the objects of its level under the same ids.
    /// </summary>
    public long LastObjectId => _nextId;

    /// <summary>The next object made gets last + 1 (a replay starting where a recorded level began).</summary>
    public void ContinueObjectIdsFrom(long last) => _nextId = Math.Max(0, last);

    /// <summary>Creates an active object at the root or under a parent.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var o = new GameObject(this, name);
        _roots.Add(o);
        if (parent is not null) o.SetParent(parent);
        return o;
    }

    /// <summary>Every object of the world, roots in order, parents before children.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var root in _roots.ToArray())
            foreach (var o in root.SelfAndDescendants())
                yield return o;
    }

    /// <summary>The single component of type T (live ones first), or null.</summary>
    public T? FindByType<T>() where T : class
    {
        T? inactive = null;
        if (typeof(Behaviour).IsAssignableFrom(typeof(T)))
        {
            foreach (var b in _behaviours)
            {
                if (b is not T t || b.GameObject.IsDestroyed) continue;
                if (b.GameObject.ActiveInHierarchy) return t;
                inactive ??= t;
            }
            return inactive;
        }
        foreach (var o in AllObjects())
        {
            if (o.IsDestroyed) continue;
            var c = o.GetComponent<T>();
            if (c is null) continue;
            if (o.ActiveInHierarchy) return c;
            inactive ??= c;
        }
        return inactive;
    }

    /// <summary>All behaviours of type T, in creation order.</summary>
    public IEnumerable<T> FindAllByType<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t && !b.GameObject.IsDestroyed) yield return t;
    }

    /// <summary>First object with that name in scene order (roots in order, parents before children), active ones first.</summary>
    public GameObject? FindObject(string name)
    {
        if (!_byName.TryGetValue(name, out var named)) return null;
        GameObject? inactive = null;
        foreach (var o in SceneIndex.InSceneOrder(named))
        {
            if (o.IsDestroyed) continue;
            if (o.ActiveInHierarchy) return o;
            inactive ??= o;
        }
        return inactive;
    }

    /// <summary>Active objects carrying that tag, in scene order.</summary>
    public IEnumerable<GameObject> FindWithTag(string tag) => FindWithTag(tag, null);

    /// <summary>
    /// Active objects carrying that tag that pass the test, in scene order. The test comes
    /// first, so only the few that pass are put in order.
    /// </summary>
    public List<GameObject> FindWithTag(string tag, Func<GameObject, bool>? where)
    {
        if (!_byTag.TryGetValue(tag, out var tagged)) return [];
        var found = new List<GameObject>(tagged.Count);
        foreach (var o in tagged)
            if (o.ActiveInHierarchy && (where is null || where(o))) found.Add(o);
        return SceneIndex.SortInSceneOrder(found);
    }

    // Objects by name and by tag, kept as objects are made, renamed, retagged and destroyed, so
    // that a look-up costs the objects that match, not the whole scene.
    private readonly Dictionary<string, HashSet<GameObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<GameObject>> _byTag = new(StringComparer.Ordinal);

    internal void Indexed(GameObject o)
    {
        SceneIndex.Add(_byName, o.Name, o);
        SceneIndex.Add(_byTag, o.Tag, o);
    }

    internal void Renamed(GameObject o, string old, string now)
    {
        SceneIndex.Remove(_byName, old, o);
        SceneIndex.Add(_byName, now, o);
    }

    internal void Retagged(GameObject o, string old, string now)
    {
        SceneIndex.Remove(_byTag, old, o);
        SceneIndex.Add(_byTag, now, o);
    }

    private void Unindexed(GameObject o)
    {
        SceneIndex.Remove(_byName, o.Name, o);
        SceneIndex.Remove(_byTag, o.Tag, o);
    }

    /// <summary>Queues an object and everything below it for destruction at the end of the frame.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || _destroyQueue.Contains(obj)) return;
        _destroyQueue.Add(obj);
    }

    /// <summary>
    /// Copies a template with its current state. References inside the template point inside the
    /// copy; the copy's behaviours are created at once.
    /// </summary>
    public GameObject Instantiate(GameObject template, GameObject? parent = null) =>
        Copier.Copy(this, template, parent);

    /// <summary>
    /// Runs one frame: input, clock, physics steps, pointer events, UI events, first enables,
    /// frame updates, timed routines, logical components, then destroys and a requested load.
    /// </summary>
    public void Step(float realSeconds)
    {
        Stepping = true;
        try { StepFrame(realSeconds); }
        finally { Stepping = false; }
    }

    /// <summary>True while a frame runs (input fed now is the game's own, made again on a replay).</summary>
    public bool Stepping { get; private set; }

    private void StepFrame(float realSeconds)
    {
        Input.BeginFrame();
        Time.Advance(realSeconds);
        RunPhysicsSteps();
        Physics.DispatchPointer();
        Ui.Ring.Process();
        Ui.Process();
        RunStarts();
        RunUpdates();
        Routines.Resume();
        AdvanceComponents();
        EndOfFrame();
    }

    private void RunPhysicsSteps()
    {
        float step = Time.FixedDeltaTime;
        while (Time.PhysicsAccumulator + 1e-7 >= step)
        {
            Time.PhysicsAccumulator -= step;
            Time.FixedTime += step;
            Time.InPhysicsStep = true;
            int count = _behaviours.Count;
            for (int i = 0; i < count; i++)
            {
                var b = _behaviours[i];
                if (b.HasFixedUpdate && b.Started && b.IsLive) Hooks.Run(b, static x => x.FixedUpdate(), "FixedUpdate");
            }
            Physics.Step(step);
            Time.InPhysicsStep = false;
        }
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Start may enable more behaviours; they wait for the next frame's turn.
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var b in batch)
        {
            b.QueuedForStart = false;
            if (b.Started || !b.IsLive) continue;
            b.Started = true;
            Hooks.Run(b, static x => x.Start(), "Start");
        }
    }

    private void RunUpdates()
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.HasUpdate && b.Started && b.IsLive) Hooks.Run(b, static x => x.Update(), "Update");
        }
    }

    private void AdvanceComponents()
    {
        float dt = Time.FrameDeltaTime;
        foreach (var c in _tracked[typeof(ParticleSystem)])
            if (!c.GameObject.IsDestroyed) ((ParticleSystem)c).Advance(dt);
        foreach (var c in _tracked[typeof(Animator)])
            if (c.IsLive) ((Animator)c).Advance(dt);
        foreach (var c in _tracked[typeof(VideoPlayer)])
            if (c.IsLive) ((VideoPlayer)c).Advance(Time.UnscaledDeltaTime);
        Audio.Advance(Time.UnscaledDeltaTime);
    }

    private void EndOfFrame()
    {
        // Destroying may queue more (OnDestroy of one object destroying another): drain fully.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
        Scenes.EndOfFrame();
        if (_compactDue) Compact();
        Prefs.EndOfFrame();
        Input.EndFrame();
    }

    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        var all = obj.SelfAndDescendants().ToList();
        bool wasActive = obj.ActiveInHierarchy;
        foreach (var o in all)
        {
            o.IsDestroyed = true;
            Unindexed(o);
        }
        foreach (var o in all)
        {
            foreach (var c in o.Components)
            {
                if (wasActive && c.Enabled && c is not Behaviour) c.OnDeactivated();
                if (c is Behaviour b)
                {
                    b.StopAllRoutines();
                    if (b.Awoken)
                    {
                        if (wasActive && b.Enabled && b.Started) Hooks.Run(b, static x => x.OnDisable(), "OnDisable");
                        Hooks.Run(b, static x => x.OnDestroy(), "OnDestroy");
                    }
                }
                c.OnDetached();
            }
        }
        obj.DetachFromParentForDestroy();
        _compactDue = true;
    }

    internal void DestroyAllForLoad()
    {
        _destroyQueue.Clear();
        foreach (var root in _roots.ToArray())
            if (!root.SurvivesLoads) DestroyNow(root);
        Compact();
        _pendingStart.RemoveAll(static b => b.GameObject.IsDestroyed);
    }

    private void Compact()
    {
        _compactDue = false;
        _behaviours.RemoveAll(static b => b.GameObject.IsDestroyed);
        foreach (var list in _byClassName.Values) list.RemoveAll(static b => b.GameObject.IsDestroyed);
        foreach (var list in _tracked.Values) list.RemoveAll(static c => c.GameObject.IsDestroyed);
    }

    internal void Register(Component c)
    {
        foreach (var (type, list) in _tracked)
            if (type.IsInstanceOfType(c)) list.Add(c);
        if (c is not Behaviour b) return;
        _behaviours.Add(b);
        string className = b.GetType().Name;
        if (!_byClassName.TryGetValue(className, out var named)) _byClassName[className] = named = new List<Behaviour>();
        named.Add(b);
        if (!Scenes.IsBuilding && !Copying) AwakeOne(b);
    }

    /// <summary>Creation hooks for every behaviour registered since index, then first enables.</summary>
    internal void AwakeFrom(int first)
    {
        int end = _behaviours.Count;
        for (int i = first; i < end; i++)
        {
            var b = _behaviours[i];
            if (b.Awoken || b.GameObject.IsDestroyed) continue;
            b.Awoken = true;
            Hooks.Run(b, static x => x.Awake(), "Awake");
        }
        for (int i = first; i < end && i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (b.IsLive) { Hooks.Run(b, static x => x.OnEnable(), "OnEnable"); QueueStart(b); }
        }
    }

    private void AwakeOne(Behaviour b)
    {
        b.Awoken = true;
        Hooks.Run(b, static x => x.Awake(), "Awake");
        if (b.IsLive) { Hooks.Run(b, static x => x.OnEnable(), "OnEnable"); QueueStart(b); }
    }

    internal void QueueStart(Behaviour b)
    {
        if (b.Started || b.QueuedForStart) return;
        b.QueuedForStart = true;
        _pendingStart.Add(b);
    }

    internal void AddRoot(GameObject o) => _roots.Add(o);
    internal void RemoveRoot(GameObject o) => _roots.Remove(o);
    internal int RootIndex(GameObject o) => _roots.IndexOf(o);
}
