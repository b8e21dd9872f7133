using System.Globalization;
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Effects;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Online;

/// <summary>Builds the leaderboard rows from the held top list, once per run of the scene.</summary>
public sealed partial class Leaderboard : Behaviour
{
    /// <summary>Distance between rows, in the content's units.</summary>
    public const float RowPitch = 30f;

    public string[] medal = ["medal.1", "medal.2", "medal.3"];
    public GameObject username_static = null!;
    public GameObject ranking_static = null!;
    public List<GameObject> Rank_Item = new();
    public GameObject Content = null!;
    public GameObject? Instantiated_Item;
    public bool finishload;
    public Get_user_data Data_From_Server = null!;

    /// <summary>Content units per row unit: the scene draws rows larger than the row pitch's units.</summary>
    public float Scale = 1f;

    public override void Awake() => Data_From_Server = FindByType<Get_user_data>()!;

    public override void Update()
    {
        // The popup asks for a fresh list as it opens: the one held from before may be older
        // than the player's last upload, so the rows are built again when the fresh one comes.
        if (Data_From_Server is { loaded: true } && (!finishload || _listShown != Data_From_Server.ListVersion))
        {
            _listShown = Data_From_Server.ListVersion;
            Create_List();
            finishload = true;
            ShowOwnPlace();
            // The two replies of a fetch come in either order: a place still out when the rows are
            // built is shown when it comes, not left at the one held before.
            _placeAwaited = Data_From_Server.RankReplies < Data_From_Server.RankFetches ? Data_From_Server.RankFetches : 0;
        }
        else if (_placeAwaited > 0 && Data_From_Server.RankReplies >= _placeAwaited)
        {
            ShowOwnPlace();
            _placeAwaited = 0;
        }
        SetLabel(username_static, Prefs.GetString(ProfileKeys.USERNAME));
        UpdateTabs();
    }

    private int _listShown = -1;

    // The place fetch the shown rows came with, while its reply is still out; 0 when none is.
    private int _placeAwaited;

    private void ShowOwnPlace() => SetLabel(ranking_static, Data_From_Server.rank.ranking.ToString(CultureInfo.InvariantCulture));

    public void Create_List()
    {
        var rows = Data_From_Server.root.list;
        int n = rows.Length;
        var template = Rank_Item[0];
        foreach (var old in Content.Children.ToList())
            if (old != template) Destroy(old);
        template.Transform.LocalPosition = new Vector3(0, (RowPitch * n - 20f) * Scale, 0);
        if (Content.RectTransform is { } content) content.SizeDelta = new Vector2(20f, RowPitch * n * Scale);
        int place = 0;
        for (int i = 0; i < n; i++)
        {
            var row = Instantiate(template, Content);
            row.SetActive(true);
            Instantiated_Item = row;
            var t = template.Transform.LocalPosition;
            row.Transform.LocalPosition = new Vector3(t.X, t.Y - RowPitch * i * Scale, 0);
            row.Transform.LocalScale = template.Transform.LocalScale;
            FillRow(row, rows[i]);
            // The top list carries no places: it runs from the first place down, so a row whose
            // level equals the one above shares its place, as every other board numbers ties.
            if (i == 0 || rows[i].score != rows[i - 1].score) place = i + 1;
            ShowPlace(row, rows[i].ranking > 0 ? rows[i].ranking : place);
        }
    }

    /// <summary>A row's name, level and flag, and for a verified best its tick and Watch button.</summary>
    private void FillRow(GameObject row, LeaderboardUser user)
    {
        SetLabel(row.Child(0), user.username);
        SetLabel(row.Child(1), PlayerLevel.Text(user.score));
        if (row.Child(2).GetComponent<Get_Flag>() is { } flag) flag.flag_num = user.flag;
        row.Child(5).SetActive(user.verified);
        var watch = row.Child(6);
        watch.SetActive(user.verified);
        if (user.verified && watch.GetComponent<Button>() is { } button)
        {
            button.RemoveAllListeners();
            string name = user.username;
            button.OnClick(() => Watch(name));
        }
    }

    /// <summary>A row's place: a medal for the first three places (shared by ties), the number after.</summary>
    private void ShowPlace(GameObject row, int place)
    {
        bool medal = place is >= 1 and <= 3;
        SetLabel(row.Child(3), medal ? "" : place.ToString(CultureInfo.InvariantCulture));
        if (medal && row.Child(4).GetComponent<Image>() is { } img) img.Picture = MedalOf(place);
        row.Child(4).SetActive(medal);
    }

    internal static void SetLabel(GameObject? o, string value)
    {
        if (o?.GetComponent<Text>() is { } t) t.Value = value;
    }
}
