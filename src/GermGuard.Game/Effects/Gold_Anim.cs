using GermGuard.Engine;

namespace GermGuard.Game.Effects;

/// <summary>The coin burst of a level-up, an advert or a daily reward: six coins that fly to the counter.</summary>
public sealed partial class Gold_Anim : Behaviour
{
    /// <summary>Element 0 is the flying-coin template.</summary>
    public List<GameObject> FlyinCoin = new();
    /// <summary>The coins are placed under it, around its origin.</summary>
    public GameObject ParentObj = null!;
    /// <summary>The coin made last.</summary>
    public GameObject? InstantiatedCoin;

    /// <summary>Makes one burst of six coins; with no template it makes none. Decoration only: it pays nothing.</summary>
    public partial void spawncoin();
}
