/*
 * Checks two small HUD panels in the world built by HudScene: the notification switch, which is
 * driven by taps, and the developer panel, whose label colours follow the level's flags and the
 * profile. Both tests assign the component's references inside the build callback and step at
 * least one frame before reading what is shown.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Level;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests.Hud;

public class NotificationAndTestPanelTests
{
    [Fact]
    public void Every_press_on_the_area_flips_the_switch_moves_the_knob_and_clicks()
    {
        Notification_Controller? n = null;
        var world = HudScene.Load((w, canvas) =>
        {
            var row = Ui.Rect(canvas, "row", Vector2.Zero, new Vector2(600, 100));
            // The component is added first and wired afterwards; this works because the world
            // takes no step until Load has returned.
            n = row.AddComponent<Notification_Controller>();
            n.GameHub = w.FindByType<Game_Hub>()!;
            // The area is 200 wide around x = 100 and so spans 0 to 200 in the row. The status
            // label spans 200 to 300, so a tap on its centre at 250 misses the area.
            n.OFF_Area = HudScene.Image(row, "OFF_Area", new Vector2(100, 0));
            n.Notif_Toggle = HudScene.Image(n.OFF_Area.GameObject, "Notif_Toggle", Vector2.Zero);
            n.status = Ui.Label(row, "status", "", new Vector2(250, 0), new Vector2(100, 60), 40);
        });
        var sound = world.FindByType<Game_Hub>()!.Menu_Control.sound;
        world.Frames(1);
        Assert.False(n!.notification);
        Assert.Equal("OFF", n.status.Value);
        // The knob is a child of the area, so -35 and 35 are offsets from the area's centre.
        Assert.Equal(new Vector3(-35, 0, 0), n.Notif_Toggle.Transform.LocalPosition);

        world.Tap(n.OFF_Area.GameObject);
        Assert.True(n.notification);
        Assert.Equal("ON", n.status.Value);
        Assert.Equal(new Vector3(35, 0, 0), n.Notif_Toggle.Transform.LocalPosition);

        world.Tap(n.OFF_Area.GameObject);
        Assert.False(n.notification);
        Assert.Equal("OFF", n.status.Value);
        // Each tap lasts two frames, yet two taps give exactly two clicks: the switch acts once
        // for a press, not once for each frame.
        Assert.Equal(2, sound.History.Count(c => c == "click"));

        world.Tap(n.status.GameObject);      // beside the area: nothing
        Assert.False(n.notification);
    }

    /// <summary>
    /// The rows take immunity below, at and above zero, with 1 as the smallest positive value. The
    /// two flags change independently of it, and all four pairs of them occur.
    /// </summary>
    [Theory]
    [InlineData(-5, false, false, "black")]
    [InlineData(0, true, false, "white")]
    [InlineData(1, false, true, "green")]
    [InlineData(100, true, true, "green")]
    public void The_developer_panel_colours_its_labels_by_the_end_flags_and_the_sign_of_immunity(int immunity, bool over, bool up, string immunColour)
    {
        Test_Panel? panel = null;
        var world = HudScene.Load((w, canvas) =>
        {
            var hub = w.FindByType<Game_Hub>()!;
            var level = w.CreateObject("GamePlay_Control").AddComponent<GamePlay_Control>();
            // The level is disabled so that it only holds the two flags, which the test sets by
            // hand after loading.
            level.Enabled = false;
            hub.GamePlay = level;
            var o = Ui.Rect(canvas, "Test_Panel", Vector2.Zero, new Vector2(300, 200));
            panel = o.AddComponent<Test_Panel>();
            panel.over = Ui.Label(o, "over", "", new Vector2(0, 60), new Vector2(200, 50), 30);
            panel.up = Ui.Label(o, "up", "", new Vector2(0, 0), new Vector2(200, 50), 30);
            panel.immun = Ui.Label(o, "immun", "", new Vector2(0, -60), new Vector2(200, 50), 30);
        }, p => p.SetInt("IMMUNITETLEVEL", immunity));
        var gp = world.FindByType<GamePlay_Control>()!;
        gp.gameover = over;
        gp.levelup = up;
        // The flags are set after loading and before this first frame, so the colours must come
        // from the frame's update and not from the build.
        world.Frames(1);
        Assert.Equal(over ? Test_Panel.Green : Color.Black, panel!.over.Color);
        Assert.Equal(up ? Test_Panel.Green : Color.Black, panel.up.Color);
        var expected = immunColour switch { "black" => Color.Black, "white" => Color.White, _ => Test_Panel.Green };
        Assert.Equal(expected, panel.immun.Color);
    }
}
