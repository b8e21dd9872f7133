/*
 * Pins down what the profile behaviour writes when "Home" loads and how a wipe clears the store.
 * Loading writes the first-run defaults if FIRSTENTER is missing and the level reset if
 * SECONDUPDATE is missing. A wipe is asked for through DELETE_PREFS, the start-up option or the
 * key chord; it happens in a frame, and the defaults come back only at the next load. MemoryPrefs
 * shows the end state, RecordingPrefs the order of writes, and JsonFilePrefs what reaches the
 * disk.
 */
using GermGuard.Engine;
using GermGuard.Game.Platform;
using GermGuard.Game.Profile;
using GermGuard.Game.Storage;
using GermGuard.Game.Tests.Storage;

namespace GermGuard.Game.Tests.Profile;

public sealed class PlayerPreferenceTests
{
    private const float Frame = 1f / 60;

    // The first run as the game's design writes it, in its order; "SELECTEDMASK" comes twice.
    private static readonly (string Key, object Value)[] FirstRunWrites =
    [
        ("COIN", 250), ("ALCHOHOL", 30), ("VACCINE", 10), ("PROTEIN", 30), ("SPRAY", 5), ("SHIELD", 3),
        ("LIGHTNING", 3), ("MASK", 15), ("ENERGYLEVEL", 100), ("IMMUNITETLEVEL", 100),
        ("VOLUMEMUSIC", 1f), ("VOLUMESOUND", 1f), ("LEVELNUM", 0), ("VIRUS1", 1), ("SELECTEDVIRUS", 1),
        ("SELECTEDMASK", 1), ("SELECTEDGIRL", 1), ("CHARACTER1", 1), ("CHARACTER8", 1), ("SELECTEDMASK", 1),
        ("MASK1", 1), ("FIRSTENTER", 1),
        ("LEVELNUM", 0), ("SECONDUPDATE", 1),
    ];

    /// <summary>
    /// The end state of FirstRunWrites: its 24 writes repeat SELECTEDMASK and LEVELNUM once each,
    /// which leaves these 22 keys. A new default has to go into both tables.
    /// </summary>
    private static readonly Dictionary<string, object> FreshProfile = new()
    {
        ["FIRSTENTER"] = 1, ["SECONDUPDATE"] = 1, ["COIN"] = 250, ["ALCHOHOL"] = 30, ["VACCINE"] = 10,
        ["PROTEIN"] = 30, ["SPRAY"] = 5, ["SHIELD"] = 3, ["LIGHTNING"] = 3, ["MASK"] = 15,
        ["ENERGYLEVEL"] = 100, ["IMMUNITETLEVEL"] = 100, ["VOLUMEMUSIC"] = 1f, ["VOLUMESOUND"] = 1f,
        ["LEVELNUM"] = 0, ["CHARACTER1"] = 1, ["CHARACTER8"] = 1, ["SELECTEDGIRL"] = 1, ["MASK1"] = 1,
        ["SELECTEDMASK"] = 1, ["VIRUS1"] = 1, ["SELECTEDVIRUS"] = 1,
    };

    /// <summary>A world whose "Home" holds just the profile behaviour, loaded once.</summary>
    private static World Home(IPrefs prefs, DeveloperOptions? options = null)
    {
        var world = new World(seed: 1, prefs);
        world.Hooks.Rethrow = true;
        // The options go in before the load, because the behaviour takes them up during it:
        // DELETE_PREFS is already set when Home returns.
        if (options is not null) world.Services.Set(options);
        world.Scenes.Register("Home", w => w.CreateObject("PlayerPreference").AddComponent<PlayerPreference>());
        world.Scenes.LoadNow("Home");
        return world;
    }

    private static PlayerPreference Behaviour(World world) => world.FindByType<PlayerPreference>()!;

    [Fact]
    public void A_fresh_profile_holds_exactly_the_first_run_table()
    {
        var store = new MemoryPrefs();
        Home(store);

        Assert.Equal(FreshProfile.Keys.Order(StringComparer.Ordinal), store.Values.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, value) in FreshProfile)
        {
            // The type is compared too, since a volume stored as the int 1 would be another kind
            // of entry than 1f.
            Assert.Equal(value.GetType(), store.Values[key].GetType());
            Assert.Equal(value, store.Values[key]);
        }
        // "levelnum" in small letters is a second counter beside "LEVELNUM"; the first run leaves
        // it unset.
        Assert.False(store.HasKey("levelnum"));
    }

    [Fact]
    public void The_first_run_writes_come_in_order_with_FIRSTENTER_last_then_the_reset()
    {
        var store = new RecordingPrefs();
        Home(store);

        Assert.Equal(FirstRunWrites.Select(w => (w.Key, (object?)w.Value)), store.Writes);
        Assert.Equal(typeof(float), store.Writes.Single(w => w.Key == "VOLUMEMUSIC").Value!.GetType());
    }

    [Fact]
    public void An_old_profile_without_the_reset_only_starts_the_level_count_again()
    {
        var store = new RecordingPrefs();
        store.Inner.SetInt("FIRSTENTER", 1);
        store.Inner.SetInt("COIN", 1234);
        store.Inner.SetInt("MASK", 2);
        store.Inner.SetInt("CHARACTER3", 1);
        store.Inner.SetInt("ENERGYLEVEL", 40);
        store.Inner.SetInt("LEVELNUM", 17);
        store.Inner.SetInt("levelnum", 18);
        store.Inner.SetFloat("VOLUMEMUSIC", 0.25f);

        Home(store);

        // With FIRSTENTER present the defaults are skipped, and only the missing SECONDUPDATE sets
        // off the two writes of the reset. LEVELNUM falls from 17 to 0 while "levelnum" keeps its
        // 18.
        Assert.Equal([("LEVELNUM", (object?)0), ("SECONDUPDATE", 1)], store.Writes);
        Assert.Equal(1234, store.GetInt("COIN"));
        Assert.Equal(2, store.GetInt("MASK"));
        Assert.Equal(1, store.GetInt("CHARACTER3"));
        Assert.Equal(40, store.GetInt("ENERGYLEVEL"));
        Assert.Equal(18, store.GetInt("levelnum"));
        Assert.Equal(0.25f, store.GetFloat("VOLUMEMUSIC"));
        // SELECTEDGIRL was never stored, so 0 shows that gaps in an old profile are not filled
        // with defaults.
        Assert.Equal(0, store.GetInt("SELECTEDGIRL"));
    }

    [Fact]
    public void A_second_creation_writes_nothing()
    {
        var store = new RecordingPrefs();
        var world = Home(store);
        world.Step(Frame);
        store.Writes.Clear();

        world.Scenes.Reload();
        world.Step(Frame);
        world.Step(Frame);

        // Without a second load the empty list would prove nothing.
        Assert.Equal(2, world.Scenes.LoadCount);
        Assert.Empty(store.Writes);
    }

    [Fact]
    public void The_wipe_erases_everything_once_and_the_defaults_return_at_the_next_load()
    {
        var store = new RecordingPrefs();
        var world = Home(store);
        store.SetInt("COIN", 999);
        store.SetString("USERNAME", "ana");

        Behaviour(world).DELETE_PREFS = true;
        // The flag is only a request: the next frame does the wipe and clears it.
        world.Step(Frame);

        Assert.False(Behaviour(world).DELETE_PREFS);
        // USERNAME is no first-run key, so its loss shows that the wipe reaches beyond the table
        // of defaults.
        foreach (var key in FreshProfile.Keys.Append("USERNAME")) Assert.False(store.HasKey(key), key);
        Assert.Equal(1, world.Log.Lines.Count(l => l.Text == "deleted_prefs"));

        // Not again next frame, and no defaults until "Home" is built anew.
        store.SetInt("COIN", 5);
        world.Step(Frame);
        Assert.Equal(5, store.GetInt("COIN"));
        Assert.Equal(0, store.GetInt("FIRSTENTER"));

        world.Scenes.Reload();
        world.Step(Frame);
        // The reload finds no FIRSTENTER and goes through the first run again, so COIN goes from 5
        // to 250.
        Assert.Equal(1, store.GetInt("FIRSTENTER"));
        Assert.Equal(250, store.GetInt("COIN"));
        Assert.Equal(1, store.GetInt("SECONDUPDATE"));
        Assert.Single(store.Writes, w => w.Key == "*");
    }

    [Fact]
    public void The_start_up_switch_wipes_once_per_run_not_at_every_load()
    {
        var options = new DeveloperOptions { DeletePrefsAtStart = true };
        var store = new MemoryPrefs();
        // Both markers are present, so loading writes nothing and the wipe meets an existing
        // profile.
        store.SetInt("FIRSTENTER", 1);
        store.SetInt("SECONDUPDATE", 1);
        store.SetInt("COIN", 999);

        var world = Home(store, options);
        Assert.True(Behaviour(world).DELETE_PREFS);
        // Loading moves the switch into DELETE_PREFS and turns it off in the options; left on, the
        // reload below would wipe once more.
        Assert.False(options.DeletePrefsAtStart);
        world.Step(Frame);
        Assert.Empty(store.Values);

        world.Scenes.Reload();
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal(250, store.GetInt("COIN"));
        Assert.Equal(1, world.Log.Lines.Count(l => l.Text == "deleted_prefs"));
    }

    [Theory]
    [InlineData(new[] { Key.LeftControl, Key.LeftShift }, Key.Delete, true)]
    [InlineData(new[] { Key.RightControl, Key.RightShift }, Key.Delete, true)]
    [InlineData(new[] { Key.LeftControl }, Key.Delete, false)]
    [InlineData(new[] { Key.LeftShift }, Key.Delete, false)]
    [InlineData(new Key[0], Key.Delete, false)]
    [InlineData(new[] { Key.LeftControl, Key.LeftShift }, Key.Backspace, false)]
    public void Ctrl_shift_delete_wipes_the_profile(Key[] held, Key pressed, bool wipes)
    {
        var store = new MemoryPrefs();
        var world = Home(store);
        foreach (var k in held) world.Input.SetKey(k, true);
        // One frame passes with the modifiers down before the last key is pressed, so keys held
        // since an earlier frame must count towards the chord.
        world.Step(Frame);
        world.Input.SetKey(pressed, true);
        world.Step(Frame);

        // The load has filled the store, so it can be empty only through a wipe.
        Assert.Equal(wipes, store.Values.Count == 0);
        Assert.Equal(wipes, world.Log.Contains("deleted_prefs"));
    }

    [Fact]
    public void Keeping_the_chord_held_wipes_only_once()
    {
        var store = new MemoryPrefs();
        var world = Home(store);
        foreach (var k in new[] { Key.LeftControl, Key.LeftShift, Key.Delete }) world.Input.SetKey(k, true);
        world.Step(Frame);
        // This value marks the store after the first wipe; a second wipe in the frames below would
        // take it away.
        store.SetInt("COIN", 7);
        world.Step(Frame);
        world.Step(Frame);

        Assert.Equal(7, store.GetInt("COIN"));
        Assert.Equal(1, world.Log.Lines.Count(l => l.Text == "deleted_prefs"));
    }

    [Fact]
    public void On_the_real_store_the_first_run_reaches_the_disk_in_one_save_and_a_second_run_saves_nothing()
    {
        using var folder = new TempFolder();
        var log = new StoreLog();
        var store = JsonFilePrefs.Open(folder.Path, log);
        var world = Home(store);
        // Loading has written the defaults but saved nothing yet; the first StepSaved brings one
        // save for all 24 writes.
        Assert.Equal(0, store.SaveCount);
        world.StepSaved(store, Frame);
        Assert.Equal(1, store.SaveCount);

        var reopened = JsonFilePrefs.Open(folder.Path, log);
        foreach (var (key, value) in FreshProfile)
        {
            // The values are boxed, so floats must be told apart first; casting a boxed float to
            // int would throw.
            if (value is float f) Assert.Equal(f, reopened.GetFloat(key));
            else Assert.Equal((int)value, reopened.GetInt(key));
        }
        Assert.Equal(PrefKind.Float, reopened.KindOf("VOLUMESOUND"));

        var secondRun = Home(reopened);
        for (int i = 0; i < 5; i++) secondRun.StepSaved(reopened, Frame);
        // The second run finds both markers and writes nothing, so five frames bring no save.
        Assert.Equal(0, reopened.SaveCount);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void On_the_real_store_a_wipe_reaches_the_disk()
    {
        using var folder = new TempFolder();
        var store = JsonFilePrefs.Open(folder.Path);
        var world = Home(store);
        // The defaults are put on disk first, or FIRSTENTER would be missing from the file without
        // any wipe.
        world.StepSaved(store, Frame);
        Behaviour(world).DELETE_PREFS = true;
        world.StepSaved(store, Frame);

        Assert.False(JsonFilePrefs.Open(folder.Path).HasKey("FIRSTENTER"));
    }

    [Fact]
    public void On_the_real_store_the_two_level_counters_and_the_mask_entries_stay_apart()
    {
        using var folder = new TempFolder();
        var store = JsonFilePrefs.Open(folder.Path);
        var world = Home(store);
        store.SetInt(ProfileKeys.levelnum, 1);
        // LEVELNUM goes from 0 to 1 here. If the store ignored case, it would read the 1 just
        // written to "levelnum" and end at 2.
        store.SetInt(ProfileKeys.LEVELNUM, store.GetInt(ProfileKeys.LEVELNUM) + 1);
        store.SetInt(ProfileKeys.MASK, store.GetInt(ProfileKeys.MASK) - 1);
        world.StepSaved(store, Frame);

        var reopened = JsonFilePrefs.Open(folder.Path);
        Assert.Equal(1, reopened.GetInt("LEVELNUM"));
        Assert.Equal(1, reopened.GetInt("levelnum"));
        Assert.Equal(14, reopened.GetInt("MASK"));
        Assert.Equal(1, reopened.GetInt("MASK1"));
    }

    [Theory]
    [InlineData(1, "CHARACTER1", "MASK1", "VIRUS1")]
    [InlineData(7, "CHARACTER7", "MASK7", "VIRUS7")]
    [InlineData(14, "CHARACTER14", "MASK14", "VIRUS14")]
    public void Numbered_keys_are_named_after_their_number(int n, string character, string mask, string virus)
    {
        Assert.Equal(character, ProfileKeys.Character(n));
        Assert.Equal(mask, ProfileKeys.MaskDesign(n));
        Assert.Equal(virus, ProfileKeys.VirusSkin(n));
    }
}
