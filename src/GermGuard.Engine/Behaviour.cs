using System.Collections.Concurrent;

namespace GermGuard.Engine;

/// <summary>
/// Game code attached to an object. The engine calls <see cref="Awake"/> once when the object is
/// created (for a scene: after the whole scene is built, before any <see cref="Start"/>),
/// <see cref="Start"/> once before the first <see cref="Update"/>, <see cref="Update"/> once per
/// frame and <see cref="FixedUpdate"/> once per physics step, both only while the behaviour is
/// enabled and its object active in hierarchy.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Awoken;
    internal bool Started;
    internal bool QueuedForStart;
    internal List<Routine> Routines = new(0);

    // Most behaviours leave Update or FixedUpdate empty: the frame skips those calls (a physics
    // step would otherwise visit every behaviour of the scene for a handful that move bodies).
    internal readonly bool HasUpdate, HasFixedUpdate;
    private static readonly ConcurrentDictionary<Type, OverriddenHooks> Overrides = new();

    private sealed record OverriddenHooks(bool Update, bool Fixed);

    protected Behaviour()
    {
        var type = GetType();
        // The hook a call would reach, asked of this object: cheaper than searching the type's
        // methods by name, which the home screen's first frame did for every kind of behaviour.
        if (!Overrides.TryGetValue(type, out var hooks))
            Overrides[type] = hooks = new OverriddenHooks(Overridden(Update), Overridden(FixedUpdate));
        (HasUpdate, HasFixedUpdate) = (hooks.Update, hooks.Fixed);
    }

    private static bool Overridden(Action hook) => hook.Method.DeclaringType != typeof(Behaviour);

    public Clock Time => World.Time;
    public InputState Input => World.Input;
    public IPrefs Prefs => World.Prefs;
    public Log Log => World.Log;
    public GameRandom Random => World.Random;

    /// <summary>Creation: once, before any first-enable of the scene.</summary>
    public virtual void Awake() { }

    /// <summary>First enable: once, before the first frame update.</summary>
    public virtual void Start() { }

    /// <summary>Once per frame while live.</summary>
    public virtual void Update() { }

    /// <summary>Once per physics step (0.02 s of game time) while live.</summary>
    public virtual void FixedUpdate() { }

    /// <summary>Each time the behaviour becomes live (after <see cref="Awake"/>).</summary>
    public virtual void OnEnable() { }

    /// <summary>Each time the behaviour stops being live.</summary>
    public virtual void OnDisable() { }

    /// <summary>When the object is destroyed.</summary>
    public virtual void OnDestroy() { }

    /// <summary>A trigger contact began between a collider of this object (or a child body) and another.</summary>
    public virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A trigger contact ended.</summary>
    public virtual void OnTriggerExit(Collider other) { }

    /// <summary>The primary pointer went down on a collider of this object.</summary>
    public virtual void OnPointerDown() { }

    /// <summary>Every frame while the pointer that went down on this object is held.</summary>
    public virtual void OnPointerDrag() { }

    /// <summary>The pointer that went down on this object was released (anywhere).</summary>
    public virtual void OnPointerUp() { }

    /// <summary>
    /// Starts a timed routine owned by this behaviour. Its first step runs at once, inside this
    /// call; later steps resume after the frame updates of the first frame whose wait has ended.
    /// It ends when the object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> steps) => World.Routines.Start(this, steps);

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopRoutine(Routine routine) => routine.Stop();

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines()
    {
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
    }

    /// <summary>The single behaviour of that type in the world (active ones first), or null.</summary>
    public T? FindByType<T>() where T : Component => World.FindByType<T>();

    /// <summary>Queues an object for destruction at the end of the frame.</summary>
    public void Destroy(GameObject obj) => World.Destroy(obj);

    /// <summary>Copies a template (its current state) under a parent, or at the root.</summary>
    public GameObject Instantiate(GameObject template, GameObject? parent = null) => World.Instantiate(template, parent);

    internal override void OnActivated()
    {
        if (!Awoken) return;
        World.Hooks.Run(this, static b => b.OnEnable(), "OnEnable");
        World.QueueStart(this);
    }

    internal override void OnDeactivated()
    {
        // Routines end with their object, not with the behaviour's own enabled flag.
        if (GameObject.IsDestroyed || !GameObject.ActiveInHierarchy) StopAllRoutines();
        if (Awoken) World.Hooks.Run(this, static b => b.OnDisable(), "OnDisable");
    }

    protected internal override void OnCopied(Component original)
    {
        Awoken = false;
        Started = false;
        QueuedForStart = false;
        Routines = new List<Routine>(0);
    }
}
