using System.Globalization;
using System.Numerics;
using GermGuard.Engine;
using GermGuard.Game.Profile;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Menu;

/// <summary>One replay file kept in the data folder, as the Replays list shows it.</summary>
/// <param name="File">Its name in the folder, for reading it again.</param>
/// <param name="Played">When the level was played; null when the file does not say.</param>
/// <param name="Outcome">"Won", "Lost" or "Left".</param>
/// <param name="Best">The replay of the best level, kept beside the last ones.</param>
/// <param name="Problem">Why the file cannot be played, or null when it can.</param>
public sealed record ReplayShelfItem(string File, DateTime? Played, int Level, string Outcome, double Seconds, bool Best, string? Problem);

/// <summary>The data folder's replays: the last levels played and the best one.</summary>
public interface IReplayShelf
{
    /// <summary>The files, newest first; one that cannot be read is listed with its problem.</summary>
    IReadOnlyList<ReplayShelfItem> List();

    /// <summary>A file's bytes; throws <see cref="IOException"/> when it cannot be read.</summary>
    byte[] Read(string file);
}

/// <summary>
/// The main screen's Replays button and its list: every kept replay with its date, level, outcome
/// and length, and Watch for each that can be played. The list waits open behind the replay.
/// </summary>
public sealed class ReplaysList : Behaviour
{
    public const string Empty = "No replays yet. Every level you play is kept here: the last 20 and your best.";
    public const string NoFolder = "Replays are kept in the data folder, which cannot be used this time.";
    public const string Unreadable = "Unreadable file";

    public Game_Hub GameHub = null!;
    public GameObject Replays_But = null!, REPLAYS_popup = null!, Replays_close = null!;
    public GameObject Replays_Content = null!, Replays_Message = null!;
    public ScrollView? Replays_View;
    /// <summary>The row copied for every file; hidden itself.</summary>
    public GameObject Replay_Row = null!;
    public ReplayWatch? Watcher;

    /// <summary>The files shown, in row order.</summary>
    public IReadOnlyList<ReplayShelfItem> Items { get; private set; } = [];

    private readonly List<GameObject> _rows = new();

    public override void Update()
    {
        var menu = GameHub?.Menu_Control;
        if (menu is null) return;
        if (REPLAYS_popup.ActiveSelf)
        {
            if (Watcher is { Watching: true }) return;
            if (Press.Taken(World, Replays_close)) Shut(menu);
            else
                for (int i = 0; i < _rows.Count; i++)
                    if (Press.Taken(World, _rows[i].FindDescendant("Replay_Watch_But"))) Watch(i);
            return;
        }
        if (Replays_But is { ActiveInHierarchy: true } && !menu.popup && Press.Taken(World, Replays_But)) Show(menu);
    }

    private void Show(MainMenu menu)
    {
        Log.Info("replaysbut");
        menu.popup = true;
        MenuSound.Play(menu, menu.click);
        Fill();
        REPLAYS_popup.SetActive(true);
    }

    private void Shut(MainMenu menu)
    {
        Log.Info("replaysclose");
        MenuSound.Play(menu, menu.click);
        REPLAYS_popup.SetActive(false);
        menu.popup = false;
    }

    /// <summary>Reads the folder afresh and builds a row for each file.</summary>
    public void Fill()
    {
        foreach (var row in _rows) Destroy(row);
        _rows.Clear();
        var shelf = World.Services.Get<IReplayShelf>();
        Items = shelf?.List() ?? [];
        for (int i = 0; i < Items.Count; i++) _rows.Add(Row(Items[i], i));
        if (Replays_Content.RectTransform is { } rect) rect.SizeDelta = new Vector2(20f, ReplayScene.RowPitch * Items.Count);
        if (Replays_View is { } view) view.Scroll = 0f;
        string message = shelf is null ? NoFolder : Items.Count == 0 ? Empty : "";
        Replays_Message.SetActive(message.Length > 0);
        if (Replays_Message.GetComponent<Text>() is { } text) text.Value = message;
    }

    private GameObject Row(ReplayShelfItem item, int index)
    {
        var row = Instantiate(Replay_Row, Replays_Content);
        row.SetActive(true);
        row.Transform.LocalPosition = new Vector3(0, -ReplayScene.RowPitch * (index + 0.5f), 0);
        bool bad = item.Problem is not null;
        Set(row, "Date", item.Played is { } when ? when.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) : "");
        Set(row, "Level", bad ? "" : item.Level.ToString(CultureInfo.InvariantCulture));
        Set(row, "Outcome", bad ? Unreadable : item.Outcome);
        Set(row, "Length", bad ? "" : ReplayWatch.Clock(item.Seconds));
        if (row.FindDescendant("Outcome")?.GetComponent<Text>() is { } outcome)
            outcome.Color = bad ? Palette.Bad : item.Outcome == "Won" ? Palette.Good : Palette.Ink;
        row.FindDescendant("Best")?.SetActive(item.Best && !bad);
        row.FindDescendant("Replay_Watch_But")?.SetActive(!bad);
        return row;
    }

    private static void Set(GameObject row, string name, string value)
    {
        if (row.FindDescendant(name)?.GetComponent<Text>() is { } t) t.Value = value;
    }

    /// <summary>Plays row i's file over the list; a file gone bad since says so in its row.</summary>
    public void Watch(int i)
    {
        if (i < 0 || i >= Items.Count || Watcher is null || World.Services.Get<IReplayShelf>() is not { } shelf) return;
        var item = Items[i];
        string problem;
        try
        {
            var bytes = shelf.Read(item.File);
            string title = $"Level {item.Level.ToString(CultureInfo.InvariantCulture)}: {item.Outcome}";
            if (Watcher.Watch(bytes, title, out problem)) return;
        }
        catch (IOException e) { problem = e.Message; }
        Log.Info($"replay {item.File} not played: {problem}");
        Set(_rows[i], "Outcome", Unreadable);
        if (_rows[i].FindDescendant("Outcome")?.GetComponent<Text>() is { } text) text.Color = Palette.Bad;
        _rows[i].FindDescendant("Replay_Watch_But")?.SetActive(false);
    }
}
