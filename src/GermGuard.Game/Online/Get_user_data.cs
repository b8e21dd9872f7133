using GermGuard.Engine;

namespace GermGuard.Game.Online;

/// <summary>Fetches and holds the top list and the player's place; uploads the score.</summary>
public sealed partial class Get_user_data : Behaviour
{
    public LeaderboardRoot root = new();
    public Rank_ing rank = new();
    public bool loaded;
    public bool rank_load;

    /// <summary>Uploads "LEVELNUM" as the player's score.</summary>
    public partial void Send_User_Info();

    /// <summary>Fetches the top list and the player's place into <see cref="root"/> and <see cref="rank"/>.</summary>
    public partial void Get_List();
}

/// <summary>A top-list reply.</summary>
public sealed class LeaderboardRoot
{
    public LeaderboardUser[] list = [];
}

/// <summary>One row of a top list.</summary>
public sealed class LeaderboardUser
{
    public string username = "";
    public int flag;
    public int score;
    public string game_data = "";
}

/// <summary>The player's place.</summary>
public sealed class Rank_ing
{
    public int ranking;
}
