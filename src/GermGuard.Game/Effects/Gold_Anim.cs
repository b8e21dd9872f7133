using GermGuard.Engine;

namespace GermGuard.Game.Effects;

/// <summary>The coin burst of a level-up.</summary>
public sealed partial class Gold_Anim : Behaviour
{
    public List<GameObject> FlyinCoin = new();
    public GameObject ParentObj = null!;
    public GameObject? InstantiatedCoin;

    /// <summary>Makes one burst of flying coins.</summary>
    public partial void spawncoin();
}
