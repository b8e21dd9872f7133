using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Effects;

/// <summary>Shows a country flag: the player's own ("FLAG") or a leaderboard row's number.</summary>
public sealed class Get_Flag : Behaviour
{
    /// <summary>Flag of country n at index n - 1.</summary>
    public string[] Flags = [];
    public bool Local;
    public bool Server;
    public int flag_num;

    public override void Update()
    {
        if (GameObject.GetComponent<Image>() is not { } image) return;
        int own = Prefs.GetInt(ProfileKeys.FLAG);
        if (Local && own >= 1 && own <= Flags.Length) image.Picture = Flags[own - 1];
        if (Server && flag_num >= 1 && flag_num <= Flags.Length) image.Picture = Flags[flag_num - 1];
    }
}
