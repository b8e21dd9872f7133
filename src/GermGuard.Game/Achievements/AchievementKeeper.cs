using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Achievements;

/// <summary>
/// Keeps the statistics that follow from the profile's own figures (coins, supplies, levels won,
/// time in a level) by watching them change, earns the achievements they reach and hands each
/// to the toast. The events the profile does not show (a smash, a sneeze, a mask put on, a daily
/// gift) are counted where they happen, through <see cref="Stats"/>.
/// </summary>
public sealed class AchievementKeeper : Behaviour
{
    public Game_Hub GameHub = null!;
    public AchievementToast? Toast;

    /// <summary>Today, for the dates earned; a test may fix it.</summary>
    public Func<DateOnly> Today = static () => DateOnly.FromDateTime(DateTime.Now);

    private bool _watching;
    private int _coins, _levels;
    private readonly int[] _stock = new int[Stats.Supplies.Length];
    private int _immunity;
    // The level in play: its end (won, lost) is counted once, what it spent and whether it hurt.
    private bool _inLevel, _ended, _hit;
    private readonly bool[] _spent = new bool[Stats.Supplies.Length];
    private float _seconds;
    private readonly List<Achievement> _fresh = new();
    private long _lookedAt = -1;

    public override void Update()
    {
        if (!_watching)
        {
            // The first frame: the start-up figures (first-run defaults, the one-time reset) are
            // where counting starts, not changes.
            TakeBaseline();
            FirstStart();
            _watching = true;
            return;
        }
        // The figures and the goals read some fifty entries: only in a frame after the profile
        // changed (a value that did not change cannot have moved a count). The level's own
        // course (its start, its end, its seconds) is followed every frame.
        long version = Prefs.Version;
        bool changed = version < 0 || version != _lookedAt;
        if (changed)
        {
            WatchCoins();
            WatchSupplies();
        }
        WatchLevel(changed);
        // The level's own counts (a second played, a level left) are changes too.
        if (changed || Prefs.Version != version) AchievementList.EarnNew(Prefs, Today, _fresh);
        _lookedAt = Prefs.Version;
        foreach (var a in _fresh)
        {
            Log.Info($"achievement earned: {a.Id}");
            Toast?.Queue(a);
        }
        // Shown at once, sent with the next upload: now, or when the network comes back.
        var uploads = GameHub?.Menu_Control?.Data_from_Server;
        if (_fresh.Count > 0) uploads?.Send_User_Info();
        _fresh.Clear();
        while (uploads is not null && uploads.granted.TryDequeue(out var granted)) Toast?.Queue(granted);
    }

    // Leaving the scene mid-level (the pause's way home, or the window closed) leaves the level.
    public override void OnDestroy()
    {
        if (_watching && _inLevel && !_ended) LevelLeft();
        FlushSeconds();
    }

    private void TakeBaseline()
    {
        _coins = Prefs.GetInt(ProfileKeys.COIN);
        _levels = Prefs.GetInt(ProfileKeys.LEVELNUM);
        for (int i = 0; i < _stock.Length; i++) _stock[i] = Prefs.GetInt(Stats.Supplies[i]);
        _immunity = Prefs.GetInt(ProfileKeys.IMMUNITETLEVEL);
    }

    /// <summary>
    /// A profile from before achievements: its levels count as won, and what it already shows is
    /// earned at once, told by one toast instead of one each.
    /// </summary>
    private void FirstStart()
    {
        if (Prefs.GetInt(AchievementList.Started) != 0) return;
        Stats.RaiseTo(Prefs, Stats.Won, Prefs.GetInt(ProfileKeys.LEVELNUM));
        Stats.RaiseTo(Prefs, Stats.Played, Prefs.GetInt(Stats.Won));
        var earned = AchievementList.EarnNew(Prefs, Today());
        Prefs.SetInt(AchievementList.Started, 1);
        if (earned.Count == 0) return;
        Log.Info($"achievements earned from earlier play: {earned.Count}");
        Toast?.QueueSummary(earned);
        GameHub?.Menu_Control?.Data_from_Server?.Send_User_Info();
    }

    private void WatchCoins()
    {
        int coins = Prefs.GetInt(ProfileKeys.COIN);
        if (coins > _coins) Stats.Add(Prefs, Stats.CoinsEarned, coins - _coins);
        else if (coins < _coins) Stats.Add(Prefs, Stats.CoinsSpent, _coins - coins);
        _coins = coins;
    }

    private void WatchSupplies()
    {
        for (int i = 0; i < _stock.Length; i++)
        {
            int now = Prefs.GetInt(Stats.Supplies[i]);
            if (now < _stock[i])
            {
                Stats.Add(Prefs, Stats.Used(Stats.Supplies[i]), _stock[i] - now);
                if (_inLevel && !_ended) _spent[i] = true;
            }
            _stock[i] = now;
        }
    }

    private void WatchLevel(bool changed)
    {
        var progress = GameHub?.Progressing_Level;
        var play = GameHub?.GamePlay;
        bool inLevel = progress is { canstartlevel: true };
        if (inLevel && !_inLevel) LevelStarted();
        else if (!inLevel && _inLevel && !_ended) LevelLeft();
        _inLevel = inLevel;

        if (changed)
        {
            int immunity = Prefs.GetInt(ProfileKeys.IMMUNITETLEVEL);
            if (_inLevel && !_ended && immunity < _immunity) _hit = true;
            _immunity = immunity;

            int levels = Prefs.GetInt(ProfileKeys.LEVELNUM);
            if (levels > _levels && _inLevel && !_ended) LevelWon();
            _levels = levels;
        }
        if (_inLevel && !_ended && play is { gameover: true }) LevelLost();

        if (_inLevel && !_ended)
        {
            _seconds += Time.DeltaTime;
            if (_seconds >= 1f) FlushSeconds();
        }
    }

    private void FlushSeconds()
    {
        int whole = (int)_seconds;
        if (whole <= 0) return;
        Stats.Add(Prefs, Stats.Seconds, whole);
        _seconds -= whole;
    }

    private void LevelStarted()
    {
        Stats.Add(Prefs, Stats.Played);
        _ended = false;
        _hit = false;
        Array.Clear(_spent);
    }

    private void LevelWon()
    {
        _ended = true;
        Stats.LevelWon(Prefs);
        if (!_hit) Stats.Add(Prefs, Stats.Flawless);
        bool none = true, all = true;
        for (int i = 0; i < _spent.Length; i++)
        {
            if (_spent[i]) none = false;
            else if (Array.IndexOf(Stats.LevelSupplies, Stats.Supplies[i]) >= 0) all = false;
        }
        if (none) Stats.Add(Prefs, Stats.NoSupplyWins);
        if (all) Stats.Add(Prefs, Stats.AllSupplyLevels);
    }

    private void LevelLost()
    {
        _ended = true;
        Stats.Add(Prefs, Stats.Lost);
        Stats.RunBroken(Prefs);
    }

    private void LevelLeft()
    {
        _ended = true;
        Stats.Add(Prefs, Stats.Left);
        Stats.RunBroken(Prefs);
    }

    /// <summary>True while a level is played and not yet over: no toast covers its last seconds.</summary>
    public bool LevelRunning => _inLevel && !_ended;
}
