/*
 * Checks how an animator's state becomes the picture, tip and head tilt a kid is drawn with.
 * Animated puts an animator in a world of its own and starts a state; KidFrame.Of reads it
 * together with the picture's name, and Place and Turn of the result move points and rotate parts.
 * Time passes only when Advance steps the world, so a state just played is seen at its start.
 */
using System.Numerics;
using GermGuard.Desktop.Rendering;
using GermGuard.Engine;
using GermGuard.Game.Character;

namespace GermGuard.Desktop.Tests;

public class KidFrameTests
{
    public static TheoryData<string, string, string> EveryState()
    {
        var data = new TheoryData<string, string, string>();
        // One kid from each half, as girls and boys have state names of their own that must lead
        // to the same picture suffixes.
        foreach (var (kid, states) in new[] { ("girl4", Characters_Girls.StateNames), ("boy2", Characters_Boys.StateNames) })
        {
            // Idle keeps the bare picture name; the other states add a suffix to it.
            data.Add(kid, states.Idle, kid);
            data.Add(kid, states.Sneeze, kid + ".sneeze");
            data.Add(kid, states.Scared, kid + ".scared");
            data.Add(kid, states.Fall, kid + ".fall");
            data.Add(kid, states.Dizzy, kid + ".dizzy");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryState))]
    public void Every_animator_state_of_both_halves_of_the_roster_draws_its_own_picture(string kid, string state, string picture)
    {
        var animator = Animated(state);
        Assert.Equal(picture, KidFrame.Of(kid, animator)!.Value.Picture);
    }

    [Fact]
    public void Only_a_kid_with_an_animator_changes_picture()
    {
        Assert.Null(KidFrame.Of("girl4", null));
        // An animator alone is not enough: a picture that is not a plain kid's gives null even
        // while a state plays.
        Assert.Null(KidFrame.Of("mask3", Animated(Characters_Girls.StateNames.Sneeze)));
        Assert.Null(KidFrame.Of("girl4.sneeze", Animated(Characters_Girls.StateNames.Sneeze))); // already a state's picture
    }

    [Fact]
    public void The_fall_tips_the_kid_over_about_its_feet_and_the_sneeze_tilts_the_head_with_the_mask()
    {
        var fall = Animated(Characters_Boys.StateNames.Fall);
        // No step has run since Play, so the fall has not begun to tip.
        Assert.Equal(0f, KidFrame.Of("boy1", fall)!.Value.Tip);
        // Twice the fall's length, to show that the tip stops at FallDegrees and does not run on.
        Advance(fall, KidFrame.FallSeconds * 2);
        var down = KidFrame.Of("boy1", fall)!.Value;
        Assert.Equal(KidFrame.FallDegrees, down.Tip);
        var feet = new Vector2(100, 300);
        // The feet are the point the fall turns about, so they stay put.
        Assert.Equal(feet, down.Place(feet, new Vector2(100, 150), feet, withHead: true));
        // the head, above the feet, ends up to the right of them, nearly level with them
        var head = down.Place(new Vector2(100, 150), new Vector2(100, 150), feet, withHead: true);
        // The head starts 150 above the feet at (100, 300). Lying to the right it would be near
        // (250, 300), so X above 240 and Y within 20 of 300 means almost flat.
        Assert.True(head.X > 240 && MathF.Abs(head.Y - 300) < 20, head.ToString());

        var sneeze = KidFrame.Of("girl1", Animated(Characters_Girls.StateNames.Sneeze))!.Value;
        Assert.NotEqual(0f, sneeze.HeadTilt);
        Assert.Equal(sneeze.HeadTilt, sneeze.Turn(withHead: true));   // the mask turns with the head
        Assert.Equal(0f, sneeze.Turn(withHead: false));               // the picture has its head tilted already
        var pivot = new Vector2(50, 50);
        // The tilt turns about the head's pivot, so the pivot itself does not move.
        Assert.Equal(pivot, sneeze.Place(pivot, pivot, new Vector2(50, 200), withHead: true));
    }

    private static Animator Animated(string state)
    {
        var world = new World();
        var animator = world.CreateObject("kid").AddComponent<Animator>();
        animator.Play(state);
        return animator;
    }

    private static void Advance(Animator animator, float seconds)
    {
        // Small steps, as in play; the last may overshoot, so at least the asked time passes.
        for (float t = 0; t < seconds; t += 0.1f) animator.GameObject.World.Step(0.1f);
    }
}
