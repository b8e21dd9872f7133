using GermGuard.Engine;

namespace GermGuard.Game.Character;

// The game knows this behaviour by this name.
#pragma warning disable CS8981
/// <summary>Hands a pose number to the animator: a preset 1 to 12, otherwise a random 1 to 11.</summary>
public sealed class poses : Behaviour
#pragma warning restore CS8981
{
    public int pose;

    public override void Start()
    {
        if (pose <= 0) pose = Random.Range(1, 12);
        if (pose >= 13) pose = Random.Range(1, 12);
        GameObject.GetComponent<Animator>()?.SetInteger("pose", pose);
    }
}
