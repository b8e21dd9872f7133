namespace GermGuard.Engine;

/// <summary>
/// Calls game hooks so that one faulty behaviour cannot take the frame down: an exception is
/// logged once per behaviour and hook, and the frame goes on. Tests set <see cref="Rethrow"/>.
/// </summary>
public sealed class HookRunner
{
    private readonly World _world;
    private readonly HashSet<(Component, string)> _reported = new();

    internal HookRunner(World world) => _world = world;

    /// <summary>Let hook exceptions escape instead of logging them (for tests).</summary>
    public bool Rethrow { get; set; }

    /// <summary>Exceptions caught so far.</summary>
    public int Faults { get; private set; }

    public void Run<T>(T target, Action<T> hook, string hookName) where T : Component
    {
        try { hook(target); }
        catch (Exception e) when (!Rethrow)
        {
            Report(target, hookName, e);
        }
    }

    internal void Report(Component target, string hookName, Exception e)
    {
        if (Rethrow) throw new HookException(target, hookName, e);
        Faults++;
        if (_reported.Add((target, hookName)))
            _world.Log.Error($"{target.GetType().Name}.{hookName} on '{target.GameObject.Name}' failed: {e.GetType().Name}: {e.Message}");
    }
}

/// <summary>A hook failed while <see cref="HookRunner.Rethrow"/> is set.</summary>
public sealed class HookException(Component target, string hook, Exception inner)
    : Exception($"{target.GetType().Name}.{hook} on '{target.GameObject.Name}' failed: {inner.Message}", inner);
