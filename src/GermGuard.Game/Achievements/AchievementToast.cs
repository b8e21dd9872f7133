using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Achievements;

/// <summary>
/// The note that says an achievement was earned: its medal, its name and a chime, at the top
/// centre above every card (no popup has a button there). It never takes a press: none of its
/// parts is a press target. Earned ones wait their turn, and none shows while a level is being
/// played, so its last seconds stay clear (they show when it is over), nor over the opening film.
/// </summary>
public sealed class AchievementToast : Behaviour
{
    public const float ShowSeconds = 3f;

    public Game_Hub GameHub = null!;
    public AchievementKeeper? Keeper;
    public GameObject Note = null!;
    public Image Icon = null!;
    public Text Title = null!, Name = null!;

    private readonly Queue<(string Title, string Name, string Icon)> _waiting = new();
    private float _left;
    private Menu.Skip_Trailer? _trailer;

    public override void Start() => _trailer = FindByType<Menu.Skip_Trailer>();

    // The opening film covers the screen: what was earned waits for the main screen.
    private bool TrailerPlaying => _trailer?.trailer is { IsLive: true, IsPlaying: true };

    /// <summary>Toasts waiting, the one showing aside.</summary>
    public int Waiting => _waiting.Count;

    public bool Showing => Note.ActiveSelf;

    public void Queue(Achievement a) => _waiting.Enqueue(("Achievement earned", a.Name, a.Icon));

    /// <summary>One toast for many earned at once (a profile's earlier play).</summary>
    public void QueueSummary(IReadOnlyCollection<Achievement> earned)
    {
        if (earned.Count == 1) Queue(earned.First());
        else _waiting.Enqueue(("Welcome back", $"{earned.Count} achievements earned", "icon.trophy"));
    }

    public override void Update()
    {
        if (Note.ActiveSelf)
        {
            _left -= Time.UnscaledDeltaTime;
            if (_left <= 0) Note.SetActive(false);
            return;
        }
        if (_waiting.Count == 0 || Keeper is { LevelRunning: true } || TrailerPlaying) return;
        var (title, name, icon) = _waiting.Dequeue();
        Title.Value = title;
        Name.Value = name;
        Icon.Picture = icon;
        _left = ShowSeconds;
        // Over whatever popup came up last (the level's end raises its own above the rest).
        Note.SetAsLastSibling();
        Note.SetActive(true);
        MenuSound.Play(GameHub, GameHub?.Menu_Control?.mask_complete ?? "");
    }

    /// <summary>The note, under canvas; built last so it draws over the popups.</summary>
    public static AchievementToast Build(HomeContext ctx)
    {
        var size = new Vector2(720, 112);
        var panel = Ui.Panel(ctx.Canvas, "AchievementToast", new Vector2(0, -70), size, Palette.Paper, new Vector2(0.5f, 1f), 40f);
        panel.Outline = Palette.Gold;
        var note = panel.GameObject;
        var badge = Ui.Picture(note, "Badge", "badge.earned", new Vector2(-size.X / 2 + 70, 0), new Vector2(100, 100));
        var icon = Ui.Picture(note, "Icon", "icon.trophy", new Vector2(-size.X / 2 + 70, 8), new Vector2(60, 60));
        var title = Ui.Label(note, "Title", "", new Vector2(60, 24), new Vector2(560, 44), 28, Palette.Muted);
        var name = Ui.Label(note, "Name", "", new Vector2(60, -20), new Vector2(560, 56), 40, Palette.Ink);
        name.Bold = true;
        foreach (var g in new Graphic[] { panel, badge, icon, title, name }) g.RaycastTarget = false;
        note.SetActive(false);
        var toast = ctx.World.CreateObject("AchievementToaster").AddComponent<AchievementToast>();
        (toast.GameHub, toast.Note, toast.Icon, toast.Title, toast.Name) = (ctx.Hub, note, icon, title, name);
        return toast;
    }
}
