/*
 * Closes a level, won or lost, and leads the player on. A win raises levelup; the payout then
 * saves the new progress and coins in Prefs and opens the Level_Up popup, whose close button is
 * read separately. A loss follows from immunitet standing at 0. Restarting and closing the popup
 * both clear the level's screen and end in OpenWashing, while the back button loads the home
 * scene.
 */
using System.Globalization;
using GermGuard.Engine;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Level;

// How a level closes: the level-up payout and its popup, the game over with its two buttons.
public sealed partial class GamePlay_Control
{
    /// <summary>Values of "levelnum" after which a rewarded advert is offered.</summary>
    public static readonly int[] AdvertLevels = [5, 10, 15, 25, 29];

    private void PayOutLevelUp()
    {
        // A payout lowers levelup as its last step, so later calls pay nothing until it is raised
        // again; a call turned away here leaves it up.
        if (Prefs.GetInt(ProfileKeys.IMMUNITETLEVEL) < 1 || gameover || !levelup) return;
        int level = Prefs.GetInt(ProfileKeys.LEVELNUM) + 1;
        Prefs.SetInt(ProfileKeys.LEVELNUM, level);
        if (level_num.GetComponent<Text>() is { } label) label.Value = level.ToString(CultureInfo.InvariantCulture);
        Prefs.SetInt(ProfileKeys.COIN, Prefs.GetInt(ProfileKeys.COIN) + 10);
        // Unlike LEVELNUM, this is the place in the colour cycle, which Bacground_Color returns to
        // 1 past 55. Adverts go by the raised value: 4 becomes 5 and offers one, 5 becomes 6 and
        // does not.
        int won = Prefs.GetInt(ProfileKeys.levelnum) + 1;
        Prefs.SetInt(ProfileKeys.levelnum, won);
        Menu.Level_But.SetActive(false);
        Log.Info("levelup");
        MenuSound.Play(Menu, Menu.level_up);
        if (Array.IndexOf(AdvertLevels, won) >= 0) RewardAd?.WatchAd();
        Dragable_Mask.SetActive(false);
        Menu.Character_Collection.SetActive(false);
        Level_Up.SetActive(true);
        GoldAnimation?.spawncoin();
        Data_to_Server?.Send_User_Info();
        levelup = false;
    }

    /// <summary>Immunity at exactly 0 loses the level; the game-over popup's buttons leave or restart.</summary>
    private void GameOver()
    {
        // While immunitet stays 0, each call sets both flags again before it looks for a button
        // press.
        if (immunitet != 0) return;
        tap_on_buttons = false;
        gameover = true;
        if (Press.Down(Input, Gameover_Back) && GameOver_Popup.ActiveSelf)
            World.Scenes.Load(GameSetup.HomeScene);
        if (!Press.Down(Input, Gameover_Rest) || !GameOver_Popup.ActiveSelf) return;
        Log.Info("Restarted");
        tap_on_buttons = false;
        Mask_Slider.SetActive(false);
        Menu.Character_Collection.SetActive(false);
        GameHub.Progressing_Level.canstartlevel = false;
        Menu.Screen_Buttons.SetActive(false);
        Menu.Level_But.SetActive(false);
        Menu.Game_Over_popup.SetActive(false);
        Dragable_Mask.SetActive(false);
        OpenWashing();
    }

    private void LevelUpClose()
    {
        if (!Press.Down(Input, LevelUp_Close) || !LevelUp_Close.ActiveSelf || !Level_Up.ActiveSelf) return;
        Log.Info("levelupclose");
        tap_on_buttons = false;
        MenuSound.Play(Menu, Menu.click);
        Menu.Character_Collection.SetActive(false);
        Mask_Slider.SetActive(false);
        GameHub.Progressing_Level.canstartlevel = false;
        Dragable_Mask.SetActive(false);
        Menu.Screen_Buttons.SetActive(false);
        Menu.Level_But.SetActive(false);
        Menu.Game_Over_popup.SetActive(false);
        OpenWashing();
        // With the popup hidden, the check at the top ignores further presses until a payout shows
        // it again.
        Level_Up.SetActive(false);
    }

    /// <summary>Back to the washing-hands popup, from which the next level starts.</summary>
    private void OpenWashing()
    {
        Menu.WashHands_popup.SetActive(true);
        Menu.washhand_But.SetActive(true);
        Menu.back_wash.SetActive(true);
    }
}
