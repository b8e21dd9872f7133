using System.Runtime.CompilerServices;

namespace GermGuard.Engine;

/// <summary>
/// A scene object: name, tag, its own active flag, a parent, ordered children, a transform and
/// components. It counts as active in hierarchy when its own flag and every parent's are set.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new(0);
    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private string _name;
    private string _tag = "Untagged";
    // The component kinds held (see ComponentKinds), among the first _kindsKnown kinds; -1: to work out.
    private ulong _kinds;
    private int _kindsKnown = -1;

    internal GameObject(World world, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        World = world;
        _name = name;
        Transform = new Transform(this);
        Id = world.NextObjectId();
        world.Indexed(this);
    }

    public World World { get; }

    /// <summary>The object's name; the world finds objects by it without walking the scene.</summary>
    public string Name
    {
        get => _name;
        set => Rekey(ref _name, value, World.Renamed);
    }

    /// <summary>The object's tag; the world finds objects by it without walking the scene.</summary>
    public string Tag
    {
        get => _tag;
        set => Rekey(ref _tag, value, World.Retagged);
    }

    /// <summary>Sets a name or tag and moves the object to its new key in the world's index.</summary>
    private void Rekey(ref string key, string value, Action<GameObject, string, string> moved)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (string.Equals(key, value, StringComparison.Ordinal)) return;
        if (!IsDestroyed) moved(this, key, value);
        key = value;
    }

    public Transform Transform { get; }

    /// <summary>Creation order, unique in its world; gives stable orders for hooks and drawing.</summary>
    public long Id { get; }

    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Own flag and every parent's flag set.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>Queued for destruction or destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Marked to survive scene loads (root objects only).</summary>
    public bool SurvivesLoads { get; private set; }

    /// <summary>Child i; throws when out of range, like any list.</summary>
    public GameObject Child(int index) => _children[index];

    public int ChildCount => _children.Count;

    /// <summary>Sets the own active flag; components below gain or lose liveness at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Refresh(Parent?._activeInHierarchy ?? true);
    }

    /// <summary>Keeps this root object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads()
    {
        if (Parent is not null) SetParent(null);
        SurvivesLoads = true;
    }

    /// <summary>Moves the object under a new parent (null: root), keeping its local transform.</summary>
    public void SetParent(GameObject? parent, int index = -1)
    {
        if (parent == this || (parent is not null && parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"'{Name}' cannot be placed under itself");
        if (Parent is not null) Parent._children.Remove(this);
        else World.RemoveRoot(this);
        Parent = parent;
        if (parent is null) World.AddRoot(this);
        else if (index < 0 || index >= parent._children.Count) parent._children.Add(this);
        else parent._children.Insert(index, this);
        Refresh(parent?._activeInHierarchy ?? true);
    }

    /// <summary>Index among the parent's children (or roots).</summary>
    public int SiblingIndex => Parent is null ? World.RootIndex(this) : Parent._children.IndexOf(this);

    /// <summary>Moves the object to the end of its parent's children, drawn last (on top).</summary>
    public void SetAsLastSibling()
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public bool IsDescendantOf(GameObject ancestor)
    {
        for (var p = Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>Adds a component; a behaviour added outside a scene build is created at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        c.GameObject = this;
        _components.Add(c);
        if (c is RectTransform rect) RectTransform ??= rect;
        if (c is Canvas canvas) Canvas ??= canvas;
        // A copy arrives with its template's entry: the same concrete type.
        c.KindType ??= ComponentKinds.For(c.GetType());
        _kindsKnown = -1;
        c.OnAttached();
        World.Register(c);
    }

    /// <summary>
    /// The object's rectangle (its first RectTransform), null for a world object. Kept as it is
    /// attached: the interface's walks ask at every level of the tree, every frame.
    /// </summary>
    public RectTransform? RectTransform { get; private set; }

    /// <summary>The object's first canvas, if it is one.</summary>
    public Canvas? Canvas { get; private set; }

    public T? GetComponent<T>() where T : class
    {
        ulong bit = ComponentKind<T>.Bit;
        if (bit == 0) return FirstByCast<T>();
        var kinds = ComponentKinds.Kinds;
        if (_kindsKnown != kinds.Length) RefreshKinds(kinds);
        if ((_kinds & bit) == 0) return null;
        foreach (var c in _components)
            if ((c.Kinds & bit) != 0) return Unsafe.As<T>(c);
        return null;
    }

    private T? FirstByCast<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>Gives every component, and the object, the bits of the kinds in the list.</summary>
    private void RefreshKinds(Type[] kinds)
    {
        ulong all = 0;
        foreach (var c in _components)
        {
            c.Kinds = ComponentKinds.MaskOf(c.KindType!, kinds);
            all |= c.Kinds;
        }
        _kinds = all;
        _kindsKnown = kinds.Length;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) yield return t;
    }

    /// <summary>First component of type T on this object or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>First component of type T on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Nearest descendant with that name, breadth first.</summary>
    public GameObject? FindDescendant(string name)
    {
        var queue = new Queue<GameObject>(_children);
        while (queue.Count > 0)
        {
            var o = queue.Dequeue();
            if (o.Name == name) return o;
            foreach (var c in o._children) queue.Enqueue(c);
        }
        return null;
    }

    /// <summary>This object and everything below it, parents before children.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in _children)
            foreach (var o in child.SelfAndDescendants())
                yield return o;
    }

    public override string ToString() => Name;

    /// <summary>Recomputes liveness below this object after its flag or its parent changed.</summary>
    private void Refresh(bool parentActive)
    {
        bool now = _activeSelf && parentActive;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        // Children first learn the new state, then components are told, parents before children.
        foreach (var c in _components)
        {
            if (!c.Enabled) continue;
            if (now) c.OnActivated();
            else c.OnDeactivated();
        }
        foreach (var child in _children.ToArray())
            child.Refresh(now);
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent is not null) Parent._children.Remove(this);
        else World.RemoveRoot(this);
    }

    internal void ForEachComponent(Action<Component> action)
    {
        foreach (var c in _components) action(c);
    }
}
