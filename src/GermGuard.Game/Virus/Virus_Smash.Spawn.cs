using System.Numerics;
using GermGuard.Engine;
using static GermGuard.Game.Profile.ProfileKeys;

namespace GermGuard.Game.Virus;

/// <summary>The level spawner: pairs of viruses, one from each side, a fixed pause apart.</summary>
public sealed partial class Virus_Smash
{
    /// <summary>Distance of the two spawn points from the character's centre line, beyond the screen's edges.</summary>
    public const float SpawnX = 24f;

    /// <summary>Depth of the spawn points, a little in front of the viruses' target.</summary>
    public const float SpawnZ = 9.6f;

    /// <summary>Lowest and highest spawn height; every whole value in between is drawn.</summary>
    public const int SpawnMinY = -4, SpawnMaxY = 5;

    /// <summary>Turn of a left-hand and a right-hand copy about the vertical axis, in degrees.</summary>
    public const float LeftTurn = 110f, RightTurn = -110f;

    /// <summary>Pairs of a level: ten more than the levels won.</summary>
    public static int PairsFor(int levelNum) => levelNum + 10;

    /// <summary>Seconds between two pairs; shrinks toward half a second as the levels climb.</summary>
    public static float PairPause(int levelNum) => 3.5f / (levelNum + 1) + 0.5f;

    /// <summary>Prepares the level's counters and starts releasing its viruses.</summary>
    public partial void SpawnVirus()
    {
        smashed = 0;
        VIRUS_TOTAL_COUNT = PairsFor(Prefs.GetInt(LEVELNUM));
        InstantiatedEnemy = SelectedTemplate();
        InstantiatedEnemy1 = SelectedTemplate();
        damagezone = false;
        Log.Info("Spawn Virus");
        // An earlier level's release is left to run out on its own.
        StartRoutine(s());
    }

    private IEnumerator<Wait> s()
    {
        current_count = 0;
        while (current_count < VIRUS_TOTAL_COUNT && Prefs.GetInt(IMMUNITETLEVEL) > 0)
        {
            InstantiatedEnemy = Release(-SpawnX, LeftTurn);
            InstantiatedEnemy1 = Release(SpawnX, RightTurn);
            yield return Wait.Seconds(PairPause(Prefs.GetInt(LEVELNUM)));
            current_count++;
        }
    }

    /// <summary>One copy of the chosen skin at a spawn point, at a height of its own.</summary>
    private GameObject? Release(float x, float turn)
    {
        var template = SelectedTemplate();
        if (template is null) return null;
        float y = Random.Range(SpawnMinY, SpawnMaxY + 1);
        var copy = VirusCopy.Make(this, template, new Vector3(x, y, SpawnZ), Quaternion.Identity);
        copy.Transform.LocalEulerAngles = new Vector3(0f, turn, 0f);
        return copy;
    }

    /// <summary>
    /// The template of the skin the player chose. A skin number outside the list (a damaged
    /// profile) falls back to the nearest skin there is, rather than leaving a level that never ends.
    /// </summary>
    private GameObject? SelectedTemplate()
    {
        if (EnemiesList.Count == 0) return null;
        int index = Math.Clamp(Prefs.GetInt(SELECTEDVIRUS) - 1, 0, EnemiesList.Count - 1);
        return EnemiesList[index];
    }
}
