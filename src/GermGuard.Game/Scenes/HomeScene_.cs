using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Game.Scenes;

/// <summary>"Home": composes every subsystem's part of the scene.</summary>
public static class HomeScene_
{
    public static void Build(World world)
    {
        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var canvasObj = world.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var title = world.CreateObject("Title", canvasObj);
        var rt = title.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(1200, 200);
        var text = title.AddComponent<Text>();
        text.Value = "GermGuard";
        text.FontSize = 120;
    }
}
