/*
 * Plays the mask drag through the pointer, from press to release, and checks where the mask ends
 * up, how many are left and what is logged and sounded. MaskOff sets up a level with a bare-faced
 * character, Rest and Face turn world positions into screen points, and DragTo moves the mask. The
 * release settles the result: on the face the mask is worn, elsewhere it is wasted, and both cost
 * one mask.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Character;

namespace GermGuard.Game.Tests.Character;

public class MouseDragTests
{
    /// <summary>A level in play whose character has lost its mask, with the mask controls showing.</summary>
    private static CharacterFixture MaskOff(int masks = 15, int chosenMask = 1)
    {
        // The numbers go into the profile before the level starts. MASKDROPPED then agrees with
        // the live state set below, where the mask is inactive and the character scared.
        var f = new CharacterFixture(p => { p.SetInt("MASK", masks); p.SetInt("SELECTEDMASK", chosenMask); p.SetInt("MASKDROPPED", 1); }).InPlay();
        var c = f.Character(0);
        c.Mask.SetActive(false);
        c.scared = true;
        f.Gp.Mask_Slider.SetActive(true);
        f.Gp.Mask_Dragable.SetActive(true);
        f.Step(2);
        return f;
    }

    /// <summary>
    /// Reads the position at the moment of the call, so it gives the tray only while the mask is
    /// not being dragged.
    /// </summary>
    private static Vector2 Rest(CharacterFixture f) => f.ScreenOf(f.DragMask.Transform.Position);
    private static Vector2 Face(CharacterFixture f) => f.ScreenOf(f.Character(0).Mask.Transform.Position);
    /// <summary>
    /// Must stay clear of both the tray and the face: one test presses here expecting to miss the
    /// mask, others let go here expecting a waste.
    /// </summary>
    private static readonly Vector2 Away = new(1500, 800);

    /// <summary>
    /// Searches the mask and everything below it; one live renderer on an active object is enough
    /// to count as shown.
    /// </summary>
    private static bool Shown(CharacterFixture f) =>
        f.DragMask.SelfAndDescendants().SelectMany(o => o.GetComponents<SpriteRenderer>()).Any(r => r.IsLive && r.GameObject.ActiveSelf);

    /// <summary>Press on the mask in the tray, drag it to a point over a few frames, hold there, let go.</summary>
    private static void DragTo(CharacterFixture f, Vector2 to, int holdFrames = 3)
    {
        // The pointer is still held when this returns, so a test can look at the mask in mid-drag
        // and must then release it itself with held: false. The start is read before the press,
        // because the mask moves afterwards.
        var from = Rest(f);
        f.Pointer(from, held: true);
        // Visits a quarter, half, three quarters and the whole of the way, so the mask sees a run
        // of moves and not one jump.
        for (int i = 1; i <= 4; i++) f.Pointer(Vector2.Lerp(from, to, i / 4f), held: true);
        f.Pointer(to, held: true, frames: holdFrames);
    }

    [Fact]
    public void A_mask_let_go_on_the_face_is_accepted_and_worn()
    {
        var f = MaskOff(chosenMask: 3);
        // Kept in local space, to show later that the mask has returned to the same place in the
        // tray.
        var rest = f.DragMask.Transform.LocalPosition;
        DragTo(f, Face(f));
        Assert.True(Shown(f), "the mask shows while dragged");
        Assert.Equal(0f, f.DragMask.Transform.Position.Z, 3);

        f.Pointer(Face(f), held: false);
        Assert.True(f.Logged("implemented"));
        Assert.Equal(14, f.Prefs.GetInt("MASK"));
        Assert.Contains("mask_complete", f.MenuSounds);
        Assert.Equal(rest, f.DragMask.Transform.LocalPosition);
        Assert.False(Shown(f));

        // By the next frame the character has its mask back, the controls are put away and
        // implement_complete is cleared again. Choice 3 is child 2.
        f.Step();
        var c = f.Character(0);
        Assert.True(c.Mask.ActiveSelf);
        Assert.True(c.Mask.Child(2).ActiveSelf);
        Assert.False(c.scared);
        Assert.Equal(0, f.Prefs.GetInt("MASKDROPPED"));
        Assert.False(f.Gp.Mask_Slider.ActiveSelf);
        Assert.False(f.Gp.Mask_Dragable.ActiveSelf);
        Assert.False(f.Gp.implement_complete);
    }

    [Fact]
    public void A_mask_held_still_on_the_face_before_the_release_still_counts()
    {
        var f = MaskOff();
        DragTo(f, Face(f), holdFrames: 20);
        // Every move clears the contact flag and a mask that keeps still reports no new entry...
        Assert.False(f.Drag.implemented);
        f.Pointer(Face(f), held: false);
        // ...but it lies on the face when it is let go, and that is what counts.
        Assert.True(f.Logged("implemented"));
        Assert.False(f.Logged("implementedfalse"));
        Assert.True(f.Character(0).Mask.ActiveSelf);
    }

    [Fact]
    public void A_quick_drop_on_the_face_counts_even_with_no_physics_step_since_the_last_move()
    {
        var f = MaskOff();
        f.Pointer(Rest(f), held: true);
        // One frame carries the pointer from the tray to the face, without the steps and holding
        // frames of DragTo, so the release follows straight after the only move.
        f.Pointer(Face(f), held: true);
        f.World.Time.TimeScale = 0f; // no physics step can come between the move and the release
        f.Pointer(Face(f), held: false);
        Assert.True(f.Logged("implemented"));
        Assert.True(f.Character(0).Mask.ActiveSelf);
        Assert.Equal(14, f.Prefs.GetInt("MASK"));
    }

    [Fact]
    public void A_mask_let_go_anywhere_else_is_wasted_and_flies_back()
    {
        var f = MaskOff();
        var rest = f.DragMask.Transform.LocalPosition;
        DragTo(f, Away);
        f.Pointer(Away, held: false);
        Assert.True(f.Logged("implementedfalse"));
        // A miss costs as much as a hit: 15 - 1 = 14, though nothing is worn.
        Assert.Equal(14, f.Prefs.GetInt("MASK"));
        Assert.Contains("mask_error", f.MenuSounds);
        Assert.Equal(rest, f.DragMask.Transform.LocalPosition);
        Assert.False(Shown(f));
        Assert.False(f.Gp.implement_complete);
        f.Step();
        Assert.True(f.Gp.Mask_Dragable.ActiveSelf, "the player may try again");
    }

    [Fact]
    public void With_the_last_mask_wasted_the_mask_no_longer_moves_or_counts()
    {
        var f = MaskOff(masks: 1);
        var rest = f.DragMask.Transform.LocalPosition;
        DragTo(f, Away);
        f.Pointer(Away, held: false);
        Assert.Equal(0, f.Prefs.GetInt("MASK"));

        // The second try starts with no masks left. The mask must stay put even in mid-drag, and
        // the release must leave the count at 0, not -1, and add no second error sound.
        DragTo(f, Face(f));
        Assert.Equal(rest, f.DragMask.Transform.LocalPosition);
        Assert.False(Shown(f));
        f.Pointer(Face(f), held: false);
        Assert.Equal(0, f.Prefs.GetInt("MASK"));
        Assert.Single(f.MenuSounds, "mask_error");
        Assert.DoesNotContain("mask_complete", f.MenuSounds);
        Assert.False(f.Gp.implement_complete);
    }

    [Fact]
    public void With_no_immunity_left_the_mask_stays_in_the_tray_while_the_pointer_moves()
    {
        var f = MaskOff();
        var rest = f.DragMask.Transform.LocalPosition;
        // Emptied only once the level is running. The press does land on the mask and 15 are left,
        // so the empty meters are what keeps it in the tray.
        f.Meters(0);
        f.Pointer(Rest(f), held: true);
        f.Pointer(Face(f), held: true, frames: 3);
        Assert.Equal(rest, f.DragMask.Transform.LocalPosition);
        f.Pointer(Face(f), held: false);
        Assert.False(f.Gp.implement_complete);
    }

    [Fact]
    public void A_press_beside_the_mask_drags_nothing()
    {
        var f = MaskOff();
        var rest = f.DragMask.Transform.LocalPosition;
        // The press decides. It misses the mask, so passing over the face and letting go there
        // must neither move a mask, spend one nor make a sound.
        f.Pointer(Away, held: true);
        f.Pointer(Face(f), held: true, frames: 3);
        f.Pointer(Face(f), held: false);
        Assert.Equal(rest, f.DragMask.Transform.LocalPosition);
        Assert.Equal(15, f.Prefs.GetInt("MASK"));
        Assert.Empty(f.MenuSounds);
    }

    [Fact]
    public void A_mask_hidden_in_the_middle_of_a_drag_is_back_in_the_tray_when_the_controls_show_again()
    {
        var f = MaskOff();
        var rest = f.DragMask.Transform.LocalPosition;
        DragTo(f, Away);
        f.Gp.Dragable_Mask.SetActive(false); // the level ends under the player's finger
        // The release comes while the mask is hidden, so it is judged neither a hit nor a waste
        // and the count stays at 15.
        f.Pointer(Away, held: false);
        Assert.Equal(15, f.Prefs.GetInt("MASK"));

        f.Gp.Mask_Dragable.SetActive(true);
        f.Step();
        Assert.Equal(rest, f.DragMask.Transform.LocalPosition);
        Assert.False(Shown(f));
    }
}
