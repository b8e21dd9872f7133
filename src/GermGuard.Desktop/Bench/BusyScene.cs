/*
 * Register files the builder under the scene name, and Build then creates the whole screen in
 * code: world objects first, then a canvas with its widgets. Rect makes every widget's object, and
 * Panel and Label add an image or a text on top of it. After that the three small behaviours keep
 * things changing by setting positions, angles, scales and fills from the clock on each Update.
 * Since they work from absolute time and keep no running totals, the motion follows the same path
 * at any frame rate.
 */
using System.Numerics;
using GermGuard.Engine;

namespace GermGuard.Desktop.Bench;

/// <summary>
/// A built-in busy screen for timing the renderer (--bench): a level's worth of flying pictures,
/// three particle effects, a status bar with fills, a column of buttons with captions, labels,
/// a slider, a drop-down and a text input. It is not part of the game.
/// </summary>
internal static class BusyScene
{
    public const string Name = "Bench";
    public const int Sprites = 80;

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build(World world)
    {
        var cam = world.CreateObject("Main Camera");
        // The camera sits at z = -10, in front of the viruses' depths of 0 to 2.
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().BackgroundColor = Color.FromBytes(120, 190, 235);

        var hero = world.CreateObject("Hero");
        var heroPic = hero.AddComponent<SpriteRenderer>();
        heroPic.Picture = "girl1";
        heroPic.Size = new Vector2(3.2f, 4.4f);
        // Lower than the viruses' 10, so the two kinds of sprite have distinct sorting orders.
        heroPic.SortingOrder = 5;

        for (int i = 0; i < Sprites; i++)
        {
            var v = world.CreateObject("Virus" + i);
            var s = v.AddComponent<SpriteRenderer>();
            // Cycles through virus1 to virus7; for example i = 79 gives 79 % 7 + 1 = 3.
            s.Picture = "virus" + (i % 7 + 1);
            s.Size = new Vector2(0.9f, 0.9f);
            s.SortingOrder = 10;
            s.FlipX = i % 2 == 1;
            var fly = v.AddComponent<Orbit>();
            // The differing phase, radius (3 to 7) and depth (0 to 2) spread the sprites out, so
            // they do not move as one block.
            fly.Phase = i * 0.37f;
            fly.Radius = 3f + i % 5;
            fly.Depth = i % 3;
        }
        for (int i = 0; i < 3; i++)
        {
            var fx = world.CreateObject("Burst" + i);
            // Places the three emitters at x = -5, 0 and 5.
            fx.Transform.LocalPosition = new Vector3(-5 + i * 5, -1.5f, 0);
            var ps = fx.AddComponent<ParticleSystem>();
            ps.Loop = true;
            ps.Rate = 110;
            ps.LifetimeMin = 0.6f;
            ps.LifetimeMax = 1.0f;
            ps.SpeedMin = 1;
            ps.SpeedMax = 3;
            ps.SizeMin = 0.15f;
            ps.SizeMax = 0.3f;
            ps.EndSizeFactor = 0.3f;
            ps.StartColor = Color.FromBytes(255, 220, 90);
            // Alpha 0 at the end makes each particle fade out as it shrinks to 0.3 of its size.
            ps.EndColor = Color.FromBytes(255, 90, 60, 0);
            ps.SpinMax = 180;
            ps.Picture = "fx.dot";
            ps.Play();
        }

        var canvasObj = world.CreateObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var bar = Panel(canvasObj, "Status", new Vector2(0, -70), new Vector2(900, 110), Color.FromBytes(255, 250, 240), new Vector2(0.5f, 1f));
        bar.Shadow = true;
        for (int i = 0; i < 2; i++)
        {
            // Centres at -220 and 220 with a width of 400 leave a gap of 40 between the tracks and
            // keep both inside the 900-wide bar.
            var track = Panel(bar.GameObject, "Track" + i, new Vector2(-220 + i * 440, 0), new Vector2(400, 56), Color.FromBytes(225, 228, 238));
            var fill = Panel(track.GameObject, "Fill", Vector2.Zero, new Vector2(400, 56), i == 0 ? Color.FromBytes(255, 190, 40) : Color.FromBytes(80, 200, 140));
            fill.Filled = true;
            // Starts at 0.35 and 0.65 to match the labels, but Pulse overwrites the value on its
            // first Update while the label text stays fixed.
            fill.FillAmount = 0.35f + 0.3f * i;
            fill.GameObject.AddComponent<Pulse>();
            Label(track.GameObject, i == 0 ? "Energy 35" : "Immunity 65", Vector2.Zero, new Vector2(380, 50), 34);
        }
        string[] captions = ["Vaccine", "Protein", "Spray", "Shield", "Lightning", "Mask"];
        for (int i = 0; i < captions.Length; i++)
        {
            // The column runs down from y = 860 to 110 in steps of 150, which leaves 20 between
            // buttons 130 high.
            var b = Panel(canvasObj, captions[i] + "_But", new Vector2(110, 860 - i * 150), new Vector2(170, 130), Color.FromBytes(86, 160, 255), new Vector2(0, 0));
            b.Shadow = true;
            // Only "Lightning" is disabled, so both button states are on screen.
            b.GameObject.AddComponent<Button>().Interactable = i != 4;
            var icon = Rect(b.GameObject, "Icon", new Vector2(0, 12), new Vector2(80, 80)).AddComponent<Image>();
            // The picture name comes from the caption, as in "icon.vaccine", so changing a caption
            // also changes which icon is requested.
            icon.Picture = "icon." + captions[i].ToLowerInvariant();
            icon.Kind = ImageKind.Fit;
            Label(b.GameObject, captions[i], new Vector2(0, -44), new Vector2(160, 36), 26).Color = Color.White;
            // Only "Spray" gets the radial fill, a translucent dark dial fixed at 0.4 over the
            // button.
            if (i == 2)
            {
                var dial = Rect(b.GameObject, "Cooldown", Vector2.Zero, new Vector2(130, 130)).AddComponent<Image>();
                dial.Kind = ImageKind.Panel;
                dial.Color = Color.FromBytes(20, 24, 44, 90);
                dial.Filled = true;
                dial.FillMethod = FillMethod.Radial;
                dial.FillAmount = 0.4f;
            }
            if (i == 0) b.GameObject.AddComponent<Wiggle>();
        }
        for (int i = 0; i < 10; i++)
            Label(canvasObj, $"Score line {i + 1}: Ləvəl {i * 7} ş ğ ı ç ö ü — Ωμέγα Привет", new Vector2(-420, 420 - i * 52), new Vector2(760, 48), 32, new Vector2(1, 0.5f), TextAlign.Right);
        var wrap = Label(canvasObj, "Smash the viruses before they reach you. Drag a new mask on when a sneeze blows the old one away!", new Vector2(0, 120), new Vector2(700, 150), 40, new Vector2(0.5f, 0f));
        wrap.Wrap = true;
        wrap.Bold = true;

        var slider = Rect(canvasObj, "Volume", new Vector2(-300, 60), new Vector2(420, 60), new Vector2(1, 0)).AddComponent<Slider>();
        slider.SetWithoutNotify(0.6f);
        var drop = Rect(canvasObj, "Country", new Vector2(-300, 980), new Vector2(420, 70), new Vector2(1, 0)).AddComponent<Dropdown>();
        for (int i = 0; i < 12; i++) drop.Options.Add(new DropdownOption("Country " + (i + 1), "flag." + (i + 1)));
        // Left open so that the list of twelve options is part of the timed picture.
        drop.Expanded = true;
        var field = Rect(canvasObj, "Name", new Vector2(300, 60), new Vector2(460, 80), new Vector2(0, 0)).AddComponent<InputField>();
        field.Text = "Player Ələkbər";
        field.Focus();
    }

    /// <summary>
    /// Base of every widget: both anchors are set to the same point, the parent's centre unless one
    /// is given, so SizeDelta serves as the widget's size and the position is an offset from that
    /// point.
    /// </summary>
    private static GameObject Rect(GameObject parent, string name, Vector2 pos, Vector2 size, Vector2? anchor = null)
    {
        var o = parent.World.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return o;
    }

    private static Image Panel(GameObject parent, string name, Vector2 pos, Vector2 size, Color color, Vector2? anchor = null)
    {
        var img = Rect(parent, name, pos, size, anchor).AddComponent<Image>();
        img.Kind = ImageKind.Panel;
        img.Color = color;
        // Rounding follows the shorter side: the 900 by 110 status bar gets 110 * 0.3 = 33.
        img.CornerRadius = MathF.Min(size.X, size.Y) * 0.3f;
        return img;
    }

    /// <summary>
    /// Each object made here is named "Label", so use the returned Text to reach one rather than
    /// its name.
    /// </summary>
    private static Text Label(GameObject parent, string value, Vector2 pos, Vector2 size, float fontSize, Vector2? anchor = null, TextAlign align = TextAlign.Center)
    {
        var t = Rect(parent, "Label", pos, size, anchor).AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Color = Color.FromBytes(45, 52, 78);
        t.Align = align;
        return t;
    }
}

/// <summary>Flies a picture round the middle of the screen.</summary>
internal sealed class Orbit : Behaviour
{
    public float Phase, Radius = 4f, Depth;

    public override void Update()
    {
        float t = (float)Time.Time * 0.6f + Phase;
        // The vertical swing runs 1.3 times as fast as the horizontal one, so the path is a
        // weaving curve and not a plain ellipse. With Radius 7 it reaches 11.2 sideways and 4.2 up
        // or down.
        Transform.LocalPosition = new Vector3(MathF.Cos(t) * Radius * 1.6f, MathF.Sin(t * 1.3f) * Radius * 0.6f, Depth);
        // Spin is tied to the same t, so Phase also offsets the angle: neighbouring sprites differ
        // by 0.37 * 40 = 14.8 degrees.
        Transform.LocalEulerAngles = new Vector3(0, 0, t * 40f);
    }
}

/// <summary>Moves a fill back and forth, so the bars change every frame.</summary>
internal sealed class Pulse : Behaviour
{
    /// <summary>
    /// Swings between 0.05 and 0.95, so the bar is never quite empty or full. The Image must be on
    /// the same object, as it is looked up on every Update without a null check.
    /// </summary>
    public override void Update() => GameObject.GetComponent<Image>()!.FillAmount = 0.5f + 0.45f * MathF.Sin((float)Time.Time * 1.7f);
}

/// <summary>Turns a button a little to and fro, as the game's attention effect does.</summary>
internal sealed class Wiggle : Behaviour
{
    public override void Update()
    {
        float t = (float)Time.Time;
        // Tilts up to 8 degrees either way, while the scale below breathes more slowly between
        // 0.94 and 1.06.
        Transform.LocalEulerAngles = new Vector3(0, 0, 8f * MathF.Sin(t * 9f));
        float s = 1f + 0.06f * MathF.Sin(t * 4f);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
