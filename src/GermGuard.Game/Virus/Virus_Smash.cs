using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Virus;

/// <summary>The level's virus spawner and smasher, with the end-of-level count.</summary>
public sealed partial class Virus_Smash : Behaviour
{
    public bool Mobile;
    public bool Desktop;
    public Game_Hub GameHub = null!;
    public AudioSource source = null!;
    public GameObject VIRUS = null!;
    public bool exlosionended;
    public bool damagezone;
    private float time;
    private float routinestarted;
    private GameObject? instantiatedObj;
    public GameObject? InstantiatedEnemy;
    public GameObject? InstantiatedEnemy1;
    public List<GameObject> EnemiesList = new();
    private int ReqEnemyNo;
    /// <summary>Viruses of the current level that are gone.</summary>
    public int smashed;
    /// <summary>Pairs of viruses of the current level.</summary>
    public int VIRUS_TOTAL_COUNT;
    /// <summary>Pairs released so far.</summary>
    public int current_count;
    public int say;
    public float virus_size;
    public float virus_size1;
    public GameObject damage_zone = null!;
    private bool routinefinish;
}
