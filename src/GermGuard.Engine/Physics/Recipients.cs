namespace GermGuard.Engine;

/// <summary>Behaviours that hear a collider's events, gathered before any runs so hooks may add components.</summary>
internal static class Recipients
{
    public static void Collect(GameObject o, List<Behaviour> into)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) into.Add(b);
    }
}
