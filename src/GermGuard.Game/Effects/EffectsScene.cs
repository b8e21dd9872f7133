using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Effects;

/// <summary>This subsystem's part of "Home": the coin burst.</summary>
public static class EffectsScene
{
    public static readonly Vector2 FlyingCoinSize = new(84, 84);

    /// <summary>
    /// Where the coins land, from the middle of the canvas: the coin counter's icon in the top
    /// right corner (its panel sits 190 in and 70 down from the corner, the icon 100 left of that).
    /// </summary>
    public static readonly Vector2 CoinCounterIcon = new(1920f / 2 - 290, 1080f / 2 - 70);

    /// <summary>Makes the objects and behaviours, lays them out, fills the fields it owns.</summary>
    public static void Build(HomeContext ctx)
    {
        var world = ctx.World;
        var gold = world.CreateObject("Gold_Anim").AddComponent<Gold_Anim>();

        // The coins burst around the middle of the screen and fly in the same space as their target.
        var layer = Ui.Rect(ctx.Canvas, "Coin_Burst", Vector2.Zero, Vector2.Zero);
        gold.ParentObj = layer;
        var target = Ui.Rect(layer, "Coin_Target", CoinCounterIcon, new Vector2(70, 70));

        // The template keeps its picture off: a coin shows only once it starts to fly.
        var coin = Ui.Picture(layer, "FlyinCoin", "coin", Vector2.Zero, FlyingCoinSize);
        coin.RaycastTarget = false;
        coin.Enabled = false;
        var flow = coin.GameObject.AddComponent<Coin_Flow>();
        flow.Coin = target;
        flow.GameHub = ctx.Hub;
        coin.GameObject.SetActive(false);
        gold.FlyinCoin.Add(coin.GameObject);
    }

    /// <summary>Fills references into other subsystems, once every builder has run.</summary>
    public static void Wire(HomeContext ctx)
    {
        // Coins fly over every screen and popup, the level-up card included.
        var gold = ctx.World.FindByType<Gold_Anim>();
        gold?.ParentObj.SetAsLastSibling();
        // ... to the coin counter that is showing.
        if (gold?.ParentObj.FindDescendant("Coin_Target") is not { } target) return;
        var counters = new List<GameObject?>
        {
            ctx.World.FindByType<Rewards.DailyReward>()?.coin_bar?.FindDescendant("Icon"),
            ctx.World.FindObject(Level.StatusScene.CoinBadgeName)?.FindDescendant("Icon"),
            ctx.Hub.GamePlay?.coin_text_cont?.GameObject.Parent?.FindDescendant("Icon"),
        };
        target.AddComponent<CoinTarget>().Counters = counters.OfType<GameObject>().ToList();
    }
}
