/*
 * Loads the real home scene and checks how the level's parts are built and wired: booster zones
 * and effects, supply buttons, status bars, popups and the washing bar. Tests start from Home(),
 * which returns the world and the hub whose references are compared with the objects found in the
 * scene. Most checks read the state right after loading; a few step the world to show that nothing
 * changes by itself, or that the washing bar finishes.
 */
using GermGuard.Engine;
using GermGuard.Game.Level;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests.Level;

/// <summary>The level's objects as the real "Home" builds them.</summary>
public class LevelSceneTests
{
    /// <summary>
    /// The profile values are written and the scene registered before loading, so objects can
    /// already read them as they start. Rethrow is switched on first so that it covers the loading
    /// too, and the fixed seed makes runs repeatable.
    /// </summary>
    private static (World World, Game_Hub Hub) Home()
    {
        var world = new World(seed: 3);
        world.Hooks.Rethrow = true;
        foreach (var (key, value) in LevelFixture.FirstRun) world.Prefs.SetInt(key, value);
        GameSetup.Register(world);
        world.Scenes.LoadNow(GameSetup.HomeScene);
        return (world, world.FindByType<Game_Hub>()!);
    }

    /// <summary>
    /// Looks a zone up by name and checks its tag, shape and state, as the tag and trigger are what
    /// a collision can be told by.
    /// </summary>
    [Theory]
    [InlineData("Spray_Zone", "SprayZone", typeof(BoxCollider))]
    [InlineData("Lightning_Zone", "LightningZone", typeof(BoxCollider))]
    [InlineData("Shield_Zone", "ShieldZone", typeof(CapsuleCollider))]
    public void Booster_zones_are_tagged_triggers_around_the_character_switched_off(string name, string tag, Type shape)
    {
        var (world, hub) = Home();
        var zone = world.FindObject(name)!;
        Assert.Equal(tag, zone.Tag);
        var collider = zone.GetComponent<Collider>()!;
        Assert.IsType(shape, collider);
        Assert.True(collider.IsTrigger);
        // Only the collider is off; the object stays active, so enabling the collider is enough to
        // open the zone. ContainsPoint below still answers for a disabled collider.
        Assert.False(collider.Enabled);
        Assert.True(zone.ActiveInHierarchy);
        // Every zone holds the points the viruses fly to, so a booster meets them on their way in.
        foreach (var b in new[] { -2f, 0f, 3f, 5.9f })
            Assert.True(collider.ContainsPoint(new System.Numerics.Vector3(0, b, 12)), $"{name} misses (0, {b}, 12)");
        // The object found by name must be one the controller refers to, not a lookalike that no
        // booster would switch on.
        Assert.Contains(zone, new[] { hub.GamePlay.Spray_Zone, hub.GamePlay.Lightning_Zone, hub.GamePlay.Shield_Zone });
    }

    /// <summary>
    /// Collects the buttons' colours and expects one distinct value. The check comes before the
    /// step, so it covers the state just after loading and the two frames that follow.
    /// </summary>
    [Fact]
    public void The_five_supply_buttons_are_painted_alike_so_none_looks_chosen()
    {
        var (world, hub) = Home();
        var gp = hub.GamePlay;
        for (int frame = 0; frame < 3; frame++)
        {
            var paints = LevelInput.SupplyButtons(gp).Select(b => b.GetComponent<Image>()!.Color).Distinct().ToList();
            Assert.Single(paints);
            world.Step(1f / 60f);
        }
    }

    [Theory]
    [InlineData("Spray_Effect", "fx.spray")]
    [InlineData("Shield_Effect", "fx.shield")]
    [InlineData("Lightning_Effect", "fx.lightning")]
    public void Booster_effects_wait_to_be_played(string name, string picture)
    {
        var (world, _) = Home();
        // One frame gives an effect that plays on its own the chance to start, so IsPlaying being
        // false means something.
        world.Step(1f / 60f);
        var fx = world.FindObject(name)!.GetComponent<ParticleSystem>()!;
        Assert.False(fx.PlayOnAwake);
        Assert.False(fx.IsPlaying);
        Assert.Equal(picture, fx.Picture);
    }

    /// <summary>
    /// Compares references, not names: a controller wired to a second copy of a popup or bar would
    /// change objects that the player doesn't see.
    /// </summary>
    [Fact]
    public void The_level_controller_is_wired_to_the_menu_and_the_hub()
    {
        var (world, hub) = Home();
        var gp = hub.GamePlay;
        var menu = hub.Menu_Control;
        Assert.Same(gp, world.FindByType<GamePlay_Control>());
        Assert.Same(gp.GameHub, hub);
        Assert.Same(menu.Game_Over_popup, gp.GameOver_Popup);
        Assert.True(gp.Gameover_Rest.IsDescendantOf(menu.Game_Over_popup));
        Assert.True(gp.Gameover_Back.IsDescendantOf(menu.Game_Over_popup));
        // The outline has to start at 0, or the characters would look hit before any damage.
        Assert.Equal(0f, gp.damage_effect.GetFloat("_Outline"));
        // The fill images sit two levels below their bar, and the bars' order counts: energy is
        // the first child of the status bar, immunity the second. Swapped meters would fail here.
        Assert.Same(gp.energy_level.GameObject.Parent!.Parent, menu.Status_Bar.Child(0));
        Assert.Same(gp.immunitet_level.GameObject.Parent!.Parent, menu.Status_Bar.Child(1));
        Assert.True(gp.energy_level.Filled);
        // These must hang under Level_But so that they appear and vanish together with the level's
        // screen.
        foreach (var b in new[] { gp.vaccine_but, gp.protein_but, gp.spray_but, gp.shield_but, gp.lightning_but, gp.inventory_bar, gp.inventory_bar_mini })
        {
            Assert.True(b.IsDescendantOf(menu.Level_But), b.Name);
            Assert.NotNull(b.GetComponent<Image>());
        }
        Assert.False(gp.Level_Up.ActiveSelf);
        Assert.True(gp.LevelUp_Close.IsDescendantOf(gp.Level_Up));
        Assert.True(gp.level_num.IsDescendantOf(gp.Level_Up));
        Assert.NotNull(gp.Mask_Slider);
        Assert.NotNull(gp.Dragable_Mask);
        Assert.NotNull(gp.Mask_Dragable);
    }

    /// <summary>
    /// Tests the centre of each button against the panels' areas. A booster press at its centre
    /// therefore can't also count as a press on a panel, while vaccine and protein do lie in the
    /// large one.
    /// </summary>
    [Fact]
    public void Booster_buttons_lie_outside_both_inventory_panels()
    {
        var (_, hub) = Home();
        var gp = hub.GamePlay;
        foreach (var b in new[] { gp.spray_but, gp.shield_but, gp.lightning_but })
        {
            var c = LevelFixture.Centre(b);
            Assert.False(Press.Inside(gp.inventory_bar, c), b.Name);
            Assert.False(Press.Inside(gp.inventory_bar_mini, c), b.Name);
        }
        Assert.True(Press.Inside(gp.inventory_bar, LevelFixture.Centre(gp.vaccine_but)));
        Assert.True(Press.Inside(gp.inventory_bar, LevelFixture.Centre(gp.protein_but)));
    }

    [Fact]
    public void The_loading_bar_sits_in_the_washing_popup_and_its_button_starts_the_level()
    {
        var (world, hub) = Home();
        var menu = hub.Menu_Control;
        var progress = hub.Progressing_Level;
        Assert.Same(progress.GameObject, menu.progress_bar);
        Assert.True(menu.progress_bar.IsDescendantOf(menu.WashHands_popup));
        Assert.False(menu.progress_bar.ActiveSelf);
        var button = progress.start_level_but.GetComponent<Button>()!;
        Assert.False(button.Interactable);

        // The bar is a child of the popup, so both must be switched on before it can run.
        menu.WashHands_popup.SetActive(true);
        menu.progress_bar.SetActive(true);
        // 160 frames are about 2.67 seconds, enough for the bar to fill and the button, disabled
        // until then, to accept the click.
        for (int i = 0; i < 160; i++) world.Step(1f / 60f);
        button.Click();
        Assert.True(progress.canstartlevel);
        Assert.True(menu.Level_But.ActiveSelf);
        Assert.False(menu.WashHands_popup.ActiveSelf);
        Assert.Equal(29, world.Prefs.GetInt("ALCHOHOL"));
    }
}
