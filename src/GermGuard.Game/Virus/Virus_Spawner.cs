using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Game.Virus;

/// <summary>
/// Copies of two templates at random points of a box around its own position, at random
/// intervals, from a start wait on until <see cref="stop"/> is found set.
/// </summary>
public sealed class Virus_Spawner : Behaviour
{
    /// <summary>Height of every copy above the spawner.</summary>
    public const float Lift = 1f;

    /// <summary>Templates; entries 0 and 1 are used.</summary>
    public GameObject[] Viruses = [];
    /// <summary>Half-extents of the spawn box; x and z are used.</summary>
    public Vector3 spawn_values;
    /// <summary>Wait after the next copy, drawn afresh every frame.</summary>
    public float spawn_wait;
    public float spawnmaxwait;
    public float spawnminwait;
    /// <summary>Whole seconds before the first copy.</summary>
    public int startwait;
    /// <summary>Ends the spawning at its next wake-up.</summary>
    public bool stop;
    private int randvirus;

    public override void Start() => StartRoutine(waitSpawner());

    public override void Update() => spawn_wait = Random.Range(spawnminwait, spawnmaxwait);

    private IEnumerator<Wait> waitSpawner()
    {
        yield return Wait.Seconds(startwait);
        while (!stop)
        {
            randvirus = Random.Range(0, 2);
            var offset = new Vector3(
                Random.Range(-spawn_values.X, spawn_values.X), Lift, Random.Range(-spawn_values.Z, spawn_values.Z));
            VirusCopy.Make(this, Viruses[randvirus], Transform.Position + offset, Transform.Rotation);
            yield return Wait.Seconds(spawn_wait);
        }
    }
}
