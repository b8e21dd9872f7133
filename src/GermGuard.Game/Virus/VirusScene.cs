using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Character;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Virus;

/// <summary>This subsystem's part of "Home": the smasher, the seven virus templates, the damage zone.</summary>
public static class VirusScene
{
    /// <summary>Virus skins, one template each.</summary>
    public const int Skins = 7;

    /// <summary>Pairs the count starts from before the first level, so the end check stays quiet.</summary>
    public const int InitialPairs = 10;

    /// <summary>Width and height of a virus picture, in stage units (about 110 px at its depth at 1080p).</summary>
    public const float BodySize = 3.2f;

    /// <summary>Radius of a body's trigger: a touch a little off the spikes still smashes.</summary>
    public const float BodyRadius = 1.45f;

    /// <summary>Viruses draw over the character, so the player always sees what to smash.</summary>
    public const int BodySortingOrder = 5;

    /// <summary>The one clip of a virus root: its smash and its burst.</summary>
    public const string BurstClip = "virus.smash";

    /// <summary>Seconds the burst splat stays (shortest, longest).</summary>
    public const float SplatLifeMin = 0.35f, SplatLifeMax = 0.5f;

    /// <summary>
    /// Canvas units the damage zone reaches beyond the character and the points the viruses fly
    /// to, as the camera shows them: a smash that close to the character costs a hit.
    /// </summary>
    public const float DamageZoneMargin = 70f;

    /// <summary>Makes the objects and behaviours, lays them out, fills the fields it owns.</summary>
    public static void Build(HomeContext ctx)
    {
        var world = ctx.World;
        var smash = world.CreateObject("Virus_Smash").AddComponent<Virus_Smash>();
        smash.Mobile = true;
        smash.Desktop = false;
        smash.GameHub = ctx.Hub;
        ctx.Hub.Virus_Smash_Conrol = smash;
        smash.source = smash.GameObject.AddComponent<AudioSource>();

        var templates = world.CreateObject("EnemiesList", ctx.Stage);
        for (int skin = 1; skin <= Skins; skin++) smash.EnemiesList.Add(Template(world, templates, skin));
        smash.VIRUS = smash.EnemiesList[0];
        smash.VIRUS_TOTAL_COUNT = InitialPairs;
        smash.damage_zone = DamageZone(ctx.Canvas, DamageZoneBounds(ctx.Camera));
    }

    /// <summary>Nothing to wire: the smasher and the viruses reach their peers through the hub.</summary>
    public static void Wire(HomeContext ctx) { }

    /// <summary>
    /// A virus template, switched off: the root (body carrier for contacts, flight, burst splat
    /// and sound) and its first child, the body that touches, zones and the character meet.
    /// </summary>
    public static GameObject Template(World world, GameObject parent, int skin)
    {
        var root = world.CreateObject($"Virus{skin}", parent);
        root.SetActive(false);
        root.AddComponent<Rigidbody>();
        root.AddComponent<Moving>();
        var sound = root.AddComponent<AudioSource>();
        sound.Clip = BurstClip;
        Splat(root.AddComponent<ParticleSystem>(), skin);
        Squash(root, skin);

        var body = world.CreateObject("Body", root);
        body.Tag = Virus_Smash.VirusTag;
        var trigger = body.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = BodyRadius;
        var picture = body.AddComponent<SpriteRenderer>();
        picture.Picture = $"virus{skin}";
        picture.Size = new Vector2(BodySize, BodySize);
        picture.SortingOrder = BodySortingOrder;
        body.AddComponent<Atacker_Move>();
        return root;
    }

    /// <summary>The burst: a splat in the skin's colours that spreads a little and fades where the virus was.</summary>
    private static void Splat(ParticleSystem fx, int skin)
    {
        fx.PlayOnAwake = false;
        fx.Loop = false;
        fx.Picture = $"splat.virus{skin}";
        fx.LifetimeMin = SplatLifeMin;
        fx.LifetimeMax = SplatLifeMax;
        fx.SpeedMin = fx.SpeedMax = 0f;
        fx.SizeMin = BodySize * 1.05f;
        fx.SizeMax = BodySize * 1.2f;
        fx.EndSizeFactor = 1.15f;
        fx.SpinMax = 30f;
        fx.StartColor = Color.White;
        fx.EndColor = Color.White.WithAlpha(0f);
        fx.MaxParticles = 4;
        fx.SortingOrder = BodySortingOrder + 1;
    }

    /// <summary>Droplets of the splat: fast, falling, shrinking, gone before the splat is.</summary>
    public const float DropLifeMin = 0.25f, DropLifeMax = 0.34f;

    /// <summary>The stunned face that squashes flat on a smash, and the droplets flung off it; both on the root.</summary>
    private static void Squash(GameObject root, int skin)
    {
        var face = root.AddComponent<SpriteRenderer>();
        face.Picture = $"virus{skin}.hit";
        face.Size = new Vector2(BodySize, BodySize);
        face.SortingOrder = BodySortingOrder + 2;
        face.Enabled = false;
        var drops = root.AddComponent<ParticleSystem>();
        drops.PlayOnAwake = false;
        drops.Loop = false;
        drops.Picture = $"particle.virus{skin}";
        drops.LifetimeMin = DropLifeMin;
        drops.LifetimeMax = DropLifeMax;
        drops.SpeedMin = 5f;
        drops.SpeedMax = 10f;
        drops.Gravity = new Vector3(0f, -30f, 0f);
        drops.ShapeRadius = BodySize * 0.2f;
        drops.SizeMin = 0.3f;
        drops.SizeMax = 0.6f;
        drops.EndSizeFactor = 0.4f;
        drops.SpinMax = 360f;
        drops.StartColor = Color.White;
        drops.EndColor = Color.White.WithAlpha(0.2f);
        drops.MaxParticles = SmashSquash.Droplets;
        drops.SortingOrder = BodySortingOrder + 1;
        var squash = root.AddComponent<SmashSquash>();
        squash.Face = face;
        squash.Drops = drops;
        squash.Size = face.Size;
    }

    /// <summary>An invisible screen rectangle around the character, drawn under everything else.</summary>
    private static GameObject DamageZone(GameObject canvas, Rect bounds)
    {
        var zone = Ui.Rect(canvas, "damage_zone", bounds.Center, bounds.Size);
        var image = zone.AddComponent<Image>();
        image.Color = Color.Clear;
        image.RaycastTarget = false;
        zone.SetParent(canvas, 0);
        zone.AddComponent<FollowsStage>().Laid = bounds.Center;
        return zone;
    }

    /// <summary>
    /// The damage zone's rectangle, as an offset from the canvas centre and a size: the character
    /// standing on the stage and every point the viruses aim at, seen through the camera, with a
    /// margin. Canvas units follow the screen's height, so this holds for any window shape.
    /// </summary>
    public static Rect DamageZoneBounds(Camera camera)
    {
        float halfW = CharacterScene.CharacterWidth / 2f;
        Vector3[] corners =
        [
            new(-halfW, CharacterScene.FeetY, 0f), new(halfW, CharacterScene.FeetY + CharacterScene.CharacterHeight, 0f),
            new(0f, Moving.TargetMinY, Moving.TargetDepth), new(0f, Moving.TargetMaxY, Moving.TargetDepth),
        ];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        float tanHalf = PortableMath.Tan(camera.FieldOfView * MathF.PI / 360f);
        foreach (var corner in corners)
        {
            var c = camera.WorldToCameraPoint(corner);
            var p = new Vector2(c.X, c.Y) / (c.Z * tanHalf) * (Canvas.ReferenceHeight / 2f);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        min -= new Vector2(DamageZoneMargin);
        max += new Vector2(DamageZoneMargin);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
