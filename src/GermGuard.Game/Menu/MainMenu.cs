using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Online;
using GermGuard.Game.Profile;
using GermGuard.Game.Rewards;
using static GermGuard.Game.Profile.ProfileKeys;
using GermGuard.Game.Platform;

namespace GermGuard.Game.Menu;

/// <summary>The main menu: navigation between the popups, pause, volumes and the main-screen counters.</summary>
public sealed partial class MainMenu : Behaviour, IPauseControl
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
    /// <summary>Stands in the rank badge's place on the dimmed ranking button while there is no internet.</summary>
    public GameObject? Ranking_Offline;
    /// <summary>The level being played, in the level's top corner under the attackers left.</summary>
    public Text? Level_Hud;

    /// <summary>Alpha of the advert button while no advert is ready.</summary>
    public const int AdvertDimmedAlpha = 100;

    // Esc or a lost focus asked for a pause since the last frame.
    private bool _pauseRequested;

    public override void Awake()
    {
        Time.TargetFrameRate = 60;
        RewardedAd = FindByType<Rewards_Ads>()!;
        Data_from_Server = FindByType<Get_user_data>()!;
        World.Services.Set<IPauseControl>(this);
    }

    public override void Start()
    {
        if (Slider(sound_level) is { } sounds) sounds.Value = Prefs.GetFloat(VOLUMESOUND);
        if (Slider(music_level) is { } tunes) tunes.Value = Prefs.GetFloat(VOLUMEMUSIC);
        if (music is null) return;
        music.Clip = background;
        music.Play();
    }

    public override void OnDestroy()
    {
        // A reloaded "Home" registers its own menu; until then the host's requests go nowhere.
        if (ReferenceEquals(World.Services.Get<IPauseControl>(), this)) World.Services.Set<IPauseControl>(NoMenu.Instance);
    }

    /// <summary>The host's Esc key and focus loss: taken by the pause step of the next frame.</summary>
    void IPauseControl.RequestPause() => _pauseRequested = true;

    public override void Update()
    {
        RewardedAdvert();
        AdvertLook();
        RankingLook();
        Counters();
        Pause();
        Resume();
        AskBeforeLeaving();
        LeaveLevel();
        KeepPlaying();
        WashHands();
        LevelNumber();
        NoAlcohol();
        BackFromWashing();
        Collection();
        Info();
        BackFromInfo();
        Ranking();
        BackFromRanking();
        Settings();
        CloseSettings();
        Shop(Shop_But);
        Shop(shop_jump);
        CloseShop();
        StoreVolumes();
        TakeVolumes();
        ApplyVolumes();
        StartPressed();
    }

    // ---- the idioms every step uses ----

    private bool Pressed(GameObject? element) => Press.Down(Input, element);

    /// <summary>An object counts as active on its own flag, whatever its parents are.</summary>
    private static bool On(GameObject? o) => o is not null && !o.IsDestroyed && o.ActiveSelf;

    private static void Show(GameObject? o, bool value) => o?.SetActive(value);

    /// <summary>The main screen is showing and no popup holds it.</summary>
    private bool MainScreenFree => On(Screen_Buttons) && !popup;

    private void Click() => MenuSound.Play(this, click);

    private static Slider? Slider(GameObject? o) => o?.GetComponentInChildren<Slider>();

    private static void Wiggle(GameObject? o)
    {
        if (o?.GetComponent<Attention_effect>() is { } effect) effect.wiggle = true;
    }

    private static GameObject? ChildOf(GameObject? o, int index) =>
        o is not null && index < o.ChildCount ? o.Child(index) : null;

    private sealed class NoMenu : IPauseControl
    {
        public static readonly NoMenu Instance = new();
        public void RequestPause() { }
    }
}
