/*
 * Plays the real scene until the first damage effect starts, then checks that the hit can be seen
 * on the characters. The 14 bodies must share the controller's own material instance, since the
 * outline is set on that one object and a copy would stay dark.
 */
using GermGuard.Engine;
using GermGuard.Game.Automation;
using GermGuard.Game.Level;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests.Localization;

public sealed class HitOutlineWiringTests
{
    [Fact]
    public void Every_character_carries_the_damage_material_and_a_hit_lights_its_outline()
    {
        var world = HomePlay.Passed("""
            profile LOGIN int 1
            until active MainMenu.Screen_Buttons within 40
            click MainMenu.Start_But
            click MainMenu.washhand_But
            until field Progress_Level.progress_completed == true within 10
            click Progress_Level.start_level_but
            until field GamePlay_Control.damageeffectstarted == true within 60
            """, seed: 4);

        var gp = world.FindByType<GamePlay_Control>()!;
        var bodies = world.AllObjects().Where(static o => o.Tag == "Character").Select(static o => o.GetComponent<SpriteRenderer>()).ToList();
        Assert.Equal(14, bodies.Count);
        Assert.All(bodies, b => Assert.Same(gp.damage_effect, b!.Material));

        bool lit = false;
        // Allows up to five frames for the outline to rise above 0, as the script stops when the
        // effect has only just started.
        for (int i = 0; i < 5 && !lit; i++)
        {
            world.Step(ScenarioHost.FrameTime);
            lit = gp.damage_effect.GetFloat(GamePlay_Control.OutlineProperty) > 0f;
        }
        Assert.True(lit);
    }
}
