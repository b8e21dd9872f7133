using System.Globalization;
using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Achievements;

/// <summary>
/// The achievements page: its trophy button opens it (from the main screen, when no other popup
/// is up), its tabs switch between the achievements and the statistics, and it is filled afresh
/// each time it opens.
/// </summary>
public sealed class AchievementsPage : Behaviour
{
    public Game_Hub GameHub = null!;
    public GameObject Open_But = null!, Popup = null!, Close = null!;
    public GameObject Tab_Achievements = null!, Tab_Statistics = null!;
    public GameObject List = null!, Figures = null!;
    public AchievementCell[] Cells = [];
    public Text[] Values = [];

    /// <summary>The statistics shown, in order, with how each is read from the profile.</summary>
    public static readonly (string Label, Func<IPrefs, string> Value)[] Figures_ =
    [
        ("Levels played", Int(Stats.Played)),
        ("Levels won", Int(Stats.Won)),
        ("Levels lost", Int(Stats.Lost)),
        ("Levels left", Int(Stats.Left)),
        ("Longest run of wins", Int(Stats.BestWinRun)),
        ("Viruses smashed", Int(Stats.Smashed)),
        ("Sneezes", Int(Stats.Sneezes)),
        ("Masks put on", Int(Stats.MasksOn)),
        ("Time played", p => TimeText(p.GetInt(Stats.Seconds))),
        ("Coins earned", Int(Stats.CoinsEarned)),
        ("Coins spent", Int(Stats.CoinsSpent)),
        ("Daily gifts claimed", Int(Stats.Gifts)),
        ("Longest run of days", Int(Stats.BestGiftRun)),
        ("Alcohol used", Int(Stats.Used(ProfileKeys.ALCHOHOL))),
        ("Vaccines used", Int(Stats.Used(ProfileKeys.VACCINE))),
        ("Protein used", Int(Stats.Used(ProfileKeys.PROTEIN))),
        ("Sprays used", Int(Stats.Used(ProfileKeys.SPRAY))),
        ("Shields used", Int(Stats.Used(ProfileKeys.SHIELD))),
        ("Lightning used", Int(Stats.Used(ProfileKeys.LIGHTNING))),
        ("Masks used", Int(Stats.Used(ProfileKeys.MASK))),
    ];

    public override void Update()
    {
        var menu = GameHub?.Menu_Control;
        if (menu is null) return;
        if (Popup.ActiveSelf)
        {
            if (menu.Data_from_Server is { } board && board.shares_version != _sharesShown) ShowShares(board);
            if (Press.Taken(World, Close)) Shut(menu);
            else if (Press.Taken(World, Tab_Achievements)) ShowTab(false);
            else if (Press.Taken(World, Tab_Statistics)) ShowTab(true);
            return;
        }
        if (Open_But is { ActiveInHierarchy: true } && !menu.popup && Press.Taken(World, Open_But))
        {
            Log.Info("achievementsbut");
            menu.popup = true;
            MenuSound.Play(menu, menu.click);
            Fill();
            ShowTab(false);
            Popup.SetActive(true);
            // The shares of the last answer show at once; a fresh one replaces them when it comes.
            if (menu.Data_from_Server is { } board)
            {
                ShowShares(board);
                board.Get_Shares();
            }
        }
    }


    private void Shut(Menu.MainMenu menu)
    {
        Log.Info("achievementsclose");
        MenuSound.Play(menu, menu.click);
        Popup.SetActive(false);
        menu.popup = false;
    }

    private void ShowTab(bool statistics)
    {
        List.SetActive(!statistics);
        Figures.SetActive(statistics);
        Tab_Achievements.GetComponent<Image>()!.Color = statistics ? Scenes.Palette.Muted : Scenes.Palette.Secondary;
        Tab_Statistics.GetComponent<Image>()!.Color = statistics ? Scenes.Palette.Secondary : Scenes.Palette.Muted;
    }

    /// <summary>Writes the page from the profile: earned ones first, newest first, then the rest in list order.</summary>
    public void Fill()
    {
        var order = AchievementList.All
            .Select((a, i) => (a, i, on: AchievementList.EarnedOn(Prefs, a)))
            .OrderBy(static x => x.on is null)
            .ThenByDescending(static x => x.on)
            .ThenBy(static x => x.i)
            .ToArray();
        _shown = order.Select(static x => x.a).ToArray();
        for (int i = 0; i < Cells.Length && i < order.Length; i++)
        {
            var (a, _, on) = order[i];
            var cell = Cells[i];
            cell.Badge.Picture = on is null ? "badge.locked" : "badge.earned";
            cell.Icon.Picture = a.Icon;
            // A locked goal shows its icon faded inside the outline.
            cell.Icon.Color = on is null ? new Color(1f, 1f, 1f, 0.35f) : Color.White;
            cell.Name.Value = a.Name;
            cell.Line.Value = a.Line;
            cell.Status.Value = on is { } d ? $"Earned {d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}"
                : a.Counted ? AchievementList.ProgressText(Prefs, a) : "";
            cell.Status.Color = on is null ? Scenes.Palette.Muted : Scenes.Palette.Good;
            cell.Name.Color = on is null ? Scenes.Palette.Muted : Scenes.Palette.Ink;
        }
        for (int i = 0; i < Values.Length; i++) Values[i].Value = Figures_[i].Value(Prefs);
    }

    private int _sharesShown = -1;
    // The achievement in each cell, in the order Fill wrote them.
    private Achievement[] _shown = [];

    /// <summary>Writes each cell's share of the players; hidden (not "0 %") for one the board has not told.</summary>
    private void ShowShares(Online.Get_user_data board)
    {
        _sharesShown = board.shares_version;
        for (int i = 0; i < Cells.Length && i < _shown.Length; i++)
        {
            bool known = board.shares.TryGetValue(_shown[i].Id, out double share);
            var cell = Cells[i];
            cell.Share.GameObject.SetActive(known);
            cell.ShareOf.GameObject.SetActive(known);
            if (known) cell.Share.Value = ShareText(share);
        }
    }

    /// <summary>A whole percentage ("12 %"); a share above nothing but under one in a hundred reads "< 1 %".</summary>
    public static string ShareText(double percent) =>
        percent > 0 && percent < 0.5 ? "< 1 %" : Math.Round(percent, MidpointRounding.AwayFromZero).ToString(CultureInfo.InvariantCulture) + " %";

    private static Func<IPrefs, string> Int(string key) => p => p.GetInt(key).ToString(CultureInfo.InvariantCulture);

    /// <summary>Hours and minutes ("2 h 5 min"), minutes alone under an hour.</summary>
    public static string TimeText(int seconds)
    {
        int minutes = seconds / 60;
        return minutes >= 60 ? $"{minutes / 60} h {minutes % 60} min" : $"{minutes} min";
    }
}
