using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Advertising;

/// <summary>What a house card says: a reward at the end, or just an advert.</summary>
public enum HouseAdvertKind { Rewarded, Interstitial }

/// <summary>
/// A house advert on screen: a full-screen card with a short promo of the game, a countdown
/// and a close button that comes up when the countdown ends. It runs on frame time, so it plays
/// on over a paused game. Closing it after the end completes the view; anything that takes it
/// away earlier (a scene load) ends it unfinished.
/// </summary>
public sealed class HouseAdvertCard : Behaviour
{
    public HouseAdvertKind Kind;
    /// <summary>Seconds until the close button comes up.</summary>
    public float Length = 6f;
    public GameObject Close = null!;
    public Text Countdown = null!;
    public Text Caption = null!;
    public Image Progress = null!;
    public Image Kid = null!;
    public Image[] Germs = [];
    public Image[] Smashes = [];

    /// <summary>Frame seconds the card has been up.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The countdown has ended and the card can be closed.</summary>
    public bool Done { get; private set; }

    private Action<bool>? _ended;
    private int _shownSecond = -1;

    /// <summary>Puts a card up as the last (topmost) child of the canvas.</summary>
    public static HouseAdvertCard Build(GameObject canvas, HouseAdvertKind kind, float seconds, Action<bool> ended)
    {
        var card = HouseAdvertLayout.Build(canvas);
        card.Kind = kind;
        card.Length = MathF.Max(0f, seconds);
        card._ended = ended;
        card.Animate();
        return card;
    }

    public override void Update()
    {
        Elapsed += Time.UnscaledDeltaTime;
        if (!Done && Elapsed >= Length) Done = true;
        Animate();
        if (Done && Close.ActiveSelf && Press.Down(Input, Close)) End(true);
    }

    public override void OnDestroy() => End(false);

    private void End(bool completed)
    {
        if (_ended is not { } ended) return;
        _ended = null;
        ended(completed);
        Destroy(GameObject);
    }

    private void Animate()
    {
        Progress.FillAmount = Length > 0f ? MathF.Min(1f, Elapsed / Length) : 1f;
        if (Done)
        {
            Close.SetActive(true);
            Countdown.Value = Kind == HouseAdvertKind.Rewarded ? "Reward earned!" : "Thanks for watching!";
            Caption.Value = HouseAdvertLayout.LastLine;
            foreach (var g in Germs) g.Enabled = false;
            foreach (var s in Smashes) s.Enabled = false;
            return;
        }
        int left = (int)MathF.Ceiling(Length - Elapsed);
        if (left != _shownSecond)
        {
            _shownSecond = left;
            Countdown.Value = (Kind == HouseAdvertKind.Rewarded ? "Reward in " : "Ad ends in ") + left;
        }
        HouseAdvertLayout.Promo(this, Elapsed);
    }
}
