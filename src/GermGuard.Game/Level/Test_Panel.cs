using GermGuard.Engine;
using GermGuard.Game.Profile;

namespace GermGuard.Game.Level;

/// <summary>A developer panel: three labels coloured by the level's end flags and the immunity's sign.</summary>
public sealed class Test_Panel : Behaviour
{
    private Game_Hub gamehub = null!;
    /// <summary>Green while the level is lost.</summary>
    public Text over = null!;
    /// <summary>Green while a level-up is due.</summary>
    public Text up = null!;
    /// <summary>Black below 0, white at 0, green above.</summary>
    public Text immun = null!;

    public static readonly Color Green = Color.FromBytes(0, 255, 0);

    public override void Awake() => gamehub = FindByType<Game_Hub>()!;

    public override void Update()
    {
        var level = gamehub?.GamePlay;
        if (over is not null) over.Color = level is { gameover: true } ? Green : Color.Black;
        if (up is not null) up.Color = level is { levelup: true } ? Green : Color.Black;
        int immunity = Prefs.GetInt(ProfileKeys.IMMUNITETLEVEL);
        if (immun is not null) immun.Color = immunity < 0 ? Color.Black : immunity == 0 ? Color.White : Green;
    }
}
