using GermGuard.Engine;
using GermGuard.Game.Online;
using static GermGuard.Game.Profile.ProfileKeys;

namespace GermGuard.Game.Menu;

// The frame steps of the main screen: the popups it opens and closes, the volumes, the start.
public sealed partial class MainMenu
{
    // 14. The collection opens on its first item; the tabs keep what they showed.
    private void Collection()
    {
        if (!Pressed(Me_But) || !MainScreenFree) return;
        ME_clicked = true;
        if (GameHub?.Character_Control is { } collection) collection.number = 0;
        popup = true;
        Log.Info("ME");
        Show(Screen_Buttons, false);
        Click();
        Show(ME_popup, true);
        Show(Character_Collection, true);
    }

    // 15.
    private void Info()
    {
        if (!Pressed(Info_But) || !MainScreenFree) return;
        popup = true;
        Log.Info("Info");
        Click();
        Show(Screen_Buttons, false);
        Show(INFO_popup, true);
    }

    // 16.
    private void BackFromInfo()
    {
        if (!Pressed(Back_But) || !On(INFO_popup)) return;
        Log.Info("infoback");
        popup = false;
        Click();
        Show(Screen_Buttons, true);
        Show(INFO_popup, false);
    }

    // 17. Without internet the button is dimmed and opens nothing. A player who put
    // registering off gets the registration popup here: the board needs a name first.
    private void Ranking()
    {
        if (!Pressed(Ranking_But) || !On(Ranking_But) || !MainScreenFree || !Reachable) return;
        popup = true;
        if (Prefs.GetInt(LOGIN) == 0)
        {
            Log.Info("Info");
            Click();
            Show(LOGIN_popup, true);
            return;
        }
        Log.Info("Info");
        Click();
        Show(Screen_Buttons, false);
        Data_from_Server?.Get_List();
        Show(RANKING_popup, true);
    }

    // 18.
    private void BackFromRanking()
    {
        if (!Pressed(Rank_close) || !On(RANKING_popup)) return;
        Log.Info("rankingback");
        popup = false;
        Click();
        Show(RANKING_popup, false);
        Show(Screen_Buttons, true);
    }

    // 19. Settings open over the main screen, which stays visible (and keeps taking the volumes).
    private void Settings()
    {
        if (!Pressed(Settings_But) || !MainScreenFree) return;
        Log.Info("settingsbut");
        popup = true;
        Click();
        Show(SETTING_popup, true);
    }

    // 20.
    private void CloseSettings()
    {
        if (!Pressed(set_close) || !On(SETTING_popup)) return;
        Log.Info("settingsclose");
        popup = false;
        Click();
        Show(SETTING_popup, false);
    }

    // 21. Two ways into the shop; the second sees the popup the first opened and does nothing.
    private void Shop(GameObject? button)
    {
        if (!Pressed(button) || !MainScreenFree) return;
        Log.Info("shopbut");
        popup = true;
        Click();
        Show(Screen_Buttons, false);
        Show(SHOP_popup, true);
    }

    // 22.
    private void CloseShop()
    {
        if (!Pressed(shop_close) || !On(SHOP_popup)) return;
        Log.Info("backshop");
        popup = false;
        Click();
        Show(SHOP_popup, false);
        Show(Screen_Buttons, true);
    }

    // 23. While the settings are open the sliders are the stored volumes.
    private void StoreVolumes()
    {
        if (!On(SETTING_popup)) return;
        Log.Info("setmusicconfig");
        if (Slider(sound_level) is { } sounds) Prefs.SetFloat(VOLUMESOUND, sounds.Value);
        if (Slider(music_level) is { } tunes) Prefs.SetFloat(VOLUMEMUSIC, tunes.Value);
    }

    // 24. Off the main screen the volumes hold, so the lowered music of a level lasts the level.
    private void TakeVolumes()
    {
        if (!On(Screen_Buttons)) return;
        volume_music = Prefs.GetFloat(VOLUMEMUSIC);
        volume_sound = Prefs.GetFloat(VOLUMESOUND);
    }

    // 25. The sound source stays at full volume: every one-shot is already scaled by the sound
    // volume as it is played, and scaling the source too would play effects at its square.
    private void ApplyVolumes()
    {
        if (music is not null) music.Volume = volume_music;
    }

    // 26. Start needs a registered player, or one who chose to register later; anyone else
    // gets the registration popup, whose Later button lets them play.
    private void StartPressed()
    {
        if (!Pressed(Start_But) || !MainScreenFree) return;
        popup = true;
        int login = Prefs.GetInt(LOGIN);
        bool later = login == 0 && RegistrationLater.IsChosen(World);
        if (login == 0 && !later) Show(LOGIN_popup, true);
        if (login != 1 && !later) return;
        if (Prefs.GetInt(IMMUNITETLEVEL) < 0) Prefs.SetInt(IMMUNITETLEVEL, 0);
        Log.Info("STARTbut");
        Click();
        Show(WashHands_popup, true);
        Show(Screen_Buttons, false);
    }
}
