using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Virus;

/// <summary>A virus body: touching the character takes the whole virus away (the character counts the hit).</summary>
public sealed class Atacker_Move : Behaviour
{
    /// <summary>Tag of the character's collider.</summary>
    public const string CharacterTag = "Character";

    private Game_Hub GameHub = null!;
    public bool routinefinish;

    public override void Awake() => GameHub = FindByType<Game_Hub>()!;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != CharacterTag) return;
        var root = GameObject.Parent ?? GameObject;
        // The character counts this virus; a burst or a tap later in this frame must not count it again.
        root.GetComponent<Moving>()?.TrySpend();
        Destroy(root);
    }
}
