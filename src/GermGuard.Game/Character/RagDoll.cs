using GermGuard.Engine;

namespace GermGuard.Game.Character;

/// <summary>After a random 1 to 4 seconds, hands the body over from its animation to the physics.</summary>
public sealed class RagDoll : Behaviour
{
    private float time;
    private float counter;

    public override void Start() => time = Random.Range(1f, 4f);

    public override void Update()
    {
        counter += Time.DeltaTime;
        if (counter > time && GameObject.GetComponent<Animator>() is { } animator) animator.Enabled = false;
    }
}
