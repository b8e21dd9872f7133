using System.Numerics;
using GermGuard.Art;
using GermGuard.Engine;

namespace GermGuard.Desktop.Rendering;

/// <summary>
/// What a kid's animator state looks like: the state's own picture ("girl3" in the sneeze state
/// draws "girl3.sneeze") and the body's pose on top of it: the head's tilt, which the worn mask and
/// the hair clip follow, and the fall, which tips the whole kid over about its feet.
/// </summary>
internal readonly record struct KidFrame(string Picture, float HeadTilt, float Tip)
{
    /// <summary>Seconds the fall takes to lay the kid down, and how far it goes (degrees, clockwise).</summary>
    public const float FallSeconds = 0.45f, FallDegrees = 84f;

    /// <summary>The feet stand this far down the picture (the shadow's centre line).</summary>
    public const float FeetShare = 1000f / CharacterArt.UnitsHigh;

    /// <summary>The drawing state an animator state stands for: the part after "TTG_" or "TTB_".</summary>
    public static CharacterState StateOf(string animatorState)
    {
        int cut = animatorState.IndexOf('_');
        return (cut < 0 ? animatorState : animatorState[(cut + 1)..]) switch
        {
            "sneeze" => CharacterState.Sneeze,
            "idleamazed" => CharacterState.Scared,
            "fall1" => CharacterState.Fall,
            "dizzy" => CharacterState.Dizzy,
            _ => CharacterState.Idle,
        };
    }

    /// <summary>The frame of a sprite showing picture with this animator; null when the sprite is no kid.</summary>
    public static KidFrame? Of(string picture, Animator? animator)
    {
        if (animator is null || ArtLibrary.KidOf(picture) != picture) return null;
        var state = StateOf(animator.CurrentState);
        float tip = state == CharacterState.Fall ? FallDegrees * EaseIn(animator.StateTime / FallSeconds) : 0f;
        return new KidFrame(picture + CharacterArt.Suffix(state), CharacterArt.HeadTilt(state), tip);
    }

    // A fall speeds up as it goes, and stops dead on the ground.
    private static float EaseIn(float t) => t >= 1f ? 1f : t <= 0f ? 0f : t * t;

    /// <summary>
    /// Where a point of the upright kid goes (window pixels, y down): turned with the head about
    /// the head pivot when it moves with the head, then with the whole body about the feet.
    /// </summary>
    public Vector2 Place(Vector2 point, Vector2 headPivot, Vector2 feet, bool withHead)
    {
        if (withHead) point = Turn(point, headPivot, HeadTilt);
        return Turn(point, feet, Tip);
    }

    /// <summary>Degrees a picture riding on the kid turns (clockwise on screen).</summary>
    public float Turn(bool withHead) => Tip + (withHead ? HeadTilt : 0f);

    private static Vector2 Turn(Vector2 p, Vector2 pivot, float degrees)
    {
        if (degrees == 0f) return p;
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        var d = p - pivot;
        // window y grows downwards, so this turns clockwise on screen
        return pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }
}
