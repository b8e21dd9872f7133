using System.Numerics;

namespace GermGuard.Art;

/// <summary>The states each kid is drawn in.</summary>
public enum CharacterState { Idle, Sneeze, Scared, Fall, Dizzy }

/// <summary>Face the kid pulls in a state.</summary>
public enum Expression { Happy, Sneeze, Scared, KnockedOut, Dizzy }

/// <summary>
/// Joint positions of one state in character units (512 x 1024, feet on the floor at y 1000):
/// shoulder, elbow, hand for each arm; hip, ankle for each leg; the head's tilt about the mask centre.
/// </summary>
public sealed record CharacterPose(
    Vector2 ElbowL, Vector2 HandL, Vector2 ElbowR, Vector2 HandR,
    Vector2 AnkleL, Vector2 AnkleR,
    float HeadTilt, Expression Face, bool HandsOpen)
{
    /// <summary>Arms go behind the head (hands raised beside it) unless a pose brings them forward.</summary>
    public bool ArmsBehind { get; init; } = HandL.Y < 600 && HandR.Y < 600;

    public static readonly Vector2 ShoulderL = new(178, 588);
    public static readonly Vector2 ShoulderR = new(334, 588);
    public static readonly Vector2 HipL = new(218, 790);
    public static readonly Vector2 HipR = new(294, 790);

    private static Vector2 V(float x, float y) => new(x, y);

    public static CharacterPose For(CharacterState state) => state switch
    {
        CharacterState.Sneeze => new(V(112, 660), V(142, 566), V(386, 690), V(384, 780), V(214, 955), V(298, 955), -8f, Expression.Sneeze, false),
        CharacterState.Scared => new(V(96, 600), V(88, 500), V(416, 600), V(424, 500), V(200, 955), V(312, 955), 0f, Expression.Scared, true),
        CharacterState.Fall => new(V(104, 530), V(78, 440), V(410, 540), V(452, 452), V(178, 945), V(356, 905), 0f, Expression.KnockedOut, true),
        CharacterState.Dizzy => new(V(118, 688), V(86, 770), V(394, 688), V(428, 770), V(206, 955), V(306, 955), 5f, Expression.Dizzy, false),
        _ => new(V(148, 694), V(134, 786), V(364, 694), V(378, 786), V(214, 955), V(298, 955), 0f, Expression.Happy, false),
    };
}
