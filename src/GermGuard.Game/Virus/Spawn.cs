/*
 * Runs one timed routine from Start that copies a template through VirusCopy.Make, then ends for
 * good after the tenth copy.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Game.Virus;

/// <summary>Ten copies of one template at one point on the left, two seconds apart.</summary>
public sealed class Spawn : Behaviour
{
    public const int Copies = 10;
    public const float Interval = 2f;
    public const float PointX = -18f, PointZ = 9.6f;
    public const float MinHeight = 1f, MaxHeight = 6f;

    /// <summary>The last copy made.</summary>
    public GameObject? InstantiatedEnemy;
    /// <summary>
    /// Needs an entry at index 0 before the first wait ends, since ReqEnemyNo stays 0.
    /// </summary>
    public List<GameObject> EnemiesList = new();
    private int ReqEnemyNo;

    public override void Start() => StartRoutine(s());

    private IEnumerator<Wait> s()
    {
        int count = 0;
        yield return Wait.Seconds(Interval);
        while (true)
        {
            // Only the height varies, drawn anew for each copy.
            var at = new Vector3(PointX, Random.Range(MinHeight, MaxHeight), PointZ);
            InstantiatedEnemy = VirusCopy.Make(this, EnemiesList[ReqEnemyNo], at, Quaternion.Identity);
            count++;
            // Checked before the wait, so copies come at about 2, 4, up to 20 seconds.
            if (count == Copies) yield break;
            yield return Wait.Seconds(Interval);
        }
    }
}
