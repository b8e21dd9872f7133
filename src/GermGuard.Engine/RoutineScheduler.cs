namespace GermGuard.Engine;

/// <summary>Owns every running routine of a world and resumes them after the frame updates.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = new();

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Routines not yet finished.</summary>
    public int Count => _running.Count;

    internal Routine Start(Behaviour owner, IEnumerator<Wait> steps)
    {
        var routine = new Routine(owner, steps);
        if (owner.GameObject.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            // A routine cannot run on an inactive object; it ends before its first step.
            routine.Stop();
            return routine;
        }
        owner.Routines.Add(routine);
        if (routine.Step(_world.Time)) _running.Add(routine);
        return routine;
    }

    internal void Resume()
    {
        var clock = _world.Time;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.Done) continue;
            if (r.Owner.GameObject.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy) { r.Stop(); continue; }
            if (r.Ready(clock)) r.Step(clock);
        }
        _running.RemoveAll(static r => r.Done);
    }
}
