using System.Globalization;

namespace GermGuard.Leaderboard.Ranking;

/// <summary>
/// ISO weeks (Monday to Sunday, UTC) as consecutive numbers: the count of whole weeks since
/// Monday 0001-01-01, so "four weeks ago" is a subtraction. Shown as "YYYY-Www".
/// </summary>
internal static class IsoWeek
{
    /// <summary>Past weeks kept readable beside the running one; older weeks are dropped.</summary>
    public const int KeptWeeks = 4;

    /// <summary>True for the running week <paramref name="current"/> and the <see cref="KeptWeeks"/> before it.</summary>
    public static bool IsKept(int week, int current) => week <= current && week >= current - KeptWeeks;

    /// <summary>The week holding the UTC moment <paramref name="now"/>.</summary>
    public static int Of(DateTimeOffset now) => DateOnly.FromDateTime(now.UtcDateTime).DayNumber / 7;

    /// <summary>"2026-W52" for the week number <paramref name="week"/>.</summary>
    public static string Label(int week)
    {
        var monday = DateOnly.FromDayNumber(week * 7).ToDateTime(TimeOnly.MinValue);
        return string.Create(CultureInfo.InvariantCulture, $"{ISOWeek.GetYear(monday):D4}-W{ISOWeek.GetWeekOfYear(monday):D2}");
    }

    /// <summary>Reads "YYYY-Www" (week 01 to 52 or 53 as the year has); false for anything else.</summary>
    public static bool TryParse(string? text, out int week)
    {
        week = 0;
        if (text is not { Length: 8 } || text[4] != '-' || text[5] != 'W'
            || !int.TryParse(text.AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture, out var year)
            || !int.TryParse(text.AsSpan(6, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            || year < 1 || number < 1 || number > ISOWeek.GetWeeksInYear(year))
        {
            return false;
        }
        week = DateOnly.FromDateTime(ISOWeek.ToDateTime(year, number, DayOfWeek.Monday)).DayNumber / 7;
        return true;
    }
}
