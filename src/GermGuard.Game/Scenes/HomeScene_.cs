using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Character;
using GermGuard.Game.Effects;
using GermGuard.Game.Level;
using GermGuard.Game.Menu;
using GermGuard.Game.Online;
using GermGuard.Game.Options;
using GermGuard.Game.Profile;
using GermGuard.Game.Rewards;
using GermGuard.Game.Virus;

namespace GermGuard.Game.Scenes;

/// <summary>"Home": composes every subsystem's part of the scene, then wires them together.</summary>
public static class HomeScene_
{
    /// <summary>Camera distance from the stage plane (z = 0), looking along +z.</summary>
    public const float CameraDistance = 10f;

    /// <summary>
    /// Camera height. The viruses aim at points (0, -2..5.9, 12) far behind the character's
    /// plane; from this height those points fall on the character's chest and head, and the
    /// viruses enter from just beyond the left and right edges.
    /// </summary>
    public const float CameraHeight = -3f;

    /// <summary>The most sky and ground a narrow window adds to the 16:9 view (a 1.6 times taller view).</summary>
    public const float PortraitFit = 1.6f;

    public static void Build(World world)
    {
        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, CameraHeight, -CameraDistance);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        // A tall window shows the 16:9 view's whole width and more sky and ground, as the canvas
        // grows taller: the character stays whole and matches its controls' size.
        camera.MinAspect = 16f / 9f;
        // A portrait window would show the stage as a strip under a tall sky: past 4:3 it gives up
        // some width at the sides (where the viruses come in) to keep the character large.
        camera.MaxNarrowFit = PortraitFit;
        camera.BackgroundColor = Color.FromBytes(200, 228, 246);

        var stage = world.CreateObject("Stage");
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var hub = world.CreateObject("Game_Hub").AddComponent<Game_Hub>();
        world.CreateObject("PlayerPreference").AddComponent<PlayerPreference>();

        var ctx = new HomeContext { World = world, Camera = camera, Canvas = canvas, Hub = hub, Stage = stage };

        // Order matters only for drawing: later builders draw on top of earlier ones.
        MenuScene.Build(ctx);
        LevelScene.Build(ctx);
        StatusScene.Build(ctx);
        VirusScene.Build(ctx);
        DisplayVirusScene.Build(ctx);
        CharacterScene.Build(ctx);
        CollectionScene.Build(ctx);
        OnlineScene.Build(ctx);
        RewardsScene.Build(ctx);
        TrailerScene.Build(ctx);
        EffectsScene.Build(ctx);
        MenuScene.BuildPopups(ctx);
        QuitScene.Build(ctx);
        Achievements.AchievementsScene.Build(ctx);
        DiskFullNotice.Build(ctx);
        Achievements.AchievementsScene.BuildToast(ctx);
        InputScene.Build(ctx);
        // Last: the watching screen stands over every popup and the toast.
        ReplayScene.Build(ctx);

        MenuScene.Wire(ctx);
        LevelScene.Wire(ctx);
        StatusScene.Wire(ctx);
        OptionsScene.Wire(ctx);
        VirusScene.Wire(ctx);
        DisplayVirusScene.Wire(ctx);
        CharacterScene.Wire(ctx);
        CollectionScene.Wire(ctx);
        OnlineScene.Wire(ctx);
        RewardsScene.Wire(ctx);
        TrailerScene.Wire(ctx);
        EffectsScene.Wire(ctx);
        InputScene.Wire(ctx);
    }
}
