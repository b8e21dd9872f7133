/*
 * Checks the energy and immunity meters and the coin balance on the main screen. The meter tests
 * build a MenuFixture, whose constructor stores the prefs, builds the home scene and runs one
 * frame, then read the MainScreenMeters found in that world. CanvasShows tells whether a hint is
 * visible. The balance test plays a script through HomePlay instead.
 */
using GermGuard.Engine;
using GermGuard.Game.Menu;
using GermGuard.Game.Scenes;

namespace GermGuard.Game.Tests.Menu;

public class MainScreenMetersTests
{
    /// <summary>
    /// The rows at 30 and 29 pin the limit: at 30 a meter keeps its own colour and shows no hint,
    /// at 29 energy turns Palette.Bad.
    /// </summary>
    [Theory]
    [InlineData(100, 100, false, false)]
    [InlineData(30, 30, false, false)]
    [InlineData(29, 100, true, false)]
    [InlineData(100, 5, false, true)]
    [InlineData(0, 0, true, true)]
    public void The_main_screen_shows_both_meters_from_its_first_frame_and_a_hint_for_each_low_one(int energy, int immunity, bool lowEnergy, bool lowImmunity)
    {
        var f = new MenuFixture(("ENERGYLEVEL", energy), ("IMMUNITETLEVEL", immunity));
        var m = f.World.FindByType<MainScreenMeters>()!;
        Assert.Equal(energy / 100f, m.Energy_Fill.FillAmount, 3);
        Assert.Equal(immunity / 100f, m.Immunity_Fill.FillAmount, 3);
        Assert.Equal(energy + "%", m.Energy_Value.Value);
        Assert.Equal(lowEnergy ? Palette.Bad : Palette.Energy, m.Energy_Fill.Color);
        Assert.Equal(lowImmunity ? Palette.Bad : Palette.Immunity, m.Immunity_Fill.Color);
        Assert.Equal(lowEnergy || lowImmunity, CanvasShows(m.Meter_Hint));
        Assert.Equal(lowEnergy, CanvasShows(m.Energy_Hint.GameObject));
        Assert.Equal(lowImmunity, CanvasShows(m.Immunity_Hint.GameObject));
        // With both hints up, immunity must stand higher than energy, so neither hides the other.
        if (lowEnergy && lowImmunity)
            Assert.True(m.Immunity_Hint.GameObject.RectTransform!.AnchoredPosition.Y > m.Energy_Hint.GameObject.RectTransform!.AnchoredPosition.Y);
        Assert.Equal("Low energy: take protein", m.Energy_Hint.Value);
        Assert.Equal("Low immunity: take a vaccine", m.Immunity_Hint.Value);
    }

    [Fact]
    public void A_meter_that_changes_on_the_main_screen_is_shown_at_once()
    {
        var f = new MenuFixture();
        var m = f.World.FindByType<MainScreenMeters>()!;
        Assert.False(CanvasShows(m.Meter_Hint));
        f.Prefs.SetInt("ENERGYLEVEL", 12);
        f.Step();
        Assert.True(CanvasShows(m.Energy_Hint.GameObject));
        Assert.Equal(0.12f, m.Energy_Fill.FillAmount, 3);
    }

    /// <summary>
    /// Walks up to the root, because an object whose own flag is on is still hidden when a parent
    /// is off.
    /// </summary>
    private static bool CanvasShows(GameObject o)
    {
        for (var at = o; at is not null; at = at.Parent)
            if (!at.ActiveSelf) return false;
        return true;
    }

    [Fact]
    public void The_main_screen_shows_the_coin_balance_in_the_frame_it_first_appears()
    {
        // checked in the frame the main screen comes on, before any physics step could fill it in
        HomePlay.Passed("""
            profile LOGIN int 1
            until active MainMenu.Screen_Buttons within 30
            expect text Coin_Balance/Balance == "250"
            """);
    }
}
