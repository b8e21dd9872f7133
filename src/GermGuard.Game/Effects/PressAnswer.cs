using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Effects;

/// <summary>
/// Every press gets an answer. A press the rules refuse shakes its button, plays the soft "no"
/// and says why in a bubble beside the button; a purchase says what it brought. The rules stay
/// where they are: this only shows what they decided. It keeps to real time, so it answers in a
/// paused level too.
/// </summary>
public sealed class PressAnswer : Behaviour
{
    public const float ShakeSeconds = 0.3f, ShakeAmplitude = 12f, ShakeHertz = 16f;
    public const float BubbleSeconds = 1.8f, FadeSeconds = 0.3f;
    public static readonly Vector2 BubbleSize = new(620, 110), GiftsSize = new(1240, 100);
    // With pictures the bubble is one row: the message on the left, the pictures after it.
    public const float Gap = 16f, IconSlot = 122f, GiftsMessageWidth = 380f;

    /// <summary>The bubble with its message; the row of pictures shows only when a purchase fills it.</summary>
    public GameObject Bubble = null!;
    public Text Message = null!;
    public GameObject Gifts = null!;

    private readonly List<Shake> _shakes = new();
    private double _shownAt = double.NegativeInfinity;
    private Image? _panel;

    private sealed class Shake(RectTransform rect, Vector2 rest, double start)
    {
        public RectTransform Rect { get; } = rect;
        public Vector2 Rest { get; } = rest;
        public double Start { get; set; } = start;
    }

    /// <summary>What a purchase the player cannot afford lacks: "750 more coins".</summary>
    public static string MoreCoins(int missing) => missing.ToString(System.Globalization.CultureInfo.InvariantCulture) + " more coins";

    /// <summary>The message shown now, or null when the bubble is hidden.</summary>
    public string? Shown => Bubble is { ActiveSelf: true } ? Message.Value : null;

    /// <summary>The button being shaken, if any (the newest).</summary>
    public GameObject? Shaking => _shakes.Count > 0 ? _shakes[^1].Rect.GameObject : null;

    /// <summary>The scene's answerer, made on first use on the scene's canvas.</summary>
    public static PressAnswer? Of(World world)
    {
        if (world.FindByType<PressAnswer>() is { } found) return found;
        return world.Canvas is { } canvas ? Build(canvas.GameObject) : null;
    }

    /// <summary>Shake the button, play the "no", and say why.</summary>
    public static void Refuse(World world, GameObject? button, string why)
    {
        if (button is null || Of(world) is not { } answer) return;
        answer.StartShake(button);
        var menu = world.FindByType<Game_Hub>()?.Menu_Control;
        MenuSound.Play(menu, menu?.refuse ?? "refuse");
        answer.Say(button, why, null);
    }

    /// <summary>Say what a press did, beside the object, with an optional row of pictures and their amounts.</summary>
    public static void Tell(World world, GameObject? near, string what, IReadOnlyList<(string Picture, int Amount)>? gifts = null)
    {
        if (near is null || Of(world) is not { } answer) return;
        answer.Say(near, what, gifts);
    }

    public override void Awake() => _panel ??= Bubble?.GetComponent<Image>();

    public override void Update()
    {
        double now = Time.RealTime;
        for (int i = _shakes.Count - 1; i >= 0; i--)
        {
            var s = _shakes[i];
            float t = (float)(now - s.Start);
            if (t >= ShakeSeconds || s.Rect.GameObject.IsDestroyed)
            {
                s.Rect.AnchoredPosition = s.Rest;
                _shakes.RemoveAt(i);
                continue;
            }
            s.Rect.AnchoredPosition = s.Rest + new Vector2(Offset(t), 0f);
        }
        if (Bubble is null || !Bubble.ActiveSelf) return;
        float shown = (float)(now - _shownAt);
        if (shown >= BubbleSeconds)
        {
            Bubble.SetActive(false);
            return;
        }
        float alpha = Math.Clamp((BubbleSeconds - shown) / FadeSeconds, 0f, 1f);
        Fade(alpha);
    }

    private readonly List<Graphic> _graphics = new();

    private void Fade(float alpha)
    {
        if (_graphics.Count == 0)
            foreach (var o in Bubble.SelfAndDescendants())
                foreach (var g in o.GetComponents<Graphic>()) _graphics.Add(g);
        foreach (var g in _graphics) g.Color = g.Color.WithAlpha(alpha * BaseAlpha(g));
    }

    /// <summary>A side-to-side shake that dies away: the head shake of a "no".</summary>
    public static float Offset(float t) =>
        ShakeAmplitude * PortableMath.Sin(2f * MathF.PI * ShakeHertz * t) * (1f - t / ShakeSeconds);

    private float BaseAlpha(Graphic g) => g == _panel ? 0.94f : 1f;

    private void StartShake(GameObject button)
    {
        if (button.RectTransform is not { } rt) return;
        foreach (var s in _shakes)
            if (s.Rect == rt)
            {
                s.Start = Time.RealTime;
                return;
            }
        _shakes.Add(new Shake(rt, rt.AnchoredPosition, Time.RealTime));
    }

    private void Say(GameObject near, string message, IReadOnlyList<(string Picture, int Amount)>? gifts)
    {
        if (Bubble?.RectTransform is not { } rt || World.Canvas is not { } canvas || near.RectTransform is not { } target) return;
        Message.Value = message;
        bool row = gifts is { Count: > 0 };
        Gifts.SetActive(row);
        for (int i = 0; i < Gifts.ChildCount; i++)
        {
            var slot = Gifts.Child(i);
            bool used = row && i < gifts!.Count;
            slot.SetActive(used);
            if (!used) continue;
            slot.GetComponentInChildren<Image>()!.Picture = gifts![i].Picture;
            slot.GetComponentInChildren<Text>()!.Value = "+" + gifts[i].Amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            float first = -GiftsSize.X / 2f + GiftsMessageWidth + IconSlot / 2f;
            slot.RectTransform!.AnchoredPosition = new Vector2(first + i * IconSlot, 0f);
        }
        var size = row ? GiftsSize : BubbleSize;
        rt.SizeDelta = size;
        var text = Message.GameObject.RectTransform!;
        text.SizeDelta = row ? new Vector2(GiftsMessageWidth - 30f, size.Y - 16f) : size - new Vector2(40, 20);
        Message.FontSize = row ? 34f : 40f;
        text.AnchoredPosition = new Vector2(row ? (-size.X + GiftsMessageWidth) / 2f + 5f : 0f, 0f);
        rt.AnchoredPosition = Place(target.CanvasRect, size, new Vector2(canvas.Width, canvas.Height));
        Fade(1f);
        // Drawn over whatever popup is open now.
        Bubble.SetAsLastSibling();
        Bubble.SetActive(true);
        _shownAt = Time.RealTime;
    }

    /// <summary>The bubble's centre: above the button, or below it when there is no room above; kept on the canvas.</summary>
    public static Vector2 Place(Rect button, Vector2 size, Vector2 canvas)
    {
        float y = button.YMax + Gap + size.Y / 2f;
        if (y + size.Y / 2f > canvas.Y) y = button.Y - Gap - size.Y / 2f;
        float x = Math.Clamp(button.Center.X, size.X / 2f, MathF.Max(size.X / 2f, canvas.X - size.X / 2f));
        return new Vector2(x, Math.Clamp(y, size.Y / 2f, MathF.Max(size.Y / 2f, canvas.Y - size.Y / 2f)));
    }

    private static PressAnswer Build(GameObject canvas)
    {
        var holder = canvas.World.CreateObject("PressAnswer", canvas);
        var answer = holder.AddComponent<PressAnswer>();
        var bubble = Ui.Panel(canvas, "Answer_Bubble", Vector2.Zero, BubbleSize, Palette.Ink.WithAlpha(0.94f), Vector2.Zero, 34f);
        bubble.RaycastTarget = false;
        var message = Ui.Label(bubble.GameObject, "Message", "", Vector2.Zero, BubbleSize - new Vector2(40, 20), 40, Palette.White);
        message.Bold = true;
        message.Wrap = true;
        message.RaycastTarget = false;
        var gifts = Ui.Rect(bubble.GameObject, "Gifts", Vector2.Zero, new Vector2(GiftsSize.X, 0));
        for (int i = 0; i < 7; i++)
        {
            var slot = Ui.Rect(gifts, "Gift" + i, Vector2.Zero, new Vector2(IconSlot, 80));
            Ui.Picture(slot, "Icon", "icon.coin", new Vector2(-36, 0), new Vector2(52, 52)).RaycastTarget = false;
            var amount = Ui.Label(slot, "Amount", "", new Vector2(26, 0), new Vector2(76, 60), 32, Palette.White, TextAlign.Left);
            amount.Bold = true;
            amount.RaycastTarget = false;
        }
        answer.Bubble = bubble.GameObject;
        answer.Message = message;
        answer.Gifts = gifts;
        answer._panel = bubble;
        bubble.GameObject.SetActive(false);
        return answer;
    }
}
