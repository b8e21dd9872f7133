/*
 * Runs "Home" frame by frame with the trailer marked as due, and checks what the player sees
 * during the video, after it and after a skip. Home builds the world, Run advances it in fixed
 * frames, and the menu and Skip_Trailer are looked up in the live scene. The TRAILER entry carries
 * the state: 1 means the video is due, and it must be back at 0 once the video has ended or been
 * skipped. The last tests play the whole start-up through scenario scripts instead.
 */
using GermGuard.Engine;
using GermGuard.Game.Automation;
using GermGuard.Game.Menu;
using GermGuard.Game.Network;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests.StartUp;

/// <summary>The intro trailer in "Home": the main screen waits for the video, then the registration popup for a new player.</summary>
public sealed class TrailerTests
{
    /// <summary>
    /// Must stay in step with the 60 in Run, which turns seconds into a number of these frames.
    /// </summary>
    private const float Frame = 1f / 60;

    /// <summary>
    /// Loads "Home" directly, so the TRAILER mark that the splash scene would leave is set by hand.
    /// The preferences and the reachability service go in before the scene is built, because the
    /// menu is expected to be right from its creation on. A login of 0 is a new player, 1 a
    /// registered one.
    /// </summary>
    private static World Home(int login)
    {
        var world = new World(seed: 6);
        world.Hooks.Rethrow = true;
        world.Services.Set<IReachability>(new FixedReachability(false));
        world.Prefs.SetInt(ProfileKeys.LOGIN, login);
        world.Prefs.SetInt(ProfileKeys.TRAILER, 1);
        GameSetup.Register(world);
        world.Scenes.LoadNow(GameSetup.HomeScene);
        return world;
    }

    private static void Run(World world, double seconds)
    {
        // A fractional product rounds up to a whole frame: 0.5 seconds gives 30 steps, 0.51 gives
        // 31.
        for (int i = 0; i < seconds * 60; i++) world.Step(Frame);
    }

    private static MainMenu Menu(World world) => world.FindByType<MainMenu>()!;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_main_screen_stays_hidden_while_the_video_plays_and_shows_when_it_ends(int login)
    {
        var world = Home(login);
        var menu = Menu(world);
        // Hidden from the scene's creation on: no frame shows the main screen under the video.
        Assert.False(menu.Screen_Buttons.ActiveSelf);
        Run(world, 1);
        var video = world.FindByType<Skip_Trailer>()!.trailer!;
        Assert.True(video.IsPlaying);
        Assert.Equal(TrailerScene.TrailerClip, video.Clip);
        Assert.False(menu.Screen_Buttons.ActiveSelf);
        Assert.False(menu.Character_Collection.ActiveSelf);
        // Holds for both logins: even a new player does not see the registration popup until the
        // video is over.
        Assert.False(menu.LOGIN_popup.ActiveSelf);
        Assert.False(menu.popup);

        // One second has already been run, so this stops a tenth of a second after the video's
        // end.
        Run(world, TrailerScene.TrailerLength - 1 + 0.1);

        Assert.False(video.IsPlaying);
        Assert.False(video.Enabled);
        Assert.True(menu.Screen_Buttons.ActiveSelf);
        Assert.True(menu.Character_Collection.ActiveSelf);
        // Only a new player gets the popup, and the menu's popup flag must agree with it.
        Assert.Equal(login == 0, menu.LOGIN_popup.ActiveSelf);
        Assert.Equal(login == 0, menu.popup);
        Assert.Equal(0, world.Prefs.GetInt(ProfileKeys.TRAILER));
    }

    public enum Skip { Key, Pad, ClickOnPlay }

    [Theory]
    [InlineData(Skip.Key)]
    [InlineData(Skip.Pad)]
    [InlineData(Skip.ClickOnPlay)]
    public void Any_press_ends_the_video_as_its_own_end_does_and_presses_nothing_under_it(Skip how)
    {
        var world = Home(login: 1);
        var menu = Menu(world);
        var skip = world.FindByType<Skip_Trailer>()!;
        // Brackets the moment the skip hint appears: hidden after 0.5 seconds, shown by 1.1, with
        // the video still playing.
        Run(world, 0.5);
        Assert.False(skip.skip_hint!.ActiveSelf);
        Run(world, 0.6);
        Assert.True(skip.skip_hint.ActiveSelf);
        Assert.True(skip.trailer!.IsPlaying);

        // Taken while the buttons are still hidden, so the pointer lands exactly where PLAY will
        // appear.
        var play = menu.Start_But.RectTransform!.ScreenRect.Center;
        switch (how)
        {
            case Skip.Key: world.Input.TapKey(Key.Space); break;
            case Skip.Pad: world.Input.TapPad(PadButton.A); break;
            case Skip.ClickOnPlay: world.Input.SetMouse(play, true); break;
        }
        // The press is handled in this one frame, which ends the video and shows the buttons. The
        // release that follows then happens over a visible PLAY, which is the case that could open
        // a popup by mistake. For the key and the pad, the mouse was never down.
        world.Step(Frame);
        world.Input.SetMouse(play, false);
        Assert.False(skip.trailer.IsPlaying);
        Assert.True(menu.Screen_Buttons.ActiveSelf);
        Assert.False(skip.skip_hint.ActiveSelf);
        Assert.Equal(0, world.Prefs.GetInt(ProfileKeys.TRAILER));
        // Twelve more frames, so that a click wrongly passed on to PLAY would have had time to
        // open its popup.
        Run(world, 0.2);
        // The press that skipped is spent: PLAY under the pointer did not open the washing popup.
        Assert.False(menu.WashHands_popup.ActiveSelf);
        Assert.False(menu.popup);
    }

    [Fact]
    public void A_later_load_of_home_plays_no_trailer_and_shows_the_main_screen_at_once()
    {
        var world = Home(login: 1);
        // Lets the first trailer play out, which clears the TRAILER mark before the second load.
        Run(world, TrailerScene.TrailerLength + 0.5);
        var first = world.FindByType<Skip_Trailer>()!;

        world.Scenes.Load(GameSetup.HomeScene);
        // Load, unlike LoadNow in Home, is given a frame to take effect; the menu is looked up
        // only after it so that the new scene's menu is checked.
        world.Step(Frame);
        var menu = Menu(world);
        Assert.True(menu.Screen_Buttons.ActiveSelf);
        // Looks again a second later, in case a trailer that started late had hidden the screen.
        Run(world, 1);

        Assert.True(menu.Screen_Buttons.ActiveSelf);
        Assert.False(menu.popup);
        // The keeper from the first load is still the only one, so the second "Home" has not added
        // its own.
        Assert.Equal([first], world.FindAllByType<Skip_Trailer>());
        Assert.Same(first, first.sharedInstance);
        Assert.DoesNotContain(world.Tracked<VideoPlayer>(), static v => v.IsLive);
        Assert.Equal(0, world.Prefs.GetInt(ProfileKeys.TRAILER));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void With_no_video_player_the_main_screen_shows_at_once(int login)
    {
        var world = new World(seed: 6);
        world.Hooks.Rethrow = true;
        world.Prefs.SetInt(ProfileKeys.LOGIN, login);
        MainMenu menu = null!;
        // A hand-built scene with just the parts the trailer works on. No video player is given to
        // Skip_Trailer, and the TRAILER mark is not set.
        world.Scenes.Register("T", w =>
        {
            var hub = w.CreateObject("Game_Hub").AddComponent<Game_Hub>();
            var menuObj = w.CreateObject("MainMenu");
            menuObj.SetActive(false);
            menu = menuObj.AddComponent<MainMenu>();
            // The trailer object gets no direct reference to the menu, so the hub is the link by
            // which the menu's popup flag can be reached.
            hub.Menu_Control = menu;
            var skip = w.CreateObject("Trailer").AddComponent<Skip_Trailer>();
            skip.MainScreen = w.CreateObject("MainScreen");
            skip.Screen_Buttons = w.CreateObject("Screen_Buttons");
            skip.Login = w.CreateObject("Login");
            // All three start hidden, so finding one active after a single frame shows that it was
            // turned on during the run.
            skip.MainScreen.SetActive(false);
            skip.Screen_Buttons.SetActive(false);
            skip.Login.SetActive(false);
        });
        world.Scenes.LoadNow("T");
        world.Step(Frame);

        var trailer = world.FindByType<Skip_Trailer>()!;
        Assert.True(trailer.MainScreen.ActiveSelf);
        Assert.True(trailer.Screen_Buttons.ActiveSelf);
        Assert.Equal(login == 0, trailer.Login.ActiveSelf);
        Assert.Equal(login == 0, menu.popup);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_headless_start_reaches_the_main_screen_through_splash_and_trailer(int login)
    {
        var world = new World(seed: 8);
        world.Hooks.Rethrow = true;
        world.Services.Set<IReachability>(new FixedReachability(false));
        GameSetup.Register(world);
        // The script sets LOGIN itself and waits two frames for the splash scene to mark the
        // trailer as due. The 30-second limit has to cover both fades and the whole video. The
        // last two lines depend on login: 0 expects an active popup and a true flag, 1 an inactive
        // popup and false.
        var runner = ScenarioRunner.Parse($"""
            profile LOGIN int {login}
            frames 2
            expect profile TRAILER == 1
            until active MainMenu.Screen_Buttons within 30
            expect profile TRAILER == 0
            expect {(login == 0 ? "active" : "inactive")} MainMenu.LOGIN_popup
            expect field MainMenu.popup == {(login == 0 ? "true" : "false")}
            """);
        var output = new List<string>();
        // Kept only to explain a failure: the collected lines become the assertion's message when
        // the exit code is not 0.
        runner.Output = output.Add;

        int code = ScenarioHost.RunHeadless(world, runner, maxFrames: 60_000);

        Assert.True(code == 0, string.Join("\n", output));
        // Two seconds in, two out, then the video.
        Assert.InRange(world.Time.RealTime, 4 + TrailerScene.TrailerLength - 0.5, 4.5 + TrailerScene.TrailerLength);
    }

    [Fact]
    public void A_registered_player_can_use_the_main_screen_as_soon_as_the_video_ends()
    {
        var world = new World(seed: 8);
        world.Hooks.Rethrow = true;
        world.Services.Set<IReachability>(new FixedReachability(false));
        GameSetup.Register(world);
        // LOGIN is 1 because a new player would have the registration popup open at this point.
        // The click follows the wait directly, so the main screen has to take input as soon as it
        // is shown.
        var runner = ScenarioRunner.Parse("""
            profile LOGIN int 1
            until active MainMenu.Screen_Buttons within 30
            click MainMenu.Info_But
            expect active MainMenu.INFO_popup
            """);
        var output = new List<string>();
        runner.Output = output.Add;

        Assert.True(ScenarioHost.RunHeadless(world, runner, maxFrames: 60_000) == 0, string.Join("\n", output));
    }
}
