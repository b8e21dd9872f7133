using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Effects;

/// <summary>One flying coin: it waits a moment, flies to the coin counter and clinks as it lands.</summary>
public sealed class Coin_Flow : Behaviour
{
    /// <summary>The target, the coin counter's icon, in the same parent space as the coin.</summary>
    public GameObject Coin = null!;
    /// <summary>The coin has started to fly.</summary>
    public bool go;
    public Game_Hub GameHub = null!;

    /// <summary>Longest wait before a coin sets off, in seconds.</summary>
    public const float MaxDelay = 0.5f;
    /// <summary>Flight speed, drawn anew every frame from 700 to 899 units a second.</summary>
    public const int SpeedMin = 700, SpeedMax = 900;
    /// <summary>Squared distance at which the coin counts as arrived.</summary>
    public const float ArrivedSquared = 1e-10f;

    public override void Awake() => GameHub = FindByType<Game_Hub>()!;

    public override void Start() => StartRoutine(SetOff());

    private IEnumerator<Wait> SetOff()
    {
        yield return Wait.Seconds(Random.Range(0f, MaxDelay));
        go = true;
    }

    public override void Update()
    {
        if (Coin is null) return;
        var target = Coin.Transform.LocalPosition;
        if (go)
        {
            if (GameObject.GetComponent<Image>() is { } image) image.Enabled = true;
            float step = Time.DeltaTime * Random.Range(SpeedMin, SpeedMax);
            Transform.LocalPosition = MoveTowards(Transform.LocalPosition, target, step);
        }
        if (Vector3.DistanceSquared(Transform.LocalPosition, target) < ArrivedSquared)
        {
            MenuSound.Play(GameHub, GameHub?.Menu_Control?.coin ?? "coin");
            Destroy(GameObject);
        }
    }

    /// <summary>Moves from toward to by at most maxStep, landing exactly on it when close enough.</summary>
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float distance = delta.Length();
        if (distance <= maxStep || distance == 0f) return to;
        return from + delta / distance * maxStep;
    }
}
