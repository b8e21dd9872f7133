/*
 * Plays whole levels on the virus stage from a text script. Play seeds the preferences, registers
 * a scene made of VirusFixture.Build plus a LevelStarter that begins the release, and hands the
 * parsed script to the headless host. Exit code 0 means the script passed; otherwise the collected
 * output becomes the assertion message.
 */
using GermGuard.Engine;
using GermGuard.Game.Automation;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Tests.Virus;

/// <summary>The scenario runner's smash commands play a level on the virus stage through the touch path.</summary>
public class SmashScenarioTests
{
    /// <summary>Starts a level as soon as the scene runs, the way the level start leaves it.</summary>
    public sealed class LevelStarter : Behaviour
    {
        public override void Start()
        {
            var hub = FindByType<Game_Hub>()!;
            hub.Progressing_Level.canstartlevel = true;
            hub.Virus_Smash_Conrol.SpawnVirus();
        }
    }

    private static (int Code, string Output) Play(int level, string script)
    {
        var world = new World(seed: 21);
        world.Hooks.Rethrow = true;
        foreach (var (key, value) in new[] { ("LEVELNUM", level), ("IMMUNITETLEVEL", 100), ("ENERGYLEVEL", 100), ("SELECTEDVIRUS", 2) })
            world.Prefs.SetInt(key, value);
        world.Prefs.SetFloat("VOLUMESOUND", 1f);
        world.Scenes.Register("Level", w =>
        {
            VirusFixture.Build(w);
            w.CreateObject("LevelStarter").AddComponent<LevelStarter>();
        });
        var runner = ScenarioRunner.Parse(script);
        var output = new List<string>();
        runner.Output = output.Add;
        int code = ScenarioHost.RunHeadless(world, runner, "Level", maxFrames: 200_000);
        return (code, string.Join('\n', output));
    }

    [Fact]
    public void One_smash_taps_every_virus_body_on_the_screen_once()
    {
        // Level 1 sends a pair every 2.25 seconds, the first at the start. At 1.5 seconds only
        // that pair is out; one more second brings the clock past 2.25, so the second pair is
        // there.
        var (code, output) = Play(1, """
            wait 1.5
            expect count tag Virus == 2
            smash
            frames 1
            expect field Virus_Smash.smashed == 2
            expect count tag Virus == 0
            wait 1
            expect count tag Virus == 2
            """);
        Assert.True(code == 0, output);
    }

    /// <summary>
    /// A level releases its number plus ten pairs: level 1 gives 2 * 11 = 22 viruses and level 100
    /// gives 2 * 110 = 220. current_count counts pairs, hence the halved value.
    /// </summary>
    [Theory]
    [InlineData(1, 22)]
    [InlineData(100, 220)]
    public void Smashing_every_virus_as_it_shows_wins_the_level_without_a_hit(int level, int viruses)
    {
        var (code, output) = Play(level, $"""
            smash-on
            until field GamePlay_Control.levelup == true within 90
            expect field Virus_Smash.smashed == {viruses}
            expect field Virus_Smash.current_count == {viruses / 2}
            expect profile IMMUNITETLEVEL == 100
            expect count tag Virus == 0
            """);
        Assert.True(code == 0, output);
    }
}
