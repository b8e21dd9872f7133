using GermGuard.Engine;
using GermGuard.Game.Automation;
using GermGuard.Game.Network;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests.Localization;

/// <summary>
/// Plays through every screen a player meets (registration, the main screen and each popup, the
/// collection's tabs and items, a won level, a lost one) and hands every frame's world to a
/// visitor, so texts can be checked where they are really shown.
/// </summary>
internal static class ScreenTour
{
    public const string Registration = """
        seed 5
        until active MainMenu.LOGIN_popup within 40
        frames 2
        """;

    // Eight presses of the collection's arrow, a frame each (set before the tours that use it).
    private static readonly string FlipThrough = Steps("click Character_Select_Control.right\nframes 1\n", 8);

    /// <summary>The main screen, every popup, the collection's tabs and items, a level started and paused.</summary>
    public static readonly string Menus = """
        seed 5
        profile LOGIN int 1
        profile COIN int 5000
        until active MainMenu.Screen_Buttons within 40
        click MainMenu.Settings_But
        frames 2
        click MainMenu.set_close
        click MainMenu.Info_But
        frames 2
        click MainMenu.Back_But
        click MainMenu.Shop_But
        frames 2
        click MainMenu.shop_close
        click MainMenu.Ranking_But
        frames 30
        click MainMenu.Rank_close
        click ReplaysList.Replays_But
        frames 2
        click ReplaysList.Replays_close
        click DailyRewardPopup.Daily_But
        frames 30
        click DailyRewardPopup.Daily_close
        click MainMenu.Me_But
        frames 2
        """
        + FlipThrough + "\n" + """
        click Character_Select_Control.Boy_But
        frames 1
        """
        + FlipThrough + "\n" + """
        click Character_Select_Control.Mask_But
        frames 1
        """
        + FlipThrough + "\n" + """
        click Character_Select_Control.Virus_But
        frames 1
        """
        + FlipThrough + "\n" + """
        click Character_Select_Control.Back_But
        frames 2
        click MainMenu.Start_But
        frames 2
        click MainMenu.washhand_But
        wait 1
        until field Progress_Level.progress_completed == true within 10
        click Progress_Level.start_level_but
        until active MainMenu.Level_But within 2
        click MainMenu.Pause_But
        frames 2
        click MainMenu.Exit_But
        frames 2
        click MainMenu.Sure_But
        expect field MainMenu.PAUSED == false
        """;

    /// <summary>A level won (the level-up popup), then one lost (the game-over popup).</summary>
    public static readonly string WinAndLose = Menus + "\n" + """
        smash-on
        until active GamePlay_Control.Level_Up within 240
        smash-off
        frames 60
        click GamePlay_Control.LevelUp_Close
        until active MainMenu.WashHands_popup within 5
        click MainMenu.washhand_But
        until field Progress_Level.progress_completed == true within 10
        click Progress_Level.start_level_but
        until active MainMenu.Game_Over_popup within 300
        frames 30
        """;

    /// <summary>A level left to the viruses until the game-over popup.</summary>
    public static readonly string Lose = Menus + "\n" + """
        until active MainMenu.Game_Over_popup within 300
        frames 30
        """;

    private static string Steps(string step, int n) => "\n" + string.Concat(Enumerable.Repeat(step, n)).TrimEnd('\n');

    /// <summary>Plays a tour and calls visit after every frame; returns the scenario's output when it fails.</summary>
    public static void Play(string script, Action<World> visit)
    {
        var world = new World(seed: 5);
        world.Services.Set<IReachability>(new FixedReachability(false));
        GameSetup.Register(world);
        var runner = ScenarioRunner.Parse(script);
        var output = new List<string>();
        runner.Output = output.Add;
        runner.Prepare(world);
        world.Scenes.LoadNow(GameSetup.StartScene);
        for (long frames = 0; runner.Next() && frames < 200_000; frames++)
        {
            world.Step(ScenarioHost.FrameTime);
            visit(world);
        }
        Assert.True(runner.ExitCode == 0, string.Join("\n", output.TakeLast(12)));
    }

    /// <summary>Every label, option and placeholder shown in a frame, with the object that shows it.</summary>
    public static IEnumerable<(GameObject Owner, string Text, Text? Label)> ShownTexts(World world)
    {
        foreach (var o in world.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var t in o.GetComponents<Text>())
                if (t.Enabled && t.Localize && t.Value.Length > 0) yield return (o, t.Value, t);
            foreach (var d in o.GetComponents<Dropdown>())
                foreach (var op in d.Options) yield return (o, op.Text, null);
            foreach (var f in o.GetComponents<InputField>())
                if (f.ShowsPlaceholder && f.Placeholder.Length > 0) yield return (o, f.Placeholder, null);
        }
    }
}
