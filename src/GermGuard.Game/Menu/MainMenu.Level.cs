using GermGuard.Engine;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;
using static GermGuard.Game.Profile.ProfileKeys;
using GermGuard.Game.Network;

namespace GermGuard.Game.Menu;

// The frame steps around a level: the advert and ranking buttons, the counters, pause, resume,
// leaving the level and washing hands.
public sealed partial class MainMenu
{
    // Numbers last written to each label, so a label's text is only rebuilt when it changes.
    private enum Shown { Mask, Attackers, Protein, Vaccine, Spray, Alcohol, Lightning, Shield, Level, HudLevel, Rank, Count }
    private readonly int[] _shown = NewShown();

    private static int[] NewShown()
    {
        var shown = new int[(int)Shown.Count];
        Array.Fill(shown, int.MinValue);
        return shown;
    }

    private void ShowNumber(Text? label, Shown slot, int value, string? unknown = null)
    {
        if (label is null || _shown[(int)slot] == value) return;
        _shown[(int)slot] = value;
        label.Value = unknown is not null && value < 1 ? unknown : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>What the rank badge shows until the player's place is known.</summary>
    public const string UnknownPlace = "\u2013";

    // 1. The advert button asks for an advert; whether one is ready is the advert side's business.
    private void RewardedAdvert()
    {
        if (Pressed(RewardedAd_But) && MainScreenFree) RewardedAd?.WatchAd();
    }

    // 2. Bright with its marker while an advert is ready, dimmed without it otherwise.
    private void AdvertLook()
    {
        if (RewardedAd_But is null) return;
        bool ready = RewardedAd is { ad_is_active: true };
        if (RewardedAd_But.GetComponent<Image>() is { } image)
            image.Color = ready ? Color.White : Color.FromBytes(255, 255, 255, AdvertDimmedAlpha);
        Show(ChildOf(RewardedAd_But, 0), ready);
    }

    private bool Reachable => World.Services.Get<IReachability>()?.IsReachable ?? true;

    // 3. The ranking needs the internet: without it the button stays in its place, dimmed, and
    // says "Offline" where the place stands. Its badge shows the player's place, a dash until a
    // place has come (places start at 1, so the empty record's 0 is no place).
    private void RankingLook()
    {
        if (Ranking_But is null) return;
        bool online = Reachable;
        if (Ranking_But.GetComponent<Button>() is { } button) button.Interactable = online;
        Show(ChildOf(Ranking_But, 0), online);
        if (Ranking_Offline is not null && Ranking_Offline.ActiveSelf == online) Ranking_Offline.SetActive(!online);
        var label = ChildOf(ChildOf(Ranking_But, 0), 0)?.GetComponent<Text>();
        ShowNumber(label, Shown.Rank, Data_from_Server?.rank?.ranking ?? 0, UnknownPlace);
    }

    // 4. The inventory counters and the attackers left in the level.
    private void Counters()
    {
        ShowNumber(maskcount, Shown.Mask, Prefs.GetInt(MASK));
        var viruses = GameHub?.Virus_Smash_Conrol;
        ShowNumber(attackercount, Shown.Attackers, viruses is null ? 0 : 2 * viruses.VIRUS_TOTAL_COUNT - viruses.smashed);
        ShowNumber(proteincount, Shown.Protein, Prefs.GetInt(PROTEIN));
        ShowNumber(vaccinecount, Shown.Vaccine, Prefs.GetInt(VACCINE));
        ShowNumber(spraycount, Shown.Spray, Prefs.GetInt(SPRAY));
        ShowNumber(alchocolcount, Shown.Alcohol, Prefs.GetInt(ALCHOHOL));
        ShowNumber(lightningcount, Shown.Lightning, Prefs.GetInt(LIGHTNING));
        ShowNumber(shieldcount, Shown.Shield, Prefs.GetInt(SHIELD));
    }

    // 5. Pause, from the button or from the host (Esc, focus lost). A request while already
    // paused is dropped, so Esc never re-opens the pause buttons under the leave-level question.
    private void Pause()
    {
        bool asked = Pressed(Pause_But) || (_pauseRequested && !PAUSED);
        _pauseRequested = false;
        if (!asked || !On(Pause_But) || On(GameHub?.GamePlay?.GameOver_Popup) || !On(Level_But)) return;
        Show(Resume_But, true);
        Show(Exit_But, true);
        Log.Info("pausebut");
        Click();
        Show(PAUSE_popup, true);
        PAUSED = true;
        Time.TimeScale = 0f;
        World.Audio.ListenerVolume = 0f;
    }

    // 6.
    private void Resume()
    {
        if (!Pressed(Resume_But) || !On(Resume_But) || !On(PAUSE_popup) || !On(Level_But)) return;
        Log.Info("resumebut");
        NormalTimeAndSound();
        Click();
        Show(PAUSE_popup, false);
        PAUSED = false;
    }

    // 7. Leaving is asked once more before the level is thrown away.
    private void AskBeforeLeaving()
    {
        if (!Pressed(Exit_But) || !On(Exit_But) || !On(PAUSE_popup) || !On(Level_But)) return;
        Click();
        Show(Resume_But, false);
        Show(Exit_But, false);
        Show(Never_Stop_popup, true);
    }

    // 8. Time and sound come back before "Home" loads, so the new scene starts neither frozen nor silent.
    private void LeaveLevel()
    {
        if (!Pressed(Sorry_But) || !On(Sorry_But) || !On(Level_But) || !On(Never_Stop_popup)) return;
        NormalTimeAndSound();
        Click();
        PAUSED = false;
        World.Scenes.Load(GameSetup.HomeScene);
    }

    // 9. Back to play; the pause buttons stay hidden until the next pause.
    private void KeepPlaying()
    {
        if (!Pressed(Sure_But) || !On(Sure_But) || !On(Level_But) || !On(Never_Stop_popup)) return;
        Log.Info("resumebut");
        Click();
        NormalTimeAndSound();
        Click();
        Show(Never_Stop_popup, false);
        Show(PAUSE_popup, false);
        PAUSED = false;
    }

    private void NormalTimeAndSound()
    {
        Time.TimeScale = 1f;
        World.Audio.ListenerVolume = 1f;
    }

    // 10. Washing starts the loading bar when every supply a level needs is in stock; what is
    // missing wiggles (protein gets no hint).
    private void WashHands()
    {
        if (!Pressed(washhand_But) || On(progress_bar) || !On(WashHands_popup)) return;
        Log.Info("washhandbut");
        int alcohol = Prefs.GetInt(ALCHOHOL), vaccines = Prefs.GetInt(VACCINE), masks = Prefs.GetInt(MASK);
        if (alcohol >= 1 && vaccines >= 1 && masks >= 1 && Prefs.GetInt(PROTEIN) >= 1)
        {
            Log.Info("Baslaya Biler");
            Show(Screen_Buttons, false);
            Click();
            Show(progress_bar, true);
            Show(back_wash, false);
            Show(washhand_But, false);
        }
        if (vaccines == 0 && Prefs.GetInt(IMMUNITETLEVEL) == 0) Wiggle(vksin);
        if (alcohol == 0) Wiggle(ChildOf(washhand_But, 0));
        if (masks == 0) Wiggle(msk);
    }

    // 11. The level being played is one more than the levels won; the level's own bar shows the same number.
    private void LevelNumber()
    {
        int level = (int)Math.Min(int.MaxValue, PlayerLevel.Shown(Prefs.GetInt(LEVELNUM)));
        ShowNumber(level_num?.GetComponentInChildren<Text>(), Shown.Level, level);
        ShowNumber(Level_Hud, Shown.HudLevel, level);
    }

    // 12.
    private void NoAlcohol()
    {
        if (Pressed(washhand_But) && !On(progress_bar) && Prefs.GetInt(ALCHOHOL) == 0 && On(WashHands_popup))
            Log.Info("alcocol==0");
    }

    // 13. The way back from washing is a fresh scene.
    private void BackFromWashing()
    {
        if (!Pressed(back_wash) || !On(WashHands_popup)) return;
        Log.Info("washback");
        Click();
        Show(WashHands_popup, false);
        popup = false;
        World.Scenes.Reload();
    }
}
