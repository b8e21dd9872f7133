/*
 * Builds the widgets of a full-screen advert card in code and poses its looping promo. Build runs
 * once per card and hands the widgets over through the card's fields; the card then calls Promo
 * with its elapsed time, once when built and on each update until its countdown ends. Promo keeps
 * no state: the whole pose is worked out from that time, so a skipped frame does no harm.
 * Positions are offsets from the centre of the parent, with y pointing up.
 */
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Advertising;

/// <summary>
/// The house card's layout and its promo: a kid in the park, germs flying in from both sides and
/// getting smashed, one line about the game at a time.
/// </summary>
public static class HouseAdvertLayout
{
    public static readonly Vector2 FrameSize = new(1600, 900), PictureSize = new(1560, 860);
    /// <summary>Top left of the frame: on the main screen only the stock counters lie under it, no button.</summary>
    public static readonly Vector2 ClosePos = new(-720, 380), CloseSize = new(110, 110);
    public static readonly Vector2 CountdownPos = new(560, 380), CountdownSize = new(400, 84);
    public static readonly Vector2 KidPos = new(0, -70), KidSize = new(330, 600);
    public static readonly Vector2 GermSize = new(190, 190);
    /// <summary>
    /// Germ centres start 20 units outside the frame's half width of 800 and stop at 230, where a
    /// germ 190 wide overlaps the edge of the kid's 330-wide picture by 30.
    /// </summary>
    public const float GermStartX = 820f, GermEndX = 230f, GermY = -20f;

    /// <summary>One germ's flight to the kid and its smash.</summary>
    public const float Beat = 1.5f, ArriveShare = 0.6f, SmashShare = 0.85f;

    public static readonly string[] Kids = ["girl1", "boy2", "girl3", "boy4", "girl5", "boy6", "girl7"];
    private static readonly string[] GermPictures = ["virus1", "virus2", "virus3", "virus4", "virus5", "virus6", "virus7"];
    /// <summary>
    /// Shares its index with GermPictures and is built from it, so it must stay below that field:
    /// static initializers run in textual order.
    /// </summary>
    private static readonly string[] HitPictures = [.. GermPictures.Select(static p => p + ".hit")];

    public static readonly string[] Lines =
    [
        "Smash the germs before they reach your friend!",
        "A sneeze blows the mask off: drag a new one on",
        "Spray, shield and lightning clear the air",
        "Unlock 14 friends, 7 masks and 7 germs",
    ];

    /// <summary>
    /// Shown by the card once the countdown ends, in place of the rotating lines.
    /// </summary>
    public const string LastLine = "Play GermGuard and climb the leaderboard!";

    /// <summary>
    /// Returns a card with its widgets set but Kind, Length and the end callback still for the
    /// caller to fill in before the first pose.
    /// </summary>
    public static HouseAdvertCard Build(GameObject canvas)
    {
        var root = Ui.Stretch(canvas, "House_Advert");
        var shade = root.AddComponent<Image>();
        shade.Kind = ImageKind.Panel;
        shade.CornerRadius = 0;
        shade.Color = Color.FromBytes(20, 24, 44, 235);

        var frame = Ui.Panel(root, "Advert_Frame", Vector2.Zero, FrameSize, Palette.Paper, radius: 40f).GameObject;
        Ui.Picture(frame, "Backdrop", "bg.menu", Vector2.Zero, PictureSize).Kind = ImageKind.Simple;
        Ui.Picture(frame, "Logo", "logo", new Vector2(0, 300), new Vector2(470, 160));

        // Creation order is drawing order: germs and smashes come before the kid and so pass
        // behind it, while the caption strip comes later and covers its feet.
        var germs = new Image[2];
        var smashes = new Image[2];
        for (int side = 0; side < 2; side++)
        {
            germs[side] = Ui.Picture(frame, "Germ" + side, "virus1", Vector2.Zero, GermSize);
            smashes[side] = Ui.Picture(frame, "Smash" + side, "fx.smash", Vector2.Zero, GermSize * 1.3f);
        }
        var kid = Ui.Picture(frame, "Kid", Kids[0], KidPos, KidSize);

        var strip = Ui.Panel(frame, "Caption_Strip", new Vector2(0, -350), new Vector2(1300, 100), Palette.Ink.WithAlpha(0.78f), radius: 50f);
        var caption = Ui.Label(strip.GameObject, "Caption", Lines[0], Vector2.Zero, new Vector2(1240, 80), 48, Palette.White);
        caption.Bold = true;

        var pill = Ui.Panel(frame, "Countdown_Pill", CountdownPos, CountdownSize, Palette.Ink.WithAlpha(0.78f), radius: 42f);
        var countdown = Ui.Label(pill.GameObject, "Countdown", "", Vector2.Zero, CountdownSize - new Vector2(30, 14), 40, Palette.White);
        countdown.Bold = true;

        var track = Ui.Panel(frame, "Advert_Track", new Vector2(0, -428), new Vector2(1480, 20), Palette.Ink.WithAlpha(0.25f), radius: 10f);
        track.Shadow = false;
        var fill = Ui.Panel(track.GameObject, "Advert_Progress", Vector2.Zero, new Vector2(1480, 20), Palette.Good, radius: 10f);
        fill.Shadow = false;
        fill.Filled = true;
        fill.FillAmount = 0f;

        var close = Ui.Button(frame, "Advert_Close", ClosePos, CloseSize, Palette.Bad, icon: "icon.close");
        // Stays hidden until the card is done; the card takes a press only while this button is
        // active.
        close.SetActive(false);

        // The card sits on the root, so destroying its object removes the shade, frame and
        // everything below.
        var card = root.AddComponent<HouseAdvertCard>();
        card.Close = close;
        // Esc and the pad's B close it too, once its close button shows.
        root.AddComponent<FocusScope>().Close = close;
        card.Countdown = countdown;
        card.Caption = caption;
        card.Progress = fill;
        card.Kid = kid;
        card.Germs = germs;
        card.Smashes = smashes;
        return card;
    }

    /// <summary>Poses the promo for a moment of the card's time.</summary>
    public static void Promo(HouseAdvertCard card, float t)
    {
        // Time must not be negative, as beat feeds array indexes. At t = 2.1, beat is 1 and phase
        // 0.4: the second kid, still the first line, and germs at x = ±427, two thirds of their
        // way in.
        int beat = (int)(t / Beat);
        float phase = t / Beat - beat;
        card.Kid.Picture = Kids[beat % Kids.Length];
        // A line stays for two beats, 3 seconds, so a 6-second card gets through the first two.
        card.Caption.Value = Lines[beat / 2 % Lines.Length];
        for (int side = 0; side < card.Germs.Length; side++)
        {
            var germ = card.Germs[side];
            var smash = card.Smashes[side];
            float dir = side == 0 ? -1f : 1f;
            // Two skins per beat, so the sides always differ: beat 0 takes indexes 0 and 1, beat 3
            // takes 6 and wraps to 0.
            int skin = (beat * 2 + side) % GermPictures.Length;
            float fly = MathF.Min(1f, phase / ArriveShare);
            float x = dir * (GermStartX + (GermEndX - GermStartX) * fly);
            // Adding side puts the two germs out of step; the bobbing goes on after they arrive.
            float y = GermY + 60f * MathF.Sin((t + side) * 5f);
            Place(germ, new Vector2(x, y));
            Place(smash, new Vector2(x, y));
            bool smashed = phase >= ArriveShare;
            germ.Enabled = phase < SmashShare;
            germ.Picture = smashed ? HitPictures[skin] : GermPictures[skin];
            smash.Enabled = smashed && phase < SmashShare;
            // Runs from 0 to 1 between the two shares: at phase 0.725 it is 0.5, giving scale 1.1
            // and half opacity. Beyond SmashShare it passes 1, but the smash is disabled by then.
            float pop = smashed ? (phase - ArriveShare) / (SmashShare - ArriveShare) : 0f;
            smash.Transform.LocalScale = new Vector3(0.6f + pop, 0.6f + pop, 1f);
            smash.Color = Color.White.WithAlpha(1f - pop);
        }
    }

    private static void Place(Image image, Vector2 pos)
    {
        if (image.Rect is { } rect) rect.AnchoredPosition = pos;
    }
}
