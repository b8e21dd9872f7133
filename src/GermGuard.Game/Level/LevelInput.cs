using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Platform;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Level;

/// <summary>
/// Keys and the pad in a level. 1-5 (and the pad's X, Y, LB, RB and B) are taps on the vaccine,
/// protein, spray, shield and lightning buttons, made at the button's centre through the input
/// layer, so the inventory's press and release tests, its guards, the energy rule and the
/// boosters' cooldowns treat them as a finger on the button. P, Space and Start pause through
/// the pause button's own path. The pad's left stick, or the arrow keys, move a cursor whose
/// speed grows while held; A or Enter taps at the cursor, which smashes what lies under it. M (the
/// pad's RT) drags the new mask from the tray onto the face, as a finger would. A pad that goes
/// away while a level shows pauses it. The hint on each button shows its key or pad button after
/// the device used last.
/// </summary>
public sealed class LevelInput : Behaviour
{
    /// <summary>Cursor speed at the first moment of a full push, in canvas units a second.</summary>
    public const float CursorSpeed = 700f;

    /// <summary>How much faster the cursor gets at most, reached after <see cref="CursorRampSeconds"/> of holding.</summary>
    public const float CursorBoost = 2f;

    public const float CursorRampSeconds = 1f;

    /// <summary>The five supplies in button order, with the keys and pad buttons that tap them.</summary>
    public static readonly (string Button, Key Key, Key NumPad, PadButton Pad, string Glyph)[] Supplies =
    [
        ("vaccine_but", Key.One, Key.Kp1, PadButton.X, "X"),
        ("protein_but", Key.Two, Key.Kp2, PadButton.Y, "Y"),
        ("spray_but", Key.Three, Key.Kp3, PadButton.LeftShoulder, "LB"),
        ("shield_but", Key.Four, Key.Kp4, PadButton.RightShoulder, "RB"),
        ("lightning_but", Key.Five, Key.Kp5, PadButton.B, "B"),
    ];

    public static readonly Key SmashKey = Key.Enter, MaskKey = Key.M;
    public const PadButton MaskPad = PadButton.RightTrigger;

    /// <summary>Frames the mask takes from the tray to the face when a key puts it on.</summary>
    public const int MaskStrokeFrames = 12;

    public Game_Hub GameHub = null!;

    /// <summary>The cursor the pad and the arrow keys aim with (anchored bottom left, canvas units).</summary>
    public GameObject Pad_Cursor = null!;

    /// <summary>One hint label per supply, in <see cref="Supplies"/> order, the pause button's and the mask tray's.</summary>
    public Text[] Supply_Hints = [];
    public Text? Pause_Hint;
    public Text? Mask_Hint;

    private float _held;
    // The arrow keys aimed since the pointer was last used: the cursor shows for the keyboard.
    private bool _keysAim;
    private InputDevice _shownFor = (InputDevice)(-1);

    private GamePlay_Control? GamePlay => GameHub?.GamePlay;

    public override void Update()
    {
        var menu = GameHub?.Menu_Control;
        if (menu is null || GamePlay is not { } gp) return;
        var ring = World.Ui.Ring;
        bool levelShown = menu.Level_But is { ActiveInHierarchy: true };
        // Only the level itself in front: a popup over it (pause, game over, level-up) has its own keys.
        bool inFront = levelShown && ring.Front is null;
        bool inPlay = inFront && GameHub!.Progressing_Level is { canstartlevel: true } && !menu.PAUSED;
        ring.PlayClaimsInput = inPlay;

        if (levelShown && Input.PadLost)
        {
            Log.Info("pad disconnected: paused");
            Pause();
        }
        if (inFront)
        {
            for (int i = 0; i < Supplies.Length; i++)
            {
                var s = Supplies[i];
                if (Input.KeyDown(s.Key) || Input.KeyDown(s.NumPad) || Input.PadDown(s.Pad)) TapOn(SupplyButtons(gp)[i]);
            }
            if (Input.KeyDown(Key.P) || Input.KeyDown(Key.Space) || Input.KeyDown(Key.Escape) || Input.PadDown(PadButton.Start)) Pause();
            if (inPlay && (Input.KeyDown(MaskKey) || Input.PadDown(MaskPad))) PutMaskOn(gp);
        }
        Cursor(inPlay);
        Hints();
    }

    /// <summary>A drag of the tray's mask onto the face through the input layer: the stock, the rest position and the target decide as for a finger.</summary>
    private void PutMaskOn(GamePlay_Control gp)
    {
        if (Input.Stroking || gp.Mask_Dragable is not { ActiveInHierarchy: true } mask || World.MainCamera is not { } camera) return;
        GameObject? face = null;
        foreach (var o in World.FindWithTag(Character.MouseDrag.TargetTag))
            if (o.ActiveInHierarchy) { face = o; break; }
        if (face is null) return;
        var from = camera.WorldToScreenPoint(mask.Transform.Position);
        var to = camera.WorldToScreenPoint(face.Transform.Position);
        if (from.Z <= 0 || to.Z <= 0) return;
        var path = new Vector2[MaskStrokeFrames + 1];
        for (int i = 0; i <= MaskStrokeFrames; i++)
            path[i] = PortableMath.Lerp(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), i / (float)MaskStrokeFrames);
        Input.StrokeAt(path);
    }

    /// <summary>The supply buttons in <see cref="Supplies"/> order.</summary>
    public static GameObject[] SupplyButtons(GamePlay_Control gp) =>
        [gp.vaccine_but, gp.protein_but, gp.spray_but, gp.shield_but, gp.lightning_but];

    private void Pause() => World.Services.Get<IPauseControl>()?.RequestPause();

    private void TapOn(GameObject? button)
    {
        if (button?.RectTransform is { } rt) Input.TapAt(rt.ScreenRect.Center);
    }

    private void Cursor(bool inPlay)
    {
        if (Pad_Cursor is null || World.Canvas is not { } canvas) return;
        var keys = ArrowKeys();
        if (inPlay && (keys != Vector2.Zero || Input.KeyDown(SmashKey) || Input.KeyDown(Key.KpEnter))) _keysAim = true;
        if (Input.LastDevice == InputDevice.Pointer) _keysAim = false;
        bool pad = Input.PadConnected && Input.LastDevice == InputDevice.Pad;
        bool show = inPlay && (pad || (_keysAim && Input.LastDevice == InputDevice.Keyboard));
        if (Pad_Cursor.ActiveSelf != show) Pad_Cursor.SetActive(show);
        if (Pad_Cursor.RectTransform is not { } rt) return;
        if (!show)
        {
            _held = 0f;
            // Each level's cursor starts where the character stands.
            rt.AnchoredPosition = new Vector2(canvas.Width / 2f, canvas.Height / 2f);
            return;
        }
        var stick = Input.Stick + keys;
        if (stick.Length() > 1f) stick = Vector2.Normalize(stick);
        float dt = Time.UnscaledDeltaTime;
        _held = stick == Vector2.Zero ? 0f : _held + dt;
        float speed = CursorSpeed * (1f + CursorBoost * MathF.Min(1f, _held / CursorRampSeconds));
        var p = rt.AnchoredPosition + stick * speed * dt;
        rt.AnchoredPosition = Vector2.Clamp(p, Vector2.Zero, new Vector2(canvas.Width, canvas.Height));
        if (Input.PadDown(PadButton.A) || Input.KeyDown(SmashKey) || Input.KeyDown(Key.KpEnter))
            Input.TapAt(canvas.CanvasToScreen(rt.AnchoredPosition));
    }

    /// <summary>The arrows held now, as a stick would point (y up).</summary>
    private Vector2 ArrowKeys()
    {
        float x = (Input.KeyHeld(Key.Right) ? 1f : 0f) - (Input.KeyHeld(Key.Left) ? 1f : 0f);
        float y = (Input.KeyHeld(Key.Up) ? 1f : 0f) - (Input.KeyHeld(Key.Down) ? 1f : 0f);
        return new Vector2(x, y);
    }

    /// <summary>The canvas point the cursor is at.</summary>
    public Vector2 CursorPosition => Pad_Cursor?.RectTransform?.AnchoredPosition ?? Vector2.Zero;

    private void Hints()
    {
        var device = Input.LastDevice == InputDevice.Pad ? InputDevice.Pad : InputDevice.Keyboard;
        if (device == _shownFor) return;
        _shownFor = device;
        for (int i = 0; i < Supply_Hints.Length && i < Supplies.Length; i++)
            Supply_Hints[i].Value = device == InputDevice.Pad ? Supplies[i].Glyph : (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Pause_Hint is not null) Pause_Hint.Value = device == InputDevice.Pad ? "Start" : "P";
        if (Mask_Hint is not null) Mask_Hint.Value = device == InputDevice.Pad ? "RT" : "M";
    }
}
