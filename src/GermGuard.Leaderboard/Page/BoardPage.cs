using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;
using GermGuard.Art;
using GermGuard.Leaderboard.Ranking;

namespace GermGuard.Leaderboard.Page;

/// <summary>The public page: one board as a plain HTML table, with the world, country and week boards as tabs.</summary>
internal static class BoardPage
{
    // Names in any script stay readable in the source; only markup characters become entities.
    internal static readonly HtmlEncoder Html = HtmlEncoder.Create(UnicodeRanges.All);

    public enum Tab { World, Country, Week, Achievements }

    /// <summary>The page's head, header and tabs, up to the opening of its main part.</summary>
    internal static StringBuilder Open(Tab tab)
    {
        var html = new StringBuilder(24 * 1024);
        html.Append("<!doctype html>\n<html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append("<title>GermGuard leaderboard</title><link rel=\"stylesheet\" href=\"/page.css\"><link rel=\"icon\" href=\"/art/medal.1.png\"></head><body>\n")
            .Append("<header><h1>GermGuard leaderboard</h1><nav class=\"tabs\">");
        TabLink(html, "/", "World", tab == Tab.World);
        TabLink(html, "/?board=country", "By country", tab == Tab.Country);
        TabLink(html, "/?board=week", "This week", tab == Tab.Week);
        TabLink(html, "/?board=achievements", "Achievements", tab == Tab.Achievements);
        html.Append("</nav></header>\n<main>");
        return html;
    }

    /// <summary>The page for <paramref name="tab"/>; <paramref name="flag"/> and <paramref name="week"/> pick the board.</summary>
    public static string Render(Tab tab, IReadOnlyList<PlacedRow> rows, int? flag, int week, int currentWeek, int maxFlag)
    {
        var html = Open(tab);

        string title;
        switch (tab)
        {
            case Tab.Country:
                CountryChooser(html, flag, maxFlag);
                title = flag is { } f ? "Top 100 of " + CountryName(f) : "Choose a country";
                break;
            case Tab.Week:
                WeekChooser(html, week, currentWeek);
                title = "Top 100 of week " + IsoWeek.Label(week);
                break;
            default:
                title = "Top 100 of the world";
                break;
        }
        html.Append("<h2>").Append(Html.Encode(title)).Append("</h2>");
        if (tab == Tab.Country && flag is null)
            html.Append("<p class=\"empty\">Pick a country above to see its best players.</p>");
        else if (rows.Count == 0)
            html.Append("<p class=\"empty\">Nobody is on this board yet.</p>");
        else
            Table(html, rows);
        html.Append("</main></body></html>\n");
        return html.ToString();
    }

    private static void Table(StringBuilder html, IReadOnlyList<PlacedRow> rows)
    {
        html.Append("<table><thead><tr><th class=\"place\" scope=\"col\">Place</th><th scope=\"col\">Player</th>")
            .Append("<th class=\"score\" scope=\"col\">Level</th></tr></thead><tbody>\n");
        foreach (var (ranking, row) in rows)
        {
            html.Append("<tr><td class=\"place\">");
            Place(html, ranking);
            html.Append("</td><td class=\"player\">");
            Flag(html, row.Flag);
            // The level a player is on, one more than the levels won that the score counts: the
            // number the game shows them on its main screen and in its list.
            // <bdi> keeps a right-to-left name from pulling its neighbours around.
            html.Append("<a class=\"who\" href=\"/?player=").Append(Uri.EscapeDataString(row.Username)).Append("\"><bdi class=\"name\">")
                .Append(Html.Encode(row.Username)).Append("</bdi></a>");
            // A best won by a replay the service played again: the mark downloads that replay.
            if (row.Verified)
            {
                html.Append(" <a class=\"verified\" href=\"").Append(LeaderboardApp.BasePath).Append("/replay?name=")
                    .Append(Html.Encode(Uri.EscapeDataString(row.Username)))
                    .Append("\" download title=\"Verified: the service played this run again. Download the replay.\">")
                    .Append("\u2713<span class=\"hidden\"> verified, download the replay</span></a>");
            }
            html.Append("</td><td class=\"score\">")
                .Append(((long)row.Score + 1).ToString(CultureInfo.InvariantCulture)).Append("</td></tr>\n");
        }
        html.Append("</tbody></table>");
    }

    /// <summary>A place: the medal for the first three, else the number.</summary>
    internal static void Place(StringBuilder html, long ranking)
    {
        if (ranking is >= 1 and <= 3)
        {
            html.Append("<img src=\"/art/medal.").Append(ranking).Append(".png\" alt=\"").Append(ranking)
                .Append("\" width=\"32\" height=\"40\">");
        }
        else
        {
            html.Append(ranking.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A player's flag, or an empty box for no country.</summary>
    internal static void Flag(StringBuilder html, int flag)
    {
        if (ArtFiles.FlagOf(flag) is { } picture)
        {
            html.Append("<img src=\"/art/").Append(picture).Append(".png\" alt=\"").Append(Html.Encode(CountryName(flag)))
                .Append("\" title=\"").Append(Html.Encode(CountryName(flag))).Append("\" width=\"36\" height=\"24\">");
        }
        else
        {
            html.Append("<span class=\"noflag\"></span>");
        }
    }

    private static void CountryChooser(StringBuilder html, int? flag, int maxFlag)
    {
        html.Append("<form class=\"choices\" method=\"get\" action=\"/\"><input type=\"hidden\" name=\"board\" value=\"country\">")
            .Append("<label for=\"flag\">Country</label><select id=\"flag\" name=\"flag\" required>");
        // Until a country is picked the list says so instead of showing its first country as chosen.
        html.Append("<option value=\"\" disabled").Append(flag is null ? " selected" : "").Append(">Choose a country</option>");
        for (var i = 1; i < Math.Min(Countries.Count, maxFlag + 1); i++)
        {
            html.Append("<option value=\"").Append(i).Append('"').Append(i == flag ? " selected" : "").Append('>')
                .Append(Html.Encode(Countries.Name(i))).Append("</option>");
        }
        html.Append("</select><button type=\"submit\">Show</button></form>");
    }

    private static void WeekChooser(StringBuilder html, int week, int currentWeek)
    {
        html.Append("<nav class=\"choices\" aria-label=\"Weeks\">");
        for (var w = currentWeek; w >= currentWeek - IsoWeek.KeptWeeks; w--)
        {
            var label = IsoWeek.Label(w);
            html.Append("<a href=\"/?board=week&amp;week=").Append(label).Append('"').Append(w == week ? " aria-current=\"true\"" : "")
                .Append('>').Append(w == currentWeek ? "This week" : label).Append("</a>");
        }
        html.Append("</nav>");
    }

    private static void TabLink(StringBuilder html, string href, string text, bool current) =>
        html.Append("<a href=\"").Append(href).Append('"').Append(current ? " aria-current=\"page\"" : "").Append('>')
            .Append(text).Append("</a>");

    internal static string CountryName(int flag) => flag > 0 && flag < Countries.Count ? Countries.Name(flag) : "country " + flag;
}
