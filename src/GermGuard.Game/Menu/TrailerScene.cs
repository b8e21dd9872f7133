using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Menu;

/// <summary>
/// The intro trailer's part of "Home": the video and its controller on one object, so a later
/// load of "Home", whose controller goes away, takes its video along and plays nothing.
/// </summary>
public static class TrailerScene
{
    /// <summary>The clip the host draws from the pictures "trailer.1" to "trailer.4".</summary>
    public const string TrailerClip = "trailer";

    /// <summary>Seconds of frame time the intro plays.</summary>
    public const float TrailerLength = 8f;

    public static void Build(HomeContext ctx)
    {
        var o = ctx.World.CreateObject("Trailer");
        var video = o.AddComponent<VideoPlayer>();
        video.Clip = TrailerClip;
        video.Length = TrailerLength;
        video.PlayOnAwake = true;
        var skip = o.AddComponent<Skip_Trailer>();
        skip.trailer = video;
        skip.skip_hint = video.Overlay = BuildSkipHint(ctx.Canvas);
    }

    public static readonly Vector2 SkipHintPos = new(0, 70), SkipHintSize = new(620, 84);

    /// <summary>A dark pill at the bottom of the picture; the host draws it over the video.</summary>
    private static GameObject BuildSkipHint(GameObject canvas)
    {
        var pill = Ui.Panel(canvas, "Skip_Hint", SkipHintPos, SkipHintSize, Palette.Ink.WithAlpha(0.72f), new Vector2(0.5f, 0f), SkipHintSize.Y / 2);
        pill.Shadow = false;
        pill.RaycastTarget = false;
        Ui.Label(pill.GameObject, "Text", "Press any key to skip", Vector2.Zero, SkipHintSize - new Vector2(40, 10), 38, Palette.White).Bold = true;
        pill.GameObject.SetActive(false);
        return pill.GameObject;
    }

    /// <summary>The controller shows and hides the menu's own objects.</summary>
    public static void Wire(HomeContext ctx)
    {
        var menu = ctx.Hub.Menu_Control;
        foreach (var skip in ctx.World.FindAllByType<Skip_Trailer>())
        {
            if (skip.Screen_Buttons is not null) continue;
            skip.GameHub = ctx.Hub;
            skip.MainScreen = menu.Character_Collection;
            skip.Screen_Buttons = menu.Screen_Buttons;
            skip.Login = menu.LOGIN_popup;
        }
    }
}
