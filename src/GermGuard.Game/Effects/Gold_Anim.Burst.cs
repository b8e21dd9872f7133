/*
 * Carries out the coin burst by cloning the first template under ParentObj and scattering the
 * clones around its origin.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Game.Effects;

public sealed partial class Gold_Anim
{
    public const int CoinsPerBurst = 6;
    // Where a coin appears around the parent's origin: x from -300 to 299, y from -200 to 299.
    public const int SpreadXMin = -300, SpreadXMax = 300, SpreadYMin = -200, SpreadYMax = 300;

    public partial void spawncoin()
    {
        for (int i = 0; i < CoinsPerBurst; i++)
        {
            var template = FlyinCoin.Count > 0 ? FlyinCoin[0] : null;
            // Checked for each coin, so an empty list or a destroyed template yields no coin
            // instead of an exception.
            if (template is null || template.IsDestroyed) continue;
            var coin = Instantiate(template, ParentObj);
            // EffectsScene.Build leaves the template inactive, so the copy is switched on here.
            coin.SetActive(true);
            coin.Transform.LocalScale = template.Transform.LocalScale;
            int x = Random.Range(SpreadXMin, SpreadXMax), y = Random.Range(SpreadYMin, SpreadYMax);
            coin.Transform.LocalPosition = new Vector3(x, y, 0f);
            InstantiatedCoin = coin;
        }
    }
}
