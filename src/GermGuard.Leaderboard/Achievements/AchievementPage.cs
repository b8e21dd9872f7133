/*
 * Builds two HTML pages as strings: the whole catalogue with each achievement's share, and one
 * player's standing with held and missing achievements. Both take a StringBuilder from
 * BoardPage.Open, append their content and write the closing tags themselves, so every return path
 * has to end the document. Item writes a row for either page and PlayerForm the lookup form. An
 * achievement is passed around as its index in AchievementCatalog.All, and the same index reads
 * shares.Holders, so that array must cover the whole catalogue. Text such as names is HTML-encoded
 * where it is appended.
 */
using System.Globalization;
using System.Text;
using GermGuard.Awards;
using GermGuard.Leaderboard.Page;

namespace GermGuard.Leaderboard.Achievements;

/// <summary>
/// The page's achievements: the list with each one's share of the players ("/?board=achievements")
/// and one player's ("/?player=NAME"). Plain HTML like the boards; the bars are progress elements,
/// so the page needs no style of its own beyond the sheet.
/// </summary>
internal static class AchievementPage
{
    /// <summary>The list of achievements with their shares, and a form to look up a player.</summary>
    public static string RenderList(AchievementShares shares)
    {
        var html = BoardPage.Open(BoardPage.Tab.Achievements);
        html.Append("<h2>Achievements</h2>");
        PlayerForm(html, "");
        html.Append("<p class=\"note\">").Append(Players(shares.Players)).Append(" registered; each bar is the share of them who hold it.</p>");
        html.Append("<ul class=\"awards\">\n");
        // With showLocked false, a null date means that no player is being asked about, so rows
        // appear in catalogue order, undimmed and without a day.
        for (var i = 0; i < AchievementCatalog.All.Length; i++)
            Item(html, i, earned: null, shares, showLocked: false);
        html.Append("</ul></main></body></html>\n");
        return html.ToString();
    }

    /// <summary>A player's page: standing and every achievement, held ones first with the day earned.</summary>
    public static string RenderPlayer(PlayerAchievements? player, string asked, AchievementShares shares)
    {
        var html = BoardPage.Open(BoardPage.Tab.Achievements);
        // An unknown name ends here with a complete page of its own; shares is not read on this
        // path, and the form keeps what was asked so it can be corrected.
        if (player is null)
        {
            html.Append("<h2>Player</h2>");
            PlayerForm(html, asked);
            // The name comes back as it was asked, so it is encoded, and bdi keeps a right-to-left
            // name from reordering the sentence around it.
            html.Append("<p class=\"empty\">No player is called <bdi>").Append(BoardPage.Html.Encode(asked)).Append("</bdi>.</p></main></body></html>\n");
            return html.ToString();
        }
        html.Append("<h2>Player</h2><section class=\"profile\"><span class=\"place\">");
        BoardPage.Place(html, player.Ranking);
        html.Append("</span><span class=\"player\">");
        BoardPage.Flag(html, player.Flag);
        // The level is the score plus one, so a score of 0 shows Level 1. The cast to long comes
        // before the addition because int.MaxValue + 1 would overflow an int.
        html.Append("<bdi class=\"name\">").Append(BoardPage.Html.Encode(player.Username)).Append("</bdi></span><span class=\"facts\">Place ")
            .Append(player.Ranking.ToString("N0", CultureInfo.InvariantCulture)).Append(" · Level ")
            .Append(((long)player.Score + 1).ToString("N0", CultureInfo.InvariantCulture)).Append("</span></section>");
        // The heading takes the length of Earned as it is, so the list must name each achievement
        // once.
        html.Append("<h2>Achievements: ").Append(player.Earned.Count).Append(" of ").Append(AchievementCatalog.All.Length).Append("</h2>");
        html.Append("<ul class=\"awards\">\n");
        // One slot per catalogue index, null meaning not held; the last loop uses it to find the
        // rows still to write. An index outside the catalogue would throw while it is filled.
        var held = new DateOnly?[AchievementCatalog.All.Length];
        foreach (var e in player.Earned)
            held[e.Index] = e.On;
        // Held ones first, the newest first; then the rest in the game's order.
        foreach (var e in player.Earned.OrderByDescending(static e => e.On).ThenBy(static e => e.Index))
            Item(html, e.Index, e.On, shares, showLocked: true);
        // Writes the empty slots in catalogue order, so the two loops together give one row per
        // achievement. With four achievements, 0 earned on 9 January and 2 on 4 January, the rows
        // come out as 0, 2, 1, 3.
        for (var i = 0; i < held.Length; i++)
        {
            if (held[i] is null)
                Item(html, i, earned: null, shares, showLocked: true);
        }
        html.Append("</ul>");
        PlayerForm(html, "");
        html.Append("</main></body></html>\n");
        return html.ToString();
    }

    /// <summary>
    /// Submitting by GET to "/" produces "/?player=NAME", so the input's name has to stay the query
    /// key. The value is encoded because it sits inside a quoted attribute.
    /// </summary>
    private static void PlayerForm(StringBuilder html, string asked) =>
        html.Append("<form class=\"choices\" method=\"get\" action=\"/\"><label for=\"player\">Player</label>")
            .Append("<input id=\"player\" name=\"player\" required maxlength=\"24\" value=\"").Append(BoardPage.Html.Encode(asked)).Append("\">")
            .Append("<button type=\"submit\">Show</button></form>");

    private static void Item(StringBuilder html, int index, DateOnly? earned, AchievementShares shares, bool showLocked)
    {
        var a = AchievementCatalog.All[index];
        // Locked needs both a player in question and no date; testing the date alone would dim
        // every row of the general list.
        var locked = showLocked && earned is null;
        var percent = AchievementEndpoints.Percent(shares.Holders[index], shares.Players);
        // The format drops an empty decimal: 12.5 gives "12.5 %" and 40 gives "40 %".
        var shown = percent.ToString("0.#", CultureInfo.InvariantCulture) + " %";
        // The same flag picks the row's class and the badge picture, so the faded text in Css and
        // the badge agree. The images have an empty alt because the name follows as text.
        html.Append("<li class=\"award").Append(locked ? " locked" : "").Append("\"><span class=\"badge\"><img src=\"/art/badge.")
            .Append(locked ? "locked" : "earned").Append(".png\" alt=\"\" width=\"48\" height=\"48\"><img class=\"icon\" src=\"/art/")
            .Append(a.Icon).Append(".png\" alt=\"\" width=\"26\" height=\"26\"></span><span class=\"what\"><strong>")
            .Append(BoardPage.Html.Encode(a.Name)).Append("</strong><span>").Append(BoardPage.Html.Encode(a.Line)).Append("</span>");
        if (earned is { } on)
            html.Append("<span class=\"earned\">Earned ").Append(Day(on)).Append("</span>");
        // The bar runs to 100, so the percentage goes in unscaled. Its value must be written with
        // a point, since a culture's "12,5" is not a valid HTML number; the text inside is what a
        // browser without progress elements shows.
        html.Append("</span><span class=\"share\"><b>").Append(shown).Append("</b><progress max=\"100\" value=\"")
            .Append(percent.ToString(CultureInfo.InvariantCulture)).Append("\">").Append(shown).Append("</progress><small>")
            .Append(Players(shares.Holders[index])).Append("</small></span></li>\n");
    }

    /// <summary>The pictures the achievements' part of the page shows: the two badges and each achievement's icon.</summary>
    public static bool Shows(string name) =>
        name is "badge.earned" or "badge.locked" || Array.Exists(AchievementCatalog.All, a => a.Icon == name);

    /// <summary>
    /// Only exactly one is singular: 0 gives "0 players", 1 gives "1 player", 1200 gives "1,200
    /// players".
    /// </summary>
    private static string Players(long n) => n.ToString("N0", CultureInfo.InvariantCulture) + (n == 1 ? " player" : " players");

    /// <summary>
    /// The invariant culture fixes the Gregorian calendar; under a Thai culture the year 2027 would
    /// print as 2570.
    /// </summary>
    private static string Day(DateOnly on) => on.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The achievements' part of the page's style sheet.</summary>
    public const string Css = """
        p.note { color: var(--soft); margin: 0.6rem 0; font-size: 0.9rem; }
        form.choices input { font: inherit; padding: 0.3rem 0.5rem; border-radius: 0.4rem; border: 1px solid var(--line); min-width: 10rem; }
        ul.awards { list-style: none; padding: 0; margin: 0 0 2rem; background: var(--card); border-radius: 0.8rem;
                    box-shadow: 0 1px 3px rgba(35, 50, 74, 0.12); overflow: hidden; }
        li.award { display: flex; align-items: center; gap: 0.75rem; padding: 0.55rem 0.75rem; border-bottom: 1px solid var(--line); }
        li.award:last-child { border-bottom: 0; }
        li.award .badge { position: relative; flex: none; width: 3rem; height: 3rem; }
        li.award .badge img { width: 3rem; height: 3rem; }
        li.award .badge img.icon { position: absolute; left: 0.95rem; top: 0.85rem; width: 1.1rem; height: 1.1rem; }
        li.award .what { flex: 1; display: flex; flex-direction: column; min-width: 0; }
        li.award .what span { color: var(--soft); font-size: 0.9rem; }
        li.award .what span.earned { color: var(--accent); font-weight: 600; }
        li.award .share { flex: none; width: 8.5rem; display: flex; flex-direction: column; align-items: flex-end; gap: 0.15rem; }
        li.award .share b { font-variant-numeric: tabular-nums; }
        li.award .share small { color: var(--soft); }
        li.award progress { width: 100%; height: 0.45rem; accent-color: var(--accent); }
        li.award.locked .what strong, li.award.locked .badge img.icon { opacity: 0.5; }
        section.profile { display: flex; align-items: center; gap: 0.75rem; background: var(--card); border-radius: 0.8rem; padding: 0.75rem;
                          box-shadow: 0 1px 3px rgba(35, 50, 74, 0.12); flex-wrap: wrap; }
        section.profile .place { font-weight: 700; min-width: 2rem; text-align: center; }
        section.profile .place img { width: 2rem; height: 2.5rem; vertical-align: middle; }
        section.profile .player img, section.profile .noflag { width: 2.25rem; height: 1.5rem; vertical-align: middle; margin-right: 0.5rem; display: inline-block; }
        section.profile .name { font-size: 1.2rem; font-weight: 700; overflow-wrap: anywhere; }
        section.profile .facts { color: var(--soft); margin-left: auto; }
        td.player a.who { color: inherit; text-decoration: none; }
        td.player a.who:hover { text-decoration: underline; }
        @media (max-width: 30rem) {
          li.award .share { width: 5.5rem; }
          li.award .what span { font-size: 0.85rem; }
        }
        """;
}
