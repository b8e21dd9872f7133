using GermGuard.Engine;
using GermGuard.Game.Profile;
using GermGuard.Game.Rewards;

namespace GermGuard.Game.Menu;

/// <summary>
/// The intro trailer's controller in "Home": the main screen stays hidden while the video plays
/// and comes up when it ends, with the registration popup for a player who has not registered.
/// One per app run: a later load of "Home" finds it and its own copy goes away, video and all.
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

    /// <summary>The end of the video: the main screen comes up.</summary>
    public void CheckOver(VideoPlayer vp)
    {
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
