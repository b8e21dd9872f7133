using GermGuard.Engine;
using GermGuard.Game.Profile;
using GermGuard.Game.Rewards;

namespace GermGuard.Game.Menu;

/// <summary>
/// The intro trailer's controller in "Home": the main screen stays hidden while the video plays
/// and comes up when it ends, with the registration popup for a player who has not registered.
/// One per app run: a later load of "Home" finds it and its own copy goes away, video and all.
/// Any press skips the video.
/// </summary>
public sealed class Skip_Trailer : Behaviour
{
    public Game_Hub GameHub = null!;
    /// <summary>The main screen as a whole.</summary>
    public GameObject MainScreen = null!;
    /// <summary>The main-screen buttons (the menu's own).</summary>
    public GameObject Screen_Buttons = null!;
    /// <summary>The registration popup (the menu's own).</summary>
    public GameObject Login = null!;
    /// <summary>Plays the intro video; may be absent.</summary>
    public VideoPlayer? trailer;
    /// <summary>"Press any key to skip", drawn over the video once it has played a moment.</summary>
    public GameObject? skip_hint;

    /// <summary>Seconds of the video before the skip hint shows.</summary>
    public const float HintAfter = 1f;

    /// <summary>The trailer controller of the app run (held by the world, see <see cref="SharedInstance"/>).</summary>
    public Skip_Trailer? sharedInstance => SharedInstance.Of<Skip_Trailer>(World);

    public override void Awake()
    {
        GameHub = FindByType<Game_Hub>()!;
        if (!SharedInstance.Claim(this)) return;
        // Hidden from the very start, so not one frame shows or takes presses on the main
        // screen under the video.
        if (trailer is not null) HideMainScreen();
    }

    public override void Start()
    {
        if (!SharedInstance.Is(this)) return;
        if (trailer is not null)
        {
            HideMainScreen();
            trailer.Finished += CheckOver;
            return;
        }
        ShowMainScreen();
    }

    // Any click, key or pad press ends the video the way its own end does: it jumps to the end,
    // and the end event, raised after this frame's updates, brings up the main screen, so the
    // press that skipped cannot also press a button on it.
    public override void Update()
    {
        if (!SharedInstance.Is(this) || trailer is not { IsLive: true, IsPlaying: true } video) return;
        if (skip_hint is not null && skip_hint.ActiveSelf != video.Time >= HintAfter) skip_hint.SetActive(video.Time >= HintAfter);
        if (Input.AnyKeyDown || Input.PointerDown || Input.AnyPadDown) video.SkipToEnd();
    }

    /// <summary>The end of the video: the main screen comes up.</summary>
    public void CheckOver(VideoPlayer vp)
    {
        skip_hint?.SetActive(false);
        if (trailer is not null) trailer.Enabled = false;
        ShowMainScreen();
        Prefs.SetInt(ProfileKeys.TRAILER, 0);
    }

    private void HideMainScreen()
    {
        MainScreen?.SetActive(false);
        Screen_Buttons?.SetActive(false);
        Login?.SetActive(false);
        if (GameHub?.Menu_Control is { } menu) menu.popup = false;
    }

    private void ShowMainScreen()
    {
        MainScreen?.SetActive(true);
        Screen_Buttons?.SetActive(true);
        if (Prefs.GetInt(ProfileKeys.LOGIN) != 0) return;
        Login?.SetActive(true);
        if (GameHub?.Menu_Control is { } menu) menu.popup = true;
    }

    public override void OnDestroy()
    {
        if (trailer is not null) trailer.Finished -= CheckOver;
    }
}
