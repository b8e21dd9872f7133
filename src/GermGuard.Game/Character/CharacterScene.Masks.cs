using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Character;

// The mask tray beside the character and the mask the player drags from it onto the face.
public static partial class CharacterScene
{
    /// <summary>The tray, from the canvas centre: left of the character, clear of the meters and inventory.</summary>
    public static readonly Vector2 MaskTrayOffset = new(-640f, 0f), MaskTraySize = new(300f, 330f);
    public static readonly Vector2 TrayPictureSize = new(230f, 110f);

    /// <summary>
    /// Depth in front of the camera at which the mask rests over the tray: nearer than every
    /// zone and trigger of the stage, so a press on the tray always takes the mask.
    /// </summary>
    public const float MaskRestDepth = 7f;

    /// <summary>Radius of the mask's collider: the press area over the tray and the part that meets the face.</summary>
    public const float DragMaskRadius = 0.8f;

    /// <summary>The dragged mask draws over everything on the stage.</summary>
    public const int DragMaskSortingOrder = 10;

    private static void BuildMaskControls(HomeContext ctx)
    {
        var gp = ctx.Hub.GamePlay;
        if (gp is null) return;
        var (tray, pictures) = BuildTray(ctx);
        var (mask, models) = BuildDraggableMask(ctx);
        var skins = tray.AddComponent<Dragable_Mask_Activator>();
        skins.Masks = models;
        skins.PNG_of_Mask = pictures;
        gp.Mask_Slider = tray;
        gp.Mask_Dragable = mask;
        gp.Dragable_Mask = mask;
    }

    private static (GameObject Tray, GameObject[] Pictures) BuildTray(HomeContext ctx)
    {
        var level = ctx.Hub.Menu_Control.Level_But;
        var tray = Ui.Panel(level, "Mask_Slider", MaskTrayOffset, MaskTraySize, Palette.Paper.WithAlpha(0.9f)).GameObject;
        tray.SetActive(false);
        // Room for two lines: a long hint wraps before it is set smaller than the line under the slot.
        Ui.Label(tray, "Hint", "Drag a new mask", new Vector2(0, 118), new Vector2(280, 88), 34, Palette.Ink).Bold = true;
        var slot = Ui.Panel(tray, "Slot", new Vector2(0, -5), new Vector2(260, 150), Palette.Secondary.WithAlpha(0.18f), radius: 28f);
        var pictures = new GameObject[MaskModels];
        for (int n = 1; n <= MaskModels; n++)
        {
            var picture = Ui.Picture(slot.GameObject, $"mask{n}", $"mask{n}", Vector2.Zero, TrayPictureSize);
            picture.RaycastTarget = false;
            pictures[n - 1] = picture.GameObject;
        }
        Ui.Label(tray, "Where", "onto the face", new Vector2(-20, -125), new Vector2(220, 50), 28, Palette.Muted);
        Ui.Picture(tray, "Arrow", "icon.arrow.right", new Vector2(115, -125), new Vector2(50, 50)).RaycastTarget = false;
        return (tray, pictures);
    }

    private static (GameObject Mask, GameObject[] Models) BuildDraggableMask(HomeContext ctx)
    {
        var world = ctx.World;
        var mask = world.CreateObject("Dragable_Mask", ctx.Stage);
        mask.SetActive(false);
        mask.Transform.LocalPosition = RestPosition(ctx.Camera);
        var collider = mask.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        collider.Radius = DragMaskRadius;
        var drag = mask.AddComponent<MouseDrag>();
        drag.GameHub = ctx.Hub;
        drag.distance = HomeScene_.CameraDistance;

        var models = new GameObject[MaskModels];
        for (int n = 1; n <= MaskModels; n++)
        {
            var model = world.CreateObject($"mask{n}", mask);
            var sprite = model.AddComponent<SpriteRenderer>();
            sprite.Picture = $"mask{n}";
            sprite.Size = MaskSize;
            sprite.SortingOrder = DragMaskSortingOrder;
            // Hidden at rest: the tray shows the mask until the player drags it.
            sprite.Enabled = false;
            models[n - 1] = model;
        }
        return (mask, models);
    }

    /// <summary>
    /// The stage point seen at the tray's centre, at the rest depth. The canvas keeps its height
    /// at any window wider than 16:9, so an offset from the canvas centre maps to the same point.
    /// </summary>
    public static Vector3 RestPosition(Camera camera)
    {
        float halfHeight = MaskRestDepth * PortableMath.Tan(camera.FieldOfView * MathF.PI / 360f);
        float perUnit = halfHeight * 2f / Canvas.ReferenceHeight;
        var eye = camera.Transform.Position;
        return new Vector3(eye.X + MaskTrayOffset.X * perUnit, eye.Y + MaskTrayOffset.Y * perUnit, eye.Z + MaskRestDepth);
    }
}
