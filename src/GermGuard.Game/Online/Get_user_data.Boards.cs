using System.Globalization;
using GermGuard.Engine;
using GermGuard.Game.Network;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Online;

/// <summary>One of the boards beside the world list: its rows, the player's place on it, and what to say instead.</summary>
public sealed class BoardFetch
{
    public LeaderboardRoot root = new();
    public Rank_ing rank = new();
    /// <summary>Rows have been read at least once.</summary>
    public bool loaded;
    /// <summary>Raised at every new reply, so the list knows to build its rows again.</summary>
    public int version;
    /// <summary>Shown in place of the rows (no country chosen, a failed request); empty when the rows say it all.</summary>
    public string message = "";
}

// The boards of the ranking popup's other tabs: my country, around me, this week.
public sealed partial class Get_user_data
{
    public const int TabWorld = 0, TabCountry = 1, TabAround = 2, TabWeek = 3;

    /// <summary>Rows above and below the player on the around-me tab.</summary>
    public const int AroundRows = 10;

    public const string NoCountry = "Choose a country when you join to see your country's board.";
    public const string NotLoaded = "The list could not be loaded. Try again later.";

    /// <summary>Index 1 my country, 2 around me, 3 this week (0, the world list, is <see cref="root"/>).</summary>
    public readonly BoardFetch[] boards = [new(), new(), new(), new()];

    /// <summary>Fetches the board of tab <paramref name="tab"/> (1 to 3) and the player's place on it.</summary>
    public void Get_Board(int tab)
    {
        var client = Client;
        if (client is null || tab is < TabCountry or > TabWeek) return;
        var board = boards[tab];
        switch (tab)
        {
            case TabCountry:
                int flag = Prefs.GetInt(ProfileKeys.FLAG);
                if (flag <= 0)
                {
                    board.message = NoCountry;
                    board.version++;
                    return;
                }
                Fetch(client, board, "/country/" + flag.ToString(CultureInfo.InvariantCulture) + "/top/100", "/user/country-ranking");
                break;
            case TabAround:
                Fetch(client, board, "/user/around?n=" + AroundRows.ToString(CultureInfo.InvariantCulture), null);
                break;
            default:
                Fetch(client, board, "/week/top/100", "/user/week-ranking");
                break;
        }
    }

    private void Fetch(NetworkMainClass client, BoardFetch board, string list, string? place)
    {
        StartRoutine(client.GetJsonFromServer(list, body =>
        {
            var next = new LeaderboardRoot();
            if (!Json.TryFill(body, next)) return;
            board.root = next;
            board.loaded = true;
            board.message = "";
            if (place is null) board.rank = OwnRank(next);
            NoteVerified(next);
            board.version++;
        }, e =>
        {
            Log.Info("Error getting leaderboard data: " + e);
            board.message = ErrorText(e) ?? NotLoaded;
            board.version++;
        }));
        if (place is null) return;
        StartRoutine(client.GetJsonFromServer(place, body =>
        {
            var next = new Rank_ing();
            if (!Json.TryFill(body, next)) return;
            board.rank = next;
            if (next.verified) NoteVerified();
            board.version++;
        }, _ =>
        {
            // Not on that board (no level this week yet): no place to show.
            board.rank = new Rank_ing();
            board.version++;
        }));
    }

    /// <summary>The player's own row of an around-me list carries the place.</summary>
    private Rank_ing OwnRank(LeaderboardRoot list)
    {
        var name = Prefs.GetString(ProfileKeys.USERNAME);
        var own = list.list.FirstOrDefault(r => string.Equals(r.username, name, StringComparison.OrdinalIgnoreCase));
        return new Rank_ing { ranking = own?.ranking ?? 0 };
    }

    /// <summary>The service's own words from an error string of the client ("...  {json}"), if any.</summary>
    private static string? ErrorText(string error)
    {
        int body = error.IndexOf("  {", StringComparison.Ordinal);
        return body >= 0 && Json.Walk(error[(body + 2)..], "errors", "", "") is { Length: > 0 } text ? text : null;
    }
}
