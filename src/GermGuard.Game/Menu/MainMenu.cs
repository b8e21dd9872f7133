using GermGuard.Engine;
using GermGuard.Game.Online;
using GermGuard.Game.Profile;
using GermGuard.Game.Rewards;

namespace GermGuard.Game.Menu;

/// <summary>The main menu: navigation between the popups, pause, volumes and the main-screen counters.</summary>
public sealed partial class MainMenu : Behaviour
{
    public Rewards_Ads RewardedAd = null!;
    public Get_user_data Data_from_Server = null!;
    public Game_Hub GameHub = null!;
    public bool PAUSED;

    public GameObject Start_But = null!, Settings_But = null!, Shop_But = null!, Me_But = null!, Ranking_But = null!,
        Rank_close = null!, Info_But = null!, Pause_But = null!, set_close = null!, shop_close = null!,
        progress_bar = null!, shop_jump = null!, level_num = null!, Resume_But = null!, Exit_But = null!, Back_But = null!;
    public GameObject Sure_But = null!, Sorry_But = null!, RewardedAd_But = null!;
    public GameObject INFO_popup = null!, SETTING_popup = null!, SHOP_popup = null!, Never_Stop_popup = null!, RANKING_popup = null!;
    public Text proteincount = null!, vaccinecount = null!, alchocolcount = null!, maskcount = null!, spraycount = null!,
        attackercount = null!, lightningcount = null!, shieldcount = null!;
    public GameObject music_level = null!, sound_level = null!;
    public GameObject vksin = null!, msk = null!;
}
