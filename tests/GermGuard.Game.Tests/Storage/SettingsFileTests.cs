/*
 * Checks how SettingsFile stores window and display settings, and how it is bound to the
 * DisplayOptions that the player changes. Tests save or hand-write a file in a fresh folder, then
 * load it again as the next start would. The first class covers round trips, unknown entries,
 * damaged files and bad values; the second goes through Bind and NotifyChanged instead of setting
 * properties and calling Save.
 */
using System.Text.Json.Nodes;
using GermGuard.Game.Storage;

namespace GermGuard.Game.Tests.Storage;

public sealed class SettingsFileTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Shared by each Load of a test, so an empty list at the end means that no load complained.
    /// </summary>
    private readonly List<string> _log = new();

    public void Dispose() => _dir.Dispose();

    private SettingsFile Load() => SettingsFile.Load(_dir.Path, _log.Add);

    [Fact]
    public void Settings_come_back_after_a_restart_and_a_missing_file_means_the_defaults()
    {
        var first = Load();
        // Compares two separate instances, so WindowSettings has to keep its equality by value.
        Assert.Equal(new WindowSettings(), first.Window);
        Assert.Equal(("", 1f, false, true), (first.Language, first.TextScale, first.ReduceFlashing, first.ScreenShake));
        Assert.Empty(_log);

        // The options set below all differ from the defaults asserted above, so one that was not
        // stored would show. The negative X must survive too, as a window may stand left of the
        // main screen.
        first.Window = new WindowSettings { X = -1700, Y = 40, Width = 1500, Height = 900, Maximised = true, FullScreen = true };
        first.Language = "de";
        first.TextScale = 1.5f;
        first.ReduceFlashing = true;
        first.ScreenShake = false;
        first.Save();

        var again = Load();
        Assert.Equal(first.Window, again.Window);
        Assert.Equal(("de", 1.5f, true, false), (again.Language, again.TextScale, again.ReduceFlashing, again.ScreenShake));
        Assert.False(again.HasChanges);
        Assert.Empty(_log);
        // Nothing of it is a profile key: the profile's file is not even there.
        Assert.DoesNotContain(JsonFilePrefs.FileName, _dir.Names());
    }

    [Fact]
    public void A_newer_files_unknown_entries_and_version_are_kept_and_its_known_ones_read()
    {
        // The unknown entries sit at the top level and inside "window", so a save has to merge at
        // both depths instead of writing just what it knows.
        File.WriteAllText(_dir.File(SettingsFile.FileName), """
            {"version": 7, "window": {"width": 1600, "height": 1000, "monitor": "left"},
             "text_scale": 1.25, "colour_filter": {"kind": "deuteranopia", "strength": 0.5}}
            """);
        var s = Load();
        Assert.Equal((1600, 1000), (s.Window.Width, s.Window.Height));
        Assert.Equal(1.25f, s.TextScale);
        s.ScreenShake = false;
        s.Save();

        var root = JsonNode.Parse(File.ReadAllText(_dir.File(SettingsFile.FileName)))!.AsObject();
        // The higher version number stays as it was and is not lowered by the save.
        Assert.Equal(7, (int)root["version"]!);
        Assert.Equal("deuteranopia", (string)root["colour_filter"]!["kind"]!);
        Assert.Equal("left", (string)root["window"]!["monitor"]!);
        Assert.False((bool)root["screen_shake"]!);
        Assert.Empty(_log);
    }

    /// <summary>
    /// In order: an empty file, JSON that breaks off, valid JSON whose root is not an object, and
    /// text that is not JSON.
    /// </summary>
    public static TheoryData<string> Damaged => new() { "", "{\"version\": 1, \"window\": {", "[1, 2]", "\0\0\0garbage" };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_set_aside_with_one_line_and_the_defaults_are_used(string content)
    {
        File.WriteAllText(_dir.File(SettingsFile.FileName), content);
        var s = Load();
        Assert.Equal(new WindowSettings(), s.Window);
        Assert.Equal(1f, s.TextScale);
        var line = Assert.Single(_log);
        Assert.StartsWith("Settings file could not be read", line);
        // The damaged file is moved, not copied: its content is under the new name and the old
        // name is free.
        Assert.Contains(_dir.Names(), n => n.StartsWith(SettingsFile.FileName + ".corrupt-", StringComparison.Ordinal));
        Assert.DoesNotContain(SettingsFile.FileName, _dir.Names());

        // The next save puts a good file in its place.
        s.Save();
        // Drops the line from the first load, so the check below sees what the second one logs.
        _log.Clear();
        Load();
        Assert.Empty(_log);
    }

    [Fact]
    public void A_damaged_file_falls_back_on_the_backup_of_the_last_good_save()
    {
        var s = Load();
        s.TextScale = 1.25f;
        s.Save();
        // The second save turns the file holding 1.25 into the backup, so breaking the main file
        // costs one save: 1.25 comes back, not 1.5 and not the default 1.
        s.TextScale = 1.5f;
        s.Save();
        File.WriteAllText(_dir.File(SettingsFile.FileName), "{ broken");
        var again = Load();
        Assert.Equal(1.25f, again.TextScale);
        Assert.EndsWith("used the backup", Assert.Single(_log));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_falls_back_alone()
    {
        File.WriteAllText(_dir.File(SettingsFile.FileName), """
            {"version": 1, "window": {"x": "left", "y": 30, "width": -5, "height": 800, "full_screen": "yes"},
             "language": 12, "text_scale": 1.4, "reduce_flashing": true}
            """);
        var s = Load();
        // The text in x gives null, width -5 gives 1280 and the text in full_screen gives false,
        // while y and height beside them are kept.
        Assert.Equal(new WindowSettings { X = null, Y = 30, Width = 1280, Height = 800 }, s.Window);
        Assert.Equal("", s.Language);
        // 1.4 is a number but no accepted scale, and it is read as 1.5. The scales 1.25 and 1.5
        // come back unchanged in the tests above.
        Assert.Equal(1.5f, s.TextScale);
        Assert.True(s.ReduceFlashing);
        Assert.Empty(_log);
    }
}

/// <summary>
/// Bind works both ways: it puts stored values into the options, and from then on a change notice
/// writes the options to the file.
/// </summary>
public sealed class SettingsBindingTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_options_the_player_changes_are_stored_and_come_back_in_the_next_run()
    {
        var display = new GermGuard.Game.Options.DisplayOptions { Language = GermGuard.Game.Localization.Language.English };
        var settings = SettingsFile.Load(_dir.Path);
        settings.Bind(display, languageGiven: false);
        Assert.Equal(GermGuard.Game.Localization.Language.English, display.Language); // nothing stored: the system's stays

        display.Language = GermGuard.Game.Localization.Language.German;
        display.TextScale = 1.5f;
        display.ReduceFlashing = true;
        // Save is not called here, so the notice alone must bring the values to disk, where the
        // next Load finds them.
        display.NotifyChanged();

        var next = new GermGuard.Game.Options.DisplayOptions { Language = GermGuard.Game.Localization.Language.English };
        SettingsFile.Load(_dir.Path).Bind(next, languageGiven: false);
        Assert.Equal((GermGuard.Game.Localization.Language.German, 1.5f, true), (next.Language, next.TextScale, next.ReduceFlashing));

        // A language asked for on the command line wins over the stored one.
        var given = new GermGuard.Game.Options.DisplayOptions { Language = GermGuard.Game.Localization.Language.Spanish };
        // German is stored by now, so Spanish can only remain if languageGiven holds the stored
        // language back.
        SettingsFile.Load(_dir.Path).Bind(given, languageGiven: true);
        Assert.Equal(GermGuard.Game.Localization.Language.Spanish, given.Language);
    }
}
