namespace GermGuard.Game.Online;

public sealed partial class Get_user_data
{
    // The service client arrives with the online work; until then the score stays local.
    public partial void Send_User_Info() => Log.Info("Send_User_Info: no leaderboard client");

    public partial void Get_List() => Log.Info("Get_List: no leaderboard client");
}
