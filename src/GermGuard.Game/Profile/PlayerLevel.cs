using System.Globalization;

namespace GermGuard.Game.Profile;

/// <summary>
/// The one number a player reads as their level, wherever it is shown (main screen, the level's
/// own bar, the board): the level they are on, one more than the levels won. "LEVELNUM" and the
/// board's score hold the levels won; only what is shown adds the one.
/// </summary>
public static class PlayerLevel
{
    public static long Shown(int levelsWon) => (long)levelsWon + 1;

    public static string Text(int levelsWon) => Shown(levelsWon).ToString(CultureInfo.InvariantCulture);
}
