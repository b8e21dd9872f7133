using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Character;

/// <summary>
/// This subsystem's part of "Home": the fourteen characters on the stage, each with its masks,
/// hair accessory and face target, the roster, and the mask tray with the draggable mask.
/// </summary>
public static partial class CharacterScene
{
    public const int PerSide = 7, MaskModels = 7;

    /// <summary>A character stands centred on x = 0 in the stage plane, feet on this line.</summary>
    public const float FeetY = -5f;
    public const float CharacterWidth = 3f, CharacterHeight = 6f;

    // Where the mask sits on the face, as shares of the character picture: the same anchor the
    // character art is drawn around (centre 57% up from the feet, 66% of the width wide).
    public const float MaskCentreFromFeet = 1f - 440f / 1024f;
    public const float MaskWidthShare = 340f / 512f, MaskHeightShare = 136f / 1024f;

    /// <summary>The face target is a little larger than the mask, so a drop near the face still takes.</summary>
    public static readonly Vector3 FaceTargetSize = new(2.4f, 1.4f, 2f);

    /// <summary>A star clip on the hair, top right of the head, as shares of the picture from its centre.</summary>
    public static readonly Vector2 HairClipAt = new(0.25f, 0.31f);
    public const float HairClipSize = 0.5f;

    // The viruses fly to points (0, -2..5.9, 12) behind the character's plane; the box that
    // meets them holds every such point, and keeps its front far behind the face so taps on
    // viruses in front of it are never taken by it.
    public static readonly Vector3 HitBoxCentre = new(0f, 2f, 12f);
    public static readonly Vector3 HitBoxSize = new(4f, 11f, 3f);

    public const float ScaredStateLength = 0.3f, DizzyStateLength = 0.5f;

    // The sneeze plays on a moment after the mask flies off, so the face is never seen idle with
    // the mask still on (the animator counts the sneeze's first frame, the mask's routine does not).
    public const float SneezeOutlastsMask = 0.2f;

    private static Vector3 CharacterCentre => new(0f, FeetY + CharacterHeight / 2f, 0f);
    private static Vector3 MaskOnFace => new(0f, -CharacterHeight / 2f + MaskCentreFromFeet * CharacterHeight, 0f);
    private static Vector2 MaskSize => new(MaskWidthShare * CharacterWidth, MaskHeightShare * CharacterHeight);

    /// <summary>Makes the objects and behaviours, lays them out, fills the fields it owns.</summary>
    public static void Build(HomeContext ctx)
    {
        var world = ctx.World;
        var collection = ctx.Hub.Menu_Control.Character_Collection;
        var girls = world.CreateObject("Girls_SubMenu", collection);
        var boys = world.CreateObject("Boys_Submenu", collection);

        var roster = new List<CharacterReactions>();
        for (int n = 1; n <= PerSide; n++) roster.Add(MakeCharacter<Characters_Girls>(ctx, girls, $"girl{n}", "sneeze.girl", Characters_Girls.MaskOffAfter));
        for (int n = 1; n <= PerSide; n++) roster.Add(MakeCharacter<Characters_Boys>(ctx, boys, $"boy{n}", "sneeze.boy", Characters_Boys.MaskOffAfter));

        var manager = world.CreateObject("Character_Manager", ctx.Stage).AddComponent<Character_Manager>();
        manager.Girls = roster.Select(static c => c.GameObject).ToArray();
        manager.Boys = manager.Girls[PerSide..];
        manager.Masks_disabled = roster.Select(static c => c.Mask).ToArray();
        manager.Girls_SubMenu = girls;
        manager.Boys_Submenu = boys;

        BuildMaskControls(ctx);
        BuildMainScreenFigure(ctx);
    }

    /// <summary>The chosen character idle on the main screen, where the level will show it.</summary>
    private static void BuildMainScreenFigure(HomeContext ctx)
    {
        var world = ctx.World;
        var holder = world.CreateObject("Main_Screen_Character", ctx.Stage);
        var look = holder.AddComponent<MainScreenCharacter>();
        look.GameHub = ctx.Hub;
        var figure = world.CreateObject("Figure", holder);
        figure.Transform.LocalPosition = CharacterCentre;
        look.Figure = figure;
        look.Body = figure.AddComponent<SpriteRenderer>();
        look.Body.Picture = "girl1";
        look.Body.Size = new Vector2(CharacterWidth, CharacterHeight);
        var mask = world.CreateObject("Mask", figure);
        mask.Transform.LocalPosition = MaskOnFace;
        look.Mask = mask.AddComponent<SpriteRenderer>();
        look.Mask.Picture = "mask1";
        look.Mask.Size = MaskSize;
        look.Mask.SortingOrder = 1;
        look.Hair_Acces = HairClip(world, figure);
        figure.SetActive(false);
    }

    /// <summary>Nothing left to wire: the characters and the mask reach their peers through the hub.</summary>
    public static void Wire(HomeContext ctx) { }

    /// <summary>One character, hidden until the roster shows it.</summary>
    public static T MakeCharacter<T>(HomeContext ctx, GameObject group, string picture, string sneezeClip, float sneezeLength)
        where T : CharacterReactions, new()
    {
        var world = ctx.World;
        var o = world.CreateObject(picture, group);
        o.SetActive(false);
        o.Tag = "Character";
        o.Transform.LocalPosition = CharacterCentre;

        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Picture = picture;
        sprite.Size = new Vector2(CharacterWidth, CharacterHeight);
        var animator = o.AddComponent<Animator>();

        var hit = o.AddComponent<BoxCollider>();
        hit.IsTrigger = true;
        hit.Center = HitBoxCentre - CharacterCentre;
        hit.Size = HitBoxSize;

        var character = o.AddComponent<T>();
        var states = character.States;
        animator.DefaultState = states.Idle;
        animator.Play(states.Idle);
        animator.DefineState(states.Sneeze, sneezeLength + SneezeOutlastsMask, states.Idle);
        animator.DefineState(states.Scared, ScaredStateLength, states.Idle);
        animator.DefineState(states.Dizzy, DizzyStateLength, states.Idle);
        animator.DefineState(states.Fall, 0f);
        character.GameHub = ctx.Hub;
        character.sound = o.AddComponent<AudioSource>();
        character.sneeze_sound = sneezeClip;
        character.Mask = MakeWornMasks(world, o);
        character.Hair_Acces = MakeHairClip(world, o, character.Mask);
        MakeFaceTarget(world, o, character.Mask);
        o.AddComponent<Mask_Activator>().Mask = character.Mask;
        return character;
    }

    private static GameObject MakeWornMasks(World world, GameObject character)
    {
        var holder = world.CreateObject("Mask", character);
        holder.Transform.LocalPosition = MaskOnFace;
        for (int n = 1; n <= MaskModels; n++)
        {
            var model = world.CreateObject($"mask{n}", holder);
            model.SetActive(false);
            var sprite = model.AddComponent<SpriteRenderer>();
            sprite.Picture = $"mask{n}";
            sprite.Size = MaskSize;
            sprite.SortingOrder = 1;
        }
        return holder;
    }

    private static GameObject MakeHairClip(World world, GameObject character, GameObject mask)
    {
        var clip = HairClip(world, character);
        clip.AddComponent<Hair_Activator>().Mask = mask;
        return clip;
    }

    // The star clip in the hair, as the collection's characters and the main screen's figure wear it.
    private static GameObject HairClip(World world, GameObject character)
    {
        var clip = world.CreateObject("Hair_Acces", character);
        clip.Transform.LocalPosition = new Vector3(HairClipAt.X * CharacterWidth, HairClipAt.Y * CharacterHeight, 0f);
        var sprite = clip.AddComponent<SpriteRenderer>();
        sprite.Picture = "fx.star";
        sprite.Size = new Vector2(HairClipSize, HairClipSize);
        sprite.SortingOrder = 1;
        return clip;
    }

    private static void MakeFaceTarget(World world, GameObject character, GameObject mask)
    {
        var face = world.CreateObject("MaskTarget", character);
        face.Tag = MouseDrag.TargetTag;
        face.Transform.LocalPosition = MaskOnFace;
        var trigger = face.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = FaceTargetSize;
        face.AddComponent<FaceTarget>().Mask = mask;
    }
}
