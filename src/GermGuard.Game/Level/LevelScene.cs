using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Level;

/// <summary>This subsystem's part of "Home": the level controller, its HUD, zones and effects, the loading bar.</summary>
public static partial class LevelScene
{
    // Booster zones in stage units, where the viruses fly: they come in at depth 9.6 and end at
    // points (0, -2..5.9, 12). The spray clears the space around the character, the lightning
    // the whole screen, the shield is a close bubble round the points the viruses aim at.
    public static readonly Vector3 ZoneCentre = new(0f, 1.5f, 11f);
    public static readonly Vector3 SprayZoneSize = new(9f, 10f, 6f);
    public static readonly Vector3 LightningZoneSize = new(40f, 16f, 6f);
    public static readonly Vector3 ShieldCentre = new(0f, 2f, 12f);
    public const float ShieldRadius = 2.6f, ShieldHeight = 12f;

    /// <summary>Makes the objects and behaviours, lays them out, fills the fields it owns.</summary>
    public static void Build(HomeContext ctx)
    {
        var world = ctx.World;
        var gp = world.CreateObject("GamePlay_Control").AddComponent<GamePlay_Control>();
        gp.GameHub = ctx.Hub;
        ctx.Hub.GamePlay = gp;
        gp.damage_effect = new Material("damage_effect");
        gp.damage_effect.SetFloat(GamePlay_Control.OutlineProperty, 0f);

        BuildZones(ctx, gp);
        BuildEffects(ctx, gp);
        BuildHud(ctx, gp);
        gp.Level_Up = BuildLevelUp(ctx, gp);
    }

    /// <summary>Fills references into other subsystems, once every builder has run.</summary>
    public static void Wire(HomeContext ctx)
    {
        var gp = ctx.Hub.GamePlay;
        var menu = ctx.Hub.Menu_Control;
        BuildGameOver(gp, menu.Game_Over_popup);
        ctx.Hub.Progressing_Level = BuildLoadingBar(ctx, menu.WashHands_popup);
        menu.progress_bar = ctx.Hub.Progressing_Level.GameObject;
        // The level-up popup covers the character's controls and every other layer of the level.
        gp.Level_Up.SetAsLastSibling();
        // A hit flashes the outline of whichever character is on the stage.
        foreach (var character in ctx.World.AllObjects().Where(static o => o.Tag == "Character").ToList())
            if (character.GetComponent<SpriteRenderer>() is { } body) body.Material = gp.damage_effect;

        // The mask controls belong to the mask dragging; stand-ins keep the level whole without it.
        gp.Mask_Slider ??= Hidden(Ui.Rect(menu.Level_But, "Mask_Slider", new Vector2(0, 320), new Vector2(200, 200), new Vector2(0f, 0f)));
        gp.Dragable_Mask ??= Hidden(ctx.World.CreateObject("Dragable_Mask", ctx.Stage));
        gp.Mask_Dragable ??= gp.Dragable_Mask;
    }

    private static void BuildZones(HomeContext ctx, GamePlay_Control gp)
    {
        gp.Spray_Zone = Zone(ctx, "Spray_Zone", "SprayZone");
        var spray = gp.Spray_Zone.AddComponent<BoxCollider>();
        spray.Size = SprayZoneSize;
        gp.Lightning_Zone = Zone(ctx, "Lightning_Zone", "LightningZone");
        var lightning = gp.Lightning_Zone.AddComponent<BoxCollider>();
        lightning.Size = LightningZoneSize;
        gp.Shield_Zone = Zone(ctx, "Shield_Zone", "ShieldZone");
        gp.Shield_Zone.Transform.LocalPosition = ShieldCentre;
        var shield = gp.Shield_Zone.AddComponent<CapsuleCollider>();
        shield.Radius = ShieldRadius;
        shield.Height = ShieldHeight;
        shield.Direction = 1;
        foreach (var c in new Collider[] { spray, lightning, shield })
        {
            c.IsTrigger = true;
            c.Enabled = false;
        }
    }

    private static GameObject Zone(HomeContext ctx, string name, string tag)
    {
        var zone = ctx.World.CreateObject(name, ctx.Stage);
        zone.Tag = tag;
        zone.Transform.LocalPosition = ZoneCentre;
        return zone;
    }

    private static void BuildEffects(HomeContext ctx, GamePlay_Control gp)
    {
        var spray = Effect(ctx, "Spray_Effect", "fx.spray");
        spray.Burst = 50;
        spray.Rate = 30f;
        spray.Duration = GamePlay_Control.SprayDelay + GamePlay_Control.SprayZoneTime;
        spray.LifetimeMin = 0.5f; spray.LifetimeMax = 1.1f;
        spray.SpeedMin = 3f; spray.SpeedMax = 7f;
        spray.SizeMin = 0.35f; spray.SizeMax = 0.8f;
        spray.EndSizeFactor = 1.8f;
        spray.ShapeRadius = 0.8f;
        spray.SpinMax = 90f;
        spray.StartColor = Color.FromBytes(190, 235, 255);
        spray.EndColor = Color.FromBytes(190, 235, 255, 0);
        gp.Spray_Effect = spray.GameObject;

        // One bubble around the character for as long as the shield is up.
        var shield = Effect(ctx, "Shield_Effect", "fx.shield");
        shield.Burst = 1;
        shield.Duration = 0.1f;
        shield.LifetimeMin = shield.LifetimeMax = GamePlay_Control.ShieldZoneTime;
        shield.SpeedMin = shield.SpeedMax = 0f;
        shield.SizeMin = shield.SizeMax = ShieldRadius * 2.2f;
        shield.EndSizeFactor = 1.05f;
        shield.StartColor = Color.FromBytes(255, 255, 255, 230);
        shield.EndColor = Color.FromBytes(255, 255, 255, 90);
        gp.Shield_Effect = shield.GameObject;

        var lightning = Effect(ctx, "Lightning_Effect", "fx.lightning");
        lightning.Burst = 12;
        lightning.Rate = 10f;
        lightning.Duration = GamePlay_Control.LightningDelay + GamePlay_Control.LightningZoneTime;
        lightning.LifetimeMin = 0.25f; lightning.LifetimeMax = 0.5f;
        lightning.SpeedMin = 0f; lightning.SpeedMax = 0.5f;
        lightning.SizeMin = 1.2f; lightning.SizeMax = 2.5f;
        lightning.ShapeRadius = 8f;
        lightning.StartColor = Color.FromBytes(255, 246, 170);
        lightning.EndColor = Color.FromBytes(255, 246, 170, 0);
        lightning.Flashes = true;
        gp.Lightning_Effect = lightning.GameObject;
    }

    private static ParticleSystem Effect(HomeContext ctx, string name, string picture)
    {
        var fx = ctx.World.CreateObject(name, ctx.Stage).AddComponent<ParticleSystem>();
        fx.PlayOnAwake = false;
        fx.Loop = false;
        fx.Picture = picture;
        fx.SortingOrder = 20;
        return fx;
    }

    private static GameObject Hidden(GameObject o)
    {
        o.SetActive(false);
        return o;
    }

    private static Attention_effect Attention(GameObject o) =>
        o.GetComponent<Attention_effect>() ?? o.AddComponent<Attention_effect>();
}
