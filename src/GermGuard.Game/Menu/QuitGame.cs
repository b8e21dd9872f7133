using GermGuard.Engine;
using GermGuard.Game.Platform;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Menu;

/// <summary>
/// The main screen's Quit button and its question. Quitting goes the way of the window's close
/// button (the host saves everything first); "keep playing" is the answer in front, so a stray
/// Enter never ends the game.
/// </summary>
public sealed class QuitGame : Behaviour
{
    public Game_Hub GameHub = null!;
    public GameObject Quit_But = null!;
    public GameObject QUIT_popup = null!;
    public GameObject Quit_Yes = null!, Quit_No = null!;

    public override void Update()
    {
        var menu = GameHub?.Menu_Control;
        if (menu is null) return;
        if (QUIT_popup is { ActiveSelf: true })
        {
            if (Press.Taken(World, Quit_No)) Close(menu);
            else if (Press.Taken(World, Quit_Yes)) Quit();
            return;
        }
        if (Quit_But is { ActiveInHierarchy: true } && !menu.popup && Press.Taken(World, Quit_But))
        {
            Log.Info("quitbut");
            menu.popup = true;
            MenuSound.Play(menu, menu.click);
            QUIT_popup?.SetActive(true);
        }
    }


    private void Close(MainMenu menu)
    {
        Log.Info("quitcancel");
        MenuSound.Play(menu, menu.click);
        QUIT_popup.SetActive(false);
        menu.popup = false;
    }

    private void Quit()
    {
        Log.Info("quit");
        if (World.Services.Get<IQuitControl>() is { } host) host.RequestQuit();
        else Log.Warning("this run has no host to quit");
    }
}
