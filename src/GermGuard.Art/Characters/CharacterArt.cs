using System.Numerics;

namespace GermGuard.Art;

/// <summary>
/// The fourteen kids, full body, front view, on a transparent canvas of 512 x 1024 character
/// units (feet at the bottom). Every state is its own picture: "girl1", "girl1.sneeze",
/// "girl1.scared", "girl1.fall", "girl1.dizzy". The fall picture is an upright knocked-out
/// pose meant to be tipped over by the renderer (rotate about the feet, bottom centre).
/// </summary>
public static class CharacterArt
{
    /// <summary>Design size of every character picture, in character units.</summary>
    public const float UnitsWide = 512, UnitsHigh = 1024;

    /// <summary>Texture size of every character picture, in pixels.</summary>
    public const int PixelsWide = 320, PixelsHigh = 640;

    /// <summary>
    /// Where a mask sits on every kid's face, normalised to the character picture (0..1, y down):
    /// X, Y the centre; Z, W the width and height. The same for all kids and all states.
    /// </summary>
    public static readonly Vector4 MaskAnchor = new(256f / UnitsWide, 440f / UnitsHigh, 340f / UnitsWide, 136f / UnitsHigh);

    /// <summary>Centre of the mask on the face, normalised to the character picture (the X, Y of <see cref="MaskAnchor"/>).</summary>
    public static Vector2 MaskCentre => new(MaskAnchor.X, MaskAnchor.Y);

    /// <summary>Size of the mask on the face, normalised to the character picture (the Z, W of <see cref="MaskAnchor"/>).</summary>
    public static Vector2 MaskSize => new(MaskAnchor.Z, MaskAnchor.W);

    /// <summary>Mask rectangle in character units (left, top, width, height).</summary>
    internal static readonly Vector4 MaskRect = new(86, 372, 340, 136);

    /// <summary>Degrees the head is turned in a state (clockwise on screen, about the mask centre).</summary>
    public static float HeadTilt(CharacterState state) => CharacterPose.For(state).HeadTilt;

    /// <summary>Picture name suffixes of the states, "" for idle.</summary>
    public static string Suffix(CharacterState state) => state switch
    {
        CharacterState.Sneeze => ".sneeze",
        CharacterState.Scared => ".scared",
        CharacterState.Fall => ".fall",
        CharacterState.Dizzy => ".dizzy",
        _ => "",
    };

    internal static readonly Vector2 HeadCentre = new(256, 330);
    internal const float HeadRadius = 190;
    internal static readonly Vector2 TiltPivot = new(256, 440);

    /// <summary>Every character picture: 14 kids x 5 states.</summary>
    public static IEnumerable<PictureDef> Pictures()
    {
        foreach (var look in CharacterLooks.Girls.Concat(CharacterLooks.Boys))
            foreach (var state in Enum.GetValues<CharacterState>())
            {
                var l = look;
                var s = state;
                yield return new PictureDef(look.Name + Suffix(state), PixelsWide, PixelsHigh, PixelsWide / UnitsWide, c => Draw(c, l, s));
            }
    }

    /// <summary>Draws one kid in one state onto a canvas in character units.</summary>
    public static void Draw(Canvas c, CharacterLook look, CharacterState state) => Draw(c, look, CharacterPose.For(state));

    /// <summary>Draws one kid in any pose, optionally wearing mask 1..7 (0 for none).</summary>
    internal static void Draw(Canvas c, CharacterLook look, CharacterPose pose, int mask = 0)
    {
        // The fall is tipped over by the renderer: a shadow under its feet would stand on end.
        if (pose.Face != Expression.KnockedOut) c.SoftFill(Shapes.Ellipse(256, 1000, 150, 18), Palette.Ink.WithAlpha(0.22f), 10);
        c.PushLayer();
        c.Save();
        c.Rotate(pose.HeadTilt, TiltPivot);
        CharacterHair.Back(c, look);
        c.Restore();
        CharacterBody.Legs(c, look, pose);
        CharacterBody.Torso(c, look);
        CharacterBody.Arms(c, look, pose, front: false);
        CharacterBody.Neck(c, look);
        c.Save();
        c.Rotate(pose.HeadTilt, TiltPivot);
        CharacterHair.BehindHead(c, look);
        CharacterFace.Head(c, look);
        CharacterFace.Features(c, look, pose.Face);
        CharacterHair.Front(c, look);
        if (mask > 0)
        {
            c.Save();
            c.Translate(MaskRect.X, MaskRect.Y);
            c.ScaleBy(MaskRect.Z / MaskArt.UnitsWide, MaskRect.W / MaskArt.UnitsHigh, Vector2.Zero);
            MaskArt.Draw(c, mask);
            c.Restore();
        }
        c.Restore();
        CharacterBody.Arms(c, look, pose, front: true);
        c.PopLayer(LayerStyle.Sticker(5, 12));
    }

    /// <summary>Outline stroke width of the parts inside the silhouette.</summary>
    internal const float Line = 6f;

    internal static Rgba LineColour => Palette.Ink.WithAlpha(0.9f);

    /// <summary>Fill with a soft top-light gradient and the house outline.</summary>
    internal static void Part(Canvas c, Shape s, Rgba colour, float top, float bottom)
    {
        c.Fill(s, new LinearPaint(new Vector2(0, top), colour.Tint(0.12f), new Vector2(0, bottom), colour.Shade(0.12f)));
        c.Stroke(s, Line, LineColour);
    }
}
