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
/// the pause button's own path. The pad's left stick moves a cursor whose speed grows while the
/// stick is held; A taps at the cursor, which smashes what lies under it. A pad that goes away
/// while a level shows pauses it. The hint on each button shows its key or pad button after the
/// device used last.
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

    public Game_Hub GameHub = null!;

    /// <summary>The pad's cursor on the canvas (anchored bottom left, canvas units).</summary>
    public GameObject Pad_Cursor = null!;

    /// <summary>One hint label per supply, in <see cref="Supplies"/> order, and the pause button's.</summary>
    public Text[] Supply_Hints = [];
    public Text? Pause_Hint;

    private float _held;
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
        }
        Cursor(inPlay);
        Hints();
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
        bool show = inPlay && Input.PadConnected && Input.LastDevice == InputDevice.Pad;
        if (Pad_Cursor.ActiveSelf != show) Pad_Cursor.SetActive(show);
        if (Pad_Cursor.RectTransform is not { } rt) return;
        if (!show)
        {
            _held = 0f;
            // Each level's cursor starts where the character stands.
            rt.AnchoredPosition = new Vector2(canvas.Width / 2f, canvas.Height / 2f);
            return;
        }
        var stick = Input.Stick;
        float dt = Time.UnscaledDeltaTime;
        _held = stick == Vector2.Zero ? 0f : _held + dt;
        float speed = CursorSpeed * (1f + CursorBoost * MathF.Min(1f, _held / CursorRampSeconds));
        var p = rt.AnchoredPosition + stick * speed * dt;
        rt.AnchoredPosition = Vector2.Clamp(p, Vector2.Zero, new Vector2(canvas.Width, canvas.Height));
        if (Input.PadDown(PadButton.A)) Input.TapAt(canvas.CanvasToScreen(rt.AnchoredPosition));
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
    }
}
