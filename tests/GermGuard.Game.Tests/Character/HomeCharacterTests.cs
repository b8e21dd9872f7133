/*
 * Plays the sneeze, the mask drag and the final fall through the complete "Home" scene, where the
 * real controllers pass the flags that the smaller fixture's tests set by hand. The nested Home
 * class saves a profile, loads the scene and puts it into a running level. Its helpers then step
 * frames, bring in a virus and move the pointer. A failure here while the smaller tests pass
 * points to the wiring between controllers.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Character;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests.Character;

/// <summary>The characters and the mask as the real "Home" builds and wires them, with every controller running.</summary>
public class HomeCharacterTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Each instance owns a separate world, so preferences and scene state don't carry over between
    /// tests.
    /// </summary>
    private sealed class Home
    {
        public World World { get; } = new(seed: 5);
        public Game_Hub Hub => World.FindByType<Game_Hub>()!;

        public Home(int immunity)
        {
            World.Hooks.Rethrow = true;
            var p = World.Prefs;
            // Saved before the scene loads, since the controllers read their starting values from
            // here. MASK is the stock that a successful drag draws on, and SELECTEDMASK 2 means
            // the mask at child index 1.
            foreach (var (key, value) in new[] { ("FIRSTENTER", 1), ("SECONDUPDATE", 1), ("LOGIN", 1), ("COIN", 250), ("MASK", 15),
                         ("ALCHOHOL", 30), ("VACCINE", 10), ("PROTEIN", 30), ("ENERGYLEVEL", 100), ("SELECTEDGIRL", 1), ("SELECTEDMASK", 2) })
                p.SetInt(key, value);
            p.SetInt("IMMUNITETLEVEL", immunity);
            p.SetFloat("VOLUMESOUND", 1f);
            p.SetFloat("VOLUMEMUSIC", 1f);
            GameSetup.Register(World);
            World.Scenes.LoadNow(GameSetup.HomeScene);
            // Lets the controllers finish starting up before the level state is set, so their
            // first frames don't overwrite it.
            Step(2);
            // The level as its start button leaves it (no viruses of its own, only the test's).
            var menu = Hub.Menu_Control;
            // These switches stand in for pressing the start button, and canstartlevel is raised
            // after the level's objects are visible.
            menu.WashHands_popup.SetActive(false);
            menu.Screen_Buttons.SetActive(false);
            menu.Level_But.SetActive(true);
            menu.Character_Collection.SetActive(true);
            Hub.Progressing_Level.canstartlevel = true;
            Step(3);
        }

        public CharacterReactions Girl => World.FindByType<Character_Manager>()!.Girls[0].GetComponent<CharacterReactions>()!;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) World.Step(Frame);
        }

        /// <summary>
        /// Rounds up to whole frames, so at least the asked time passes: 1.6 seconds become 96
        /// frames.
        /// </summary>
        public void Run(double seconds) => Step((int)Math.Ceiling(seconds / Frame));

        public void Hit()
        {
            var body = World.CreateObject("Body");
            body.Tag = "Virus";
            body.Transform.LocalPosition = new Vector3(0f, 1f, 12f);
            var trigger = body.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 0.95f;
            // The contact needs a physics step to be noticed, so the body is kept for two frames
            // before it is destroyed.
            Step(2);
            World.Destroy(body);
            Step();
        }

        public Vector2 ScreenOf(GameObject o)
        {
            var s = World.MainCamera!.WorldToScreenPoint(o.Transform.Position);
            return new Vector2(s.X, s.Y);
        }

        public void Pointer(Vector2 at, bool held)
        {
            // One call is one frame of input, so a press, a movement and a release each need their
            // own call.
            World.Input.SetMouse(at, held);
            Step();
        }
    }

    [Fact]
    public void A_sneeze_costs_the_mask_and_the_player_drags_a_new_one_onto_the_face()
    {
        var home = new Home(immunity: 85);
        var girl = home.Girl;
        var gp = home.Hub.GamePlay;
        Assert.True(girl.GameObject.ActiveInHierarchy);
        Assert.True(girl.Mask.Child(1).ActiveSelf);

        home.Hit();
        Assert.Equal(80, home.World.Prefs.GetInt("IMMUNITETLEVEL"));
        // Both pauses follow one another, and the extra 0.1 seconds covers frame rounding.
        home.Run(Characters_Girls.MaskOffAfter + Characters_Girls.ScaredAfter + 0.1);
        Assert.False(girl.Mask.ActiveSelf);
        Assert.True(girl.scared);
        Assert.True(gp.Mask_Slider.ActiveInHierarchy);
        Assert.True(gp.Mask_Dragable.ActiveInHierarchy);

        var from = home.ScreenOf(gp.Mask_Dragable);
        // The worn mask is hidden by now, but its transform still tells where the face is.
        var face = home.ScreenOf(girl.Mask);
        // The press must land on the mask before it moves. Six equal moves then bring it to the
        // face, with the button held, and the release comes at the target. The extra step lets the
        // character react to the finished drag.
        home.Pointer(from, true);
        for (int i = 1; i <= 6; i++) home.Pointer(Vector2.Lerp(from, face, i / 6f), true);
        home.Pointer(face, false);
        home.Step();

        Assert.True(girl.Mask.ActiveSelf);
        Assert.True(girl.Mask.Child(1).ActiveSelf);
        Assert.False(girl.scared);
        // One mask of the 15 in stock has been used up.
        Assert.Equal(14, home.World.Prefs.GetInt("MASK"));
        Assert.Equal(0, home.World.Prefs.GetInt("MASKDROPPED"));
        Assert.False(gp.Mask_Slider.ActiveSelf);
        Assert.False(gp.Mask_Dragable.ActiveSelf);
        Assert.Contains("mask_complete", home.Hub.Menu_Control.sound.History);
    }

    [Fact]
    public void The_last_hit_fells_the_character_and_opens_the_game_over_popup()
    {
        var home = new Home(immunity: 5);
        home.Hit();
        Assert.Equal(Characters_Girls.StateNames.Fall, home.Girl.GameObject.GetComponent<Animator>()!.CurrentState);
        // The popup must not open together with the fall; it is due 1.5 seconds later, and the 1.6
        // seconds that follow pass that point.
        Assert.False(home.Hub.Menu_Control.Game_Over_popup.ActiveSelf);
        home.Run(1.6);
        Assert.True(home.Hub.Menu_Control.Game_Over_popup.ActiveSelf);
        Assert.Single(home.Girl.GameObject.GetComponent<Animator>()!.History, Characters_Girls.StateNames.Fall);
    }
}
