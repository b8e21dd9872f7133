namespace GermGuard.Engine;

/// <summary>
/// A piece of an object: data the engine or the host acts on (colliders, images, sources) or,
/// through <see cref="Behaviour"/>, game code with hooks.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The bits of the component kinds this one is, kept by its object (see ComponentKinds).</summary>
    internal ulong Kinds;

    /// <summary>What this component's type is among the kinds looked up; set when it is attached.</summary>
    internal ComponentKinds.OfType? KindType;

    /// <summary>The object this component is attached to; set once when it is added.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>The world the object lives in.</summary>
    public World World => GameObject.World;

    /// <summary>The object's transform.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>Disabled components are skipped by their system; behaviours get no hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject is not null && GameObject.ActiveInHierarchy)
            {
                if (value) OnActivated();
                else OnDeactivated();
            }
        }
    }

    /// <summary>True while the component is enabled and its object is active in hierarchy.</summary>
    public bool IsLive => _enabled && !GameObject.IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Called when the component becomes live (enabled on an object active in hierarchy).</summary>
    internal virtual void OnActivated() { }

    /// <summary>Called when the component stops being live.</summary>
    internal virtual void OnDeactivated() { }

    /// <summary>Called right after the component is added, before any game hook.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when its object is destroyed (end of frame or scene load).</summary>
    internal virtual void OnDetached() { }

    /// <summary>
    /// Called on the copy after a template is copied field by field, so components can drop state
    /// that must not be shared (lists, contact sets, routines).
    /// </summary>
    protected internal virtual void OnCopied(Component original) { }

    /// <summary>A field-for-field copy, for the copier to remap and attach.</summary>
    internal Component ShallowCopy() => (Component)MemberwiseClone();
}
